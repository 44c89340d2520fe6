using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Scene 0, the menu: start, the best score, settings and quit over a sky of passing birds. The shop's
/// button is built hidden until there is a shop to open.
/// </summary>
public static class MenuScene
{
    public const int BuildIndex = 0;
    public const string Name = "Menu";

    /// <summary>Where birds come from: left of the view, so they fly in across it.</summary>
    public static readonly Vector3 BirdSpawnPosition = new(-11f, 0.5f, 0f);

    public static readonly Color Sky = new(92, 168, 230);

    public static void Build()
    {
        // First, before anything asks for a service: the sound player must listen when the registry starts.
        // Both survive scene loads; the copies this scene brings on every return are removed unborn.
        ServiceContent.CreateServices();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.BackgroundColor = Sky;
        });

        var spawner = new GameObject("MenuBirdSpawn");
        spawner.Transform.Position = BirdSpawnPosition;
        var templates = MenuBirds.CreateTemplates();
        spawner.AddComponent<MenuBirdSpawn>(s => s.birdPrefabs = templates);

        var ui = UiRootContent.Create();
        var settings = PanelContent.CreateSettingsPanel(ui.PopUp);
        var menu = BuildMenuPanel(ui.Common, settings.Panel.GameObject);
        settings.Close.OnClick.Bind(menu, nameof(UIMenuPanel.PlayButtonSound));
    }

    private static UIMenuPanel BuildMenuPanel(RectTransform layer, GameObject settingsPanel)
    {
        var root = MenuUi.Stretched("MenuPanel", layer);
        MenuUi.Text("Title", root, "彩色方块", 168, new Vector2(0, 300), new Vector2(1400, 200), color: MenuUi.TextColor);
        MenuUi.Text("Subtitle", root, "COLOR BLOCKS", 52, new Vector2(0, 178), new Vector2(1000, 70), color: MenuUi.Gold);
        var scoreBox = MenuUi.Box("HighScoreBox", root, new Vector2(0, 78), new Vector2(560, 104), new Color(255, 255, 255, 210), MenuUi.Window);
        MenuUi.Text("HighScoreCaption", scoreBox, "最高分", 52, new Vector2(-115, 2), new Vector2(240, 90), TextAnchor.MiddleRight);
        var highScore = MenuUi.Text("HighScore", scoreBox, "0", 60, new Vector2(145, 2), new Vector2(250, 90), TextAnchor.MiddleLeft, MenuUi.Gold);
        var start = MenuUi.Button("BtnStart", root, "开始游戏", new Vector2(0, -60), new Vector2(500, 136), MenuUi.Primary, 64);
        var settingsButton = MenuUi.Button("BtnSettings", root, "设置", new Vector2(0, -220), new Vector2(420, 116), MenuUi.Secondary);
        var quit = MenuUi.Button("BtnQuit", root, "退出游戏", new Vector2(0, -365), new Vector2(420, 116), MenuUi.Secondary);
        var shop = MenuUi.Button("BtnShop", root, "商店", new Vector2(720, -400), new Vector2(320, 116), MenuUi.Primary);
        // No shop yet: its button stays hidden, and its click gets its sound from the panel once shown.
        shop.GameObject.SetActive(false);

        var panel = root.GameObject.AddComponent<UIMenuPanel>(p =>
        {
            p._highScoreText = highScore;
            p.BtnStart = start;
            p.BtnShop = shop;
        });
        settingsButton.OnClick.Bind(panel, nameof(UIMenuPanel.PlayButtonSound));
        settingsButton.OnClick.Bind(settingsPanel, nameof(GameObject.SetActive), true);
        quit.OnClick.Bind(panel, nameof(UIMenuPanel.PlayButtonSound));
        quit.OnClick.Bind(panel, nameof(UIMenuPanel.QuitApplication));
        return panel;
    }
}
