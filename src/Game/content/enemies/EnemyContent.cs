using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The templates the enemy side of a run is made of.</summary>
public sealed class EnemyTemplates
{
    public required GameObject Block { get; init; }
    public required GameObject Explosion { get; init; }
    public required GameObject Probe { get; init; }
    /// <summary>The enemy a split moves its cut-off blocks into: no blocks, no spawn probe.</summary>
    public required GameObject EmptyEnemy { get; init; }
    public required List<GameObject> Enemies { get; init; }
    public required List<GameObject> Bosses { get; init; }
}

/// <summary>
/// Builds the block, enemy, boss, empty-enemy, probe and explosion templates, and the judge with its laws.
/// Enemy shapes are pictures (see <see cref="BlockPicture"/>): connected, with at least one empty block and
/// no ready-made same-colour group of three.
/// </summary>
public static class EnemyContent
{
    public const string BlockTag = "EnemyTrigger";
    // Heavy drag keeps enemies slower than the unit (chase force over mass and drag gives about 2.5 units/s
    // for four blocks, half that for eight), so a player can kite them.
    public const float BodyDrag = 10f;
    public const int BlockSortingOrder = 10;

    public static readonly string[][] EnemyPictures =
    [
        ["R B", ". R"],
        ["B . Y", "_ R _"],
        ["Y R", "B .", "R _"],
        [". G .", "R _ B"],
    ];

    public static readonly string[][] BossPictures =
    [
        ["R B . Y", "B . Y R", "Y R B ."],
        ["G . R G", "R B _ B", ". Y Y ."],
    ];

    public static EnemyTemplates CreateTemplates()
    {
        var explosion = CreateExplosion();
        var probe = GameObject.CreateTemplate("AvoidEnemy");
        probe.AddComponent<AvoidEnemy>();
        var block = GameObject.CreateTemplate("Block");
        BuildBlock(block, explosion, -1);

        var enemies = new List<GameObject>();
        for (var i = 0; i < EnemyPictures.Length; i++)
            enemies.Add(CreateEnemy($"Enemy{i}", explosion, probe, EnemyPictures[i]));
        var bosses = new List<GameObject>();
        for (var i = 0; i < BossPictures.Length; i++)
            bosses.Add(CreateEnemy($"Boss{i}", explosion, probe, BossPictures[i]));

        return new EnemyTemplates
        {
            Block = block,
            Explosion = explosion,
            Probe = probe,
            EmptyEnemy = CreateEnemy("EmptyEnemy", explosion, null, []),
            Enemies = enemies,
            Bosses = bosses,
        };
    }

    /// <summary>The judge of the game scene, a live object: its laws in the order clear, split, full.</summary>
    public static EnemyJudgeManager CreateJudge(GameObject emptyEnemy, Transform? parent = null)
    {
        var go = new GameObject("EnemyJudgeManager", parent);
        var clear = go.AddComponent<OverThreeClearLaw>(l => l.LawName = "OverThreeClear");
        var split = go.AddComponent<SplitLaw>(l => { l.LawName = "Split"; l.emptyEnemy = emptyEnemy; });
        var full = go.AddComponent<FullThenDeadLaw>(l => l.LawName = "FullThenDead");
        return go.AddComponent<EnemyJudgeManager>(m => m.JudgeLaws = [clear, split, full]);
    }

    /// <summary>
    /// An enemy template from a picture. With a probe it steps clear of other enemies when it starts;
    /// without one (the split template) it stays where it is made.
    /// </summary>
    public static GameObject CreateEnemy(string name, GameObject explosion, GameObject? probe, string[] picture)
    {
        var root = GameObject.CreateTemplate(name);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        // Cells of the local frame double as world directions everywhere, so enemies never turn.
        rb.FreezeRotation = true;
        rb.LinearDrag = BodyDrag;
        rb.Mass = 3f;
        var enemy = root.AddComponent<Enemy>();
        var manager = root.AddComponent<MonoStateManager>();
        var chase = new GameObject("State_ChacePlayer", root.Transform).AddComponent<State_ChacePlayer>();
        var die = new GameObject("State_EnemyDie", root.Transform).AddComponent<State_EnemyDie>();
        chase.targetTransform = root.Transform;
        chase.rb = rb;
        chase.enemy = enemy;
        die.TargetGO = root;
        manager.DefaultState = chase;
        manager.AllStates = [chase, die];

        enemy.StateManager = manager;
        enemy.rb = rb;
        enemy.avoid = probe is not null;
        enemy.avoidGo = probe;
        foreach (var cell in BlockPicture.Parse(picture))
        {
            var go = new GameObject("Block", root.Transform);
            go.Transform.LocalPosition = cell.Pos.ToVector3();
            enemy.enemyTriggers.Add(BuildBlock(go, explosion, cell.Colour));
        }
        return root;
    }

    /// <summary>
    /// A block on the given object: a unit collider tagged for bullets and side points, an outline that shows
    /// an empty cell, a fill that shows the colour and fades, four side points on the neighbouring cell centres.
    /// </summary>
    public static EnemyTrigger BuildBlock(GameObject go, GameObject explosion, int colour)
    {
        go.Tag = BlockTag;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = Vector2.One;
        var impulse = go.AddComponent<CameraImpulseSource>();
        impulse.Amplitude = 0.12f;
        impulse.Duration = 0.25f;
        // The body a cleared block flies off under, off while the block sits in an enemy: found instead of
        // added when the block is cleared, so a block put away and made over again has the same parts.
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.Enabled = false;
            EnemyTrigger.ConfigureFlight(b);
        });

        var outline = new GameObject("Outline", go.Transform).AddComponent<SpriteRenderer>();
        outline.Sprite = GameArt.BlockEmpty;
        outline.SortingOrder = BlockSortingOrder - 1;
        var fill = new GameObject("Fill", go.Transform).AddComponent<SpriteRenderer>();
        fill.SharedMaterial = GameShaders.BlockMaterial;
        fill.SortingOrder = BlockSortingOrder;

        var sides = new Transform?[4];
        string[] names = ["Up", "Right", "Down", "Left"];
        for (var i = 0; i < 4; i++)
        {
            var point = new GameObject(names[i], go.Transform).Transform;
            point.LocalPosition = EnemyTrigger.Direction2Vector((EnemyTrigger.CheckPosDirection)i).ToVector3();
            sides[i] = point;
        }

        var block = go.AddComponent<EnemyTrigger>();
        block.Collider = collider;
        block.ColorSprites = [.. GameArt.BlockSprites];
        block.CheckPos = sides;
        block.Fill = fill;
        block.Color = colour;
        block.CheckMask = Physics2D.DefaultQueryLayers;
        block.CheckTag = BlockTag;
        block.ImpulseSource = impulse;
        block.explotion = explosion;
        fill.Sprite = colour >= 0 && colour < block.ColorSprites.Length ? block.ColorSprites[colour] : null;
        return block;
    }

    private static GameObject CreateExplosion()
    {
        var explosion = Bursts.Create("Explosion", 28, new Vector2(0.35f, 0.8f), new Vector2(2f, 6.5f), new Vector2(0.25f, 0.6f),
            new Color(255, 244, 200), new Color(255, 150, 70), new Color(255, 70, 70, 0), 3f);
        return explosion;
    }
}
