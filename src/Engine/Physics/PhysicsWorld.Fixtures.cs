using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // Enough for a screenful of enemies coming and going; past it fixtures are left to the collector.
    private const int MaxPooledFixtures = 4096;
    private const int MaxPooledBodies = 1024;

    private readonly record struct ShapeKey(bool Circle, float Angle, Vector2 Half);

    // A block that leaves one enemy for another, or a copy that takes a cleared block's place, needs a
    // shape of the same size again, mostly somewhere else on its body: the fixture is moved there and put
    // back on a body instead of being built anew (building one makes several vertex lists).
    private readonly Dictionary<ShapeKey, Stack<(Fixture Fixture, Vector2 Center)>> fixturePool = [];
    private int pooledFixtures;
    // Bodies come and go with every cleared block and split piece; an emptied one is as good as new.
    private readonly Stack<Body> bodyPool = new();

    private Fixture TakeFixture(Collider2D c, Body body)
    {
        var key = new ShapeKey(c.IsCircle, c.LocalAngle, c.LocalHalf);
        if (fixturePool.TryGetValue(key, out var stack) && stack.TryPop(out var kept))
        {
            pooledFixtures--;
            var f = kept.Fixture;
            if (kept.Center != c.LocalCenter) MoveShape(f.Shape, kept.Center, c);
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
        var key = new ShapeKey(c.IsCircle, c.LocalAngle, c.LocalHalf);
        if (!fixturePool.TryGetValue(key, out var stack)) fixturePool[key] = stack = new Stack<(Fixture, Vector2)>();
        stack.Push((f, c.LocalCenter));
        pooledFixtures++;
    }

    /// <summary>
    /// A kept shape of the collider's size and angle, centred where the collider wants it: each corner is
    /// worked out afresh the way a new rectangle's is (not shifted, so nothing drifts over many moves), in
    /// the order the shape keeps them, and the mass data follows.
    /// </summary>
    private static void MoveShape(Shape shape, Vector2 from, Collider2D c)
    {
        if (shape is CircleShape circle)
        {
            circle.Position = c.LocalCenter.ToAether();
            return;
        }
        var polygon = (PolygonShape)shape;
        var vertices = polygon.Vertices;
        var (sin, cos) = MathF.SinCos(c.LocalAngle);
        var center = c.LocalCenter;
        var half = c.LocalHalf;
        for (var i = 0; i < vertices.Count; i++)
        {
            // Which corner this is: the side of the old centre it lies on, along the shape's own axes.
            var d = new Vector2(vertices[i].X - from.X, vertices[i].Y - from.Y);
            var x = d.X * cos + d.Y * sin >= 0f ? half.X : -half.X;
            var y = d.Y * cos - d.X * sin >= 0f ? half.Y : -half.Y;
            vertices[i] = new AVector2(cos * x - sin * y + center.X, sin * x + cos * y + center.Y);
        }
        polygon.Density = polygon.Density;
    }

    private readonly Stack<BodyState> statePool = new();

    private BodyState TakeState(Rigidbody2D? rb, Transform host, Body body)
    {
        var s = statePool.TryPop(out var spare) ? spare : new BodyState(this);
        s.Rb = rb;
        s.Host = host;
        s.Body = body;
        s.Chain = 0;
        s.LastPosition = default;
        s.LastRotation = 0f;
        s.HostScale = default;
        s.Depth = 0;
        s.Nested = false;
        return s;
    }

    private void ReleaseState(BodyState s)
    {
        s.Colliders.Clear();
        s.Rb = null;
        s.Host = null!;
        s.Body = null!;
        if (statePool.Count < MaxPooledBodies) statePool.Push(s);
    }

    private Body TakeBody(AVector2 position, float rotation, BodyType type)
    {
        if (!bodyPool.TryPop(out var b)) return Aether.CreateBody(position, rotation, type);
        // Outside a world these only set the pose; adding the body places it.
        b.Position = position;
        b.Rotation = rotation;
        b.BodyType = type;
        Aether.Add(b);
        return b;
    }

    /// <summary>Take an emptied body out of the world with the settings a new one has.</summary>
    private void ReleaseBody(Body b)
    {
        b.Tag = null;
        if (bodyPool.Count < MaxPooledBodies && b.FixtureList.Count == 0 && b.JointList is null)
        {
            // While still in the world, so the type change meets a world for its contacts.
            b.BodyType = BodyType.Static;
            b.ResetDynamics();
            b.Awake = true;
            b.SleepingAllowed = true;
            b.FixedRotation = false;
            b.LinearDamping = 0f;
            b.AngularDamping = 0f;
            b.IsBullet = false;
            b.IgnoreCCD = false;
            b.IgnoreGravity = false;
            Aether.Remove(b);
            bodyPool.Push(b);
            return;
        }
        Aether.Remove(b);
    }
}
