/*
 * Tests how UpgradeManager prices, unlocks, upgrades and saves items, using three small
 * definitions in place of the catalogue. `SaveRecords` writes a save before the manager exists,
 * `Progression` creates the manager, and `SavedRecords` reads the file's list back as short text.
 * That order matters, since the manager merges the saved records with its definitions when it is
 * created. Levels count from 0, so an item with three levels has its top at level 2.
 */
using Engine;

namespace Game.Tests.Services;

public sealed class UpgradeManagerTests : ServiceTestBase
{
    // Three levels, unlocked from the start.
    private readonly UpgradeItemSO gun = Def("Gun", unlocked: true, price: 0, (10, 1f), (20, 2f), (30, 3f));

    // Locked, two levels.
    private readonly UpgradeItemSO shield = Def("Shield", unlocked: false, price: 50, (5, 0.5f), (0, 0.25f));

    // A single level: never upgradable.
    private readonly UpgradeItemSO boots = Def("Boots", unlocked: true, price: 0, (99, 1.5f));

    /// <summary>
    /// A level's cost is the price of leaving it for the next one, and its multiplier applies while
    /// the item is on it. The gun goes from level 0 to 1 for 10, and the 30 of its top level never
    /// buys anything.
    /// </summary>
    private static UpgradeItemSO Def(string name, bool unlocked, int price, params (int Cost, float Multiplier)[] levels)
    {
        var def = new UpgradeItemSO { name = name, DefaultUnlocked = unlocked, Price = price };
        foreach (var (cost, m) in levels) def.Levels.Add(new UpgradeLevelStats { UpgradeCost = cost, Multiplier = m });
        return def;
    }

    /// <summary>
    /// The definitions are set in the callback of AddComponent, and the tests use the manager at
    /// once, without ticking a frame.
    /// </summary>
    private static UpgradeManager Progression(params UpgradeItemSO[] defs) =>
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>(m => m.UpgradeDefinitions = [.. defs]);

    private static void SaveRecords(params (string Id, bool Unlocked, int Level)[] records)
    {
        var list = new List<UpgradeRuntimeData>();
        foreach (var (id, unlocked, level) in records) list.Add(new UpgradeRuntimeData { UpgradeID = id, Unlocked = unlocked, CurrentLevel = level });
        // Records are stored in the order given, which the merge test relies on. Seeding also
        // closes the open stores, so the manager reads the file afresh.
        Seed(s => s.Save("UpgradeSaveData", list, UpgradeSaveJson.Default.ListUpgradeRuntimeData));
    }

    private static List<string> SavedRecords()
    {
        // A missing key gives an empty list, so a test for "nothing written" has to ask for the
        // key itself.
        var list = Store.Load("UpgradeSaveData", [], UpgradeSaveJson.Default.ListUpgradeRuntimeData);
        return list.ConvertAll(r => FormattableString.Invariant($"{r.UpgradeID} {r.Unlocked} {r.CurrentLevel}"));
    }

    [Fact]
    public void A_fresh_store_starts_every_definition_at_level_0_and_writes_nothing()
    {
        var manager = Progression(gun, shield, boots);

        Assert.Same(manager, UpgradeManager.Instance);
        Assert.Equal([true, false, true], new[] { gun, shield, boots }.Select(manager.IsUnlocked));
        Assert.All(new[] { gun, shield, boots }, d => Assert.Equal(0, manager.GetCurrentLevel(d)));
        manager.UnlockEquipment(gun); // already unlocked
        // Neither the start nor the needless unlock may create the key: the store is written only
        // when something changes.
        Assert.False(Store.KeyExists("UpgradeSaveData"));
    }

    [Fact]
    public void Upgrading_walks_the_price_and_stats_table_and_stops_at_the_top()
    {
        var manager = Progression(gun);
        var seen = new List<string>();
        // Four passes over three levels: the third and fourth upgrades are refused at the top, so
        // the last two lines are equal. The state is noted before the upgrade, which is why the
        // first line shows level 0.
        for (var i = 0; i < 4; i++)
        {
            var stats = manager.GetCurrentStats(gun);
            seen.Add(FormattableString.Invariant($"L{manager.GetCurrentLevel(gun)} price {manager.GetPrice(gun)} x{stats.Multiplier} {(manager.CanUpgrade(gun) ? "up" : "top")}"));
            manager.UpgradeEquipment(gun);
        }

        Assert.Equal(["L0 price 10 x1 up", "L1 price 20 x2 up", "L2 price 30 x3 top", "L2 price 30 x3 top"], seen);
        // Only the two upgrades that succeeded are logged.
        Assert.Equal(2, Lines(LogLevel.Info).FindAll(l => l == "Upgrade!").Count);
        Assert.Equal(["Gun True 2"], SavedRecords());
    }

    [Fact]
    public void A_locked_item_costs_its_price_whatever_its_level_and_keeps_its_level_when_unlocked()
    {
        // Level 1 of the shield costs 0, so the 50 expected below can only be the unlock price.
        // Once unlocked, the price comes from the level, which the unlock left at 1.
        SaveRecords(("Shield", false, 1));
        var manager = Progression(shield, boots);

        Assert.Equal(50, manager.GetPrice(shield));
        manager.UnlockEquipment(shield);
        Assert.True(manager.IsUnlocked(shield));
        Assert.Equal(0, manager.GetPrice(shield)); // the cost of level 1, the top
        Assert.False(manager.CanUpgrade(boots));
        Assert.Equal(1.5f, manager.GetCurrentStats(boots).Multiplier);
    }

    [Fact]
    public void Saved_records_outlive_the_store_keep_their_order_and_win_over_the_definitions()
    {
        // "Old" has no definition any more; "Shield" was saved locked before its definition became free.
        SaveRecords(("Old", true, 3), ("Shield", false, 0), ("Gun", true, 1));
        var freeShield = Def("Shield", unlocked: true, price: 50, (5, 0.5f), (0, 0.25f));
        var manager = Progression(gun, freeShield, boots);

        // The saved record says locked, and it wins over the definition that is now free.
        Assert.False(manager.IsUnlocked(freeShield));
        Assert.Equal(1, manager.GetCurrentLevel(gun));
        manager.UpgradeEquipment(gun);
        // One upgrade writes the whole list. "Old" is kept without a definition, the gun moves
        // from 1 to 2 in its saved place, and the boots, which had no record, are appended at
        // level 0.
        Assert.Equal(["Old True 3", "Shield False 0", "Gun True 2", "Boots True 0"], SavedRecords());

        // The next launch: a new world, registry and store read the same file.
        world.Dispose();
        // Forgets the old manager and closes the store, so that the next manager has to take its
        // levels from the file.
        ResetStatics();
        using var next = new World();
        var reloaded = Progression(gun, freeShield, boots);
        Assert.Equal(2, reloaded.GetCurrentLevel(gun));
        Assert.False(reloaded.CanUpgrade(gun));
        Assert.True(reloaded.IsUnlocked(boots));
    }

    [Fact]
    public void Damaged_records_load_without_throwing()
    {
        // Twice the same id, a level past the levels, a negative one.
        SaveRecords(("Gun", true, 7), ("Gun", true, 0), ("Boots", true, -2));
        // Level 7 is read as the top level 2, and -2 as level 0. The first gun record is the one
        // used: the second, at level 0, would give a price of 10 and a multiplier of 1.
        var manager = Progression(gun, boots);

        Assert.Equal(30, manager.GetPrice(gun));
        Assert.Equal(3f, manager.GetCurrentStats(gun).Multiplier);
        Assert.False(manager.CanUpgrade(gun));
        Assert.Equal(99, manager.GetPrice(boots));
        Assert.Equal(1.5f, manager.GetCurrentStats(boots).Multiplier);
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Gun\" is saved twice", StringComparison.Ordinal));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Destroying_the_store_clears_the_instance()
    {
        var manager = Progression(gun);
        EngineObject.Destroy(manager.GameObject);
        Frames(1);
        Assert.Null(UpgradeManager.Instance);
    }
}
