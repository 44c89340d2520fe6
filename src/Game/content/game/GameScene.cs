using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Zelk;
using Zelk.Mode;
using Zelk.Pool;

/// <summary>
/// Scene 1, one run: the map, the player with its weapon, equipment and skill, the sticks, the display and
/// panels, the enemies with their spawner and judge, pickups, and the camera.
/// Objects are made in the order their first frames must run: the display before the run state (it has
/// to hear the run's opening events), the scheduler before the spawner, the skill pool and the input
/// adapter before the player and its weapon.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "Game";

    public static readonly Vector2 MapSize = new(30f, 20f);
    public const float ViewHalfHeight = 6f;

    public static void Build()
    {
        // The sound player and the progression store usually come from the menu; a run started on its
        // own brings them here (the copies are dropped when they already exist).
        ServiceContent.CreateServices();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = ViewHalfHeight;
            c.BackgroundColor = new Color(22, 24, 40);
        });
        var follow = cameraObject.AddComponent<FollowCamera>(f => f.Damping = 0.25f);

        var floor = Floor.Create(MapSize, GameShaders.FloorMaterial);
        var playerLight = floor.AddComponent<DistanceDiffuse>();
        var edge = PlayerContent.CreateMapEdge(MapSize);

        new GameObject("TimeLineManager").AddComponent<TimeLineManager>();
        new GameObject("ReferenceModule").AddComponent<ReferenceModule>(m => m.m_EnableStrictCheck = ReferenceStrictCheckType.OnlyEnableWhenDevelopment);
        ServiceContent.CreateSkillManager();
        new GameObject("PlayerInputs").AddComponent<PlayerInputs>();

        // Interface: the sticks first, the display above them (its buttons take touches first), the panels on top.
        var ui = UiRootContent.Create();
        var controls = PanelContent.CreateMobileControlPanel(ui.Common);
        StickContent.Create(controls.Transform, GameArt.StickBase, GameArt.StickKnob);
        var hud = HudContent.Build(ui.Common, null);
        var pause = PanelContent.CreatePausePanel(ui.PopUp);
        hud.Info._uiPausePanel = pause.GameObject;
        var gameOver = PanelContent.CreateGameOverPanel(ui.PopUp);

        var enemies = EnemyContent.CreateTemplates();
        var items = PickupContent.CreateItemManager(MissileTemplate());
        var runSound = new GameObject("FeedbackSoundManager").AddComponent<FeedbackSoundManager>();
        var scoreText = CreateScoreText();
        new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.MapEdge = edge;
            g.UIBase = hud.UIBase;
            g.SkillUI = hud.SkillUI;
            g.UIGameOverPanel = gameOver;
            g._itemManager = items;
            g._scoreFloatingText = scoreText;
            g.feedbackSoundManager = runSound;
            g.CursorVisible = true;
            LevelContent.Configure(g);
        });

        var bullets = PlayerContent.CreateBulletTemplates();
        var player = PlayerContent.CreatePlayer(new PlayerSetup
        {
            Bullets = bullets,
            Equipments = EquipmentContent.CreateEquipmentTemplates(bullets.EquipmentBullets),
            Skills = EquipmentContent.CreateSkillTemplates(),
            PlayerInfo = hud.Info,
            Hearts = hud.Hearts,
            ReloadRing = hud.Reload,
        });
        // Enemies are made of blocks; a block that touches the unit hurts it (a cleared one has no collider).
        player.CheckTag = EnemyContent.BlockTag;
        playerLight.player = player.Transform;

        EnemyContent.CreateJudge(enemies.EmptyEnemy);
        new GameObject("EnemySpawner").AddComponent<EnemySpawner>(s =>
        {
            s.enemies = [.. enemies.Enemies];
            s.boss = [.. enemies.Bosses];
        });

        var target = new GameObject("CameraTarget").AddComponent<CameraController>(c =>
        {
            c.cam = camera;
            c.player = player.Transform;
            c.boundary = edge;
        });
        follow.Follow = target.Transform;
        new GameObject("LogicCamera").AddComponent<LogicCamera>();
    }

    private static GameObject MissileTemplate() => MissileContent.CreateMissileTemplate();

    /// <summary>The points of a cleared block, rising where it exploded.</summary>
    private static FeedbackPlayer CreateScoreText()
    {
        var go = new GameObject("ScoreFloatingText");
        go.AddComponent<FloatingTextFeedback>(f =>
        {
            f.UseIntensityAsValue = true;
            f.Prefix = "+";
            f.Size = 0.55f;
        });
        return go.AddComponent<FeedbackPlayer>();
    }
}
