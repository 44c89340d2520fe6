/*
 * Builds one scene twice, through the engine's components and directly in Aether, and compares the
 * time per step. Both sides take start positions, velocities and the bounce rule from the same
 * helpers, and both push enemies with the same scaled force, so a change to one side's bodies or
 * forces must be repeated on the other. Run warms both up together, then alternates timed rounds
 * and prints the ratio last.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

/// <summary>
/// Our physics layer against a bare Aether world holding the same bodies: 100 enemies of 4×4 blocks
/// chasing the centre (they end in a pile, as they do around the player) and 300 trigger circles
/// flying straight and bouncing off the arena's edge. Same forces, same step, one process.
/// </summary>
[Bench("physics")]
internal static class PhysicsBench
{
    private const int Enemies = 100;
    private const int Side = 4;
    private const int Circles = 300;
    private const float Step = 0.02f;
    private const float Arena = 45f;
    private const float EnemyMass = 8f;
    private const float ChaseScale = 5000f;
    private const int Warmup = 300;
    private const int Rounds = 10;
    private const int StepsPerRound = 100;

    private sealed class Chaser : Component
    {
        /// <summary>
        /// Has to be set in the AddComponent callback, since FixedUpdate uses it without a null
        /// check.
        /// </summary>
        public Rigidbody2D Body = null!;

        protected override void FixedUpdate()
        {
            var d = (-Transform.Position2D).Normalized();
            Body.AddForce(d * (Time.DeltaTime * ChaseScale));
        }
    }

    private sealed class Bouncer : Component
    {
        public Rigidbody2D Body = null!;

        protected override void FixedUpdate() => Body.Velocity = Bounce(Body.Position, Body.Velocity);
    }

    /// <summary>
    /// Flips a velocity component only while the circle is outside and still moving outward. At x =
    /// 45.1 with v.X = 3 it becomes -3; a step later x is 45.04, still outside, but the circle is
    /// already heading back and is left alone. Without the sign test it would flip on every step
    /// and stick to the edge.
    /// </summary>
    private static Vector2 Bounce(Vector2 p, Vector2 v)
    {
        if ((p.X > Arena && v.X > 0f) || (p.X < -Arena && v.X < 0f)) v.X = -v.X;
        if ((p.Y > Arena && v.Y > 0f) || (p.Y < -Arena && v.Y < 0f)) v.Y = -v.Y;
        return v;
    }

    /// <summary>
    /// A 10 by 10 grid, row by integer division: i = 37 gives (22.5, -13.5). At 9 units apart,
    /// enemies 4 blocks wide start with gaps of 5 between them.
    /// </summary>
    private static Vector2 EnemyStart(int i) => new((i % 10 - 4.5f) * 9f, (i / 10 - 4.5f) * 9f);

    /// <summary>
    /// Takes four draws in a fixed order: x, y, then the two velocity parts. Both scenes seed their
    /// generator alike and call this once per circle, so circle i starts the same in each; an extra
    /// draw on one side would shift all later circles.
    /// </summary>
    private static (Vector2 p, Vector2 v) CircleStart(Random rng) =>
        (new Vector2((float)(rng.NextDouble() * 2 - 1) * Arena, (float)(rng.NextDouble() * 2 - 1) * Arena),
         new Vector2((float)(rng.NextDouble() * 2 - 1) * 10f, (float)(rng.NextDouble() * 2 - 1) * 10f));

    public static int Run(string[] args)
    {
        using var world = new World();
        BuildLayer();
        var bare = new BareWorld();
        world.MakeCurrent();

        for (var i = 0; i < Warmup; i++)
        {
            world.Tick(Step);
            bare.Advance();
        }

        double layerMs = 0, bareMs = 0;
        long allocated = 0;
        // Layer and bare rounds alternate, so a slow spell of the machine tends to weigh on both
        // sums rather than one. Bytes are counted around the layer's ticks only.
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < StepsPerRound; i++) world.Tick(Step);
            layerMs += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            t = Stopwatch.GetTimestamp();
            for (var i = 0; i < StepsPerRound; i++) bare.Advance();
            bareMs += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        const int steps = Rounds * StepsPerRound;
        var physics = PhysicsWorld.For(world);
        Console.WriteLine(FormattableString.Invariant(
            $"physics: {Enemies} enemies x {Side * Side} blocks, {Circles} trigger circles, {steps} steps after {Warmup}"));
        Console.WriteLine(FormattableString.Invariant(
            $"physics: layer {layerMs / steps:F3} ms/step ({physics.Aether.ContactManager.ContactCount} contacts), bare {bareMs / steps:F3} ms/step ({bare.World.ContactManager.ContactCount} contacts)"));
        Console.WriteLine(FormattableString.Invariant(
            $"physics: layer/bare = {layerMs / bareMs:F2}, alloc/step = {allocated / steps} B"));
        return 0;
    }

    private static void BuildLayer()
    {
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = new GameObject("enemy");
            enemy.Transform.Position = new Vector3(EnemyStart(i), 0f);
            var rb = enemy.AddComponent<Rigidbody2D>(r => r.Mass = EnemyMass);
            enemy.AddComponent<Chaser>(c => c.Body = rb);
            for (var b = 0; b < Side * Side; b++)
            {
                // Blocks are children with a collider and no rigidbody of their own. Block 6 sits
                // at (2, 1), the same offset the bare body gives its polygon 6.
                var block = new GameObject("block", enemy.Transform);
                block.Transform.LocalPosition = new Vector3(b % Side, b / Side, 0f);
                block.AddComponent<BoxCollider2D>();
            }
        }
        var rng = new Random(7);
        for (var i = 0; i < Circles; i++)
        {
            var (p, v) = CircleStart(rng);
            var go = new GameObject("circle");
            go.Transform.Position = new Vector3(p, 0f);
            go.AddComponent<CircleCollider2D>(c =>
            {
                c.Radius = 0.25f;
                c.IsTrigger = true;
            });
            var rb = go.AddComponent<Rigidbody2D>(r =>
            {
                r.BodyType = RigidbodyType2D.Kinematic;
                r.Velocity = v;
            });
            go.AddComponent<Bouncer>(b => b.Body = rb);
        }
    }

    /// <summary>The same scene written straight against Aether.</summary>
    private sealed class BareWorld
    {
        public readonly AWorld World = new(new AVector2(0f, 0f));
        private readonly ABody[] enemies = new ABody[Enemies];
        private readonly ABody[] circles = new ABody[Circles];

        public BareWorld()
        {
            for (var i = 0; i < Enemies; i++)
            {
                var b = World.CreateBody(EnemyStart(i).ToBare(), 0f, ABodyType.Dynamic);
                b.AngularDamping = 0.05f;
                b.IgnoreGravity = true;
                for (var k = 0; k < Side * Side; k++)
                    b.CreatePolygon(PolygonTools.CreateRectangle(0.5f, 0.5f, new AVector2(k % Side, k / Side), 0f), 1f);
                // Brings the body from its density-based mass to EnemyMass while keeping its mass
                // distribution. Inertia is taken about the body's origin, so the centre offset is
                // removed, the rest scaled by the mass ratio, and the offset put back with the new
                // mass. Here m0 = 16, the centre is (1.5, 1.5) and lc2 = 4.5: 114.67 - 72 = 42.67,
                // halved to 21.33, plus 36 makes 57.33. The old mass and inertia must be read
                // before Mass is set.
                var m0 = b.Mass;
                var lc = b.LocalCenter;
                var lc2 = lc.X * lc.X + lc.Y * lc.Y;
                var centroidal = b.Inertia - m0 * lc2;
                b.Mass = EnemyMass;
                b.Inertia = centroidal * (EnemyMass / m0) + EnemyMass * lc2;
                enemies[i] = b;
            }
            var rng = new Random(7);
            for (var i = 0; i < Circles; i++)
            {
                var (p, v) = CircleStart(rng);
                var b = World.CreateBody(p.ToBare(), 0f, ABodyType.Kinematic);
                b.IgnoreGravity = true;
                b.CreateCircle(0.25f, 0f).IsSensor = true;
                b.LinearVelocity = v.ToBare();
                circles[i] = b;
            }
        }

        /// <summary>
        /// Does by hand what Chaser and Bouncer do in the layer, then steps once; forces and
        /// bounces come first so that this step already uses them.
        /// </summary>
        public void Advance()
        {
            foreach (var b in enemies)
            {
                var p = b.Position;
                var d = new Vector2(-p.X, -p.Y).Normalized();
                var f = (d * (Step * ChaseScale)).ToBare();
                // The direction is taken from the body's origin, as in Chaser, but the force acts
                // at the centre of mass, so it adds no spin.
                var c = b.WorldCenter;
                b.ApplyForce(ref f, ref c);
            }
            foreach (var b in circles)
            {
                var p = b.Position;
                var v = b.LinearVelocity;
                b.LinearVelocity = Bounce(new Vector2(p.X, p.Y), new Vector2(v.X, v.Y)).ToBare();
            }
            World.Step(Step);
        }
    }

    private static AVector2 ToBare(this Vector2 v) => new(v.X, v.Y);
}
