using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The bullet templates: the regular ammunition by colour and the kinds the bullet equipment fires.</summary>
public sealed class BulletTemplates
{
    /// <summary>Normal bullets, red, blue, yellow and green: the weapon's regular kinds in this order.</summary>
    public List<GameObject> Normal { get; } = [];
    public required GameObject Special { get; init; }
    public required GameObject Bomb { get; init; }
    public required GameObject Spread { get; init; }
    public required GameObject Laser { get; init; }

    /// <summary>The bullet equipment's bullets in the catalogue's order: bomb, spread, laser.</summary>
    public IReadOnlyList<GameObject> EquipmentBullets => [Bomb, Spread, Laser];
}

/// <summary>What the player takes from the rest of the scene; the interface parts may be left out.</summary>
public sealed class PlayerSetup
{
    public UpgradeItemSO? HealthDef { get; init; } = UpgradeContent.Health;
    public UpgradeItemSO? SpeedDef { get; init; } = UpgradeContent.Speed;
    public UpgradeItemSO? DashDef { get; init; } = UpgradeContent.Dash;
    public UpgradeItemSO? PickupDef { get; init; } = UpgradeContent.Pickup;
    /// <summary>Equipment and skill templates in the shop's order, so the saved positions pick the same items.</summary>
    public List<PlayerEquipment> Equipments { get; init; } = [];
    public List<PlayerSkill> Skills { get; init; } = [];
    public UI_PlayerInfo? PlayerInfo { get; init; }
    public UI_HP? Hearts { get; init; }
    public UI_Reload? ReloadRing { get; init; }
    /// <summary>The regular ammunition; made here when not given.</summary>
    public BulletTemplates? Bullets { get; init; }
    /// <summary>Draw weights of the regular kinds, one per normal bullet.</summary>
    public List<float>? Weights { get; init; }
    /// <summary>Layers whose colliders tagged "Enemy" hurt the unit.</summary>
    public int HitMask { get; init; } = Physics2D.DefaultQueryLayers;
    public Vector3 Position { get; init; }
}

/// <summary>
/// The player unit and its bullets. The unit, its pickup range and every bullet sit on the layer that
/// queries leave out, so they never stand in front of a block in a bullet's sweep or a blast.
/// </summary>
public static class PlayerContent
{
    public const float BodyRadius = 0.375f;
    public const float PickupRadius = 1.5f;
    public static readonly Vector3 MuzzlePosition = new(0.62f, 0f, 0f);
    public static readonly Vector3 PreviewPosition = new(-0.15f, 0f, 0f);
    public const float PreviewScale = 0.7f;
    public const int SortingOrder = 20;

    public const float NormalSpeed = 12f;
    public const float SpecialSpeed = 14f;
    public const float BombSpeed = 9f;
    public const float SpreadSpeed = 13f;
    // Under one block (one unit) per physics step, so a piercing laser meets every block in a row.
    public const float LaserSpeed = 18f;
    public const float BulletColliderRadius = 0.2f;

    public static int Layer => Physics2D.IgnoreQueryLayer;

    /// <summary>
    /// Bullet templates. <paramref name="blockLayers"/> are the layers a bullet's sweep sees: the blocks'
    /// layer, so that nothing else (pickups, the map's edge) can shield a block. The bomb and the spread
    /// bullet are sized by the level of their equipment's definition (the catalogue's unless given).
    /// </summary>
    public static BulletTemplates CreateBulletTemplates(int blockLayers = Physics2D.DefaultQueryLayers,
        UpgradeItemSO? bombDef = null, UpgradeItemSO? spreadDef = null)
    {
        bombDef ??= UpgradeContent.Bomb;
        spreadDef ??= UpgradeContent.Spread;
        CheckSpreadLevels(spreadDef);
        var templates = new BulletTemplates
        {
            Special = Bullet<SpecialBullet>("SpecialBullet", GameArt.SpecialBullet, BulletColor.Other, SpecialSpeed, blockLayers),
            Bomb = Bullet<BombBullet>("BombBullet", GameArt.BombBullet, BulletColor.Other, BombSpeed, blockLayers, b =>
            {
                b.equipmentDef = bombDef;
                b._hitFeedbacks = BombBurst(b.GameObject);
            }),
            Spread = Bullet<SpreadBullet>("SpreadBullet", GameArt.SpreadBullet, BulletColor.Other, SpreadSpeed, blockLayers, b => b.equipmentDef = spreadDef),
            Laser = Bullet<LaserBullet>("LaserBullet", GameArt.LaserBullet, BulletColor.Other, LaserSpeed, blockLayers),
        };
        for (var colour = BulletColor.Red; colour <= BulletColor.Green; colour++)
            templates.Normal.Add(Bullet<Bullet>("Bullet" + colour, GameArt.BulletSprites[(int)colour], colour, NormalSpeed, blockLayers));
        return templates;
    }

    /// <summary>The live player of a game scene, its weapon loaded with the regular ammunition.</summary>
    public static Player CreatePlayer(PlayerSetup setup)
    {
        var bullets = setup.Bullets ?? CreateBulletTemplates();
        var weights = setup.Weights ?? [.. bullets.Normal.Select(_ => 1f)];

        var go = new GameObject("Player") { Tag = "Player", Layer = Layer };
        go.Transform.Position = setup.Position;
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = RigidbodyType2D.Kinematic;
            b.GravityScale = 0f;
            b.FreezeRotation = true;
        });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = BodyRadius; c.IsTrigger = true; });
        var sprite = go.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Player; r.SortingOrder = SortingOrder; });
        var impulse = go.AddComponent<CameraImpulseSource>();

        var muzzle = new GameObject("Weapon", go.Transform);
        muzzle.Transform.LocalPosition = MuzzlePosition;
        var preview = new GameObject("NextBullet", go.Transform);
        preview.Transform.LocalPosition = PreviewPosition;
        preview.Transform.LocalScale = new Vector3(PreviewScale, PreviewScale, 1f);
        var previewRenderer = preview.AddComponent<SpriteRenderer>(r => r.SortingOrder = SortingOrder + 1);
        var range = new GameObject("PickupRange", go.Transform) { Layer = Layer };
        var rangeCollider = range.AddComponent<CircleCollider2D>(c => { c.Radius = PickupRadius; c.IsTrigger = true; });

        var weapon = go.AddComponent<UnitAttack>(a =>
        {
            a.bulletTypes = [.. bullets.Normal];
            a.probabilities = [.. weights];
            a.weaponPos = muzzle.Transform;
            a.NextBulletRender = previewRenderer;
            a.reloadui = setup.ReloadRing;
        });
        CheckWeapon(weapon);

        return go.AddComponent<Player>(p =>
        {
            p.Sprite = sprite;
            p.HitMask = setup.HitMask;
            p.UiPlayer = setup.PlayerInfo;
            p.hpui = setup.Hearts;
            p.impulseSource = impulse;
            p.unitAttack = weapon;
            p._healthDef = setup.HealthDef;
            p._speedDef = setup.SpeedDef;
            p._dashDef = setup.DashDef;
            p._pickupDef = setup.PickupDef;
            p._playerEquipments = [.. setup.Equipments];
            p._playerSkill = [.. setup.Skills];
            p._pickupRange = rangeCollider;
        });
    }

    /// <summary>The play area: a trigger box on the layer queries leave out, for the run state's map edge.</summary>
    public static BoxCollider2D CreateMapEdge(Vector2 size, Vector2 centre = default)
    {
        var go = new GameObject("MapEdge") { Layer = Layer };
        go.Transform.Position = new Vector3(centre, 0f);
        return go.AddComponent<BoxCollider2D>(b => { b.Size = size; b.IsTrigger = true; });
    }

    /// <summary>
    /// A weapon that cannot work is refused while the scene is built: no kinds, a weight list that does
    /// not match them (a drawn kind without a template leaves the weapon empty for good), or no reload time.
    /// </summary>
    public static void CheckWeapon(UnitAttack weapon)
    {
        if (weapon.bulletTypes.Count == 0) throw new InvalidOperationException("the weapon has no bullet kinds");
        if (weapon.probabilities.Count != weapon.bulletTypes.Count)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"the weapon has {weapon.bulletTypes.Count} bullet kinds but {weapon.probabilities.Count} weights"));
        for (var i = 0; i < weapon.bulletTypes.Count; i++)
        {
            if (weapon.bulletTypes[i]?.GetComponent<Bullet>() is null)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"bullet kind {i} has no bullet"));
            if (!(weapon.probabilities[i] >= 0f))
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"bullet kind {i} has the weight {weapon.probabilities[i]}"));
        }
        if (!(weapon.ReloadCD > 0f))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the weapon's reload time is {weapon.ReloadCD}"));
    }

    /// <summary>A fan needs two bullets or more at every level, or its spread is no fan.</summary>
    public static void CheckSpreadLevels(UpgradeItemSO spreadDef)
    {
        for (var i = 0; i < spreadDef.Levels.Count; i++)
            if (spreadDef.Levels[i].BulletCount < 2)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"spread level {i} of '{spreadDef.name}' fires {spreadDef.Levels[i].BulletCount} bullets; a fan needs 2 or more"));
    }

    private static GameObject Bullet<T>(string name, Sprite sprite, BulletColor colour, float speed, int layers, Action<T>? configure = null)
        where T : Bullet, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.Layer = Layer;
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.BodyType = RigidbodyType2D.Kinematic;
            b.GravityScale = 0f;
            b.FreezeRotation = true;
        });
        var collider = go.AddComponent<CircleCollider2D>(c => { c.Radius = BulletColliderRadius; c.IsTrigger = true; });
        var renderer = go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = SortingOrder - 1; });
        var bullet = go.AddComponent<T>();
        bullet.bulletRender = renderer;
        bullet.BulletType = colour;
        bullet.speed = speed;
        bullet._collider2D = collider;
        bullet.LayerMask = layers;
        configure?.Invoke(bullet);
        return go;
    }

    private static FeedbackPlayer BombBurst(GameObject bomb)
    {
        var particles = Bursts.Create("BombBurst", 40, new Vector2(0.35f, 0.8f), new Vector2(3f, 9f), new Vector2(0.3f, 0.7f),
            new Color(255, 236, 170), new Color(255, 150, 70), new Color(255, 70, 60, 0), 3f);
        var feedbacks = new GameObject("HitFeedbacks", bomb.Transform);
        feedbacks.AddComponent<ParticleBurstFeedback>(f => f.Particles = particles);
        feedbacks.AddComponent<CameraImpulseFeedback>(f => f.Velocity = new Vector3(0f, -0.6f, 0f));
        return feedbacks.AddComponent<FeedbackPlayer>();
    }
}
