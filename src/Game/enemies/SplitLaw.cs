using Engine;

/// <summary>Moves every block no longer connected to the enemy's first block into one new enemy.</summary>
public sealed class SplitLaw : EnemyJudgeLawBase
{
    public GameObject? emptyEnemy;

    private readonly List<EnemyTrigger> connected = [];
    private readonly List<EnemyTrigger> candidates = [];
    private readonly List<EnemyTrigger> around = new(4);
    private readonly List<EnemyTrigger> rest = [];

    public List<EnemyTrigger> GetNeighborFrom(List<EnemyTrigger> candidates, Vector2Int cell) => NeighborsFrom(candidates, cell);

    /// <summary>The blocks connected to the first one through any blocks, empty ones included; this law's own list.</summary>
    public List<EnemyTrigger> FindConsecutiveBlocks(Enemy enemy)
    {
        connected.Clear();
        var blocks = enemy.enemyTriggers;
        if (blocks.Count == 0) return connected;
        var first = blocks[0];
        CopyWithout(blocks, first, candidates);
        connected.Add(first);
        // The connected list doubles as the queue: blocks are appended to both in the same order.
        for (var head = 0; head < connected.Count; head++)
        {
            NeighborsFrom(candidates, connected[head].Pos, around);
            connected.AddRange(around);
        }
        candidates.Clear();
        return connected;
    }

    public override void Judge(Enemy enemy)
    {
        var found = FindConsecutiveBlocks(enemy);
        var blocks = enemy.enemyTriggers;
        if (found.Count == blocks.Count) return;

        // A block stacked on a connected block's cell is connected too: moving it away would only make its
        // side points see the old enemy at distance zero and merge it back, every frame.
        rest.Clear();
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!found.Contains(block) && !SharesCell(found, block)) rest.Add(block);
        }
        // Without a template to split into, the blocks stay where they are rather than being orphaned.
        if (rest.Count == 0 || emptyEnemy?.GetComponent<Enemy>() is null) return;

        for (var i = 0; i < rest.Count; i++) enemy.RemoveBlock(rest[i]);
        var created = Instantiate(emptyEnemy, enemy.Transform.Position, 0f).GetComponent<Enemy>()!;
        created.Init();
        for (var i = 0; i < rest.Count; i++) created.AddBlock(rest[i], rest[i].Pos);
        for (var i = 0; i < rest.Count; i++) enemy.AddBoomForce(rest[i].Pos.ToVector3());
        for (var i = 0; i < blocks.Count; i++) created.AddBoomForce(blocks[i].Pos.ToVector3());
        rest.Clear();
    }

    private static bool SharesCell(List<EnemyTrigger> group, EnemyTrigger block)
    {
        for (var i = 0; i < group.Count; i++)
            if (group[i].Pos == block.Pos) return true;
        return false;
    }
}
