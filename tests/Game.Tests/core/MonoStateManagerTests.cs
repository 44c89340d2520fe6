/*
 * Drives MonoStateManager with three recording states that sit on child objects of one owner. The
 * constructor builds the states, each test attaches the manager through a helper, and world ticks
 * or SwitchTo calls then move the machine. Counters on the states and the captured error log show
 * what the manager did. A state's position in the array matters, because the manager hands it out
 * as the state's ID and SwitchTo takes that number.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class RecordingState : MonoStateBase
{
    public int Enters, Exits, Updates, FixedUpdates;
    public float LastDelta, LastFixedDelta;

    /// <summary>
    /// Enter and Exit keep their base calls because the tests read Active, which this class does
    /// not set itself.
    /// </summary>
    public override void Enter() { base.Enter(); Enters++; }
    public override void Exit() { base.Exit(); Exits++; }
    public override void OnUpdate(float deltaTime) { Updates++; LastDelta = deltaTime; }
    public override void OnFixedUpdate(float deltaTime) { FixedUpdates++; LastFixedDelta = deltaTime; }
}

public sealed class MonoStateManagerTests : CoreTestBase
{
    private readonly RecordingState[] states;
    private readonly GameObject owner;

    public MonoStateManagerTests()
    {
        owner = new GameObject("Enemy");
        states = new RecordingState[3];
        string[] names = ["Chase", "Die", "Idle"];
        for (var i = 0; i < states.Length; i++)
            states[i] = new GameObject(names[i], owner.Transform).AddComponent<RecordingState>();
    }

    /// <summary>
    /// Attaches the manager with its fields filled in by the AddComponent callback. Setup errors
    /// are already logged when this returns, so the fields cannot be assigned afterwards.
    /// </summary>
    private MonoStateManager Manager(MonoStateBase? defaultState, bool defaultListed = true)
    {
        return owner.AddComponent<MonoStateManager>(m =>
        {
            // With defaultListed false the defaultState argument is ignored, and a state outside
            // the list becomes the default.
            m.DefaultState = defaultListed ? defaultState : new GameObject("Stray").AddComponent<RecordingState>();
            m.AllStates = [.. states];
        });
    }

    [Fact]
    public void States_get_their_list_index_and_the_default_runs_without_being_entered()
    {
        var m = Manager(states[2]);
        for (var i = 0; i < states.Length; i++)
        {
            Assert.Equal(i, states[i].ID);
            Assert.Same(m, states[i].stateManager);
        }

        // Three ticks of 0.02 s give three updates and three physics steps. The extra 0.01 s tick
        // is too short for another step, so it adds only a fourth update and the two last deltas
        // differ.
        Frames(3, 0.02f);
        world.Tick(0.01f);
        var d = states[2];
        // Zero enters and an inactive flag next to four updates: the default state is ticked
        // without Enter having run.
        Assert.Equal((0, 4, 3, false), (d.Enters, d.Updates, d.FixedUpdates, d.Active));
        Assert.Equal(0.01f, d.LastDelta, 5);
        Assert.Equal(0.02f, d.LastFixedDelta, 5);
        Assert.Equal(0, states[0].Updates + states[1].Updates);
        Assert.Equal(2, m.GetActiveStateID());
        Assert.Equal("Idle", m.GetActiveStateName());
        Assert.Empty(logs);
    }

    // From the default state 0: the current state is always exited first, refused switches keep it current.
    [Theory]
    [InlineData(0, "Same state!", 0)]
    [InlineData(-1, "State ID is out of range!", 0)]
    [InlineData(3, "State ID is out of range!", 0)]
    [InlineData(1, null, 1)]
    public void SwitchTo_exits_first_then_checks_the_id(int target, string? error, int expectedCurrent)
    {
        var m = Manager(states[0]);

        m.SwitchTo(target);
        Assert.Equal(error is null ? [] : [error], Lines(LogLevel.Error));
        Assert.Equal(1, states[0].Exits);
        // Only the row that switches to 1 expects an Enter. In the refused rows state 0 remains
        // current but is not entered again.
        Assert.Equal(target == expectedCurrent && error is null ? 1 : 0, states[expectedCurrent].Enters);
        Assert.Equal(error is null, states[expectedCurrent].Active);
        Assert.Equal(expectedCurrent, m.GetActiveStateID());

        // After a refused switch state 0 has been exited and is inactive, yet it still receives
        // the frame update and the physics step.
        world.Tick(0.02f);
        Assert.Equal((1, 1), (states[expectedCurrent].Updates, states[expectedCurrent].FixedUpdates));

        // The next successful switch exits the (already exited) current state again.
        m.SwitchTo(2);
        // From state 0 the refused switch made one exit and this one makes the second. From state
        // 1 this is the first.
        Assert.Equal(expectedCurrent == 0 ? 2 : 1, states[expectedCurrent].Exits);
        Assert.Equal((1, true), (states[2].Enters, states[2].Active));
    }

    [Theory]
    [InlineData(false, "No default state!")]
    [InlineData(true, "Default state is not in all states!")]
    public void Without_a_usable_default_every_tick_reports_a_null_state(bool strayDefault, string error)
    {
        var m = strayDefault ? Manager(null, defaultListed: false) : Manager(null);
        Assert.Equal([error], Lines(LogLevel.Error));
        // IDs are handed out even when the default is unusable, which is why SwitchTo(1) can work
        // further down.
        Assert.Equal([0, 1, 2], states.Select(s => s.ID));

        world.Tick(0.02f);
        Assert.Equal(-1, m.GetActiveStateID());
        Assert.Equal("", m.GetActiveStateName());
        Assert.Null(m.GetActiveState());
        // The first line dates from setup; the five null reports come from the single tick and the
        // three getter calls above.
        Assert.Equal([error, "Null State!", "Null State!", "Null State!", "Null State!", "Null State!"], Lines(LogLevel.Error));
        Assert.All(states, s => Assert.Equal(0, s.Updates + s.FixedUpdates));

        // A valid switch still gives the machine a state.
        m.SwitchTo(1);
        Assert.Equal((1, true), (states[1].Enters, states[1].Active));
        Assert.Equal(1, m.GetActiveStateID());
        // One line more than the six before: switching with no current state to exit logs an error
        // too, but the switch still goes through.
        Assert.Equal(7, Lines(LogLevel.Error).Count);
    }

    [Fact]
    public void A_destroyed_current_state_counts_as_none()
    {
        var m = Manager(states[0]);
        EngineObject.Destroy(states[0]);
        world.Tick(1f / 60f);
        Assert.Equal(-1, m.GetActiveStateID());
        // Looks only for the presence of the report, since both the tick and the getter may log
        // it.
        Assert.Contains("Null State!", Lines(LogLevel.Error));
    }
}
