using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // Enough for a screenful of enemies coming and going; past it fixtures are left to the collector.
    private const int MaxPooledFixtures = 4096;

    private readonly record struct ShapeKey(bool Circle, Vector2 Center, float Angle, Vector2 Half);

    // A block that leaves one enemy for another, or a copy that takes a cleared block's place, needs the
    // same local shape again: the fixture is put back on a body instead of being built anew (building
    // one makes several vertex lists).
    private readonly Dictionary<ShapeKey, Stack<Fixture>> fixturePool = [];
    private int pooledFixtures;

    private Fixture TakeFixture(Collider2D c, Body body)
    {
        var key = new ShapeKey(c.IsCircle, c.LocalCenter, c.LocalAngle, c.LocalHalf);
        if (fixturePool.TryGetValue(key, out var stack) && stack.TryPop(out var f))
        {
            pooledFixtures--;
            body.Add(f);
            return f;
        }
        var half = c.LocalHalf;
        Shape shape = c.IsCircle
            ? new CircleShape(half.X, 1f) { Position = c.LocalCenter.ToAether() }
            : new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y, c.LocalCenter.ToAether(), c.LocalAngle), 1f);
        return body.CreateFixture(shape);
    }

    /// <summary>Take the collider's fixture off its body and keep it for a later collider of the same shape.</summary>
    private void ReleaseFixture(Collider2D c, Body body)
    {
        if (c.Fixture is not { } f) return;
        c.Fixture = null;
        body.Remove(f);
        f.Tag = null;
        if (pooledFixtures >= MaxPooledFixtures) return;
        var key = new ShapeKey(c.IsCircle, c.LocalCenter, c.LocalAngle, c.LocalHalf);
        if (!fixturePool.TryGetValue(key, out var stack)) fixturePool[key] = stack = new Stack<Fixture>();
        stack.Push(f);
        pooledFixtures++;
    }
}
