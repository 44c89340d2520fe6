/*
 * Pins down the order in which a world's frame calls component hooks: waiting Starts, then fixed
 * steps, then Update and LateUpdate. The tests add Recorder components, advance the inherited
 * world with Tick and compare the static Recorder.Journal with the expected "label.Hook" entries.
 * The journal must be empty when a test begins, and tests clear it where earlier hooks would get
 * into the comparison. Probe records the clock instead of hook names, and Thrower fails on
 * purpose.
 */
using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests : WorldTest
{
    /// <summary>
    /// The fixed step is 0.02 s, so 0.01 s is too short for one and 0.06 s holds three.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.06f, 3)]
    public void Frame_runs_hooks_in_order_with_the_number_of_physics_steps_time_allows(float delta, int steps)
    {
        new GameObject("a").AddComponent<Recorder>(r => r.label = "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        world.Tick(delta);

        var expected = new List<string> { "a.Start" };
        for (var i = 0; i < steps; i++) expected.Add("a.FixedUpdate");
        expected.AddRange(["a.Update", "a.LateUpdate"]);
        Assert.Equal(expected, Recorder.Journal);
    }

    [Fact]
    public void Time_scale_zero_runs_frame_hooks_with_zero_delta_and_no_physics()
    {
        new GameObject("a").AddComponent<Recorder>();
        world.Tick(0.02f);
        Recorder.Journal.Clear();
        Time.TimeScale = 0f;
        world.Tick(0.05f); // the write applies from this frame on
        Assert.Equal(["r.Update", "r.LateUpdate"], Recorder.Journal);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Frame_delta_is_capped_at_a_third_of_a_second()
    {
        world.Tick(5f);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
    }

    [Fact]
    public void Fixed_step_reads_the_fixed_delta_inside_and_frame_delta_outside()
    {
        var seen = new List<float>();
        var go = new GameObject("p");
        go.AddComponent<Probe>(p => p.Seen = seen);
        world.Tick(0.05f);
        // 0.05 s holds two fixed steps, in which DeltaTime reads 0.02, and Update then reads the
        // whole 0.05. The 0.01 s left over gives no step.
        Assert.Equal([0.02f, 0.02f, 0.05f], seen);
    }

    private sealed class Probe : Component
    {
        public List<float> Seen = [];
        protected override void FixedUpdate() => Seen.Add(Time.DeltaTime);
        protected override void Update() => Seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void Adding_a_component_runs_creation_and_enable_before_returning_but_not_on_inactive_objects()
    {
        var inactive = new GameObject("off");
        inactive.SetActive(false);
        inactive.AddComponent<Recorder>(r => r.label = "off");
        new GameObject("on").AddComponent<Recorder>(r => r.label = "on");
        Assert.Equal(["off.Awake", "on.Awake", "on.OnEnable"], Recorder.Journal);

        Recorder.Journal.Clear();
        // Awake already ran when the component was added, so activation brings only OnEnable.
        inactive.SetActive(true);
        Assert.Equal(["off.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void A_component_created_during_update_starts_in_the_next_frame_before_its_first_update()
    {
        var spawner = new GameObject("spawner").AddComponent<Recorder>(r => r.label = "s");
        var spawned = false;
        spawner.OnUpdate = _ =>
        {
            // Without the flag the second frame's Update would make another child and add its
            // hooks to the journal.
            if (spawned) return;
            spawned = true;
            new GameObject("child").AddComponent<Recorder>(r => r.label = "c");
        };
        // Both ticks together come to 0.01 s, less than one fixed step, so no FixedUpdate entry
        // appears in either list.
        world.Tick(0.005f);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate"], Recorder.Journal);
        Recorder.Journal.Clear();
        world.Tick(0.005f);
        Assert.Equal(["c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Start_that_creates_objects_whose_start_creates_objects_is_drained_before_physics()
    {
        var depth = 0;
        void Chain(Recorder r)
        {
            // The depth goes up before the label is built: n0's Start makes n1, n1's makes n2, and
            // n2's raises it to 3 and makes nothing.
            if (++depth < 3) new GameObject("n").AddComponent<Recorder>(n => { n.label = $"n{depth}"; n.OnStart = Chain; });
        }
        new GameObject("root").AddComponent<Recorder>(r => { r.label = "n0"; r.OnStart = Chain; });
        Recorder.Journal.Clear();
        world.Tick(0.02f);
        // Cuts the journal at the first FixedUpdate, so a Start that ran only after physics would
        // be missing here. The 0.02 s tick provides that one step.
        var starts = Recorder.Journal.TakeWhile(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)).Where(s => s.EndsWith("Start", StringComparison.Ordinal));
        Assert.Equal(["n0.Start", "n1.Start", "n2.Start"], starts);
    }

    [Fact]
    public void An_exception_in_one_hook_does_not_stop_the_others()
    {
        var lines = new List<string>();
        // The sink is static, so the finally block has to set the console writer again or later
        // tests would log into this list.
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>();
            world.Tick(0.02f);
            Assert.Contains("r.Update", Recorder.Journal);
            Assert.Equal(2, world.ExceptionCount); // Start and Update
            Assert.Contains(lines, l => l.Contains("bad", StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = Log.WriteConsole;
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Start() => throw new InvalidOperationException("boom");
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Shutdown_runs_quit_then_disable_then_destroy()
    {
        new GameObject("a").AddComponent<Recorder>();
        world.Tick(0.01f);
        Recorder.Journal.Clear();
        world.Dispose();
        Assert.Equal(["r.OnApplicationQuit", "r.OnDisable", "r.OnDestroy"], Recorder.Journal);
    }
}
