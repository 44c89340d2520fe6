using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A scene for trying the run's panels by hand or by script, without a run: its buttons pause the way the
/// display's pause button does, end a "run" with a score, and open the settings. Circling dots and a
/// clock show time standing still.
/// </summary>
public static class PanelsDemoScene
{
    public const int BuildIndex = 98;
    public const string Name = "PanelsDemo";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = new Color(30, 34, 52));
        for (var i = 0; i < 5; i++)
        {
            var dot = new GameObject("Orbiter" + i.ToString(CultureInfo.InvariantCulture));
            dot.Transform.Position = new Vector3(-6 + i * 3, -2.5f, 0);
            dot.AddComponent<SpriteRenderer>(r => r.Sprite = MenuBirds.Sprites[i]);
            var radius = 0.6f + i * 0.2f;
            dot.AddComponent<PanelsDemoDot>(o => o.radius = radius);
        }

        var ui = UiRootContent.Create();
        PanelContent.CreateMobileControlPanel(ui.Common);
        var bar = MenuUi.Stretched("DemoBar", ui.Common);
        var clock = MenuUi.Text("Clock", bar, "", 48, new Vector2(0, 440), new Vector2(900, 80));
        var pause = MenuUi.Button("BtnPause", bar, "暂停", new Vector2(-600, 300), new Vector2(300, 110), MenuUi.Secondary);
        var end = MenuUi.Button("BtnGameOver", bar, "结束", new Vector2(-600, 150), new Vector2(300, 110), MenuUi.Primary);
        var settingsButton = MenuUi.Button("BtnSettings", bar, "设置", new Vector2(-600, 0), new Vector2(300, 110), MenuUi.Secondary);

        var pausePanel = PanelContent.CreatePausePanel(ui.PopUp);
        var gameOver = PanelContent.CreateGameOverPanel(ui.PopUp);
        var settings = PanelContent.CreateSettingsPanel(ui.PopUp);

        var demo = bar.GameObject.AddComponent<PanelsDemo>(d =>
        {
            d.pausePanel = pausePanel.GameObject;
            d.gameOverPanel = gameOver;
            d.clock = clock;
        });
        pause.OnClick.Bind(demo, nameof(PanelsDemo.Pause));
        end.OnClick.Bind(demo, nameof(PanelsDemo.EndRun));
        settingsButton.OnClick.Bind(settings.Panel.GameObject, nameof(GameObject.SetActive), true);
    }
}

/// <summary>The demo's stand-ins for the display's pause button and the run's game over.</summary>
public sealed class PanelsDemo : Component
{
    public GameObject? pausePanel;
    public UIGameOverPanel? gameOverPanel;
    public Label? clock;
    public int score = 12340;
    private int shownTenths = -1;
    private float shownScale = -1f;

    /// <summary>As the pause button does: pointer shown, time stopped, the click's sound, then the panel.</summary>
    public void Pause()
    {
        Cursor.Visible = true;
        Time.TimeScale = 0f;
        this.TriggerEvent(EventName.PlaySound, new PlaySoundEventArgs { index = Sound.SFX_Button });
        pausePanel?.SetActive(true);
    }

    /// <summary>As the run's end does: time stopped, pointer shown, the panel with a new best score.</summary>
    public void EndRun()
    {
        Time.TimeScale = 0f;
        Cursor.Visible = true;
        gameOverPanel?.ShowPanel(score, true);
    }

    protected override void Update()
    {
        var tenths = (int)(Time.Now * 10f);
        if (clock is null || (tenths == shownTenths && Time.TimeScale == shownScale)) return;
        shownTenths = tenths;
        shownScale = Time.TimeScale;
        clock.Text = string.Create(CultureInfo.InvariantCulture, $"time {tenths / 10f:0.0} s, scale {Time.TimeScale:0.##}");
    }
}

/// <summary>Circles its start point on scaled time, so a stopped clock shows at a glance.</summary>
public sealed class PanelsDemoDot : Component
{
    public float radius = 1f;
    public float speed = 90f;
    private Vector3 centre;

    protected override void Start() => centre = Transform.Position;

    protected override void Update()
    {
        var (s, c) = MathF.SinCos(Time.Now * speed * MathF.PI / 180f);
        Transform.Position = centre + new Vector3(c * radius, s * radius, 0);
    }
}
