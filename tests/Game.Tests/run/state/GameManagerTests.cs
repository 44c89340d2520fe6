using System.Numerics;
using Engine;

namespace Game.Tests.Run.State;

public sealed class GameManagerTests : RunTestBase
{
    /// <summary>
    /// A kill pays score × 100 × the current multiplier and then raises the multiplier, up to 5:
    /// the first pays 200, the fourth 500. A gap of 2.75 s still keeps the combo, while exactly 3 s
    /// drops it to 1, so that kill pays 100 and the next one 200.
    /// </summary>
    [Fact]
    public void The_combo_multiplier_climbs_to_5_and_a_3_second_gap_resets_it()
    {
        var gm = Run();
        // (seconds since the last kill, points for a block of score 1); the run opened the window at 2.
        (float Gap, int Points)[] kills = [(0.5f, 200), (0.5f, 300), (0.5f, 400), (0.5f, 500), (2.75f, 500), (0.25f, 500), (3f, 100), (0.25f, 200)];
        var seen = new List<int>();
        foreach (var (gap, _) in kills)
        {
            Wait(gap);
            var before = gm.Score;
            gm.HandleEnemyDeath(1, Vector3.Zero);
            seen.Add(gm.Score - before);
        }

        Assert.Equal(kills.Select(k => k.Points), seen);
    }

    [Fact]
    public void A_pause_holds_the_combo_window()
    {
        var gm = Run();
        gm.HandleEnemyDeath(1, Vector3.Zero);
        // Running time between the two kills is 2.5 + 0.25 = 2.75 s, just inside the 3 s window.
        // If the 10 s at time scale 0 counted as well, the second kill would pay 100 instead of
        // 300.
        Wait(2.5f);
        gm.PauseGame();
        Wait(10f);
        gm.ResumeGame();
        Wait(0.25f);
        var before = gm.Score;

        gm.HandleEnemyDeath(1, Vector3.Zero);

        Assert.Equal(300, gm.Score - before);
    }

    [Fact]
    public void The_run_opens_with_both_events_and_a_score_of_0_plays_no_text()
    {
        var exp = new List<string>();
        var scores = new List<int>();
        var gm = Run(g =>
        {
            g.levelUpCurve = AnimationCurve.Constant(0.25f);
            g.OnExpChange += (level, e) => exp.Add(FormattableString.Invariant($"{level} {e.currentExp}/{e.needExp}"));
            g.OnScoreChange.Register(scores.Add);
        });
        // A kill of score 0 still raises both events and moves the multiplier from 2 to 3; only
        // the floating text is held back. The need of 25 is the curve's 0.25 × maxExp 100.
        gm.HandleEnemyDeath(0, new Vector3(5, 5, 0));

        Assert.Equal(["0 0/25", "0 0/25"], exp);
        Assert.Equal([0, 0], scores);
        Assert.Equal(0, scoreText.PlayCount);
        Assert.Equal(3, gm.ScoreMultiplier);

        gm.HandleEnemyDeath(2, new Vector3(3, -4, 0));
        Assert.Equal(1, scoreText.PlayCount);
        Assert.True(scoreText.Transform.Position.ApproxEquals(new Vector3(3, -4, 0)));
    }

    // Curve from 0.25 at level 0 to 1.25 at level 4 (maxLevel), maxExp 100: thresholds 25, 50, 75.
    [Theory]
    [InlineData(new[] { 24 }, "0 24/25")]
    [InlineData(new[] { 25 }, "1 0/50")]
    [InlineData(new[] { 24, 1 }, "1 0/50")]
    [InlineData(new[] { 1000 }, "1 0/50")] // one level per kill; the surplus is lost
    [InlineData(new[] { 25, 49 }, "1 49/50")]
    [InlineData(new[] { 25, 50 }, "2 0/75")]
    public void Experience_follows_the_curve_one_level_at_a_time(int[] gains, string last)
    {
        var seen = "";
        var gm = Run(g =>
        {
            g.maxLevel = 4;
            // The curve is read at level / maxLevel: level 1 of 4 gives 0.25 + 0.25 = 0.5, and ×
            // maxExp 100 that asks 50.
            g.levelUpCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 1.25f);
            g.OnExpChange += (level, e) => seen = FormattableString.Invariant($"{level} {e.currentExp}/{e.needExp}");
        });
        // Experience takes the plain score, without the combo multiplier: a first kill of 24 adds
        // 24, although its points count double.
        foreach (var gain in gains) gm.HandleEnemyDeath(gain, Vector3.Zero);

        Assert.Equal(last, seen);
    }

    [Fact]
    public void A_level_up_opens_the_picker_then_sounds_then_tells_the_spawner()
    {
        var trace = new List<string>();
        // 0.05 × maxExp 100 asks 5 experience, which the single kill below meets exactly.
        var gm = Run(g => g.levelUpCurve = AnimationCurve.Constant(0.05f));
        Pool(Skill("AddSpeed", 1f, 0.1f));
        TestPicker.Trace = trace;
        EventManager.Instance.AddListener(EventName.PlaySound, (_, a) => trace.Add(((PlaySoundEventArgs)a).index.ToString()));
        gm.levelUpEvent += level => trace.Add(FormattableString.Invariant($"level {level}"));
        // Attached after Run, so the opening event stays out of the trace and "exp" can only come
        // from the kill.
        gm.OnExpChange += (level, _) => trace.Add("exp");

        gm.HandleEnemyDeath(5, Vector3.Zero);

        Assert.Equal(["picker", "SFX_Levelup", "level 1", "exp"], trace);
        Assert.Same(uiBase.Transform, Assert.Single(OpenPickers).Transform.Parent);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Two_level_ups_at_once_resume_the_run_only_when_both_pickers_are_closed()
    {
        var gm = Run(g => g.levelUpCurve = AnimationCurve.Constant(0.01f));
        Pool(Skill("AddSpeed", 1f, 0.1f));
        gm.HandleEnemyDeath(1, Vector3.Zero);
        gm.HandleEnemyDeath(1, Vector3.Zero);
        var pickers = OpenPickers;
        Assert.Equal(2, pickers.Count);

        // Pauses add up: each picker paused the run once on opening, so the first resume leaves
        // time at 0 and only the second restores it.
        pickers[1].Choose();
        Assert.Equal(0f, Time.TimeScale);
        pickers[0].Choose();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(500, 500, false)]
    [InlineData(501, 500, true)]
    [InlineData(0, 0, false)]
    public void Game_over_saves_the_coins_once_and_the_score_only_when_strictly_higher(int score, int saved, bool record)
    {
        Seed(s =>
        {
            s.SaveInt("Coin", 10);
            s.SaveInt("HighScore", saved);
        });
        var gm = Run();
        gm.PickupCoin(3);
        gm.PickupCoin(4);
        gm.Score = score;
        var save = Global.Interface.GetSystem<SaveSystem>();

        gm.HandleGameOver();
        Assert.Equal(0f, Time.TimeScale);
        // A finished run is not an ordinary pause, so a resume must not set time going again.
        gm.ResumeGame();
        Assert.Equal(0f, Time.TimeScale);
        // The teleport or the pause panel may let time run again; the dying player then ends the run again.
        Time.TimeScale = 1f;
        Frames(2);
        // This score would beat the record in each row, and another save would add the 7 coins
        // again. The stored values must stay those of the first call, with coins at 10 + 3 + 4 =
        // 17.
        gm.Score = score + 1000;
        gm.HandleGameOver();

        Assert.Equal(17, save.LoadCoin());
        Assert.Equal(record ? score : saved, save.LoadHighScore());
        Assert.Equal(record, gm.IsNewRecord);
        Assert.True(Cursor.Visible);
    }

    [Fact]
    public void A_block_exploding_after_game_over_scores_nothing_and_opens_no_picker()
    {
        Pool(Skill("AddHp", 1f, 1f));
        var gm = Run();
        gm.HandleGameOver();
        // 1000 is far above the 100 experience the default curve asks, and the pool has a skill to
        // offer, so only the ended run can keep the level at 0 and the picker shut.
        gm.HandleEnemyDeath(1000, Vector3.Zero);
        Assert.Equal(0, gm.Score);
        Assert.Equal(0, gm.Level);
        Assert.Empty(OpenPickers);
    }

    [Fact]
    public void Both_volumes_reach_the_feedback_sound_manager_until_the_run_ends()
    {
        Seed(s =>
        {
            s.SaveFloat("MusicVolume", 0.2f);
            s.SaveFloat("SoundVolume", 0.6f);
        });
        var gm = Run();
        var audioSystem = Global.Interface.GetSystem<AudioSystem>();

        Assert.Equal(0.2f, feedbackSound.MusicVolume);
        Assert.Equal(0.6f, feedbackSound.SfxVolume);
        audioSystem.ChangeMusicVolume(0.5f);
        audioSystem.ChangeSoundVolume(0.25f);
        Assert.Equal(0.5f, feedbackSound.MusicVolume);
        Assert.Equal(0.25f, feedbackSound.SfxVolume);
        Assert.Contains("0.6", Lines(LogLevel.Info));
        Assert.Contains("0.25", Lines(LogLevel.Info));

        EngineObject.Destroy(gm.GameObject);
        // The frame lets the destruction take effect. The sound manager sits on an object of its
        // own and lives on, so its volume staying at 0.25 shows that the link ended with the run.
        Frames(1);
        audioSystem.ChangeSoundVolume(0.75f);
        Assert.Equal(0.25f, feedbackSound.SfxVolume);
    }

    /// <summary>
    /// The need is curve × maxExp 100, so 0.005 asks 0.5, which even a block of score 1 would
    /// exceed.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, "maxLevel 0")]
    [InlineData(100, 0f, "asks 0 experience")]
    [InlineData(100, 0.005f, "asks 0.5 experience")]
    public void A_curve_that_would_level_up_at_once_is_reported_at_load(int maxLevel, float curve, string error)
    {
        Pool(Skill("AddSpeed", 1f, 0.1f));
        var gm = Run(g =>
        {
            g.maxLevel = maxLevel;
            g.levelUpCurve = AnimationCurve.Constant(curve);
        });

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains(error, StringComparison.Ordinal));
        // The run still opens without a level-up, and a score of 0 never levels.
        gm.HandleEnemyDeath(0, Vector3.Zero);
        Assert.Equal(0, gm.Level);
        Assert.Empty(OpenPickers);
    }
}
