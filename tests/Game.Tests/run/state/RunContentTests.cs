/*
 * Loads the game's own skill pool and level curve through the managers that use them, so that a
 * content mistake shows up as a log line, a missing skill or a falling threshold.
 */
using Engine;

namespace Game.Tests.Run.State;

public sealed class RunContentTests : RunTestBase
{
    [Fact]
    public void The_skill_pool_loads_whole_and_covers_every_key()
    {
        var pool = ServiceContent.CreateSkillManager();

        Assert.DoesNotContain(logs, l => l.Level != LogLevel.Info);
        // SkillManager leaves out skills it cannot accept at load, so equal counts prove that none
        // was dropped.
        Assert.Equal(SkillContent.CreatePool().Count, pool.skillInfos.Count);
        Assert.Equal(["AddColor", "AddHp", "AddShootSpeed", "AddSpeed", "ChangeColor", "ClearAll", "ClearColor"],
            pool.skillInfos.Select(s => s.skillID).Distinct().Order(StringComparer.Ordinal));
        // The picker needs three distinct names it can draw; every card needs its texts.
        Assert.Equal(pool.skillInfos.Count, pool.skillInfos.Select(s => s.skillName).Distinct(StringComparer.Ordinal).Count());
        Assert.All(pool.skillInfos, s =>
        {
            Assert.True(s.skillRate > 0f, s.skillName);
            Assert.False(string.IsNullOrWhiteSpace(s.skillName));
            Assert.False(string.IsNullOrWhiteSpace(s.skillDescription));
            Assert.NotNull(s.skillIcon);
        });
    }

    [Fact]
    public void The_level_curve_asks_at_least_one_block_and_never_less_for_a_higher_level()
    {
        var seen = new List<float>();
        var gm = Run(g =>
        {
            LevelContent.Configure(g);
            g.OnExpChange += (_, e) => seen.Add(e.needExp);
        });
        Pool(Skill("AddSpeed", 1f, 0.1f));
        // Kills of score 1 reach each threshold without surplus, and the loop runs 10 levels past
        // MaxLevel to show that the need then rests at MaxExp.
        for (var level = 0; level < LevelContent.MaxLevel + 10; level++)
            while (gm.Level == level) gm.HandleEnemyDeath(1, default);

        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
        Assert.True(seen[0] >= 1f);
        // Each kill records the need, so values repeat within a level; the check therefore allows
        // equal neighbours.
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], FormattableString.Invariant($"step {i}"));
        Assert.Equal(LevelContent.MaxExp, seen[^1]);
    }
}
