using Engine;

// Placeholder with the members other parts call; the full progression store replaces this file.
public sealed class UpgradeManager : Component
{
    public static UpgradeManager? Instance;
    public List<UpgradeItemSO> UpgradeDefinitions = [];
    public bool IsUnlocked(UpgradeItemSO def) => def.DefaultUnlocked;
    public int GetCurrentLevel(UpgradeItemSO def) => 0;
    public bool CanUpgrade(UpgradeItemSO def) => false;
    public int GetPrice(UpgradeItemSO def) => def.Price;
    public UpgradeLevelStats GetCurrentStats(UpgradeItemSO def) => def.Levels.Count > 0 ? def.Levels[0] : new UpgradeLevelStats();
    public void UnlockEquipment(UpgradeItemSO def) { }
    public void UpgradeEquipment(UpgradeItemSO def) { }
}
