/*
 * Sets up a scene that plays itself, with no input from a user. Build makes the camera, floor, map
 * edge and run, then the player, the item manager and a shield skill mounted under the player, and
 * hands the shield and items to an EquipTrialDriver on the player. From then on the driver's
 * Update does the work each frame: it moves the player, picks up nearby items, spawns coins and
 * uses the shield when its cooldown allows.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A small scene to look at pickups and skills: the player circles the map, pulls in what comes near,
/// drops coins around it and raises its shield now and then.
/// </summary>
public static class EquipTrialScene
{
    public const int BuildIndex = 315;
    public const string Name = "EquipTrial";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 6f);

        Floor.Create(new Vector2(24, 14));
        var edge = new GameObject("MapEdge");
        var map = edge.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(20f, 11f); b.IsTrigger = true; });
        var run = new GameObject("GameManager").AddComponent<GameManager>(g => g.MapEdge = map);

        var playerGo = new GameObject("Player") { Tag = Item.PlayerTag };
        playerGo.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Player; r.SortingOrder = 20; });
        var rb = playerGo.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0f; b.BodyType = RigidbodyType2D.Kinematic; });
        playerGo.AddComponent<CircleCollider2D>(c => c.Radius = 0.4f);
        var player = playerGo.AddComponent<Player>(p => p.rb = rb);

        var manager = PickupContent.CreateItemManager(MissileContent.CreateMissileTemplate());
        manager.SpawnTime = 0.4f;
        manager._spawnTimeout = 0.2f;

        // The same definition object goes to the upgrade manager and into the skill template, so a
        // change to its levels reaches both.
        var shieldDef = new UpgradeItemSO { name = "Skill_Shield", Levels = [new UpgradeLevelStats { Cooldown = 3f, Duration = 1.5f }] };
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>(m => m.UpgradeDefinitions = [shieldDef]);
        // CreateSkillTemplates throws unless it gets four definitions in SkillOrder, so dash,
        // freeze and teleport fill their places here. Index 2 is the shield, which is why the cast
        // holds.
        var shield = (ShieldSkill)EquipmentContent.CreateSkillTemplates(
        [
            new UpgradeItemSO { name = "Skill_Dash", Levels = [new UpgradeLevelStats { Cooldown = 1f }] },
            new UpgradeItemSO { name = "Skill_Freeze", Levels = [new UpgradeLevelStats { Cooldown = 1f, Duration = 1f }] },
            shieldDef,
            new UpgradeItemSO { name = "Skill_Teleport", Levels = [new UpgradeLevelStats { Cooldown = 1f }] },
        ])[2];
        var mounted = EngineObject.Instantiate(shield, playerGo.Transform);
        playerGo.AddComponent<EquipTrialDriver>(d => { d.shield = mounted; d.items = manager; d.run = run; });
        _ = player;
    }
}

/// <summary>Drives the trial scene's player in place of input.</summary>
public sealed class EquipTrialDriver : Component
{
    public ShieldSkill? shield;
    public ItemManager? items;
    public GameManager? run;
    private float angle;
    private float dropTimer;
    private readonly List<Item> near = [];

    protected override void Start()
    {
        if (UpgradeManager.Instance is null && FindObjectOfType<UpgradeManager>() is { } store) UpgradeManager.Instance = store;
    }

    protected override void Update()
    {
        angle += 50f * Time.DeltaTime;
        // The circle of radius 5 is flattened by 0.7 on Y, giving an ellipse that reaches 5 units
        // sideways and 3.5 up and down.
        Transform.Position = new Vector3(new Vector2(5f, 0f).Rotate(angle) * new Vector2(1f, 0.7f), 0f);

        near.Clear();
        FindObjectsOfType(near);
        foreach (var item in near)
            if (Vector3.Distance(item.Transform.Position, Transform.Position) < 2.5f) item.PickupItem();

        dropTimer -= Time.DeltaTime;
        // The timer starts at zero, so the first coin drops on the first update with a live item
        // manager; later ones follow at least 0.3 seconds apart.
        if (dropTimer <= 0f && Alive(items))
        {
            dropTimer = 0.3f;
            items.SpawnCoin(new Vector3(Rng.Range(-8f, 8f), Rng.Range(-4.5f, 4.5f), 0f));
        }
        if (Alive(shield) && shield._cooldownDelta <= 0f && Time.Now > 1f) shield.UseSkill();
    }
}
