/*
 * Checks the shipped upgrade catalogue against the rules the game needs from it, so a bad entry
 * fails here and not in play. The first test runs once for each list name and looks at what the
 * shop shows and sells, the second at the numbers of the levels. The third builds the real upgrade
 * manager from the content and expects one record for each definition.
 */
using Engine;

namespace Game.Tests.Services;

public sealed class UpgradeContentTests : ServiceTestBase
{
    public static TheoryData<string> Lists => ["Equipment", "Skills", "Stats"];

    /// <summary>
    /// A name other than the first two gives the stats, so a list added to `Lists` needs its own
    /// arm here.
    /// </summary>
    private static IReadOnlyList<UpgradeItemSO> List(string which) => which switch
    {
        "Equipment" => UpgradeContent.Equipment,
        "Skills" => UpgradeContent.Skills,
        _ => UpgradeContent.Stats,
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_list_can_be_mounted_from_a_fresh_save_and_everything_locked_can_be_bought(string which)
    {
        var defs = List(which);
        Assert.NotEmpty(defs);
        // A fresh save equips position 0.
        Assert.True(defs[0].DefaultUnlocked);
        foreach (var def in defs)
        {
            Assert.Equal(which != "Stats", def.IsEquipment);
            Assert.False(string.IsNullOrWhiteSpace(def.Title));
            Assert.False(string.IsNullOrWhiteSpace(def.Description));
            Assert.NotNull(def.Icon);
            Assert.NotEmpty(def.Levels);
            // A locked item with one level could be unlocked but shows "max level" and no buy button.
            if (!def.DefaultUnlocked) Assert.True(def.Levels.Count >= 2 && def.Price > 0, def.name);
        }
    }

    [Fact]
    public void The_stats_the_player_reads_are_usable_at_every_level()
    {
        // Health is checked through BulletCount and must reach 1, while Spread below needs at
        // least 2. The other stats are checked through Multiplier, where zero would already fail.
        Assert.All(UpgradeContent.Health.Levels, l => Assert.True(l.BulletCount >= 1));
        foreach (var def in new[] { UpgradeContent.Speed, UpgradeContent.Dash, UpgradeContent.Pickup, UpgradeContent.Bomb })
            Assert.All(def.Levels, l => Assert.True(l.Multiplier > 0f, def.name));
        Assert.All(UpgradeContent.Spread.Levels, l => Assert.True(l.BulletCount >= 2));
        foreach (var def in UpgradeContent.Equipment.Concat(UpgradeContent.Skills))
            Assert.All(def.Levels, l => Assert.True(l.Cooldown > 0f, def.name));
        foreach (var def in new[] { UpgradeContent.FreezeSkill, UpgradeContent.ShieldSkill })
            Assert.All(def.Levels, l => Assert.True(l.Duration > 0f, def.name));
    }

    [Fact]
    public void The_store_takes_the_whole_catalogue_without_complaint()
    {
        var defs = UpgradeContent.CreateDefinitionList();
        // The name also serves as the id of the saved record, so two definitions with the same
        // name would share one.
        Assert.Equal(defs.Count, defs.Select(d => d.name).Distinct(StringComparer.Ordinal).Count());

        var manager = ServiceContent.CreateUpgradeManager();

        // A warning or an error logged while the manager is built fails the test, even if the
        // counts are right.
        Assert.DoesNotContain(logs, l => l.Level != LogLevel.Info);
        Assert.Equal(defs.Count, manager.runtimeDataDict.Count);
        Assert.True(manager.IsUnlocked(UpgradeContent.Equipment[0]));
        Assert.False(manager.IsUnlocked(UpgradeContent.Laser));
    }
}
