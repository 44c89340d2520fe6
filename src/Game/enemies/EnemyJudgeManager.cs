using Engine;

/// <summary>Applies the scene's clearing laws, in list order, to an enemy whose blocks changed.</summary>
public sealed class EnemyJudgeManager : Component
{
    public static EnemyJudgeManager Instance = null!;

    public List<EnemyJudgeLawBase> JudgeLaws = [];

    protected override void Awake() => Instance = this;

    public void Judge(Enemy enemy)
    {
        for (var i = 0; i < JudgeLaws.Count; i++)
            JudgeLaws[i]?.Judge(enemy);
    }
}

/// <summary>One clearing law; laws keep nothing between calls.</summary>
public abstract class EnemyJudgeLawBase : Component
{
    public string LawName = "Base";

    public abstract void Judge(Enemy enemy);

    /// <summary>
    /// Up, right, down, left of the cell: per side the first candidate on that cell, taken out of the
    /// candidates whatever its colour. The result goes into <paramref name="result"/> (cleared first).
    /// </summary>
    internal static void NeighborsFrom(List<EnemyTrigger> candidates, Vector2Int cell, List<EnemyTrigger> result)
    {
        result.Clear();
        for (var side = 0; side < 4; side++)
        {
            var target = cell + EnemyTrigger.Direction2Vector((EnemyTrigger.CheckPosDirection)side);
            for (var i = 0; i < candidates.Count; i++)
            {
                var pos = candidates[i].Pos;
                if (pos.X != target.X || pos.Y != target.Y) continue;
                result.Add(candidates[i]);
                candidates.RemoveAt(i);
                break;
            }
        }
    }

    internal static List<EnemyTrigger> NeighborsFrom(List<EnemyTrigger> candidates, Vector2Int cell)
    {
        var result = new List<EnemyTrigger>(4);
        NeighborsFrom(candidates, cell, result);
        return result;
    }

    /// <summary>A copy of the list without one element (reference match).</summary>
    internal static void CopyWithout(List<EnemyTrigger> source, EnemyTrigger left, List<EnemyTrigger> into)
    {
        into.Clear();
        var skipped = false;
        for (var i = 0; i < source.Count; i++)
        {
            if (!skipped && ReferenceEquals(source[i], left)) { skipped = true; continue; }
            into.Add(source[i]);
        }
    }
}
