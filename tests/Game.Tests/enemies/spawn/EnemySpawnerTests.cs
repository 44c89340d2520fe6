using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Core;
using Zelk;

namespace Game.Tests.Enemies.Spawn;

/// <summary>A stand-in enemy: reports its death on demand and logs when and where it was made.</summary>
public sealed class FakeEnemy : Component, IOnDestroyCall
{
    public string kind = "";
    public Action? OnDestroyEvent { get; set; }

    internal static readonly List<(FakeEnemy Enemy, float Time)> Made = [];

    protected override void Awake() => Made.Add((this, Time.Now));

    public void Die()
    {
        OnDestroyEvent?.Invoke();
        Destroy(GameObject);
    }
}

/// <summary>A world with a scheduler, a main camera, a player and a run state; the random source and screen are restored after.</summary>
public abstract class SpawnTestBase : CoreTestBase, IDisposable
{
    private readonly IRandomSource previousRandom = Rng.Source;
    private readonly (int W, int H) previousScreen = (Screen.Width, Screen.Height);
    protected readonly TimeLineManager scheduler;
    protected readonly Camera camera;

    protected SpawnTestBase()
    {
        Player.instance = null!;
        GameManager.instance = null!;
        FakeEnemy.Made.Clear();
        Screen.Width = 1280;
        Screen.Height = 720;
        Rng.Source = new ScriptedRandomSource(0);
        scheduler = new GameObject("TimeLineManager").AddComponent<TimeLineManager>();
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(1f, 2f, -10f);
        camera = camGo.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }

    protected static GameObject EnemyTemplate(string kind)
    {
        var t = GameObject.CreateTemplate(kind);
        t.AddComponent<FakeEnemy>(e => e.kind = kind);
        return t;
    }

    protected static void AddPlayerAndRun()
    {
        new GameObject("Player").AddComponent<Player>();
        new GameObject("GameManager").AddComponent<GameManager>();
    }

    protected EnemySpawner AddSpawner(Action<EnemySpawner>? configure = null) =>
        new GameObject("EnemySpawner").AddComponent<EnemySpawner>(s =>
        {
            s.enemies.Add(EnemyTemplate("enemy"));
            s.boss.Add(EnemyTemplate("boss"));
            configure?.Invoke(s);
        });

    protected static int Living()
    {
        var n = 0;
        foreach (var (e, _) in FakeEnemy.Made)
            if (e.IsAlive) n++;
        return n;
    }

    protected static void KillOldest(int count)
    {
        foreach (var (e, _) in FakeEnemy.Made)
        {
            if (count == 0) return;
            if (!e.IsAlive) continue;
            e.Die();
            count--;
        }
    }

    public new void Dispose()
    {
        Rng.Source = previousRandom;
        (Screen.Width, Screen.Height) = previousScreen;
        Player.instance = null!;
        GameManager.instance = null!;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class EnemySpawnerTests : SpawnTestBase
{
    // 1280 x 720 at size 5: the view is 5 * 16/9 units to either side of the camera at (1, 2) and 5 up and down.
    private const float HalfW = 5f * 1280f / 720f;
    private const float L = 1f - HalfW - 3f, R = 1f + HalfW + 3f, B = 2f - 5f - 3f, T = 2f + 5f + 3f;

    private static string Log(List<(string Kind, float Time)> log) =>
        string.Join(" ", log.Select(e => $"{e.Kind}@{e.Time:0.###}"));

    // Fixed intervals (normal 2 s, boss 5 s), frames of 1/8 s from t = 0.125. Cap 2: a spawn needs at most 2 alive.
    [Fact]
    public void Timers_spawn_under_the_cap_and_rearm_when_skipped()
    {
        AddPlayerAndRun();
        var spawner = AddSpawner(s => { s.EnemySpawnIntervel = new Vector2(2f, 2f); s.BossSpawnIntervel = new Vector2(5f, 5f); });
        var maxAlive = 0;
        for (var frame = 1; frame <= 136; frame++)   // to t = 17
        {
            world.Tick(0.125f);
            var now = frame * 0.125f;
            if (now == 7f) KillOldest(1);     // room again before the 8.125 normal attempt
            if (now == 11f) KillOldest(1);
            if (now == 14.5f) KillOldest(2);  // the 15.125 boss attempt gets through
            maxAlive = Math.Max(maxAlive, Living());
            Assert.Equal(Living(), spawner.CurrentEnemy);
        }

        var log = FakeEnemy.Made.Select(m => (m.Enemy.kind, m.Time)).ToList();
        // 6.125, 10.125 and 14.125 were skipped at the cap, and each timer still came back on time.
        Assert.Equal("enemy@0.125 enemy@2.125 enemy@4.125 enemy@8.125 enemy@12.125 boss@15.125 enemy@16.125", Log(log));
        Assert.Equal(3, maxAlive);
    }

    // The first enemy comes in the first frame; the next normal try is 2..4 s later, the first boss try 6..10 s.
    [Theory]
    [InlineData(0.0, "enemy@0.125 enemy@2.125 enemy@4.125 boss@6.125")]
    [InlineData(1.0, "enemy@0.125 enemy@4.125 boss@10.125")]
    public void Default_intervals_bound_the_first_attempts(double draw, string expected)
    {
        Rng.Source = new ScriptedRandomSource(draw);
        AddPlayerAndRun();
        AddSpawner(s => s.MaxEnemy = 100);

        world.Tick(0.125f);
        Assert.Single(FakeEnemy.Made);
        // Made at the camera's z (the real enemy's chase state then puts it on z = 0).
        Assert.Equal(-10f, FakeEnemy.Made[0].Enemy.Transform.Position.Z);

        Frames(80, 0.125f);   // to t = 10.125
        var log = FakeEnemy.Made.Where(m => m.Time < 6f || m.Enemy.kind == "boss")
            .Select(m => (m.Enemy.kind, m.Time)).ToList();
        Assert.Equal(expected, Log(log));
    }

    [Theory]
    // start, step, top, level -> cap
    [InlineData(2, 2, 4, 0, 2)]
    [InlineData(2, 2, 4, 1, 2)]
    [InlineData(2, 2, 4, 2, 3)]
    [InlineData(2, 2, 4, 3, 3)]
    [InlineData(2, 2, 4, 4, 4)]
    [InlineData(2, 2, 4, 9, 4)]
    [InlineData(2, 1, 10, 3, 5)]
    [InlineData(2, 0, 4, 5, 2)]    // a step of 0 adds nothing per level
    [InlineData(6, 0, 4, 5, 4)]    // ... and the top still holds
    [InlineData(2, -2, 4, 4, 0)]   // integer division truncates toward zero
    public void ChangeLevel_scales_the_cap(int start, int step, int top, int level, int cap)
    {
        var spawner = AddSpawner(s => { s.MaxEnemyStart = start; s.MaxEnemyAddFrequency = step; s.MaxMaxEnemy = top; });
        spawner.ChangeLevel(level);
        Assert.Equal(cap, spawner.MaxEnemy);
    }

    [Fact]
    public void The_run_state_level_up_event_reaches_the_spawner()
    {
        AddPlayerAndRun();
        var spawner = AddSpawner();
        world.Tick(0.125f);
        GameManager.instance.levelUpEvent?.Invoke(4);
        Assert.Equal(4, spawner.MaxEnemy);
        Assert.Same(Player.instance, spawner._player);
    }

    [Theory]
    // side draw, draw along the edge -> point
    [InlineData(0.1, 0.0, L, T + 4f)]          // top
    [InlineData(0.1, 1.0, R, T + 4f)]
    [InlineData(0.3, 0.0, L, B - 4f)]          // bottom
    [InlineData(0.3, 1.0, R, B - 4f)]
    [InlineData(0.6, 0.0, L - 4f, B)]          // left
    [InlineData(0.6, 1.0, L - 4f, T)]
    [InlineData(0.9, 0.0, R + 4f, B)]          // right
    [InlineData(0.9, 0.5, R + 4f, (B + T) / 2f)]
    public void Spawn_points_lie_beyond_each_side_of_the_widened_view(double side, double along, float x, float y)
    {
        var spawner = AddSpawner();
        Rng.Source = new ScriptedRandomSource(side, along);
        var p = spawner.SpawnOutsideScreen();
        Assert.True(p.ApproxEquals(new Vector3(x, y, -10f)), $"got {p}, expected ({x}, {y}, -10)");
    }

    [Fact]
    public void A_spawned_enemy_reports_its_death_to_the_count_once_hooked()
    {
        AddPlayerAndRun();
        var spawner = AddSpawner();
        world.Tick(0.125f);
        var first = FakeEnemy.Made[0].Enemy;
        Assert.NotNull(first.OnDestroyEvent);

        // A piece made from a live enemy is not hooked by the spawner and changes nothing.
        var piece = EngineObject.Instantiate(first.GameObject).GetComponent<FakeEnemy>()!;
        Assert.Null(piece.OnDestroyEvent);
        piece.Die();
        Assert.Equal(1, spawner.CurrentEnemy);

        first.Die();
        Assert.Equal(0, spawner.CurrentEnemy);
    }

    [Fact]
    public void Bad_content_spawns_nothing_and_keeps_the_timers_running()
    {
        // No run state and no player; normal templates that cannot report a death; no boss templates.
        var plain = GameObject.CreateTemplate("plain");
        var spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>(s => s.enemies.Add(plain));

        Frames(100, 0.125f);   // to t = 12.5: normal tries at 0.125 and every 2 s, boss tries at 6.125 and 12.125
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(0, spawner.CurrentEnemy);
        var plainCopies = 0;
        foreach (var go in world.ActiveScene.RootObjects)
            if (go.Name.StartsWith("plain", StringComparison.Ordinal)) plainCopies++;
        Assert.Equal(7, plainCopies);   // never held back by a count that could not fall
    }
}
