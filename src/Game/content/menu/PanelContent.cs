using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The settings panel and its close button, for the scene to wire.</summary>
public sealed record SettingsPanelParts(UISettingsPanel Panel, Button Close);

/// <summary>
/// The panels around a run, each built hidden (the stick panel excepted) into the layer given: the game
/// scene puts the pause, game-over and settings panels in its root's pop-up layer and the stick panel in
/// its common layer.
/// </summary>
public static class PanelContent
{
    /// <summary>The pause panel; the display's pause button shows its object.</summary>
    public static UIPausePanel CreatePausePanel(RectTransform layer)
    {
        var root = HiddenRoot("PausePanel", layer);
        var window = MenuUi.WindowBox(root, new Vector2(760, 600));
        MenuUi.Text("Title", window, "暂停", 88, new Vector2(0, 190), new Vector2(700, 120));
        var resume = MenuUi.Button("BtnResume", window, "继续游戏", new Vector2(0, 20), new Vector2(460, 124), MenuUi.Primary);
        var home = MenuUi.Button("BtnHome", window, "返回主页", new Vector2(0, -150), new Vector2(460, 124), MenuUi.Secondary);
        return root.GameObject.AddComponent<UIPausePanel>(p =>
        {
            p._btnResume = resume;
            p._btnHome = home;
        });
    }

    /// <summary>The game-over panel that the run state shows with its score.</summary>
    public static UIGameOverPanel CreateGameOverPanel(RectTransform layer)
    {
        var root = HiddenRoot("GameOverPanel", layer);
        var window = MenuUi.WindowBox(root, new Vector2(900, 720));
        MenuUi.Text("Title", window, "游戏结束", 96, new Vector2(0, 250), new Vector2(860, 130));
        MenuUi.Text("ScoreCaption", window, "本局得分", 48, new Vector2(0, 140), new Vector2(860, 70));
        var score = MenuUi.Text("Score", window, "0", 120, new Vector2(0, 30), new Vector2(860, 140), color: MenuUi.Gold);
        var badge = MenuUi.Box("NewHighScoreBadge", window, new Vector2(0, -90), new Vector2(320, 92), MenuUi.BadgeTint, MenuUi.Primary, 1.4f);
        MenuUi.Text("Caption", badge, "新纪录！", 52, Vector2.Zero, new Vector2(300, 84)).RectTransform.Stretch();
        badge.GameObject.SetActive(false);
        var menu = MenuUi.Button("BtnMenu", window, "返回菜单", new Vector2(0, -235), new Vector2(460, 124), MenuUi.Primary);
        return root.GameObject.AddComponent<UIGameOverPanel>(p =>
        {
            p._scoreText = score;
            p._newHighScoreBadge = badge.GameObject;
            p._btnMenu = menu;
        });
    }

    /// <summary>The music and effects sliders; its close button hides it.</summary>
    public static SettingsPanelParts CreateSettingsPanel(RectTransform layer)
    {
        var root = HiddenRoot("SettingsPanel", layer);
        var window = MenuUi.WindowBox(root, new Vector2(1000, 640));
        MenuUi.Text("Title", window, "设置", 80, new Vector2(0, 225), new Vector2(900, 110));
        MenuUi.Text("MusicCaption", window, "音乐", 56, new Vector2(-330, 75), new Vector2(200, 90), TextAnchor.MiddleRight);
        var music = MenuUi.Slider("MusicSlider", window, new Vector2(90, 75), 560, 1f);
        MenuUi.Text("SoundCaption", window, "音效", 56, new Vector2(-330, -65), new Vector2(200, 90), TextAnchor.MiddleRight);
        var sound = MenuUi.Slider("SoundSlider", window, new Vector2(90, -65), 560, 1f);
        var close = MenuUi.Button("BtnClose", window, "关闭", new Vector2(0, -220), new Vector2(340, 112), MenuUi.Secondary);
        close.OnClick.Bind(root.GameObject, nameof(GameObject.SetActive), false);
        var panel = root.GameObject.AddComponent<UISettingsPanel>(p =>
        {
            p._MusicSlider = music;
            p._SoundSlider = sound;
        });
        return new SettingsPanelParts(panel, close);
    }

    /// <summary>
    /// The panel for the two on-screen sticks, stretched over the layer and without a picture of its own,
    /// so that it takes no presses; the sticks go under its object.
    /// </summary>
    public static UIMobileControlPanel CreateMobileControlPanel(RectTransform layer)
    {
        var root = MenuUi.Stretched("MobileControlPanel", layer);
        return root.GameObject.AddComponent<UIMobileControlPanel>();
    }

    private static RectTransform HiddenRoot(string name, RectTransform layer)
    {
        var root = MenuUi.Stretched(name, layer);
        MenuUi.Dimmer(root);
        root.GameObject.SetActive(false);
        return root;
    }
}
