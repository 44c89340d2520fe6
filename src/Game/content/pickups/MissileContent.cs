using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The missile pack's homing missile, and a small scene to watch missiles hunt enemies.</summary>
public static class MissileContent
{
    public const float Speed = 7f;
    public const float ColliderRadius = 0.2f;

    /// <summary>
    /// The missile template. <paramref name="blockLayers"/> are what its hit test sees (the blocks' layer, so
    /// nothing else shields a block); <paramref name="enemyLayers"/> are what it may pick as target. Like the
    /// bullets it sits on the layer that queries leave out.
    /// </summary>
    public static GameObject CreateMissileTemplate(int blockLayers = Physics2D.DefaultQueryLayers, int enemyLayers = Physics2D.DefaultQueryLayers)
    {
        var go = GameObject.CreateTemplate("Missile");
        go.Layer = PlayerContent.Layer;
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = RigidbodyType2D.Kinematic;
            b.GravityScale = 0f;
            b.FreezeRotation = true;
        });
        var collider = go.AddComponent<CircleCollider2D>(c => { c.Radius = ColliderRadius; c.IsTrigger = true; });
        // The picture's nose points along +x; the missile flies along its up axis.
        var picture = new GameObject("Sprite", go.Transform);
        picture.Transform.LocalRotation = 90f;
        var renderer = picture.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Missile; r.SortingOrder = PlayerContent.SortingOrder - 1; });
        var feedbacks = Burst(go);
        go.AddComponent<Missile>(m =>
        {
            m.bulletRender = renderer;
            m.BulletType = BulletColor.Other;
            m.speed = Speed;
            m._collider2D = collider;
            m.LayerMask = blockLayers;
            m.enemyLayerMask = enemyLayers;
            m._hitFeedbacks = feedbacks;
        });
        return go;
    }

    private static FeedbackPlayer Burst(GameObject missile)
    {
        var particles = Bursts.Create("MissileBurst", 18, new Vector2(0.25f, 0.5f), new Vector2(2f, 6f), new Vector2(0.2f, 0.45f),
            new Color(255, 240, 180), new Color(255, 154, 60), new Color(226, 64, 79, 0), 4f);
        var feedbacks = new GameObject("HitFeedbacks", missile.Transform);
        feedbacks.AddComponent<ParticleBurstFeedback>(f => f.Particles = particles);
        return feedbacks.AddComponent<FeedbackPlayer>();
    }
}

/// <summary>Enemies standing round the middle while missile packs go off there every little while.</summary>
public static class MissileTrialScene
{
    public const int BuildIndex = 361;
    public const string Name = "Missiles";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 8f);
        Floor.Create(new Vector2(40, 24));
        new GameObject("SkillManager").AddComponent<SkillManager>();
        var enemies = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(enemies.EmptyEnemy);
        var missile = MissileContent.CreateMissileTemplate();
        new GameObject("Launcher").AddComponent<MissileTrialLauncher>(l => { l.Enemies = enemies; l.Missile = missile; });
    }
}

/// <summary>Keeps a ring of enemies filled and fires a pack of three missiles from the middle now and then.</summary>
public sealed class MissileTrialLauncher : Component
{
    public EnemyTemplates? Enemies;
    public GameObject? Missile;
    public float Interval = 1.5f;
    public int EnemyCount = 5;

    private float wait = 0.3f;
    private readonly List<Enemy> found = [];

    protected override void Update()
    {
        if (Enemies is null || Missile is null) return;
        found.Clear();
        FindObjectsOfType(found);
        found.RemoveAll(e => e.enemyTriggers.Count == 0);
        if (found.Count < EnemyCount)
        {
            var at = new Vector2(Rng.Range(3.5f, 7f), 0f).Rotate(Rng.Range(0f, 360f));
            Instantiate(Enemies.Enemies[Rng.Range(0, Enemies.Enemies.Count)], new Vector3(at, 0f), 0f);
        }
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Interval;
        for (var i = 0; i < 3; i++) Instantiate(Missile, Vector3.Zero, 0f).GetComponent<Missile>()?.Shoot(Vector2.Zero);
    }
}
