using System.Numerics;
using Engine;
using Engine.Rendering;
using Zelk;

/// <summary>
/// Brings enemies in just beyond the edge of the view on two self-renewing timers (normal and boss),
/// under one cap on living spawned enemies that rises with the player's level.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>How far beyond the widened view edge enemies appear, in world units.</summary>
    public float radius = 4f;

    /// <summary>A spawn happens while at most this many spawned enemies live, so one more can be alive.</summary>
    public int MaxEnemy = 2;
    public int MaxMaxEnemy = 4;
    public int MaxEnemyStart = 2;
    /// <summary>Levels per extra allowed enemy; 0 adds none.</summary>
    public int MaxEnemyAddFrequency = 2;
    /// <summary>Seconds between normal spawns (min, max), drawn anew each time.</summary>
    public Vector2 EnemySpawnIntervel = new(2f, 4f);
    /// <summary>Seconds between boss spawns (min, max), drawn anew each time.</summary>
    public Vector2 BossSpawnIntervel = new(6f, 10f);
    public List<GameObject> enemies = [];
    public List<GameObject> boss = [];

    // Margin added to every side of the view before the spawn radius.
    private const float ViewMargin = 3f;

    internal Player? _player;
    /// <summary>Spawned enemies whose death has not been reported yet (split pieces are not counted).</summary>
    internal int currentEnemy;

    // Made once so re-arming and hooking enemies allocate nothing beyond the scheduler's own records.
    private Action<TimeAction>? spawnEnemyCallback;
    private Action<TimeAction>? spawnBossCallback;
    private Action? onDieCallback;

    public int CurrentEnemy => currentEnemy;

    protected override void Awake()
    {
        spawnEnemyCallback = SpawnEnemy;
        spawnBossCallback = SpawnBoss;
        onDieCallback = OnDie;
    }

    protected override void Start()
    {
        _player = Player.instance;
        TimeLineManager.AddTimingAction(GetEnemySpawnTime(), spawnEnemyCallback);
        TimeLineManager.AddTimingAction(GetBossSpawnTime(), spawnBossCallback);
        Spawn(enemies);
        // A scene without a run state still spawns; it just never raises the cap.
        if (Alive(GameManager.instance)) GameManager.instance.levelUpEvent += ChangeLevel;
    }

    /// <summary>Completion callback of the normal timer: re-arms first, then spawns under the cap.</summary>
    public void SpawnEnemy(TimeAction timeAction)
    {
        TimeLineManager.AddTimingAction(GetEnemySpawnTime(), spawnEnemyCallback);
        if (currentEnemy > MaxEnemy) return;
        Spawn(enemies);
    }

    /// <summary>Completion callback of the boss timer; bosses share the normal enemies' count and cap.</summary>
    public void SpawnBoss(TimeAction timeAction)
    {
        TimeLineManager.AddTimingAction(GetBossSpawnTime(), spawnBossCallback);
        if (currentEnemy > MaxEnemy) return;
        Spawn(boss);
    }

    /// <summary>Raised by a spawned enemy when its last block is gone.</summary>
    public void OnDie() => currentEnemy--;

    /// <summary>Raises the cap with the new level, never above <see cref="MaxMaxEnemy"/>.</summary>
    public void ChangeLevel(int level)
    {
        // A step of 0 means the level adds nothing (and must not divide).
        var extra = MaxEnemyAddFrequency == 0 ? 0 : level / MaxEnemyAddFrequency;
        MaxEnemy = Math.Min(MaxEnemyStart + extra, MaxMaxEnemy);
    }

    public float GetEnemySpawnTime() => Rng.Range(EnemySpawnIntervel.X, EnemySpawnIntervel.Y);

    public float GetBossSpawnTime() => Rng.Range(BossSpawnIntervel.X, BossSpawnIntervel.Y);

    /// <summary>
    /// A point beyond a random side of the main camera's view (widened by 3 units, then out by
    /// <see cref="radius"/>), at the camera's z. Without a main camera: the origin at z = 0.
    /// </summary>
    public Vector3 SpawnOutsideScreen()
    {
        var cam = Camera.Main;
        if (cam is null) return Vector3.Zero;
        var z = cam.Transform.Position.Z;
        var depth = 0f - z;
        var top = cam.ViewportToWorldPoint(new Vector3(0f, 1f, depth)).Y;
        var bottomLeft = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var right = cam.ViewportToWorldPoint(new Vector3(1f, 0f, depth)).X;

        var l = bottomLeft.X - ViewMargin;
        var r = right + ViewMargin;
        var b = bottomLeft.Y - ViewMargin;
        var t = top + ViewMargin;
        return Rng.Range(0, 4) switch
        {
            0 => new Vector3(Rng.Range(l, r), t + radius, z),
            1 => new Vector3(Rng.Range(l, r), b - radius, z),
            2 => new Vector3(l - radius, Rng.Range(b, t), z),
            _ => new Vector3(r + radius, Rng.Range(b, t), z),
        };
    }

    private void Spawn(List<GameObject> templates)
    {
        // Bad content (no templates, or no main camera to place them by) spawns nothing rather than
        // throwing inside a timer callback every few seconds.
        if (templates.Count == 0 || Camera.Main is null) return;
        var template = templates[Rng.Range(0, templates.Count)];
        if (template is null) return;
        var point = SpawnOutsideScreen();
        var spawned = Instantiate(template, point, 0f);
        // Only an enemy that can report its death is counted; one that cannot would hold the cap forever.
        var call = spawned.GetComponent<IOnDestroyCall>();
        if (call is null) return;
        call.OnDestroyEvent += onDieCallback;
        currentEnemy++;
    }
}
