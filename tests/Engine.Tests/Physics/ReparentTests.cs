/*
 * Checks that colliders end up on the right physics body and in the right place when parts of the
 * transform tree are moved or bodies are switched on and off. One test follows a nested group by
 * hand, one applies seeded random changes, and one piles up thousands of moves with no step or
 * query between them. The last two rely on AssertInPlace, which compares a collider's transform
 * with what a point query finds and its fixture's body with the Rigidbody2D it is attached to.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Re-parenting and bodies coming and going below and above colliders: after each change only the
/// subtrees it touched are worked out again, and every collider must still sit on the body it moves with,
/// where its object is.
/// </summary>
public sealed class ReparentTests : PhysicsFixture
{
    private readonly List<Collider2D> found = [];

    [Fact]
    public void A_group_without_a_body_moved_under_another_body_takes_every_fixture_below_it()
    {
        var a = Obj("a", Vector2.Zero);
        var bodyA = Body(a);
        var group = Obj("group", new Vector2(2f, 0f), a.Transform);
        var inner = Obj("inner", new Vector2(0f, 1f), group.Transform);
        // The offsets add up along the chain: 2 from group, 1 up from inner and 1 more here, so
        // deep sits at (3, 1) relative to the body.
        var deep = Box("deep", new Vector2(1f, 0f), inner.Transform, size: 0.5f);
        var near = Box("near", Vector2.Zero, group.Transform, size: 0.5f);
        var b = Obj("b", new Vector2(20f, 0f));
        var bodyB = Body(b);
        Tick();
        Assert.Same(bodyA.State!.Body, deep.Fixture!.Body);

        // Local positions are kept, so the whole group jumps by 20 and deep is now at (23, 1).
        // Neither collider is touched directly, yet both fixtures have to change body.
        group.Transform.SetParent(b.Transform, worldPositionStays: false);
        Physics2D.OverlapPoint(new Vector2(23f, 1f), found);
        Assert.Equal(["deep"], Names(found));
        Assert.Same(bodyB.State!.Body, deep.Fixture!.Body);
        Assert.Same(bodyB.State.Body, near.Fixture!.Body);
        Assert.Empty(bodyA.State.Body.FixtureList);

        bodyB.Velocity = new Vector2(0f, -5f);
        // Ten steps of 0.02 s at speed -5 lower the body by 1, which takes deep from y 1 to 0.
        Tick(10);
        Physics2D.OverlapPoint(new Vector2(23f, 0f), found);
        Assert.Equal(["deep"], Names(found));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_mix_of_moves_leaves_every_collider_on_its_body_and_where_its_object_is(int seed)
    {
        var rng = new Random(seed);
        // Indices 0 to 3 are the objects with bodies and 4 to 7 the plain groups. The cases below
        // depend on this order.
        var holders = new List<GameObject>();
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 4; i++)
        {
            var go = Obj($"body{i}", new Vector2(i * 10f, 0f));
            bodies.Add(Body(go, i == 3 ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic));
            holders.Add(go);
        }
        // Each group starts under the body of the same index. The position is local, so group1
        // sits at (20, 10) while its body is at (10, 0).
        for (var i = 0; i < 4; i++) holders.Add(Obj($"group{i}", new Vector2(i * 10f, 10f), holders[i].Transform));
        var colliders = new List<BoxCollider2D>();
        for (var i = 0; i < 16; i++)
            colliders.Add(Box($"c{i}", new Vector2(i % 3 - 1f, i / 3 % 2), holders[i % holders.Count].Transform, size: 0.2f));
        Tick();

        for (var round = 0; round < 60; round++)
        {
            switch (rng.Next(5))
            {
                case 0:
                    // A collider's object under any holder or on its own.
                    var c = colliders[rng.Next(colliders.Count)];
                    // The one value past the end of the list stands for no parent at all.
                    var to = rng.Next(holders.Count + 1);
                    c.Transform.SetParent(to == holders.Count ? null : holders[to].Transform, rng.Next(2) == 0);
                    break;
                case 1:
                    // A group (with whatever hangs below it) somewhere else, unless that would make a loop.
                    var g = holders[4 + rng.Next(4)];
                    var target = holders[rng.Next(holders.Count)];
                    if (!target.Transform.IsChildOf(g.Transform)) g.Transform.SetParent(target.Transform, rng.Next(2) == 0);
                    break;
                case 2:
                    var rb = bodies[rng.Next(bodies.Count)];
                    // Switching a body changes which body, if any, the colliders below it belong
                    // to, without any change of parent.
                    rb.Enabled = !rb.Enabled;
                    break;
                case 3:
                    var h = holders[rng.Next(holders.Count)];
                    // Shifts the holder, with everything below it, by up to 2 units on each axis.
                    h.Transform.Position += new Vector3((float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 4f - 2f, 0f);
                    break;
                default:
                    Tick();
                    break;
            }
            // All colliders are checked each round, including those the change should have left
            // alone.
            foreach (var collider in colliders) AssertInPlace(collider, round);
        }
    }

    [Fact]
    public void Thousands_of_moves_between_two_syncs_still_leave_every_collider_in_place()
    {
        // As while the game is paused: no step, no query, and the tree keeps changing.
        var a = Obj("a", Vector2.Zero);
        Body(a);
        var b = Obj("b", new Vector2(10f, 0f));
        Body(b);
        var groupA = Obj("groupA", new Vector2(0f, 2f), a.Transform);
        var groupB = Obj("groupB", new Vector2(0f, -2f), a.Transform);
        var colliders = new List<BoxCollider2D>();
        for (var i = 0; i < 8; i++) colliders.Add(Box($"c{i}", new Vector2(i, 0f), groupA.Transform, size: 0.2f));
        Tick();

        // Early moves, then so many of one collider that the early ones could be forgotten.
        for (var i = 0; i < 4; i++) colliders[i].Transform.SetParent(i % 2 == 0 ? b.Transform : groupB.Transform, worldPositionStays: false);
        // The last collider swaps between the groups and ends under groupA, where it began,
        // because the final i, 2999, is odd. The first four must still be found under their new
        // parents.
        for (var i = 0; i < 3000; i++)
            colliders[^1].Transform.SetParent(i % 2 == 0 ? groupB.Transform : groupA.Transform, worldPositionStays: false);
        // Checked once before the step and once after it, since both a query and a step have to
        // cope with the backlog.
        for (var i = 0; i < colliders.Count; i++) AssertInPlace(colliders[i], 0);
        Tick();
        for (var i = 0; i < colliders.Count; i++) AssertInPlace(colliders[i], 1);
    }

    /// <summary>
    /// The query result only has to contain the collider, because others may overlap it at the same
    /// point. The round number is there to locate a failure in a seeded run.
    /// </summary>
    private void AssertInPlace(BoxCollider2D c, int round)
    {
        var p = c.Transform.Position2D;
        Physics2D.OverlapPoint(p, found);
        Assert.True(found.Contains(c), $"round {round}: {c.Name} is not found where its object is, {p}");
        // With a rigidbody above it, the fixture must be on that very body object. Without one it
        // must be on a static body.
        var rb = c.AttachedRigidbody;
        if (rb is not null) Assert.True(ReferenceEquals(rb.State!.Body, c.Fixture!.Body), $"round {round}: {c.Name} is not on the body of {rb.Name}");
        else Assert.Equal(nkast.Aether.Physics2D.Dynamics.BodyType.Static, c.Fixture!.Body.BodyType);
    }
}
