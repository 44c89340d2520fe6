/*
 * Builds a small interface under one canvas root and reports what input does to it. Build creates
 * the controls and hands references to a DemoStatus on the root. That component counts clicks,
 * logs events and, on each Update, rewrites only the labels whose values have changed. Pointer
 * events on the stick's area reach DemoStick through an EventTrigger, and the stick turns finger
 * positions into an Output that DemoStatus polls. In Start the stick also offers itself to the
 * input system as its virtual stick.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A small interface scene for trying input by hand or by script: a button that counts its clicks, a
/// slider, and a floating stick that the mouse or W, A, S and D move. Its labels show what happened.
/// Register it with <c>world.Scenes.Add(n, "UiDemo", UiDemoScene.Build)</c>.
/// </summary>
public static class UiDemoScene
{
    public static void Build()
    {
        var rootGo = new GameObject("UIRoot");
        var root = rootGo.AddComponent<RectTransform>();
        rootGo.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1920, 1080); s.MatchWidthOrHeight = 1f; });
        rootGo.AddComponent<Canvas>();

        // The rest of this method fills in its fields. They must be set before its Start runs,
        // because Start subscribes only to the button and slider it finds then.
        var status = rootGo.AddComponent<DemoStatus>();

        var button = Box("Button", root, new Vector2(-500, 250), new Vector2(360, 110), new Color(70, 130, 220));
        status.button = button.GameObject.AddComponent<Button>();
        Text("Caption", button, "点我 Click", 44, Color.White, TextAnchor.MiddleCenter).RectTransform.Stretch();
        status.clicks = Text("Clicks", root, "", 40, Color.White, TextAnchor.MiddleLeft, new Vector2(-500, 150));

        var track = Box("Slider", root, new Vector2(-500, 0), new Vector2(500, 40), new Color(60, 60, 70));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = Box("Fill", track, Vector2.Zero, Vector2.Zero, new Color(90, 200, 120));
        fill.Stretch();
        var handle = Box("Handle", track, Vector2.Zero, new Vector2(30, 70), Color.White);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.5f;
        status.slider = slider;
        status.sliderText = Text("SliderValue", root, "", 40, Color.White, TextAnchor.MiddleLeft, new Vector2(-500, -80));

        var area = Box("StickArea", root, new Vector2(500, -150), new Vector2(600, 600), new Color(255, 255, 255, 30));
        var stickBase = Box("StickBase", area, Vector2.Zero, new Vector2(220, 220), new Color(255, 255, 255, 90));
        // The base and the knob lie over the area, so they must let the pointer through for the
        // area, which holds the EventTrigger, to receive the press.
        stickBase.GetComponent<Image>()!.RaycastTarget = false;
        var knob = Box("Knob", stickBase, Vector2.Zero, new Vector2(110, 110), new Color(250, 200, 60));
        knob.GetComponent<Image>()!.RaycastTarget = false;
        var stick = area.GameObject.AddComponent<DemoStick>();
        stick.stickBase = stickBase;
        stick.knob = knob;
        var trigger = area.GameObject.AddComponent<EventTrigger>();
        // Handlers are bound by method name; nameof keeps the binding right when one is renamed.
        trigger.Bind(EventTriggerType.PointerDown, stick, nameof(DemoStick.OnPress));
        trigger.Bind(EventTriggerType.Drag, stick, nameof(DemoStick.OnMove));
        trigger.Bind(EventTriggerType.PointerUp, stick, nameof(DemoStick.OnRelease));
        status.stick = stick;
        status.stickText = Text("StickValue", root, "", 40, Color.White, TextAnchor.MiddleCenter, new Vector2(500, 250));
    }

    private static RectTransform Box(string name, RectTransform parent, Vector2 position, Vector2 size, Color color)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<Image>().Color = color;
        return rt;
    }

    private static Label Text(string name, RectTransform parent, string text, float size, Color color, TextAnchor anchor, Vector2 position = default)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        // Every label starts with this rectangle, and its alignment places the text inside it. The
        // button's caption replaces the rectangle by calling Stretch afterwards.
        rt.SizeDelta = new Vector2(600, 60);
        rt.AnchoredPosition = position;
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = anchor;
        return label;
    }
}

/// <summary>The demo's floating stick: the base jumps to the press, the knob follows its finger within the radius.</summary>
public sealed class DemoStick : Component, IVirtualStick
{
    public RectTransform? stickBase;
    public RectTransform? knob;
    /// <summary>
    /// The pointer that owns the stick. It stays set after release, so OnPress has to ask IsPressed
    /// as well.
    /// </summary>
    private PointerEventData? finger;

    /// <summary>The knob's offset over the radius, each part in -1..1.</summary>
    public Vector2 Output { get; private set; }

    /// <summary>Four per cent of the window's width plus height, in pixels.</summary>
    public float Radius => (Screen.Width + Screen.Height) * 4 / 100;

    public bool AcceptsVirtualFinger => IsActiveAndEnabled;
    /// <summary>
    /// The centre of the touch area, which stays put, and not of the base, which moves with each
    /// press.
    /// </summary>
    public Vector2 VirtualFingerOrigin => GetComponent<RectTransform>()!.GetScreenRect().Center;
    /// <summary>
    /// Equal to the clamp radius, so a finger dragged to full reach from its press point gives an
    /// Output of length 1.
    /// </summary>
    public float VirtualFingerReach => Radius;

    protected override void Start()
    {
        if (InputSystem.Current is { } input) input.VirtualStick = this;
    }

    public void OnPress(PointerEventData data)
    {
        // While the owning finger is still down, a second one is ignored and cannot pull the base
        // away.
        if (finger is { IsPressed: true } && finger != data) return;
        finger = data;
        // The knob is a child of the base and is carried along. Output changes only once the
        // finger drags.
        if (stickBase is not null) stickBase.Transform.Position = new Vector3(data.Position, 0);
    }

    public void OnMove(PointerEventData data)
    {
        if (data != finger || stickBase is null || knob is null) return;
        var b = stickBase.Transform.Position.XY();
        // The offset is limited in length, not per axis, so diagonals are no stronger. In a 1920
        // by 1080 window the radius is 120 pixels: a finger 60 to the right gives an Output of
        // (0.5, 0), and one 240 to the right gives (1, 0).
        var offset = (data.Position - b).ClampMagnitude(Radius);
        knob.Transform.Position = new Vector3(b + offset, 0);
        Output = offset / Radius;
    }

    public void OnRelease(PointerEventData data)
    {
        // Another finger's release must not centre the knob while the owner still holds it.
        if (data != finger) return;
        if (knob is not null) knob.AnchoredPosition = Vector2.Zero;
        Output = Vector2.Zero;
    }
}

/// <summary>Keeps the demo's labels up to date and logs each change, so a scripted run can be checked from its output.</summary>
public sealed class DemoStatus : Component
{
    public Button? button;
    public Slider? slider;
    public DemoStick? stick;
    public Label? clicks;
    public Label? sliderText;
    public Label? stickText;
    private int clickCount;

    protected override void Start()
    {
        // The handler only counts and logs. The label follows in Update, when the count no longer
        // equals shownClicks.
        button?.OnClick.AddListener(() =>
        {
            clickCount++;
            Log.Info($"demo: clicks {clickCount}");
        });
        slider?.OnValueChanged.AddListener(v => Log.Info($"demo: slider {v:0.00}"));
    }

    /// <summary>
    /// The shown values start as something the real ones do not equal: the count begins at 0, and
    /// NaN differs from everything. The first Update therefore fills each label, even before any
    /// input.
    /// </summary>
    private int shownClicks = -1;
    private float shownSlider = float.NaN;
    private Vector2 shownStick = new(float.NaN);

    protected override void Update()
    {
        if (clicks is not null && shownClicks != clickCount)
        {
            shownClicks = clickCount;
            clicks.Text = string.Create(CultureInfo.InvariantCulture, $"clicks: {clickCount}");
        }
        if (slider is not null && sliderText is not null && shownSlider != slider.Value)
        {
            shownSlider = slider.Value;
            // The invariant culture keeps the decimal point under any regional setting, so 0.5
            // reads "slider: 0.50".
            sliderText.Text = string.Create(CultureInfo.InvariantCulture, $"slider: {shownSlider:0.00}");
        }
        if (stick is not null && stickText is not null && shownStick != stick.Output)
        {
            var o = shownStick = stick.Output;
            stickText.Text = string.Create(CultureInfo.InvariantCulture, $"stick: {o.X:0.00}, {o.Y:0.00}");
            Log.Info($"demo: stick {o.X:0.00}, {o.Y:0.00}");
        }
    }
}
