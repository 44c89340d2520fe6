/*
 * Checks when trigger enter and exit events are raised, to whom, and what handlers may do while
 * they run. Events reach a test in two ways, through callbacks registered on a collider, as Listen
 * does, and through a component implementing ITriggerHandler2D, as Recorder does. Both write text
 * lines to the shared log, whose content and order are then compared after a number of ticks.
 * Contacts come from bodies with a velocity, from transforms set directly, and from colliders
 * being switched on or off.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>Writes what its object's colliders report into a shared log.</summary>
    private sealed class Recorder : Component, ITriggerHandler2D
    {
        /// <summary>
        /// Replaced by the test's own list, so that its lines mix with those from Listen in the
        /// order they arrive.
        /// </summary>
        public List<string> Log = [];
        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name} enter {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit {other.Name}");
    }

    private readonly List<string> log = [];

    /// <summary>
    /// Writes + for an enter and - for an exit. The collider's own object is the owner, so the
    /// registration lasts as long as that object.
    /// </summary>
    private void Listen(Collider2D c)
    {
        c.RegisterTriggerEnter(c.GameObject, other => log.Add($"{c.Name} +{other.Name}"));
        c.RegisterTriggerExit(c.GameObject, other => log.Add($"{c.Name} -{other.Name}"));
    }

    // A circle of radius 0.25 flies from x = -3 through a unit box at 0.1 per step: it overlaps from step 23 to 37.
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, null, true, false)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true, false)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Static, false, true)]
    [InlineData(RigidbodyType2D.Kinematic, null, true, true)]
    public void Enter_and_exit_come_once_per_pair(RigidbodyType2D moverType, RigidbodyType2D? standType, bool moverIsTrigger, bool standIsTrigger)
    {
        var mover = Circle("mover", new Vector2(-3f, 0f), 0.25f, trigger: moverIsTrigger);
        var moverBody = Body(mover.GameObject, moverType);
        var stand = Box("stand", Vector2.Zero, trigger: standIsTrigger);
        // A null standType leaves the box without a rigidbody, which differs from giving it a
        // static one.
        if (standType is { } t) Body(stand.GameObject, t);
        Listen(mover);
        var recorder = stand.GameObject.AddComponent<Recorder>();
        recorder.Log = log;

        // At step 22 the centre is at -0.8, still clear of the 0.75 reach, and at step 23 it is at
        // -0.7. On the far side step 38 puts it at 0.8, the first step without overlap.
        moverBody.Velocity = new Vector2(5f, 0f);
        var enterStep = -1;
        var exitStep = -1;
        for (var step = 1; step <= 80; step++)
        {
            var before = log.Count;
            Tick();
            if (log.Count == before) continue;
            // Looks only at the first line a step adds. This works because the mover's callback
            // logs before the Recorder, whose lines have no plus sign and would count as an exit.
            if (log[before].Contains('+')) enterStep = step;
            else exitStep = step;
        }
        Assert.Equal(["mover +stand", "stand enter mover", "mover -stand", "stand exit mover"], log);
        Assert.Equal(23, enterStep);
        Assert.Equal(38, exitStep);
    }

    [Fact]
    public void A_pair_that_already_overlaps_when_enabled_enters_once()
    {
        var area = Box("area", Vector2.Zero, trigger: true);
        var item = Circle("item", new Vector2(0.2f, 0f), 0.1f);
        area.Enabled = false;
        Listen(area);
        Tick(3);
        Assert.Empty(log);

        // Nothing moves here: enabling alone has to start the pair, and further steps in contact
        // must not report it again.
        area.Enabled = true;
        Tick(3);
        Assert.Equal(["area +item"], log);

        item.Enabled = false;
        Tick(2);
        Assert.Equal(["area +item", "area -item"], log);

        // The item is moved away before any step sees it enabled, so no new enter may follow.
        item.Enabled = true;
        item.Transform.Position = new Vector3(5f, 0f, 0f);
        Tick(2);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Transform_moved_colliders_and_the_layer_matrix_decide_pairs()
    {
        // The matrix bars layers 8 and 9 from meeting, so the bullet must go unnoticed although it
        // ends as deep inside the range as the coin on layer 10.
        Physics2D.IgnoreLayerCollision(8, 9);
        var range = Circle("range", Vector2.Zero, 1f, layer: 8, trigger: true);
        Listen(range);
        var coin = Circle("coin", new Vector2(3f, 0f), 0.2f, layer: 10);
        var bullet = Circle("bullet", new Vector2(-3f, 0f), 0.2f, layer: 9);
        Tick();
        // Neither object has a rigidbody, so only the new transform position can bring about the
        // contact.
        coin.Transform.Position = new Vector3(0.5f, 0f, 0f);
        bullet.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        Tick();
        Assert.Equal(["range +coin"], log);
    }

    [Fact]
    public void Changes_made_by_a_handler_apply_after_the_step()
    {
        var area = Box("area", Vector2.Zero, trigger: true);
        var visitor = Circle("visitor", new Vector2(-2f, 0f), 0.25f);
        var visitorBody = Body(visitor.GameObject, RigidbodyType2D.Kinematic);
        var wall = Box("wall", new Vector2(5f, 0f));
        var calls = 0;
        area.RegisterTriggerEnter(area.GameObject, other =>
        {
            // Each of these would throw inside the library's step.
            calls++;
            wall.Enabled = false;
            EngineObject.Destroy(area.GameObject);
            Body(Box("spawned", new Vector2(0f, 3f)).GameObject).Velocity = new Vector2(0f, 1f);
            other.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
        });
        visitorBody.Velocity = new Vector2(10f, 0f);
        // The visitor covers 0.2 per step and first overlaps at step 7, at x -0.6. That leaves 8
        // steps for the spawned body, which rises by about 0.16 and so passes 3.1.
        Tick(15);

        Assert.Equal(1, calls);
        // The handler's edits must all take effect without one of them raising an exception, and
        // the single call shows that the enter was not repeated.
        Assert.Equal(0, World.ExceptionCount);
        Assert.False(area.IsAlive);
        Assert.Equal(0, Physics2D.OverlapPoint(new Vector2(5f, 0f), []));
        Assert.True(GameObject.Find("spawned")!.Transform.Position.Y > 3.1f);
        Assert.Equal(RigidbodyType2D.Dynamic, visitorBody.BodyType);
        Assert.True(visitor.Transform.Position.X > 0f);
    }

    [Fact]
    public void Registrations_end_with_their_owner_and_throwing_handlers_are_contained()
    {
        // The fixture's handler would turn the deliberate exception into a test failure, so it is
        // removed and the count is checked instead.
        World.OnException = null;
        Log.Enabled = false;
        try
        {
            var area = Box("area", Vector2.Zero, trigger: true);
            // Owned by an object other than the area, so that the registration can be ended while
            // the area lives on.
            var listener = new GameObject("listener");
            area.RegisterTriggerEnter(listener, other => log.Add("listener saw " + other.Name));
            area.RegisterTriggerEnter(area.GameObject, _ => throw new InvalidOperationException("boom"));
            var item = Circle("item", new Vector2(3f, 0f), 0.1f);
            Tick();
            item.Transform.Position = Vector3.Zero;
            Tick();
            Assert.Equal(["listener saw item"], log);
            // Both handlers ran on the same enter: one logged, the other threw, and the world
            // counted it.
            Assert.Equal(1, World.ExceptionCount);

            // The item leaves and enters again after the listener is gone. The log must keep its
            // single line, though the area itself is still there.
            EngineObject.Destroy(listener);
            item.Transform.Position = new Vector3(3f, 0f, 0f);
            Tick();
            item.Transform.Position = Vector3.Zero;
            Tick();
            Assert.Single(log);
        }
        finally
        {
            // The switch belongs to the engine's Log class and not to this test's world, so it is
            // restored even when an assertion fails.
            Log.Enabled = true;
        }
    }
}
