using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The display on its own, driven by a script: hits, kills, coins, cooldowns and the reload ring, then a
/// level-up that opens the card picker at frame <see cref="HudDemoDriver.LevelUpFrame"/> and a card
/// chosen at frame <see cref="HudDemoDriver.ChooseFrame"/>.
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

        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("PlayerInputs").AddComponent<PlayerInputs>();
        new GameObject("SkillManager").AddComponent<SkillManager>(m => m.skillInfos = SamplePool());
        new GameObject("HudDemoDriver").AddComponent<HudDemoDriver>(d => d.hud = hud);
    }

    /// <summary>A sample of level-up skills, one of each key.</summary>
    public static List<SkillData> SamplePool() =>
    [
        Skill("AddShootSpeed", "急速射击", "射击间隔缩短\n换弹更快", "ShootSpeed", 1f, 0.2f),
        Skill("AddColor", "红色弹药", "更容易装填到红色子弹", "AddColor", 1f, 0f, 0.5f, 0.5f),
        Skill("AddSpeed", "疾行", "移动速度提高", "Speed", 1f, 0.1f),
        Skill("AddHp", "回复", "恢复一点生命", "Health", 1f, 1f),
        Skill("ClearColor", "清除蓝色", "所有敌人的蓝色方块消失", "ClearColor", 1f, 1f),
        Skill("ChangeColor", "染色", "所有敌人的黄色方块变成红色", "ChangeColor", 1f, 2f, 0f),
        Skill("ClearAll", "冲击波", "清除每个敌人周围四格内的方块", "ClearAll", 0.5f),
    ];

    private static SkillData Skill(string id, string name, string description, string icon, float rate, params float[] values) => new()
    {
        skillID = id,
        skillName = name,
        skillDescription = description,
        skillIcon = HudArt.Icon(icon),
        skillRate = rate,
        skillValues = [.. values],
    };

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

/// <summary>Plays a short run into the display, by frame number, so screenshots are the same every time.</summary>
public sealed class HudDemoDriver : Component
{
    public const int LevelUpFrame = 150;
    public const int ChooseFrame = 260;

    public HudContent.Hud hud = null!;
    private int frame;
    private int exp;
    private int need = 10;
    private int level;
    private int score;
    private float reload;
    private UI_SwitchSkill? picker;

    protected override void Start()
    {
        hud.Hearts.Display(5);
        hud.Info.InitializeEquipmentBtn(HudArt.Icon("Bomb"));
        hud.Info.InitializeSkillBtn(HudArt.Icon("Dash"));
        hud.Info.OnScoreChange(level, (exp, need));
        PlayerInputs.Instance.OnAttackPerformed.Trigger(true);
        SkillManager.Instance.NewSkillEvent += skill => Log.Info($"hud demo: chose {skill.key}");
    }

    protected override void Update()
    {
        frame++;
        if (frame == 40) hud.Hearts.Display(4);
        if (frame == 80) hud.Hearts.Display(3);
        if (frame % 12 == 0 && frame < LevelUpFrame) Kill();
        if (frame % 30 == 0) GameManager.instance.PickupCoin(1 + frame % 4);

        // Equipment ready after a while; the skill keeps cooling on a longer cycle.
        hud.Info.UpdateEquipmentUI(MathF.Min(1f, frame / 90f));
        hud.Info.UpdateSkillUI(frame % 200 / 200f);
        reload += 1f / 30f;
        if (reload > 1.2f)
        {
            reload = 0f;
            hud.Reload.Done();
        }
        else hud.Reload.Display(reload);

        if (frame == LevelUpFrame) LevelUp();
        if (frame == ChooseFrame && picker is not null)
        {
            var cards = picker._skillCards;
            if (cards.Count > 0) cards[cards.Count / 2].OnPointerClick(new PointerEventData(0));
        }
    }

    private void Kill()
    {
        exp = Math.Min(need - 1, exp + 2);
        score += 100 * Math.Min(5, 1 + frame / 36);
        hud.Info.OnScoreChange(level, (exp, need));
        GameManager.instance.OnScoreChange.Trigger(score);
    }

    // As the run does it: the picker first, then the next level's experience.
    private void LevelUp()
    {
        picker = Instantiate(hud.SkillUI, hud.UIBase).GetComponent<UI_SwitchSkill>();
        level++;
        exp = 0;
        need = 15;
        hud.Info.OnScoreChange(level, (exp, need));
        Log.Info($"hud demo: level {level}, {picker?._skillCards.Count ?? 0} cards");
    }
}
