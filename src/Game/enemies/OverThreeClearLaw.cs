using Engine;

/// <summary>Clears every 4-connected group of three or more blocks of one colour.</summary>
public sealed class OverThreeClearLaw : EnemyJudgeLawBase
{
    // Scratch for one call; judging is rare, but large enemies would otherwise allocate per block.
    private readonly List<List<EnemyTrigger>> groups = [];
    private readonly Stack<List<EnemyTrigger>> spare = new();
    private readonly List<EnemyTrigger> candidates = [];
    private readonly List<EnemyTrigger> queue = [];
    private readonly List<EnemyTrigger> around = new(4);

    public List<EnemyTrigger> GetNeighborFrom(List<EnemyTrigger> candidates, Vector2Int cell) => NeighborsFrom(candidates, cell);

    /// <summary>
    /// Every qualifying group, found from each coloured block in list order (so a group stands once per
    /// member), complete before anything is removed. The lists are this law's own, valid until its next call.
    /// </summary>
    public List<List<EnemyTrigger>> FindConsecutiveBlocks(Enemy enemy)
    {
        foreach (var g in groups) { g.Clear(); spare.Push(g); }
        groups.Clear();
        var blocks = enemy.enemyTriggers;
        for (var b = 0; b < blocks.Count; b++)
        {
            var s = blocks[b];
            if (s.Color < 0) continue;
            CopyWithout(blocks, s, candidates);
            queue.Clear();
            queue.Add(s);
            var group = spare.Count > 0 ? spare.Pop() : [];
            group.Add(s);
            for (var head = 0; head < queue.Count; head++)
            {
                NeighborsFrom(candidates, queue[head].Pos, around);
                for (var i = 0; i < around.Count; i++)
                {
                    if (around[i].Color != s.Color) continue;
                    group.Add(around[i]);
                    queue.Add(around[i]);
                }
            }
            if (group.Count >= 3) groups.Add(group);
            else { group.Clear(); spare.Push(group); }
        }
        candidates.Clear();
        queue.Clear();
        return groups;
    }

    public override void Judge(Enemy enemy)
    {
        var found = FindConsecutiveBlocks(enemy);
        for (var g = 0; g < found.Count; g++)
        {
            var group = found[g];
            for (var i = 0; i < group.Count; i++) enemy.RemoveBlockAndClear(group[i]);
        }
    }
}
