/*
 * Follows timed actions through TimeLineManager: added through a static call, ticked in one of
 * three lists (frame, physics or late), completed or killed, then retired and returned to
 * ReferencePool. The constructor puts a scheduler in the world before each test, and Recorder
 * supplies the callbacks and counts them. Leaving the list and returning to the pool are separate
 * steps, some frames after completion, so many tests check ListCount and PoolCounts together.
 * PoolCounts reads free, in use, acquired, released, added, removed.
 */
using Engine;
using Zelk;
using Zelk.Pool;

namespace Game.Tests.Core;

/// <summary>Runs a callback in its frame hook; made after the scheduler, so it runs after the scheduler's tick.</summary>
public sealed class AfterSchedulerHook : Component
{
    public Action? OnFrame;

    protected override void Update() => OnFrame?.Invoke();
}

public sealed class TimeLineManagerTests : CoreTestBase
{
    private readonly TimeLineManager scheduler;

    public TimeLineManagerTests()
    {
        scheduler = new GameObject("TimeLineManager").AddComponent<TimeLineManager>();
    }

    /// <summary>Counts every callback of one action and keeps the record it was handed.</summary>
    private sealed class Recorder
    {
        public int Begins, Updates, Completes, Kills;
        /// <summary>
        /// Handed over by the begin callback, which runs inside Add, so it is set as soon as Add
        /// returns an id. The record is pooled and may later serve another action.
        /// </summary>
        public TimeAction? Action;
        public readonly List<float> UpdateTimes = [];

        public void Begin(TimeAction a) { Begins++; Action = a; }
        public void Update(TimeAction a) { Updates++; UpdateTimes.Add(Time.Now); }
        public void Complete(TimeAction a) => Completes++;
        public void Kill(TimeAction a) => Kills++;

        /// <summary>
        /// Registers all four callbacks and returns the new id, or 0 when no scheduler is running.
        /// Without an interval the update callback runs on each tick until time is up.
        /// </summary>
        public int Add(float duration, ETimelineUpdateMode mode = ETimelineUpdateMode.Update,
            ETimeLinTimeMode clock = ETimeLinTimeMode.Time, bool isSystem = false, float? interval = null) =>
            TimeLineManager.AddTimingAction(duration, Complete, Update, Kill, Begin, clock, mode, isSystem, interval);
    }

    // Ticks of 0.02 s give exactly one physics step per frame, so all three lists move in step.
    // Per frame: updates, completions, kills, entries in the list, free records in the pool, progress.
    [Theory]
    [InlineData(ETimelineUpdateMode.Update)]
    [InlineData(ETimelineUpdateMode.Fixed)]
    [InlineData(ETimelineUpdateMode.LaterUpdate)]
    public void Action_lifecycle_frame_by_frame(ETimelineUpdateMode mode)
    {
        var r = new Recorder();
        // With 0.02 s ticks the progress is 0.02 / 0.05 = 0.4, then 0.8. The third tick reaches
        // 0.06 s, past the duration, so progress is capped at 1 and the action completes.
        var id = r.Add(0.05f, mode);
        Assert.Equal(1, id);
        Assert.Equal(1, r.Begins);
        Assert.Equal((0.05f, 0f), (r.Action!.RemainTime, r.Action.Normalized));

        (int Updates, int Completes, int Kills, int Listed, int Free, float Normalized)[] expected =
        [
            (1, 0, 0, 1, 0, 0.4f),   // running
            (2, 0, 0, 1, 0, 0.8f),
            (2, 1, 0, 1, 0, 1f),     // time is up: completion, no update
            (2, 1, 1, 1, 0, 1f),     // queued and retired: kill callback, id forgotten
            (2, 1, 1, 0, 0, 1f),     // its list lets go
            (2, 1, 1, 0, 1, 1f),     // back in the pool
            (2, 1, 1, 0, 1, 1f),
        ];
        for (var frame = 0; frame < expected.Length; frame++)
        {
            world.Tick(0.02f);
            var e = expected[frame];
            (int Updates, int Completes, int Kills, int Listed, int Free, float Normalized) actual =
                (r.Updates, r.Completes, r.Kills, scheduler.ListCount, PoolCounts<TimeAction>().Unused, r.Action.Normalized);
            Assert.True(e.Updates == actual.Updates && e.Completes == actual.Completes && e.Kills == actual.Kills
                && e.Listed == actual.Listed && e.Free == actual.Free && MathF.Abs(e.Normalized - actual.Normalized) < 1e-4f,
                $"frame {frame + 1}: expected {e}, got {actual}");
            if (frame == 3) Assert.True(r.Action.IsKill && r.Action.IsComplate);
        }
        // One record was made, acquired and released once, and is now free.
        Assert.Equal((1, 0, 1, 1, 1, 0), PoolCounts<TimeAction>());

        // The record is reused under the next id; its old callbacks are gone.
        var old = r.Action;
        var next = new Recorder();
        Assert.Equal(2, next.Add(1f, mode));
        // Same object under a new id, so a caller that keeps the record instead of the id would be
        // looking at someone else's action.
        Assert.Same(old, next.Action);
        Frames(3, 0.02f);
        Assert.Equal((2, 1, 1), (r.Updates, r.Completes, r.Kills));
        // Two acquires but still one added: the second action needed no new object.
        Assert.Equal((0, 1, 2, 1, 1, 0), PoolCounts<TimeAction>());
    }

    [Fact]
    public void Interval_updates_do_not_catch_up()
    {
        var r = new Recorder();
        r.Add(10f, interval: 0.5f);
        Frames(10, 0.2f);
        // The next update is due 0.5 s after the tick that ran the last one. After 0.2 that is
        // 0.7, first reached at 0.8; then 1.3 is reached at 1.4, and 1.9 at 2.0.
        Assert.Equal([0.2f, 0.8f, 1.4f, 2.0f], r.UpdateTimes.Select(t => MathF.Round(t, 3)));
    }

    [Fact]
    public void Pause_holds_the_remaining_time_and_delays_completion()
    {
        var r = new Recorder();
        var id = r.Add(1f);
        Frames(2, 0.25f);
        TimeLineManager.PauseAction(id);

        Frames(12, 0.25f);   // 3 s paused
        Assert.Equal((2, 0), (r.Updates, r.Completes));
        // Two ticks of 0.25 s used half of the second before the pause, and the paused time takes
        // nothing off the rest.
        Assert.Equal(0.5f, r.Action!.RemainTime, 4);

        TimeLineManager.RemuseAction(id);
        // This tick, at 3.75 s, leaves 0.25 s to run and so is still an update; the next one
        // completes the action.
        Frames(1, 0.25f);
        Assert.Equal((3, 0), (r.Updates, r.Completes));
        Frames(1, 0.25f);    // 4 s: planned for 1 s, paused for 3
        Assert.Equal((3, 1), (r.Updates, r.Completes));
    }

    [Theory]
    [InlineData(ETimeLinTimeMode.Time, 0)]
    [InlineData(ETimeLinTimeMode.UnScaledTime, 1)]
    public void Only_the_unscaled_clock_runs_at_time_scale_zero(ETimeLinTimeMode clock, int completes)
    {
        Time.TimeScale = 0f;
        var r = new Recorder();
        r.Add(0.1f, clock: clock);
        // Ten frames are enough to pass 0.1 s on the unscaled clock, while the scaled clock stands
        // still.
        Frames(10);
        Assert.Equal(completes, r.Completes);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_completes_on_the_first_tick(float duration)
    {
        var r = new Recorder();
        r.Add(duration);
        // Progress reads as finished from the start: a duration of zero causes no division
        // trouble, and a negative one shows no negative remainder.
        Assert.Equal((0f, 1f, 0f), (r.Action!.RemainTime, r.Action.Normalized, r.Action.RemainTimeNormalized));
        Frames(1);
        Assert.Equal((0, 1), (r.Updates, r.Completes));
    }

    [Fact]
    public void A_completion_that_arms_a_new_action_gives_it_its_first_tick_next_frame()
    {
        var renewed = new Recorder();
        var renewedId = 0;
        // The action completes at 0.04 s, in the second frame, so its callback adds to the
        // scheduler in the middle of that scheduler's own tick.
        TimeLineManager.AddTimingAction(0.03f, _ => renewedId = renewed.Add(1f));

        Frames(2, 0.02f);
        Assert.Equal(2, renewedId);
        // The new action joined during frame 2 but is not ticked in it, so none of its time is
        // used up early.
        Assert.Equal(0, renewed.Updates);
        Frames(1, 0.02f);
        Assert.Equal(1, renewed.Updates);
    }

    [Fact]
    public void Killing_runs_the_kill_callback_once_and_the_record_is_not_reused()
    {
        var r = new Recorder();
        var id = r.Add(1f);
        Frames(1);
        TimeLineManager.KillTimingAction(id);
        TimeLineManager.KillTimingAction(id);
        scheduler.ClearAllTimeActions();
        // Neither the second kill nor the clear reports it again. The callback runs within the
        // kill call itself, as no frame has passed since.
        Assert.Equal(1, r.Kills);
        Assert.True(r.Action!.IsKill);

        Frames(1);
        // The one update dates from before the kill; the next tick only takes the entry off the
        // list.
        Assert.Equal((1, 0, 0), (r.Updates, r.Completes, scheduler.ListCount));
        Frames(5);
        // Unlike a completed action, a killed one is not released: its record stays counted as in
        // use even after five more frames.
        Assert.Equal((0, 1), (PoolCounts<TimeAction>().Unused, PoolCounts<TimeAction>().Using));
    }

    [Theory]
    [InlineData("pause", 0)]
    [InlineData("kill", -1)]
    [InlineData("kill", 0)]
    [InlineData("pause", 99)]
    [InlineData("kill", 99)]
    public void Ids_that_are_not_positive_or_not_known_are_ignored(string op, int id)
    {
        var r = new Recorder();
        r.Add(1f);
        if (op == "pause") TimeLineManager.PauseAction(id);
        else TimeLineManager.KillTimingAction(id);
        Frames(2);
        // The one live action has id 1, so none of these calls may stop its updates or run its
        // kill callback.
        Assert.Equal((2, 0), (r.Updates, r.Kills));
    }

    [Fact]
    public void Killing_an_action_waiting_for_retirement_calls_back_once_and_still_recycles_it()
    {
        var r = new Recorder();
        var id = r.Add(0.05f);
        var frame = 0;
        // Frame 4: the frame tick has just queued the completed action; the late tick has not run yet.
        new GameObject("Hook").AddComponent<AfterSchedulerHook>().OnFrame = () =>
        {
            // The action completed in frame 3. Killing it in frame 4 falls between being queued
            // and being retired, where both the kill and the retirement could run the callback.
            if (++frame == 4) TimeLineManager.KillTimingAction(id);
        };

        Frames(8, 0.02f);
        Assert.Equal((1, 1), (r.Completes, r.Kills));
        // It had completed before the kill, so it still takes the normal way back and is released
        // exactly once.
        Assert.Equal((1, 0, 1, 1, 1, 0), PoolCounts<TimeAction>());
        Assert.Equal(0, scheduler.ListCount);
    }

    [Fact]
    public void Clearing_all_spares_system_actions_and_skips_those_already_killed_or_retired()
    {
        var plain = new Recorder();
        var system = new Recorder();
        var killed = new Recorder();
        var retired = new Recorder();
        plain.Add(1f);
        system.Add(1f, isSystem: true);
        // Killed before any tick has run, so it enters the clear with its callback already spent.
        TimeLineManager.KillTimingAction(killed.Add(1f));
        retired.Add(0.01f);
        Frames(2, 0.02f);   // retired: completed in frame 1, retired in frame 2, still listed
        Assert.Equal(1, retired.Kills);

        // Disabling the scheduler is what triggers the clear here.
        scheduler.Enabled = false;
        // Only the plain action gains a kill now. The system action is spared, and the other two
        // stay at the one they already had.
        Assert.Equal((1, 0, 1, 1), (plain.Kills, system.Kills, killed.Kills, retired.Kills));

        // A disabled scheduler does not tick, so the spared action stays at two updates until it
        // is enabled again.
        Frames(3, 0.02f);
        Assert.Equal(2, system.Updates);
        scheduler.Enabled = true;
        Frames(1, 0.02f);
        Assert.Equal(3, system.Updates);
        // Only the system action is left; the entries that were killed or retired have been
        // dropped.
        Assert.Equal(1, scheduler.ListCount);
    }

    [Fact]
    public void Quitting_runs_no_kill_callback()
    {
        var r = new Recorder();
        r.Add(1f);
        Frames(1);
        // Ending the world differs from disabling the scheduler: the action is still live, yet its
        // kill callback does not run.
        world.Dispose();
        Assert.Equal(0, r.Kills);
    }

    [Fact]
    public void A_physics_step_action_goes_back_to_the_pool_only_after_its_list_dropped_it()
    {
        var first = new Recorder();
        first.Add(0.01f, ETimelineUpdateMode.Fixed);
        Frames(2, 0.02f);   // completed, then queued and retired
        Assert.Equal(1, first.Kills);

        // No physics steps while paused: the list keeps the record past the two-frame wait.
        Time.TimeScale = 0f;
        Frames(4, 0.02f);
        // The kill callback has run, but the record is still listed. Releasing it now would let a
        // new action take it while the old entry still points at it.
        Assert.Equal((1, 0), (scheduler.ListCount, PoolCounts<TimeAction>().Unused));

        Time.TimeScale = 1f;
        // One physics step lets the list drop the record, and it reaches the pool within the same
        // frame.
        Frames(1, 0.02f);
        Assert.Equal((0, 1), (scheduler.ListCount, PoolCounts<TimeAction>().Unused));

        var second = new Recorder();
        second.Add(1f, ETimelineUpdateMode.Fixed);
        Assert.Same(first.Action, second.Action);
        Assert.Equal(1, scheduler.ListCount);
        Frames(3, 0.02f);
        // One update per frame. If the reused record were still listed from its first life, it
        // would be ticked twice a frame.
        Assert.Equal(3, second.Updates);
    }

    [Fact]
    public void A_physics_step_action_seen_by_several_steps_before_the_late_tick_retires_once()
    {
        var r = new Recorder();
        r.Add(0.01f, ETimelineUpdateMode.Fixed);
        Frames(1, 0.06f);   // three steps: completes, queued, already queued
        // Completion and retirement fall into one frame here, because the late tick follows all
        // three physics steps.
        Assert.Equal((1, 1), (r.Completes, r.Kills));
        Frames(6, 0.06f);
        Assert.Equal(1, r.Kills);
        // A release count of one shows that the third step did not queue the record a second time.
        Assert.Equal((1, 0, 1, 1, 1, 0), PoolCounts<TimeAction>());
    }

    [Fact]
    public void A_physics_step_action_at_sixty_frames_a_second_is_recycled_once()
    {
        var r = new Recorder();
        r.Add(0.05f, ETimelineUpdateMode.Fixed);
        Frames(30);
        // Physics steps come every 0.02 s whatever the frame rate: updates at 0.02 and 0.04,
        // completion at 0.06. Frames shorter than a step sometimes run none, which must not
        // disturb retirement.
        Assert.Equal((2, 1, 1), (r.Updates, r.Completes, r.Kills));
        Assert.Equal((0, 1), (scheduler.ListCount, PoolCounts<TimeAction>().Unused));
    }

    [Theory]
    [InlineData("never loaded")]
    [InlineData("destroyed")]
    [InlineData("quit")]
    public void Adding_without_a_running_scheduler_returns_zero_and_does_nothing(string situation)
    {
        switch (situation)
        {
            // The constructor has already made a scheduler, so the static state is reset to look
            // as if none had been loaded.
            case "never loaded": TimeLineManager.ResetForTests(); break;
            case "destroyed": EngineObject.Destroy(scheduler.GameObject); Frames(1); break;
            case "quit": world.Dispose(); break;
        }
        var r = new Recorder();
        Assert.Equal(0, r.Add(1f));
        Assert.Equal(0, r.Begins);
        // Not even a collection for TimeAction exists, so the call returned before it acquired a
        // record.
        Assert.Equal(0, ReferencePool.Count);
    }
}
