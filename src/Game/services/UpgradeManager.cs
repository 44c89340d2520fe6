using Engine;
using Engine.Framework;
using Engine.Storage;

/// <summary>
/// The progression store: one saved record per definition (unlocked, level), the shop's and the game's
/// questions about price, level and stats, and unlocks and upgrades, each written to the save store at once.
/// One per process: the scene that holds it is loaded again after every run, and the copy it brings is
/// removed before it can take over <see cref="Instance"/>.
/// </summary>
[PersistentSingleton]
public sealed class UpgradeManager : Component, IController
{
    public const string SaveKey = "UpgradeSaveData";

    public static UpgradeManager? Instance;

    /// <summary>Every definition of the game.</summary>
    public List<UpgradeItemSO> UpgradeDefinitions = [];

    /// <summary>The records by <see cref="UpgradeRuntimeData.UpgradeID"/> (case-sensitive).</summary>
    [NotContent] public readonly Dictionary<string, UpgradeRuntimeData> runtimeDataDict = new(StringComparer.Ordinal);

    // The table's order as it is saved: loaded records first, in their saved order, then new ones.
    private readonly List<UpgradeRuntimeData> _records = [];
    private SaveSettings? _saveSetting;

    public IArchitecture GetArchitecture() => Global.Interface;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
        _saveSetting = this.GetSystem<SaveSystem>().SaveSetting;
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsUnlocked(UpgradeItemSO def) => Record(def).Unlocked;

    public int GetCurrentLevel(UpgradeItemSO def) => Record(def).CurrentLevel;

    public bool CanUpgrade(UpgradeItemSO def) => Record(def).CurrentLevel < def.Levels.Count - 1;

    /// <summary>The unlock price while locked, else the cost of the next upgrade (the last level's own cost at the top).</summary>
    public int GetPrice(UpgradeItemSO def)
    {
        var record = Record(def);
        if (!record.Unlocked) return def.Price;
        // A saved level past the levels (the definition lost levels since) must not break the shop.
        return def.Levels.Count == 0 ? 0 : def.Levels[LevelIndex(def, record)].UpgradeCost;
    }

    /// <summary>The current level's stats; a level outside the definition's levels is clamped into them.</summary>
    public UpgradeLevelStats GetCurrentStats(UpgradeItemSO def)
    {
        var record = Record(def);
        return def.Levels.Count == 0 ? new UpgradeLevelStats() : def.Levels[LevelIndex(def, record)];
    }

    public void UnlockEquipment(UpgradeItemSO def)
    {
        var record = Record(def);
        if (record.Unlocked) return;
        record.Unlocked = true;
        Save();
    }

    public void UpgradeEquipment(UpgradeItemSO def)
    {
        if (!CanUpgrade(def)) return;
        Record(def).CurrentLevel++;
        Log.Info("Upgrade!");
        Save();
    }

    private static int LevelIndex(UpgradeItemSO def, UpgradeRuntimeData record) =>
        Math.Clamp(record.CurrentLevel, 0, def.Levels.Count - 1);

    private UpgradeRuntimeData Record(UpgradeItemSO def)
    {
        if (runtimeDataDict.TryGetValue(def.name, out var record)) return record;
        // A definition missing from the list gets the record loading would have given it.
        Log.Warning($"UpgradeManager: \"{def.name}\" is not among the definitions; it starts from its defaults");
        return Add(def);
    }

    private UpgradeRuntimeData Add(UpgradeItemSO def)
    {
        var record = new UpgradeRuntimeData { UpgradeID = def.name, CurrentLevel = 0, Unlocked = def.DefaultUnlocked };
        runtimeDataDict.Add(record.UpgradeID, record);
        _records.Add(record);
        return record;
    }

    private void Load()
    {
        var store = SaveStore.Open(_saveSetting!);
        if (store.KeyExists(SaveKey))
        {
            foreach (var record in store.Load(SaveKey, [], UpgradeSaveJson.Default.ListUpgradeRuntimeData))
            {
                if (record?.UpgradeID is null)
                {
                    Log.Warning("UpgradeManager: a saved record without an id was dropped");
                    continue;
                }
                // A damaged list must not stop every launch: the first record of an id wins.
                if (!runtimeDataDict.TryAdd(record.UpgradeID, record))
                {
                    Log.Warning($"UpgradeManager: \"{record.UpgradeID}\" is saved twice; the first record is kept");
                    continue;
                }
                _records.Add(record);
            }
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var def in UpgradeDefinitions)
        {
            if (def is null)
            {
                Log.Error("UpgradeManager: the definition list holds an empty entry");
                continue;
            }
            if (def.Levels.Count == 0) Log.Error($"UpgradeManager: \"{def.name}\" has no levels");
            if (!names.Add(def.name)) Log.Error($"UpgradeManager: two definitions are named \"{def.name}\"; they share one record");
            if (!runtimeDataDict.ContainsKey(def.name)) Add(def);
        }
    }

    private void Save() => SaveStore.Open(_saveSetting ?? this.GetSystem<SaveSystem>().SaveSetting)
        .Save(SaveKey, _records, UpgradeSaveJson.Default.ListUpgradeRuntimeData);
}
