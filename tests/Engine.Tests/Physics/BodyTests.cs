/*
 * Tests Rigidbody2D against hand-computed motion: forces, drag, mass, gravity, nested bodies,
 * layers, and the hand-over of colliders, fixtures and engine bodies between owners.
 * PhysicsFixture supplies the helpers that create objects, bodies and boxes, and Tick, which
 * advances the world in steps of 0.02 s. A test sets up bodies, ticks and compares velocities and
 * transforms within a tolerance. Two tests run a scenario twice in worlds of their own and must
 * make the fixture's World current again afterwards. The comparers at the end let assertions
 * accept nearly equal vectors.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// An absolute margin for the rounding that builds up over many float steps.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // Mass 2, 50 steps of 0.02 s. Force (10, 0) every step: a = 5, v = 5, x = 0.002 × (1 + ... + 50).
    // Impulse (10, 0) once: v = 5. Drag d scales the velocity by 1 - 0.02 d each step.
    [Theory]
    [InlineData(ForceMode2D.Force, 0f, 5f, 2.55f)]
    [InlineData(ForceMode2D.Impulse, 0f, 5f, 5f)]
    [InlineData(ForceMode2D.Impulse, 1f, 1.820851f, 3.115574f)]
    public void Force_impulse_and_drag_follow_the_step_integration(ForceMode2D mode, float drag, float v, float x)
    {
        var rb = Body(Obj("body", Vector2.Zero));
        rb.Mass = 2f;
        rb.LinearDrag = drag;
        rb.AngularDrag = 0f;
        // An impulse changes the velocity once, so it is given before the loop; a force lasts for
        // one step and has to be added again in each.
        if (mode == ForceMode2D.Impulse) rb.AddForce(new Vector2(10f, 0f), ForceMode2D.Impulse);
        for (var i = 0; i < 50; i++)
        {
            if (mode == ForceMode2D.Force) rb.AddForce(new Vector2(10f, 0f));
            Tick();
        }
        // The force row gives x = 0.002 × 1275 = 2.55. With drag 1, v = 5 × 0.98^50 = 1.8209, and
        // x = 0.1 × (0.98 + ... + 0.98^50) = 3.1156. That sum starts at 0.98 because the velocity
        // is damped before it moves the body.
        Assert.Equal(v, rb.Velocity.X, Tolerance);
        Assert.Equal(x, rb.Transform.Position.X, Tolerance);
        Assert.Equal(0f, rb.Transform.Position.Y, Tolerance);
    }

    [Fact]
    public void Forces_added_between_steps_add_up_and_act_once()
    {
        var rb = Body(Obj("body", Vector2.Zero));
        rb.AddForce(new Vector2(30f, 0f));
        rb.AddForce(new Vector2(20f, 0f));
        Tick();
        Assert.Equal(1f, rb.Velocity.X, Tolerance); // 50 × 0.02 / 1
        // No force is added before this step, so a velocity above 1 would mean the earlier forces
        // had been kept.
        Tick();
        Assert.Equal(1f, rb.Velocity.X, Tolerance);
    }

    [Fact]
    public void Force_goes_through_the_centre_of_mass_even_when_it_is_off_the_origin()
    {
        var enemy = Obj("enemy", Vector2.Zero);
        var rb = Body(enemy);
        Box("b0", new Vector2(2f, 0f), enemy.Transform);
        // The two equal boxes put the centre of mass at x = 2.5, well away from the object's
        // origin. A force applied at the origin would turn the body.
        Box("b1", new Vector2(3f, 0f), enemy.Transform);
        for (var i = 0; i < 10; i++)
        {
            rb.AddForce(new Vector2(0f, 10f));
            Tick();
        }
        Assert.Equal(0f, rb.AngularVelocity, 1e-4f);
        Assert.Equal(0f, enemy.Transform.Rotation, 1e-4f);
    }

    [Fact]
    public void A_set_mass_survives_blocks_joining_and_leaving()
    {
        var enemy = Obj("enemy", Vector2.Zero);
        var rb = Body(enemy);
        // Set before any block exists, so each block that joins could replace it with a mass
        // worked out from the shapes.
        rb.Mass = 5f;
        var blocks = new[] { Box("b0", Vector2.Zero, enemy.Transform), Box("b1", Vector2.UnitX, enemy.Transform), Box("b2", Vector2.UnitY, enemy.Transform) };
        Tick();
        Assert.Equal(3, rb.State!.Body.FixtureList.Count);
        Assert.Equal(5f, rb.State.Body.Mass);

        blocks[2].Enabled = false;
        rb.FreezeRotation = true;
        // No tick lies between the changes and this check, so the mass has to hold immediately
        // after a block leaves and rotation is frozen.
        Assert.Equal(5f, rb.State.Body.Mass);
        rb.AddForce(new Vector2(5f, 0f), ForceMode2D.Impulse);
        // 5 / 5 = 1, visible without a tick because an impulse acts on the velocity at once.
        Assert.Equal(1f, rb.Velocity.X, Tolerance);

        // Changed while a block is out, so its return must keep the new value and not bring back
        // 5.
        rb.Mass = 8f;
        blocks[2].Enabled = true;
        Tick();
        Assert.Equal(8f, rb.State.Body.Mass);
    }

    [Fact]
    public void Poses_go_back_to_transforms_and_code_moves_move_the_body()
    {
        var go = Obj("mover", Vector2.Zero);
        var rb = Body(go, RigidbodyType2D.Kinematic);
        rb.Velocity = new Vector2(1f, 0f);
        rb.AngularVelocity = 90f;
        Tick(10);
        // Ten steps make 0.2 s: 1 × 0.2 = 0.2 units and 90 × 0.2 = 18 degrees.
        Assert.Equal(0.2f, go.Transform.Position.X, Tolerance);
        Assert.Equal(18f, go.Transform.Rotation, 0.01f);

        // Written to the transform between steps, so the next step must start from here: x = 5 +
        // 0.02 and rotation 90 × 0.02 = 1.8. The z of 3 has no place in 2D physics and must come
        // back untouched.
        go.Transform.Position = new Vector3(5f, 5f, 3f);
        go.Transform.Rotation = 0f;
        Tick();
        Assert.Equal(new Vector3(5.02f, 5f, 3f), go.Transform.Position, new Vec3Tolerance(Tolerance));
        Assert.Equal(1.8f, go.Transform.Rotation, 0.01f);
        Assert.Equal(go.Transform.Position.X, rb.Position.X);
    }

    [Fact]
    public void A_body_inside_a_moving_body_follows_its_parent()
    {
        // A loaded bullet: a kinematic body at the muzzle of a unit that physics moves.
        var unit = Obj("unit", Vector2.Zero);
        var unitBody = Body(unit);
        var bullet = Obj("bullet", new Vector2(1f, 0f), unit.Transform);
        var bulletBody = Body(bullet, RigidbodyType2D.Kinematic);
        // Only the parent gets a velocity: 2 × 0.1 s = 0.2 on y. The bullet has none of its own
        // and must be carried along.
        unitBody.Velocity = new Vector2(0f, 2f);
        Tick(5);
        Assert.Equal(0.2f, unit.Transform.Position.Y, Tolerance);
        Assert.Equal(new Vector2(1f, 0.2f), bullet.Transform.Position2D, new Vec2Tolerance(Tolerance));
        // The physics body has to follow as well as the transform; otherwise the bullet would
        // collide where it no longer appears to be.
        Assert.Equal(new Vector2(1f, 0.2f), bulletBody.State!.Body.Position.ToEngine(), new Vec2Tolerance(Tolerance));
    }

    [Fact]
    public void World_gravity_is_zero_until_set_and_scales_per_body()
    {
        var still = Body(Obj("still", Vector2.Zero));
        var floating = Body(Obj("floating", new Vector2(5f, 0f)));
        var heavy = Body(Obj("heavy", new Vector2(10f, 0f)));
        Tick(10);
        Assert.Equal(Vector2.Zero, still.Velocity);

        Physics2D.Gravity = new Vector2(0f, -10f);
        floating.GravityScale = 0f;
        heavy.GravityScale = 2f;
        // Mass must not affect falling: after 1 s the velocity is -10 × 2 whatever the body
        // weighs.
        heavy.Mass = 3f;
        Tick(50);
        Assert.Equal(-10f, still.Velocity.Y, Tolerance);
        Assert.Equal(0f, floating.Velocity.Y);
        Assert.Equal(-20f, heavy.Velocity.Y, Tolerance);
    }

    [Fact]
    public void A_body_added_at_run_time_takes_its_colliders_from_the_ancestor_body()
    {
        var enemy = Obj("enemy", Vector2.Zero);
        var enemyBody = Body(enemy);
        var block = Box("block", new Vector2(1f, 0f), enemy.Transform);
        Box("other", new Vector2(-1f, 0f), enemy.Transform);
        Tick();
        // The block has no body of its own yet, so its fixture hangs on the body of its parent.
        Assert.Same(enemyBody.State!.Body, block.Fixture!.Body);

        // A cleared block: off its enemy, a body of its own, flung.
        block.Transform.SetParent(null);
        var own = block.GameObject.AddComponent<Rigidbody2D>(rb =>
        {
            rb.GravityScale = 0f;
            rb.FreezeRotation = true;
            rb.LinearDrag = 1f;
        });
        // An impulse of 10 on mass 1 gives a speed of 10, damped to 9.8 in the step, so the block
        // moves about 0.196, above the 0.15 checked below.
        own.AddForce(new Vector2(0f, 10f), ForceMode2D.Impulse);
        Tick();
        Assert.Same(own.State!.Body, block.Fixture!.Body);
        // Only the box named other is left on the enemy, so the block's collider has moved over
        // and was not duplicated.
        Assert.Single(enemyBody.State.Body.FixtureList);
        Assert.True(block.Transform.Position.Y > 0.15f);
        Assert.Equal(0f, enemy.Transform.Position.Y, Tolerance);

        // Removing the body hands the collider back to a static one in place.
        own.Enabled = false;
        var found = new List<Collider2D>();
        // Queried without a tick, so the collider must be in the world again, at the block's moved
        // position, as soon as the body is disabled.
        Physics2D.OverlapPoint(block.Transform.Position2D, found);
        Assert.Equal(["block"], Names(found));
    }

    [Fact]
    public void Dynamic_bodies_collide_unless_their_layers_ignore_each_other()
    {
        Vector2 Run(bool ignore)
        {
            using var world = new World();
            Physics2D.IgnoreLayerCollision(8, 9, ignore);
            var a = Body(Box("a", new Vector2(-2f, 0f), layer: 8).GameObject);
            var b = Body(Box("b", new Vector2(2f, 0f), layer: 9).GameObject);
            a.Velocity = new Vector2(2f, 0f);
            b.Velocity = new Vector2(-2f, 0f);
            for (var i = 0; i < 100; i++) world.Tick(Step);
            // Returns both x positions. Box a starts on the left and moves right, so it can end to
            // the right of b only by passing through it.
            return new Vector2(a.Transform.Position.X, b.Transform.Position.X);
        }

        var solid = Run(ignore: false);
        Assert.True(solid.X < solid.Y, $"solid boxes passed through each other: {solid}");
        var ghost = Run(ignore: true);
        Assert.True(ghost.X > ghost.Y, $"ignoring boxes still collided: {ghost}");
        // Run created worlds of its own and disposed them, so the fixture's world is made current
        // again for what follows.
        World.MakeCurrent();
    }

    [Fact]
    public void A_fixture_given_back_by_one_collider_serves_the_next_of_its_shape_like_a_new_one()
    {
        // The first block leaves: its fixture waits; the second block, same size, elsewhere on another
        // body and on another layer, takes it over and must sit, collide, filter and weigh as a fresh one would.
        var first = Body(Obj("first", new Vector2(-20f, 0f)));
        // Mass 3 and layer 8 differ from the mover's 2 and the block's 9, so anything left over
        // from the first owner would show.
        first.Mass = 3f;
        var gone = Box("gone", Vector2.Zero, first.Transform, layer: 8);
        Tick();
        var used = gone.Fixture!;
        EngineObject.Destroy(gone.GameObject);
        // The destroy takes effect with a tick; after it the body has no fixtures and the used one
        // is free to be taken.
        Tick();
        Assert.Empty(first.State!.Body.FixtureList);

        Physics2D.IgnoreLayerCollision(9, 10, true);
        var mover = Body(Obj("mover", new Vector2(-2f, 0f)));
        mover.Mass = 2f;
        var block = Box("block", new Vector2(-1f, 0.5f), mover.Transform, layer: 9);
        var wall = Body(Box("wall", new Vector2(2f, 0f), layer: 0).GameObject, RigidbodyType2D.Static);
        var ghost = Body(Box("ghost", new Vector2(0f, 0f), layer: 10).GameObject, RigidbodyType2D.Static);
        mover.Velocity = new Vector2(3f, 0f);
        Tick();
        // Its corners are where a new box's would be, exactly.
        var corners = ((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)used.Shape).Vertices
            .Select(v => new Vector2(v.X, v.Y)).OrderBy(v => v.X).ThenBy(v => v.Y);
        // Fixture corners are relative to the body: the block's centre (-1, 0.5) plus or minus
        // half a unit. They do not change as the mover travels, so the tick before this is
        // harmless, and the match is exact with no tolerance.
        Assert.Equal([new(-1.5f, 0f), new(-1.5f, 1f), new(-0.5f, 0f), new(-0.5f, 1f)], corners);
        Tick(100);

        Assert.Same(used, block.Fixture);
        // The tag leads from a fixture back to its collider, so it must name the new owner and not
        // the destroyed one.
        Assert.Same(block, used.Tag);
        Assert.Same(mover.State!.Body, used.Body);
        Assert.Equal(2f, mover.State.Body.Mass, Tolerance);
        // Through the ignored layer's box, the block (one unit behind the body) stopped by the wall's face at 1.5.
        Assert.InRange(mover.Transform.Position.X, 1.9f, 2.01f);
        Assert.NotNull(wall.State);
        Assert.NotNull(ghost.State);
    }

    [Fact]
    public void A_body_taken_over_from_a_destroyed_one_moves_like_a_new_one()
    {
        // Runs the same scene with or without a destroyed body before it, and records the motion
        // for comparison.
        List<Vector2> Path(bool reuse)
        {
            using var world = new World();
            object? before = null;
            if (reuse)
            {
                var old = Body(Box("old", new Vector2(5f, 5f)).GameObject);
                // Drag, frozen rotation, velocity and force are all set away from what the new
                // body uses, so state that survived the hand-over would bend its path.
                old.LinearDrag = 3f;
                old.FreezeRotation = true;
                old.Velocity = new Vector2(-4f, 2f);
                old.AddForce(new Vector2(0f, 50f));
                world.Tick(Step);
                // Taken before the destroy, while State still leads to the engine body.
                before = old.State!.Body;
                EngineObject.Destroy(old.GameObject);
                world.Tick(Step);
            }
            var rb = Body(Box("new", new Vector2(1f, 0f)).GameObject);
            // Set 0.3 off the mover's line, so the two do not meet squarely and rotation comes
            // into play as well as position.
            var wall = Box("wall", new Vector2(4f, 0.3f));
            rb.Velocity = new Vector2(3f, 0f);
            rb.AngularVelocity = 30f;
            var path = new List<Vector2>();
            for (var i = 0; i < 60; i++)
            {
                rb.AddForce(new Vector2(1f, 0.5f));
                world.Tick(Step);
                // Not a point: X holds the position along x and Y holds the rotation.
                path.Add(new Vector2(rb.Transform.Position.X, rb.Transform.Rotation));
            }
            // Proves that the engine body really was reused; without this, equal paths would say
            // nothing about reuse.
            if (reuse) Assert.Same(before, rb.State!.Body);
            Assert.NotNull(wall);
            return path;
        }

        // Compared with no tolerance, so the smallest leftover in any of the 60 steps fails the
        // test.
        Assert.Equal(Path(reuse: false), Path(reuse: true));
        World.MakeCurrent();
    }
}

/// <summary>
/// Treats two points as equal when the distance between them is at most the tolerance, so the
/// margin covers both axes together and not each one separately.
/// </summary>
internal sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Constant because nearly equal vectors must share a hash code, and a hash of the coordinates
    /// would tell them apart.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

/// <summary>
/// The same rule in three dimensions, so a lost z value fails the comparison too.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
