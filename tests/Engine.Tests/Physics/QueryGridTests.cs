/*
 * Compares the physics queries with a brute-force answer while random edits are made to a mixed
 * set of colliders. Add fills the scene, Change makes one edit, and Check runs point, circle and
 * cast queries against Expected and ExpectedCast, which walk the whole list and use Geometry
 * directly. All random values come from one seeded generator, so a failing seed replays the same
 * sequence. A separate test keeps the grid's table from growing with the distance a collider has
 * travelled.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// Queries go through a cell grid that follows moves, shape edits, re-parenting, enabling and
/// destruction between steps. Whatever happens, they must answer what a test of every collider answers.
/// </summary>
public sealed class QueryGridTests : PhysicsFixture
{
    /// <summary>
    /// Destroyed colliders stay in this list, so its count only grows and Add can use it for unique
    /// names. Readers have to filter it.
    /// </summary>
    private readonly List<Collider2D> all = [];
    private readonly List<Rigidbody2D> bodies = [];
    private Random rng = new(0);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_match_a_test_of_every_collider_through_random_changes(int seed)
    {
        rng = new Random(seed);
        // The bodies must exist before the first Add, which may pick one as parent. They carry no
        // collider of their own, so Change can move them but never destroys them.
        for (var i = 0; i < 4; i++)
        {
            var go = Obj($"body{i}", RandomPoint());
            var rb = Body(go, i % 2 == 0 ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic);
            rb.Velocity = new Vector2(Range(-20f, 20f), Range(-20f, 20f));
            bodies.Add(rb);
        }
        for (var i = 0; i < 60; i++) Add();
        // One collider far bigger than a cell, and one far away.
        all.Add(Box("wall", new Vector2(0f, -3f), size: 30f));
        all.Add(Circle("far", new Vector2(4000f, -4000f), 2f));

        for (var round = 0; round < 80; round++)
        {
            Change();
            Check();
            // A step follows only each fifth round. The other rounds query after edits that no
            // step has processed.
            if (round % 5 == 4)
            {
                Tick();
                Check();
            }
        }
    }

    [Fact]
    public void A_collider_moved_about_between_steps_keeps_the_cell_table_small()
    {
        // No step means no rebuild: every move leaves an emptied cell behind.
        var box = Box("wanderer", Vector2.Zero);
        var hits = new List<Collider2D>();
        // The box lands 3 units further on each time, with a query in between, so 20000 different
        // places are visited while the table has to stay within 4096.
        for (var i = 0; i < 20000; i++)
        {
            box.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            Physics2D.OverlapPoint(new Vector2(i * 3f, 0f), hits);
            Assert.Single(hits);
        }
        Assert.InRange(PhysicsWorld.Current.Grid.TableSize, 1, 4096);
    }

    private void Add()
    {
        // About one collider in three hangs under a body, with a local offset of at most 3 units
        // on each axis. The rest are roots with no body.
        var parent = rng.Next(3) == 0 ? bodies[rng.Next(bodies.Count)].Transform : null;
        var at = parent is null ? RandomPoint() : new Vector2(Range(-3f, 3f), Range(-3f, 3f));
        var trigger = rng.Next(3) == 0;
        Collider2D c = rng.Next(2) == 0
            ? Box($"box{all.Count}", at, parent, trigger: trigger, size: Range(0.1f, 3f))
            : Circle($"circle{all.Count}", at, Range(0.05f, 1.5f), parent, trigger: trigger);
        c.Transform.LocalRotation = rng.Next(2) == 0 ? 0f : Range(0f, 360f);
        all.Add(c);
    }

    private void Change()
    {
        // Disabled and inactive colliders are still alive and stay eligible, so cases 2 and 3 can
        // switch them on again.
        var live = all.FindAll(EngineObject.Alive);
        var c = live[rng.Next(live.Count)];
        switch (rng.Next(8))
        {
            case 0:
                c.Transform.Position = new Vector3(RandomPoint(), 0f);
                break;
            case 1:
                c.Transform.Rotation += Range(5f, 90f);
                break;
            case 2:
                c.Enabled = !c.Enabled;
                break;
            case 3:
                c.GameObject.SetActive(!c.GameObject.ActiveSelf);
                break;
            case 4:
                // A replacement is added at once, so the set of live colliders never runs empty
                // and the scene stays as dense.
                EngineObject.Destroy(c.GameObject);
                Add();
                break;
            case 5:
                // Passing true keeps the world position, so the collider changes its parent
                // without moving. One time in three it becomes a root.
                c.Transform.SetParent(rng.Next(3) == 0 ? null : bodies[rng.Next(bodies.Count)].Transform, true);
                break;
            case 6:
                if (c is BoxCollider2D box) box.Size = new Vector2(Range(0.1f, 4f), Range(0.1f, 4f));
                else ((CircleCollider2D)c).Radius = Range(0.05f, 2f);
                break;
            default:
                // Moving a body carries the colliders below it along without touching their own
                // transforms.
                var rb = bodies[rng.Next(bodies.Count)];
                rb.Transform.Position = new Vector3(RandomPoint(), 0f);
                break;
        }
    }

    private void Check()
    {
        var hits = new List<Collider2D>();
        for (var i = 0; i < 25; i++)
        {
            var p = RandomPoint();
            Physics2D.OverlapPoint(p, hits, Physics2D.AllLayers);
            // The lists are compared in order, so a query has to return its hits by creation order
            // too.
            Assert.Equal(Expected(s => Geometry.ContainsPoint(s, p)), Names(hits));

            var r = Range(0f, 3f);
            Physics2D.OverlapCircle(p, r, hits, Physics2D.AllLayers);
            Assert.Equal(Expected(s => Geometry.OverlapsCircle(s, p, r)), Names(hits));

            var direction = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            var distance = Range(0f, 40f);
            var radius = Range(0f, 0.5f);
            // The direction goes in at random length, while ExpectedCast gets it normalized. The
            // two agree only if CircleCast treats the distance as world units whatever the length
            // of the direction.
            var hit = Physics2D.CircleCast(p, radius, direction, distance, Physics2D.AllLayers);
            Assert.Equal(ExpectedCast(p, radius, Vector2.Normalize(direction), distance), hit.Collider?.Name);
        }
    }

    /// <summary>
    /// Slow reference answer: tests the world shape of each collider that may be queried, then
    /// sorts by creation order.
    /// </summary>
    private List<string> Expected(Func<WorldShape, bool> test)
    {
        var found = all.FindAll(c => Queried(c) && test(PhysicsWorld.WorldShapeOf(c)));
        found.Sort((a, b) => a.creationOrder.CompareTo(b.creationOrder));
        return Names(found);
    }

    private string? ExpectedCast(Vector2 origin, float radius, Vector2 direction, float distance)
    {
        Collider2D? best = null;
        var bestT = float.PositiveInfinity;
        foreach (var c in all)
        {
            if (!Queried(c) || !Geometry.SweepCircle(PhysicsWorld.WorldShapeOf(c), origin, radius, direction, distance, out var t, out _, out _)) continue;
            // At equal distance the collider created first wins, which keeps the answer
            // independent of list order. This matters for casts that start inside several shapes,
            // where more than one can report the same distance.
            if (t < bestT || (t == bestT && best is not null && c.creationOrder < best.creationOrder))
            {
                best = c;
                bestT = t;
            }
        }
        return best?.Name;
    }

    /// <summary>
    /// Alive is tested first, so the other properties are not read on a destroyed collider. Layers
    /// play no part because Check always asks for AllLayers.
    /// </summary>
    private static bool Queried(Collider2D c) => EngineObject.Alive(c) && c.IsActiveAndEnabled && c.HasShape;

    private Vector2 RandomPoint() => new(Range(-15f, 15f), Range(-15f, 15f));

    private float Range(float a, float b) => a + (b - a) * (float)rng.NextDouble();
}
