using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

/// <summary>
/// Whole frames of a headless game scene made from the game's own builders: N enemies of k blocks (the
/// enemy template, its side points, its chase state, the judge and its laws), a unit for them to chase,
/// and M normal bullets in flight that paint, grow and clear blocks. The unit stands far off, so the
/// enemies march side by side instead of piling into one. Between frames a director (not timed) fires
/// new bullets as bullets end (spawned, as the weapon loads them, so ended ones come back) and sends a
/// new enemy in when the blocks run low, so the counts hold.
/// Each frame is timed as a whole and split into physics (the world step with its sync, write-back and
/// trigger pass), judging (the clearing laws) and frame hooks (the rest; the physics-step hooks, where
/// blocks probe their sides and bullets sweep, also on their own). A bare Aether world with the
/// same bodies, the same forces and the same step is advanced beside it, frame for frame.
/// The last line's bare-ratio is the whole frame over the bare world (both as means); the line before it
/// gives the physics part alone over the bare world. Allocation is per frame, inside the frame only
/// (the director's new bullets are made outside it).
/// Options: --enemies N --blocks K --bullets M --frames F --warmup W --seed S, and --alloc-types N to list
/// the N types that take the most bytes (sampled by the runtime about every 100 KB).
/// </summary>
[Bench("frame")]
internal static class FrameBench
{
    private const float Frame = 1f / 60f;
    private const float Spacing = 9f;
    // Far enough that every enemy pulls the same way: they keep their places in the march.
    private static readonly Vector3 UnitPosition = new(0f, 5000f, 0f);

    private sealed class Settings
    {
        public int Enemies = 100;
        public int Blocks = 16;
        public int Bullets = 300;
        public int Frames = 1200;
        public int Warmup = 300;
        public int Seed = 7;
        public int AllocTypes;
    }

    /// <summary>Stopwatch stamps around a part of the frame, summed over the frame.</summary>
    private sealed class PhaseClock
    {
        public long Started;
        public long Total;
        public long StartedBytes;
        public long Bytes;

        public void Start()
        {
            StartedBytes = GC.GetAllocatedBytesForCurrentThread();
            Started = Stopwatch.GetTimestamp();
        }

        public void Stop()
        {
            Total += Stopwatch.GetTimestamp() - Started;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - StartedBytes;
        }

        public void Reset() => Total = Bytes = 0;
    }

    // The first component made runs its physics-step hook first; the system below ends the hooks.
    private sealed class FixedStart : Component
    {
        public PhaseClock? Clock;
        protected override void FixedUpdate() => Clock?.Start();
    }

    // Systems run in the order they were added: one before the engine's physics, one after it.
    private sealed class PhysicsStart(PhaseClock clock, PhaseClock fixedHooks) : IPhysicsSystem
    {
        public void Simulate(float step)
        {
            fixedHooks.Stop();
            clock.Start();
        }
    }

    private sealed class PhysicsStop(PhaseClock clock) : IPhysicsSystem
    {
        public void Simulate(float step) => clock.Stop();
    }

    // Laws run in list order: these two bracket the game's laws.
    private sealed class JudgeStart : EnemyJudgeLawBase
    {
        public PhaseClock? Clock;
        public override void Judge(Enemy enemy) => Clock?.Start();
    }

    private sealed class JudgeStop : EnemyJudgeLawBase
    {
        public PhaseClock? Clock;
        public int Count;
        public override void Judge(Enemy enemy)
        {
            Clock?.Stop();
            Count++;
        }
    }

    public static int Run(string[] args)
    {
        Settings o;
        try
        {
            o = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        Log.Enabled = false;
        Rng.Seed(o.Seed);
        var rng = new Random(o.Seed);

        using var world = new World();
        var physicsClock = new PhaseClock();
        var judgeClock = new PhaseClock();
        var fixedClock = new PhaseClock();
        new GameObject("FixedStart").AddComponent<FixedStart>(c => c.Clock = fixedClock);
        world.AddSystem(new PhysicsStart(physicsClock, fixedClock));

        var templates = EnemyContent.CreateTemplates();
        var enemyTemplate = EnemyContent.CreateEnemy("BenchEnemy", templates.Explosion, null, Picture(o.Blocks));
        var judge = EnemyContent.CreateJudge(templates.EmptyEnemy);
        var judgeStart = judge.GameObject.AddComponent<JudgeStart>(l => l.Clock = judgeClock);
        var judgeStop = judge.GameObject.AddComponent<JudgeStop>(l => l.Clock = judgeClock);
        judge.JudgeLaws.Insert(0, judgeStart);
        judge.JudgeLaws.Add(judgeStop);
        var bullets = PlayerContent.CreateBulletTemplates();
        PlayerContent.CreatePlayer(new PlayerSetup { Bullets = bullets, Position = UnitPosition });
        // The physics exists now: the closing clock goes after it.
        world.AddSystem(new PhysicsStop(physicsClock));

        var director = new Director(o, enemyTemplate, bullets.Normal, rng);
        director.Populate();
        var bare = new BareWorld(o, director, world.Clock.FixedDeltaTime);

        for (var i = 0; i < o.Warmup; i++)
        {
            world.Tick(Frame);
            bare.Advance(Frame);
            director.Refill(bare);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var total = new double[o.Frames];
        var physics = new double[o.Frames];
        var judging = new double[o.Frames];
        var hooks = new double[o.Frames];
        var fixedHooks = new double[o.Frames];
        var bareTimes = new double[o.Frames];
        var allocs = new long[o.Frames];
        long physicsBytes = 0, judgeBytes = 0;
        long blocksSeen = 0, enemiesSeen = 0, bulletsSeen = 0;
        var judgesBefore = judgeStop.Count;
        var gcBefore = GC.CollectionCount(0);
        var gc2Before = GC.CollectionCount(2);
        var pauseBefore = GC.GetTotalPauseDuration();
        var exceptionsBefore = world.ExceptionCount;
        using var types = o.AllocTypes > 0 ? new AllocTypes() : null;
        if (types is not null) types.On = true;
        for (var f = 0; f < o.Frames; f++)
        {
            physicsClock.Reset();
            judgeClock.Reset();
            fixedClock.Reset();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            world.Tick(Frame);
            var elapsed = Stopwatch.GetTimestamp() - t;
            allocs[f] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            total[f] = Ms(elapsed);
            physics[f] = Ms(physicsClock.Total);
            judging[f] = Ms(judgeClock.Total);
            hooks[f] = Ms(elapsed - physicsClock.Total - judgeClock.Total);
            fixedHooks[f] = Ms(fixedClock.Total);
            physicsBytes += physicsClock.Bytes;
            judgeBytes += judgeClock.Bytes;

            t = Stopwatch.GetTimestamp();
            bare.Advance(Frame);
            bareTimes[f] = Ms(Stopwatch.GetTimestamp() - t);

            director.Refill(bare);
            blocksSeen += director.BlockCount;
            enemiesSeen += director.EnemyCount;
            bulletsSeen += director.BulletCount;
        }

        if (types is not null)
        {
            types.On = false;
            lock (types.Bytes)
                foreach (var (name, bytes) in types.Bytes.OrderByDescending(kv => kv.Value).Take(o.AllocTypes))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame: allocated about {bytes / o.Frames,7} B/frame as {name}"));
        }
        var inv = CultureInfo.InvariantCulture;
        var frames = o.Frames;
        var allocTotal = allocs.Sum();
        var allocFrames = allocs.Count(a => a > 0);
        Console.WriteLine(string.Create(inv,
            $"frame: {o.Enemies} enemies x {o.Blocks} blocks, {o.Bullets} bullets; {frames} frames of 1/60 s after {o.Warmup}, {frames * Frame / world.Clock.FixedDeltaTime:F0} physics steps"));
        Console.WriteLine(string.Create(inv,
            $"frame: held on average {enemiesSeen / (double)frames:F1} enemies, {blocksSeen / (double)frames:F0} blocks, {bulletsSeen / (double)frames:F0} bullets; {judgeStop.Count - judgesBefore} judges, {director.Fired} bullets fired, {director.Sent} enemies sent in, {world.ExceptionCount - exceptionsBefore} exceptions"));
        Console.WriteLine(Row("total", total));
        Console.WriteLine(Row("  frame hooks", hooks));
        Console.WriteLine(Row("   of them in steps", fixedHooks));
        Console.WriteLine(Row("  physics", physics));
        Console.WriteLine(Row("  judging", judging));
        Console.WriteLine(Row("bare world", bareTimes));
        Console.WriteLine(string.Create(inv,
            $"frame: allocated {allocTotal / frames} B/frame on average, {allocFrames} of {frames} frames allocated, largest {allocs.Max()} B; physics {physicsBytes / frames} B/frame, judging {judgeBytes / frames} B/frame; collections {GC.CollectionCount(0) - gcBefore} (gen2 {GC.CollectionCount(2) - gc2Before}) pausing {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F1} ms"));
        Console.WriteLine(string.Create(inv,
            $"frame: mean {total.Average():F3} ms vs bare {bareTimes.Average():F3} ms; physics alone {physics.Average() / Math.Max(1e-9, bareTimes.Average()):F2}x the bare world"));

        Array.Sort(total);
        var ratio = total.Sum() / Math.Max(1e-9, bareTimes.Sum());
        var steady = Median(allocs);
        Console.WriteLine(string.Create(inv,
            $"frame: median={Median(total):F3} ms p99={Percentile(total, 0.99):F3} ms alloc={steady} B/frame bare-ratio={ratio:F2}"));
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Row(string name, double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame: {name,-20} median {Median(sorted),7:F3} ms  p99 {Percentile(sorted, 0.99),7:F3} ms  mean {values.Average(),7:F3} ms");
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static long Median(long[] values)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static Settings Parse(string[] args)
    {
        var o = new Settings();
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (i + 1 >= args.Length) throw new ArgumentException($"{flag} needs a value");
            var text = args[++i];
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                throw new ArgumentException($"{flag} takes a whole number, not '{text}'");
            switch (flag)
            {
                case "--enemies": o.Enemies = n; break;
                case "--blocks": o.Blocks = Math.Max(2, n); break;
                case "--bullets": o.Bullets = n; break;
                case "--frames": o.Frames = Math.Max(1, n); break;
                case "--warmup": o.Warmup = n; break;
                case "--seed": o.Seed = n; break;
                case "--alloc-types": o.AllocTypes = n; break;
                default: throw new ArgumentException($"unknown option {flag}");
            }
        }
        return o;
    }

    /// <summary>
    /// An enemy of k blocks, as square as it goes: colours in side-by-side pairs (no group of three) and the
    /// last block empty, so bullets paint it, grow beside the rest, and groups form and clear.
    /// </summary>
    private static string[] Picture(int blocks)
    {
        const string colours = "RBYG";
        var side = (int)Math.Ceiling(Math.Sqrt(blocks));
        var rows = (blocks + side - 1) / side;
        var picture = new string[rows];
        var n = 0;
        for (var r = 0; r < rows; r++)
        {
            var y = rows - 1 - r;
            var cells = new string[side];
            for (var x = 0; x < side; x++, n++)
                cells[x] = n >= blocks ? "_" : n == blocks - 1 ? "." : colours[(x / 2 + y) % 4].ToString();
            picture[r] = string.Join(' ', cells);
        }
        return picture;
    }

    internal static Vector2 Slot(int i, int count)
    {
        var columns = (int)Math.Ceiling(Math.Sqrt(count));
        return new Vector2((i % columns - columns / 2f) * Spacing, (i / columns - columns / 2f) * Spacing);
    }

    /// <summary>Keeps the counts up between frames, outside the timed part.</summary>
    private sealed class Director(Settings o, GameObject enemyTemplate, List<GameObject> bulletTemplates, Random rng)
    {
        private readonly List<Enemy> enemies = [];
        private readonly List<Bullet> bullets = [];
        private readonly List<Collider2D> probe = [];
        public int Fired;
        public int Sent;
        public int BlockCount;
        public int EnemyCount => enemies.Count;
        public int BulletCount => bullets.Count;
        public IReadOnlyList<Enemy> Enemies => enemies;

        public void Populate()
        {
            for (var i = 0; i < o.Enemies; i++) SendEnemy(Slot(i, o.Enemies));
            Count();
        }

        private void SendEnemy(Vector2 at)
        {
            var go = EngineObject.Instantiate(enemyTemplate, new Vector3(at, 0f), 0f);
            enemies.Add(go.GetComponent<Enemy>()!);
            Sent++;
        }

        public void Refill(BareWorld bare)
        {
            enemies.RemoveAll(e => !EngineObject.Alive(e));
            // An ended bullet is put away for the next one fired.
            bullets.RemoveAll(b => !EngineObject.Alive(b) || b.isEnd || b.GameObject.Parked);
            // Enemies split off by the laws join the count.
            World.Current.FindObjectsOfType(enemies);
            for (var i = enemies.Count - 1; i > 0; i--)
                if (enemies.IndexOf(enemies[i]) != i) enemies.RemoveAt(i);
            Count();

            var (min, max) = Field();
            while (BlockCount < o.Enemies * o.Blocks - o.Blocks && TrySend(min, max)) Count();
            while (bullets.Count < o.Bullets)
            {
                var template = bulletTemplates[rng.Next(bulletTemplates.Count)];
                var p = new Vector2(Lerp(min.X, max.X), Lerp(min.Y, max.Y));
                var angle = (float)(rng.NextDouble() * Math.Tau);
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var bullet = EngineObject.Spawn(template, new Vector3(p, 0f), 0f).GetComponent<Bullet>()!;
                bullet.Shoot(d);
                bare.Fire(p, d * bullet.speed);
                bullets.Add(bullet);
                Fired++;
            }
        }

        private bool TrySend(Vector2 min, Vector2 max)
        {
            for (var attempt = 0; attempt < 20; attempt++)
            {
                var at = new Vector2(Lerp(min.X, max.X), Lerp(min.Y, max.Y));
                if (Physics2D.OverlapCircle(at, Spacing * 0.5f, probe) > 0) continue;
                SendEnemy(at);
                return true;
            }
            return false;
        }

        private float Lerp(float a, float b) => a + (b - a) * (float)rng.NextDouble();

        private (Vector2 min, Vector2 max) Field()
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var e in enemies)
            {
                var p = e.Transform.Position2D;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            if (enemies.Count == 0) return (Vector2.Zero, Vector2.Zero);
            return (min - new Vector2(2f), max + new Vector2(6f));
        }

        private void Count()
        {
            BlockCount = 0;
            foreach (var e in enemies) BlockCount += e.enemyTriggers.Count;
        }
    }

    /// <summary>
    /// The same bodies straight in Aether: each enemy one dynamic body with its blocks as unit boxes, the
    /// same mass, drag and chase force; each bullet a kinematic sensor circle at the same speed. Fired
    /// bullets are put where the game's new ones start.
    /// </summary>
    private sealed class BareWorld
    {
        private readonly AWorld world = new(new AVector2(0f, 0f));
        private readonly List<ABody> enemies = [];
        private readonly ABody[] bullets;
        private readonly float enemyMass;
        private readonly float step;
        private float accumulator;
        private int next;

        public BareWorld(Settings o, Director director, float step)
        {
            this.step = step;
            enemyMass = Math.Clamp(o.Blocks, 3, 8);
            foreach (var e in director.Enemies)
            {
                var p = e.Transform.Position2D;
                var b = world.CreateBody(new AVector2(p.X, p.Y), 0f, ABodyType.Dynamic);
                b.IgnoreGravity = true;
                b.FixedRotation = true;
                b.LinearDamping = EnemyContent.BodyDrag;
                foreach (var block in e.enemyTriggers)
                    b.CreatePolygon(PolygonTools.CreateRectangle(0.5f, 0.5f, new AVector2(block.Pos.X, block.Pos.Y), 0f), 1f);
                b.Mass = enemyMass;
                enemies.Add(b);
            }
            bullets = new ABody[o.Bullets];
            for (var i = 0; i < bullets.Length; i++)
            {
                var b = world.CreateBody(new AVector2(0f, -1e4f - i * 2f), 0f, ABodyType.Kinematic);
                b.IgnoreGravity = true;
                b.CreateCircle(PlayerContent.BulletColliderRadius, 0f).IsSensor = true;
                bullets[i] = b;
            }
        }

        public void Fire(Vector2 p, Vector2 v)
        {
            var b = bullets[next++ % bullets.Length];
            var at = new AVector2(p.X, p.Y);
            b.SetTransform(ref at, 0f);
            b.LinearVelocity = new AVector2(v.X, v.Y);
        }

        public void Advance(float frame)
        {
            accumulator += frame;
            while (accumulator >= step - 1e-6f)
            {
                accumulator -= step;
                foreach (var b in enemies)
                {
                    var p = b.WorldCenter;
                    var d = Vector2.Normalize(new Vector2(UnitPosition.X - p.X, UnitPosition.Y - p.Y));
                    var f = new AVector2(d.X * step * 5000f, d.Y * step * 5000f);
                    b.ApplyForce(ref f, ref p);
                }
                world.Step(step);
            }
        }
    }
}
