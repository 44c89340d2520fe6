using System.Text.Json.Serialization;
using Engine.Rendering;

/// <summary>One level of an upgrade definition. Which fields count depends on who reads the definition.</summary>
public sealed class UpgradeLevelStats
{
    /// <summary>Price of upgrading from this level to the next.</summary>
    public int UpgradeCost;

    /// <summary>Seconds between uses of a piece of equipment or a skill.</summary>
    public float Cooldown;

    /// <summary>Factor on move speed, rush speed, pickup range, or the bomb's radius.</summary>
    public float Multiplier;

    /// <summary>Seconds of the shield and of the freeze.</summary>
    public float Duration;

    /// <summary>Bullets of a spread shot; the player's hit points for the health upgrade.</summary>
    public int BulletCount;
}

/// <summary>Read-only definition of an equipment item, a skill or a stat upgrade, known by its asset name.</summary>
public class UpgradeItemSO
{
    /// <summary>The asset name: the key of the definition's saved record.</summary>
    public string name = "";
    public Sprite? Icon;
    public string Title = "";
    public string Description = "";

    /// <summary>Unlocked state of a record made for this definition when none is saved.</summary>
    public bool DefaultUnlocked;

    /// <summary>Equipment and skills can be equipped; stat upgrades cannot.</summary>
    public bool IsEquipment;

    /// <summary>Price of unlocking.</summary>
    public int Price;

    /// <summary>The levels, index 0 first; at least one.</summary>
    public List<UpgradeLevelStats> Levels = [];

    public override string ToString() => name;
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

[JsonSerializable(typeof(List<UpgradeRuntimeData>))]
internal sealed partial class UpgradeSaveJson : JsonSerializerContext;
