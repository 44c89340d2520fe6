/*
 * Checks how SkillManager filters its skills at load, draws one by weight and passes a picked
 * skill on to listeners. A skill's drawing weight is its own skillRate plus the entry at the same
 * index in tempSkillRate, which AddSikll raises, so the two lists must stay aligned. Draws read
 * the process-wide Rng.Source, which the tests replace with scripted or seeded values before
 * drawing.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tests.Run.State;

public sealed class SkillManagerTests : RunTestBase
{
    /// <summary>
    /// Builds a pool from weights separated by spaces. The skills share one key, so tests tell them
    /// apart by their index.
    /// </summary>
    private SkillManager Weights(string weights)
    {
        var skills = new List<SkillData>();
        foreach (var w in weights.Split(' ')) skills.Add(Skill("AddSpeed", float.Parse(w, CultureInfo.InvariantCulture), 0.1f));
        return Pool([.. skills]);
    }

    // r = u × total, both ends included; a skill wins when r reaches its running sum.
    [Theory]
    [InlineData("1 1 2", 0.0, 0)]
    [InlineData("1 1 2", 0.25, 0)]
    [InlineData("1 1 2", 0.2500001, 1)]
    [InlineData("1 1 2", 0.5, 1)]
    [InlineData("1 1 2", 0.5000001, 2)]
    [InlineData("1 1 2", 1.0, 2)]
    [InlineData("0 0 0", 0.7, 0)]
    [InlineData("0 1", 0.0, 0)]
    [InlineData("1 0", 1.0, 0)]
    [InlineData("0 3 0 1", 1.0, 3)]
    public void The_draw_follows_the_running_sum_of_weights(string weights, double u, int expected)
    {
        // With weights 1 1 2 the running sums are 1, 2, 4: u = 0.25 gives r = 1, which the first
        // skill reaches, and a slightly larger u passes to the second. With 0 3 0 1 and u = 1, r =
        // 4 is reached only by the last sum.
        var pool = Weights(weights);
        Rng.Source = new ScriptedRandomSource(u);

        Assert.Same(pool.skillInfos[expected], pool.GetRandomSkillByRate());
    }

    [Fact]
    public void Draws_follow_the_weights_including_the_temporary_ones()
    {
        var pool = Pool(Skill("AddSpeed", 1f, 0.1f), Skill("AddColor", 1f, 2f, 1f, 0f), Skill("AddHp", 2f, 1f));
        pool.AddSikll("AddColor", [2f, 1f, 0f]); // weights now 1, 2, 2
        Rng.Source = new SeededRandomSource(1234);
        var counts = new int[3];
        const int draws = 20000;
        for (var i = 0; i < draws; i++) counts[pool.skillInfos.IndexOf(pool.GetRandomSkillByRate()!)]++;

        // The weights total 5, giving shares of 1/5, 2/5 and 2/5. Over 20000 draws the margin of
        // 0.015 is more than four standard deviations, and the fixed seed makes the counts
        // repeatable.
        Assert.InRange(counts[0] / (double)draws, 0.2 - 0.015, 0.2 + 0.015);
        Assert.InRange(counts[1] / (double)draws, 0.4 - 0.015, 0.4 + 0.015);
        Assert.InRange(counts[2] / (double)draws, 0.4 - 0.015, 0.4 + 0.015);
    }

    [Fact]
    public void A_pool_with_any_positive_weight_always_yields_a_skill_of_positive_weight()
    {
        var random = new Random(7);
        for (var round = 0; round < 200; round++)
        {
            var skills = new List<SkillData>();
            for (var i = random.Next(1, 12); i > 0; i--)
                skills.Add(Skill("AddSpeed", random.Next(3) == 0 ? 0f : (float)(random.NextDouble() * 0.3), 0.1f));
            // This last skill guarantees a positive weight even when the random ones all came out
            // as 0.
            skills.Add(Skill("AddSpeed", 0.1f, 0.1f));
            var pool = Pool([.. skills]);
            // Only skills with a positive rate of their own get a temporary weight; otherwise a
            // skill of rate 0 could rightly be drawn and the check below would fail.
            for (var i = 0; i < pool.tempSkillRate.Count; i++) pool.tempSkillRate[i] = (float)(random.NextDouble() * 0.7) * (pool.skillInfos[i].skillRate > 0 ? 1 : 0);
            // At u = 1.0 the target is the whole total, where float rounding in the running sum
            // matters most; many small fractional weights provoke it.
            Rng.Source = new ScriptedRandomSource(1.0, 0.999999, 0.5);

            for (var d = 0; d < 3; d++)
            {
                var drawn = pool.GetRandomSkillByRate();
                Assert.NotNull(drawn);
                Assert.True(drawn.skillRate > 0f);
            }
        }
    }

    [Fact]
    public void Picking_AddColor_raises_the_weight_of_its_group_only()
    {
        var pool = Pool(Skill("AddColor", 1f, 2f, 0.5f, 0f), Skill("AddColor", 1f, 3f, 0.5f, 0f), Skill("AddColor", 1f, 2f, 0.25f, 0f), Skill("AddSpeed", 1f, 2f));

        // Entries match on key and first value, so 0 and 2 are raised and 1 is not. The amount is
        // the picked skill's second value: entry 2 gains 0.5, not its own 0.25.
        pool.AddSikll("AddColor", [2f, 0.5f, 0f]);
        Assert.Equal([0.5f, 0f, 0.5f, 0f], pool.tempSkillRate);
        pool.AddSikll("AddSpeed", [2f, 0.5f]);
        pool.AddSikll("ClearAll", []);
        Assert.Equal([0.5f, 0f, 0.5f, 0f], pool.tempSkillRate);
    }

    [Fact]
    public void Every_listener_hears_the_key_and_its_own_copy_of_the_values()
    {
        var pool = Pool(Skill("AddHp", 1f, 1f));
        var heard = new List<string>();
        pool.NewSkillEvent += s =>
        {
            heard.Add($"A {s.key} {s.values[0]}");
            // Overwrites the received array on purpose. If it were shared, the second pick would
            // report 99 and the pool's own values would change.
            s.values[0] = 99f;
        };
        pool.NewSkillEvent += s => heard.Add($"B {s.key} {s.values.Length}");
        var values = pool.skillInfos[0].skillValues;

        pool.AddSikll("AddHp", values);
        pool.AddSikll("AddHp", values);

        Assert.Equal(["A AddHp 1", "B AddHp 1", "A AddHp 1", "B AddHp 1"], heard);
        Assert.Equal([1f], values);
    }

    /// <summary>
    /// Each row breaks one rule: too few values for the key, a negative or NaN weight, a value that
    /// is not finite, a negative weight bonus or an unknown colour. The last column is a fragment
    /// of the expected error.
    /// </summary>
    public static TheoryData<string, float, float[], string> BadSkills => new()
    {
        { "AddColor", 1f, [2f, 0.5f], "needs 3 values" },
        { "ChangeColor", 1f, [1f], "needs 2 values" },
        { "AddHp", 1f, [], "needs 1 values" },
        { "ClearColor", 1f, [], "needs 1 values" },
        { "AddSpeed", -1f, [0.1f], "weight -1" },
        { "AddShootSpeed", float.NaN, [0.1f], "weight NaN" },
        { "AddSpeed", 1f, [float.PositiveInfinity], "value 0 is" },
        { "AddColor", 1f, [2f, -0.5f, 0f], "negative weight" },
        { "ChangeColor", 1f, [1f, 5f], "not a block colour" },
    };

    [Theory]
    [MemberData(nameof(BadSkills))]
    public void A_skill_that_a_listener_could_not_handle_is_left_out_at_load(string id, float rate, float[] values, string error)
    {
        var good = Skill("AddSpeed", 1f, 0.1f);
        var bad = Skill(id, rate, values);
        var pool = new GameObject("SkillManager").AddComponent<SkillManager>(m =>
        {
            // The bad skill comes first, so removing it shifts the others. ClearAll without values
            // and ChangeColor with -1 as second value are both valid and must stay.
            m.skillInfos = [bad, good, Skill("ClearAll", 1f), Skill("ChangeColor", 1f, 2f, -1f)];
            // Leftover weights of the wrong length; loading must replace them with one 0 for each
            // skill kept.
            m.tempSkillRate = [5f, 5f];
        });

        Assert.DoesNotContain(bad, pool.skillInfos);
        Assert.Equal(3, pool.skillInfos.Count);
        Assert.Equal([0f, 0f, 0f], pool.tempSkillRate);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains(bad.skillName, StringComparison.Ordinal) && l.Contains(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0 0")]
    public void A_pool_with_nothing_to_draw_is_reported_at_load_and_a_level_up_leaves_the_run_going(string weights)
    {
        var pool = weights.Length == 0 ? Pool() : Weights(weights);
        Assert.False(pool.CanOffer);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("empty or all its weights are 0", StringComparison.Ordinal));

        var gm = Run(g => g.levelUpCurve = AnimationCurve.Constant(0.01f));
        // One kill meets the need of 0.01 × 100 = 1. The level still rises, but no picker opens,
        // since one without cards would pause the run with nothing to choose.
        gm.HandleEnemyDeath(1, Vector3.Zero);

        Assert.Equal(1, gm.Level);
        Assert.Empty(OpenPickers);
        Assert.Equal(1f, Time.TimeScale);
    }
}
