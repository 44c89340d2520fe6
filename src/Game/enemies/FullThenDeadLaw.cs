using Engine;

/// <summary>Clears every block of an enemy that has no empty block left.</summary>
public sealed class FullThenDeadLaw : EnemyJudgeLawBase
{
    public int scorePerBlock = 1;

    private readonly List<EnemyTrigger> snapshot = [];

    public override void Judge(Enemy enemy)
    {
        var blocks = enemy.enemyTriggers;
        for (var i = 0; i < blocks.Count; i++)
            if (blocks[i].Color < 0) return;
        snapshot.Clear();
        snapshot.AddRange(blocks);
        for (var i = 0; i < snapshot.Count; i++) enemy.RemoveBlockAndClear(snapshot[i]);
        snapshot.Clear();
    }
}
