using Engine;

/// <summary>The experience curve of a run: level n needs curve(n / MaxLevel) × MaxExp experience.</summary>
public static class LevelContent
{
    public const int MaxLevel = 100;
    public const int MaxExp = 100;

    /// <summary>5 blocks for the first level, then about one more block per level; 100 at level 100.</summary>
    public static AnimationCurve CreateLevelUpCurve() => AnimationCurve.Linear(0f, 0.05f, 1f, 1f);

    /// <summary>Sets a run state's curve fields.</summary>
    public static void Configure(GameManager gameManager)
    {
        gameManager.maxLevel = MaxLevel;
        gameManager.maxExp = MaxExp;
        gameManager.levelUpCurve = CreateLevelUpCurve();
    }
}
