using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The display over a run without a world, driven by a script: kills reported to the run state, coins,
/// hits, cooldowns and the reload ring. The fifth kill levels up at frame <see cref="HudDemoDriver.LevelUpFrame"/>,
/// which opens the card picker; a card is chosen at frame <see cref="HudDemoDriver.ChooseFrame"/>.
/// </summary>
public static class HudDemoScene
{
    public const string Name = "HudDemo";
    public const int BuildIndex = 101;

    public static void Register(World world) => world.Scenes.Add(BuildIndex, Name, Build);

    public static void Build()
    {
        // The display first: its first frame must see the run's opening events.
        var root = HudContent.CreateRoot();
        var hud = HudContent.Build(root, null);
        hud.Info._uiPausePanel = PausePanelStandIn(root);

        new GameObject("GameManager").AddComponent<GameManager>(m =>
        {
            LevelContent.Configure(m);
            m.UIBase = hud.UIBase;
            m.SkillUI = hud.SkillUI;
        });
        new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        new GameObject("SkillManager").AddComponent<SkillManager>(m => m.skillInfos = SkillContent.CreatePool());
        new GameObject("HudDemoDriver").AddComponent<HudDemoDriver>(d => d.hud = hud);
    }

    private static GameObject PausePanelStandIn(RectTransform root)
    {
        var panel = RectTransform.Create("PausePanel", root.Transform);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = new Engine.Rendering.Color(6, 8, 18, 170);
        var text = RectTransform.Create("Title", panel.Transform);
        text.SizeDelta = new Vector2(600f, 100f);
        var label = text.GameObject.AddComponent<Label>();
        label.Text = "暂停";
        label.FontSize = 72f;
        label.Alignment = TextAnchor.MiddleCenter;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}

/// <summary>
/// Stands in for the player, the aim stick, the weapon, the equipment and the skill, by frame number, so screenshots
/// are the same every time. It counts frames, not time: the picker stops time.
/// </summary>
public sealed class HudDemoDriver : Component
{
    public const int KillEvery = 30;
    public const int LevelUpFrame = 5 * KillEvery;
    public const int ChooseFrame = 260;

    public HudContent.Hud hud = null!;
    private int frame;
    private float reload;

    protected override void Start()
    {
        hud.Hearts.Display(5);
        hud.Info.InitializeEquipmentBtn(HudArt.Icon("Bomb"));
        hud.Info.InitializeSkillBtn(HudArt.Icon("Dash"));
        PlayerInputs.Instance.OnAttackPerformed.Trigger(true);
        SkillManager.Instance.NewSkillEvent += skill => Log.Info($"hud demo: chose {skill.key}");
    }

    protected override void Update()
    {
        frame++;
        var run = GameManager.instance;
        if (frame == 40) hud.Hearts.Display(4);
        if (frame == 80) hud.Hearts.Display(3);
        if (frame % KillEvery == 0 && frame <= LevelUpFrame)
        {
            run.HandleEnemyDeath(1, Vector3.Zero);
            if (frame == LevelUpFrame) Log.Info($"hud demo: level {run.Level}, {Picker()?._skillCards.Count ?? 0} cards");
        }
        if (frame % 25 == 0) run.PickupCoin(1 + frame % 4);

        // The equipment is ready after a while; the skill keeps cooling on a longer cycle.
        hud.Info.UpdateEquipmentUI(MathF.Min(1f, frame / 90f));
        hud.Info.UpdateSkillUI(frame % 200 / 200f);
        // The aim finger circles the middle right of the screen.
        var angle = frame * 0.05f;
        JoystickRight.touchPosition = new Vector2(Screen.Width * 0.62f + MathF.Cos(angle) * Screen.Height * 0.18f,
            Screen.Height * 0.5f + MathF.Sin(angle) * Screen.Height * 0.18f);
        reload += 1f / 30f;
        if (reload > 1.2f)
        {
            reload = 0f;
            hud.Reload.Done();
        }
        else hud.Reload.Display(reload);

        if (frame == ChooseFrame && Picker() is { _skillCards.Count: > 0 } picker)
            picker._skillCards[picker._skillCards.Count / 2].OnPointerClick(new PointerEventData(0));
    }

    private UI_SwitchSkill? Picker() => hud.UIBase.GetComponentInChildren<UI_SwitchSkill>();
}
