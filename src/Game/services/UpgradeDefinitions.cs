using Engine.Rendering;

/// <summary>One level of an upgrade definition.</summary>
public sealed class UpgradeLevelStats
{
    public int UpgradeCost;
    public float Cooldown;
    public float Multiplier;
    public float Duration;
    public int BulletCount;
}

/// <summary>Read-only definition of an equipment item, a skill or a stat upgrade, known by its asset name.</summary>
public class UpgradeItemSO
{
    public string name = "";
    public Sprite? Icon;
    public string Title = "";
    public string Description = "";
    public bool DefaultUnlocked;
    public bool IsEquipment;
    public int Price;
    public List<UpgradeLevelStats> Levels = [];
}

public sealed class EquipmentItemSO : UpgradeItemSO
{
    public float BaseCooldown;
}

/// <summary>The saved progress of one definition.</summary>
public sealed class UpgradeRuntimeData
{
    public string UpgradeID { get; set; } = "";
    public bool Unlocked { get; set; }
    public int CurrentLevel { get; set; }
}
