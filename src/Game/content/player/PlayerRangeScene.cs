using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A shooting range for the player unit: the map, the sticks, the unit with its regular ammunition and a
/// few enemies coming at it; E and Shift use the saved equipment and skill. A pilot holds the fire stick and sweeps the aim until a real pointer or key
/// is used, so a run without hands shows the unit at work.
/// </summary>
public static class PlayerRangeScene
{
    public const int BuildIndex = 31;
    public const string Name = "PlayerRange";

    public static readonly Vector2 MapSize = new(30, 20);

    public static void Build()
    {
        ServiceContent.CreateServices();
        Floor.Create(MapSize);
        var edge = PlayerContent.CreateMapEdge(MapSize);
        new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.MapEdge = edge;
            LevelContent.Configure(g);
        });
        ServiceContent.CreateSkillManager();
        new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        StickContent.Create(baseSprite: GameArt.StickBase, knobSprite: GameArt.StickKnob);

        var bullets = PlayerContent.CreateBulletTemplates();
        var player = PlayerContent.CreatePlayer(new PlayerSetup
        {
            Bullets = bullets,
            Equipments = EquipmentContent.CreateEquipmentTemplates(bullets.EquipmentBullets),
            Skills = EquipmentContent.CreateSkillTemplates(),
        });
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 6f);
        camera.AddComponent<FollowCamera>(f => { f.Follow = player.Transform; f.Damping = 0.3f; });

        var enemies = EnemyContent.CreateTemplates();
        EnemyContent.CreateJudge(enemies.EmptyEnemy);
        for (var i = 0; i < 3; i++)
            EngineObject.Instantiate(enemies.Enemies[i], new Vector3(9f, -5f + i * 5f, 0f), 0f);

        new GameObject("Pilot").AddComponent<RangePilot>();
    }
}

/// <summary>Holds the fire stick and sweeps the aim around the unit until someone takes over.</summary>
public sealed class RangePilot : Component
{
    public float SweepDegrees = 35f;
    public float Reach = 260f;

    private float phase;
    private bool flying = true;

    protected override void Start() => PlayerInputs.Instance.OnAttackPerformed.Trigger(true);

    protected override void Update()
    {
        if (!flying) return;
        if (Input.GetMouseButton(MouseButton.Left) || Input.TouchCount > 0 || Input.GetKey(Key.W) || Input.GetKey(Key.A)
            || Input.GetKey(Key.S) || Input.GetKey(Key.D))
        {
            flying = false;
            PlayerInputs.Instance.OnAttackPerformed.Trigger(false);
            return;
        }
        phase += Time.DeltaTime;
        var angle = SweepDegrees * MathF.Sin(phase);
        if (Camera.Main is { } cam && Alive(Player.instance))
        {
            var centre = cam.WorldToScreenPoint(Player.instance.Transform.Position);
            JoystickRight.touchPosition = new Vector2(centre.X, centre.Y) + new Vector2(Reach, 0).Rotate(angle);
        }
    }
}
