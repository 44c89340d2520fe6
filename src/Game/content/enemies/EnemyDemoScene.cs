using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Enemies chasing a still player while a stand-in gun paints and grows their blocks at random, so that
/// groups clear, enemies split and merge, and cleared blocks fade and burst.
/// </summary>
public static class EnemyDemoScene
{
    public const int BuildIndex = 41;
    public const string Name = "Enemies";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 9f);

        Floor.Create(new Vector2(64, 64));

        new GameObject("SkillManager").AddComponent<SkillManager>();
        var player = new GameObject("Player");
        player.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Player; r.SortingOrder = 20; });
        // A still target for the chase: the unit itself never starts.
        player.AddComponent<Player>(p => p.Enabled = false);

        var templates = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(templates.EmptyEnemy);
        new GameObject("Gun").AddComponent<EnemyDemoGun>(g => g.Templates = templates);
    }
}

/// <summary>Keeps a few enemies in play and strikes a random block of a random one every little while.</summary>
public sealed class EnemyDemoGun : Component
{
    public EnemyTemplates? Templates;
    public float Interval = 0.2f;
    public int Enemies = 4;

    private float wait;
    private readonly List<Enemy> found = [];

    protected override void Update()
    {
        if (Templates is null) return;
        found.Clear();
        FindObjectsOfType(found);
        if (found.Count < Enemies) Spawn();
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Interval;
        found.RemoveAll(e => e.enemyTriggers.Count == 0);
        if (found.Count == 0) return;
        var enemy = found[Rng.Range(0, found.Count)];
        var block = enemy.enemyTriggers[Rng.Range(0, enemy.enemyTriggers.Count)];
        // Mostly paint, so that enemies fill up and clear rather than only grow.
        if (!block.Empty && Rng.Range(0, 4) > 0)
            foreach (var b in enemy.enemyTriggers)
                if (b.Empty) { block = b; break; }
        // Struck on the side that faces the player, as a bullet from there would.
        var from = (Transform.Position - block.Transform.Position).Normalized();
        var normal = MathF.Abs(from.X) > MathF.Abs(from.Y) ? new Vector2(MathF.Sign(from.X), 0) : new Vector2(0, MathF.Sign(from.Y));
        block.Hit(block.Transform.Position, -from * 20f, (BulletColor)Rng.Range(0, 4), normal);
    }

    private void Spawn()
    {
        var list = Rng.Range(0, 4) == 0 ? Templates!.Bosses : Templates!.Enemies;
        var angle = Rng.Range(0f, 360f);
        var at = new Vector2(14f, 0f).Rotate(angle);
        Instantiate(list[Rng.Range(0, list.Count)], new Vector3(at.X, at.Y, 0f), 0f);
    }
}
