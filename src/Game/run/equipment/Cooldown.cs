using Engine;

/// <summary>What equipment and skills share: their level's stats and the fill they show while cooling down.</summary>
internal static class Cooldown
{
    /// <summary>The current level of <paramref name="def"/>, or null without a definition or a progression store.</summary>
    public static UpgradeLevelStats? StatsOf(UpgradeItemSO? def) =>
        def is not null && EngineObject.Alive(UpgradeManager.Instance) ? UpgradeManager.Instance.GetCurrentStats(def) : null;

    /// <summary>Share of the cooldown that has run; a cooldown of 0 or less is always full.</summary>
    public static float Fill(float cooldown, float left) => cooldown > 0f ? (cooldown - left) / cooldown : 1f;
}
