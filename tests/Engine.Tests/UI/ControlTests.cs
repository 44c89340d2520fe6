/*
 * Tests the UI controls, link opening and the memory cost of a frame. Control tests build a small
 * scene under a root, feed a fake pointer through the input rig, advance it with Frame and then
 * read values, rectangles or the calls recorded by a canvas. Input takes effect only in the next
 * Frame, so the order of device changes and frames matters. The expected positions assume a 1920
 * by 1080 screen with its centre at (960, 540) and y growing upwards. The link tests replace
 * static hooks instead, so no program is started.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds a 400 by 40 slider in the middle of the root, covering x from 760 to 1160. Both inner
    /// areas stretch over the whole body without an inset, so the centre of the handle runs from
    /// edge to edge and the fill is 400 times the value wide.
    /// </summary>
    private static Slider MakeSlider(RectTransform root, out RectTransform handle, out RectTransform fill)
    {
        var body = Ui.Box("slider", root, Vector2.Zero, new Vector2(400, 40));
        var slider = body.GameObject.AddComponent<Slider>();
        var fillArea = RectTransform.Create("Fill Area", body.Transform);
        fillArea.Stretch();
        fill = Ui.Box("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        var slideArea = RectTransform.Create("Handle Slide Area", body.Transform);
        slideArea.Stretch();
        handle = Ui.Box("Handle", slideArea, Vector2.Zero, new Vector2(20, 40));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void SliderRaisesItsEventOnlyOnARealChange()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var slider = MakeSlider(root, out var handle, out var fill);
        var events = new List<float>();
        slider.OnValueChanged.AddListener(events.Add);
        rig.Frame();

        // 300 units from the left edge of a 400 wide slider gives 0.75, with the centre of the
        // handle at 760 + 300 = 1060.
        rig.Device.MousePosition = new Vector2(760 + 300, 540);
        rig.Device.MouseDown();
        rig.Frame();
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(1060f, handle.GetScreenRect().Center.X, 2);
        Assert.Equal(300f, fill.GetScreenRect().Width, 2);
        // The button is still down, so the drag goes on outside the slider and the value stops at
        // 1. Moving further to 1600 leaves it at 1 and must raise no second event.
        rig.Device.MousePosition = new Vector2(1500, 540);
        rig.Frame();
        rig.Device.MousePosition = new Vector2(1600, 560);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();

        // Moves the handle to 760 + 0.2 * 400 = 840 but raises nothing. Setting Value to the same
        // 0.2 afterwards is no change either.
        slider.SetValueWithoutNotify(0.2f);
        rig.Frame();
        Assert.Equal(0.2f, slider.Value);
        Assert.Equal(760f + 80f, handle.GetScreenRect().Center.X, 2);
        slider.Value = 0.2f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        slider.Value = float.NaN;

        // In order: the press, the drag past the end, then 0.5, 7 limited to 1, and NaN, which
        // becomes 0. The silent 0.2 and the repeated values are absent.
        Assert.Equal([0.75f, 1f, 0.5f, 1f, 0f], events);
    }

    /// <summary>
    /// Whole-number sliders round to the nearest step, so 3.4 gives 3 and 3.6 gives 4. Values
    /// outside the range take the nearer limit, so -5 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-1f, 1f, false, -5f, -1f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    public void SliderKeepsItsValueInRange(float min, float max, bool whole, float set, float expected)
    {
        using var rig = new InputRig();
        var slider = MakeSlider(Ui.Root(), out _, out _);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void TabsShowOnlyTheCurrentWindowAndAnnounceTheSwitchAfterIt()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var go = new GameObject("Windows", root.Transform);
        var windows = new List<GameObject>();
        var tabs = new List<Button>();
        for (var i = 0; i < 3; i++)
        {
            windows.Add(Ui.FullScreen($"page{i}", root, raycast: false).GameObject);
            tabs.Add(Ui.Box($"tab{i}", root, new Vector2(-300 + 300 * i, 450), new Vector2(200, 80)).GameObject.AddComponent<Button>());
        }
        // The callback fills the lists while the component is being added. Windows and Tabs pair
        // up by index, so both must be in the same order.
        var manager = go.AddComponent<TabWindowManager>(m =>
        {
            m.Windows.AddRange(windows);
            m.Tabs.AddRange(tabs);
        });
        var seen = new List<string>();
        // Records the new index and the active flag of each window at the moment of the event.
        // "2:001" therefore proves that the windows had already switched when listeners ran.
        manager.OnWindowChanged.AddListener(i => seen.Add($"{i}:{string.Concat(windows.Select(w => w.ActiveSelf ? "1" : "0"))}"));
        rig.Frame();
        Assert.Equal(0, manager.CurrentIndex);
        Assert.Equal([true, false, false], windows.Select(w => w.ActiveSelf));

        manager.OpenWindow(2);
        // Opening the current window again changes nothing, and 3 and -1 lie outside the valid 0
        // to 2, so these three calls must raise no event.
        manager.OpenWindow(2);
        manager.OpenWindow(3);
        manager.OpenWindow(-1);
        // Hits the middle of tab 1, which sits at offset (0, 450) from the screen centre: x = 960
        // and y = 540 + 450 = 990.
        rig.Device.MousePosition = new Vector2(960, 990);
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();

        Assert.Equal(["2:001", "1:010"], seen);
        Assert.Equal(1, manager.CurrentIndex);
        Assert.Equal(manager.SelectedTabColor, tabs[1].GetComponent<Image>()!.Color);
        Assert.Equal(manager.TabColor, tabs[0].GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The sector starts in the middle of the named side and sweeps round the centre. Clockwise
    /// from the bottom it passes the corner (0, 0) at an eighth, the left middle (0, 50) at a
    /// quarter and the top middle (50, 100) at a half. In a 100 by 100 square the area is the
    /// amount times 10000.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Bottom, true, 0.125f, 1250f, 0f, 0f)]
    [InlineData(FillOrigin.Bottom, true, 0.25f, 2500f, 0f, 50f)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 5000f, 50f, 100f)]
    [InlineData(FillOrigin.Bottom, true, 0.75f, 7500f, 100f, 50f)]
    [InlineData(FillOrigin.Bottom, true, 1f, 10000f, 50f, 0f)]
    [InlineData(FillOrigin.Bottom, false, 0.25f, 2500f, 100f, 50f)]
    [InlineData(FillOrigin.Top, true, 0.25f, 2500f, 100f, 50f)]
    [InlineData(FillOrigin.Right, true, 0.375f, 3750f, 0f, 0f)]
    public void RadialFillCoversItsShareOfTheRectangle(FillOrigin origin, bool clockwise, float amount, float area, float endX, float endY)
    {
        var points = new List<Vector2>();
        Image.RadialFill(new RectF(0, 0, 100, 100), amount, origin, clockwise, points, []);

        Assert.Equal(0, points.Count % 3);
        Assert.Equal(area, TriangleArea(points), 1);
        // The last point is where the sweep ends, which tells apart origins and directions that
        // cover the same area.
        Assert.True(Vector2.Distance(points[^1], new Vector2(endX, endY)) < 1e-3f, $"ends at {points[^1]}");
    }

    [Fact]
    public void RadialFillOnAWideRectangleReachesTheCornerAtAnEighth()
    {
        var points = new List<Vector2>();
        var uvs = new List<Vector2>();
        // A true 45 degree angle would meet the bottom edge at (60, 20). The fill must reach the
        // corner (10, 20) instead, so that an eighth covers an eighth of the area: 100 * 50 / 2 =
        // 2500 of 20000. That corner also has texture coordinate (0, 0).
        Image.RadialFill(new RectF(10, 20, 200, 100), 0.125f, FillOrigin.Bottom, true, points, uvs);
        Assert.Equal(2500f, TriangleArea(points), 1);
        Assert.True(Vector2.Distance(new Vector2(10, 20), points[^1]) < 1e-3f);
        Assert.True(uvs[^1].Length() < 1e-6f);
    }

    /// <summary>
    /// Adds half the absolute cross product of two sides for each three points, so the winding of a
    /// triangle doesn't matter. For (50, 50), (50, 0), (0, 0) the sides are (0, -50) and (-50,
    /// -50), giving 2500 / 2 = 1250. Overlapping triangles would count twice and spoil the expected
    /// sum.
    /// </summary>
    private static float TriangleArea(List<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i += 3)
        {
            var a = p[i + 1] - p[i];
            var b = p[i + 2] - p[i];
            sum += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return sum;
    }

    /// <summary>
    /// The amount is limited to 0 to 1, and NaN counts as 0. Zero draws nothing, a part draws
    /// triangles, and a full image is drawn as a plain sprite.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, "")]
    [InlineData(0.3f, 0.3f, "triangles")]
    [InlineData(1.7f, 1f, "sprite")]
    [InlineData(float.NaN, 0f, "")]
    public void FilledImagesDrawTheirSectorOrNothing(float set, float kept, string drawn)
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var image = Ui.Box("ring", root, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        image.Sprite = new Sprite("ring", 64, 64);
        image.Type = ImageType.Filled;
        image.FillAmount = set;
        rig.Frame();
        var canvas = new RecordingCanvas();
        rig.World.GetSystem<UIRenderer>()!.Draw(canvas);

        Assert.Equal(kept, image.FillAmount);
        // Joins the kinds of the recorded calls, so an exact match also proves that there was one
        // draw call at the most.
        Assert.Equal(drawn, string.Concat(canvas.Calls.Select(c => c.Kind)));
    }

    [Fact]
    public void LayersDrawInChildOrderAndHiddenElementsNotAtAll()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var back = Ui.FullScreen("back", root);
        // A child is drawn right after its parent and before the parent's next sibling, so this
        // colour must come between the white of back and the 9, 9, 9 of pop.
        Ui.Box("backChild", back, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Color = new Color(1, 2, 3);
        var pop = Ui.FullScreen("pop", root);
        pop.GetComponent<Image>()!.Color = new Color(9, 9, 9);
        Ui.Box("hidden", root, Vector2.Zero, new Vector2(10, 10)).GameObject.Hide();
        // A fully transparent image must produce no call at all, just like the hidden box above.
        Ui.Box("clear", root, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Color = Color.Clear;
        var top = Ui.Root(sortingOrder: 1);
        var label = RectTransform.Create("label", top.Transform);
        label.SizeDelta = new Vector2(200, 100);
        var text = label.GameObject.AddComponent<Label>();
        text.Text = "你好世界";
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        rig.Frame();
        var canvas = new RecordingCanvas();
        rig.World.GetSystem<UIRenderer>()!.Draw(canvas);

        Assert.Equal([Color.White, new Color(1, 2, 3), new Color(9, 9, 9)], canvas.Calls.Where(c => c.Kind == "rect").Select(c => c.Color));
        var drawnText = Assert.Single(canvas.Calls, c => c.Kind == "text");
        Assert.Equal("你好世界", drawnText.Text);
        // The four characters at size 40 measure 160 by 40. Centred on (960, 540), the top left
        // corner is at 960 - 80 = 880 and, with y upwards, 540 + 20 = 560.
        Assert.Equal((880f, 560f), (drawnText.Rect.X, drawnText.Rect.Y));
        // The label belongs to the root with the higher sorting order, so it is drawn after
        // everything in the first root.
        Assert.Equal("text", canvas.Calls[^1].Kind);
    }

    /// <summary>
    /// The results fit a measure of 10 per CJK character and 5 per Latin letter or space. "hello
    /// world" is 55 and fits in 60, but adding " foo" makes 75, so the line breaks there and drops
    /// the space. A word too long for the line is split, and "abcd" at exactly 20 still fits. Empty
    /// text gives one empty line, and spaces inside a line are kept.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 60f, new[] { "hello world", "foo" })]
    [InlineData("你好世界再见", 35f, new[] { "你好世", "界再见" })]
    [InlineData("得分Score", 30f, new[] { "得分", "Score" })]
    [InlineData("a\nb", 100f, new[] { "a", "b" })]
    [InlineData("abcdefgh", 20f, new[] { "abcd", "efgh" })]
    [InlineData("", 20f, new[] { "" })]
    [InlineData("ab   cd", 100f, new[] { "ab   cd" })]
    public void WrappingBreaksAtSpacesAndBetweenAnyTwoCjkCharacters(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextWrap.Wrap(text, width, s => RecordingCanvas.TextWidth(s) * 10f, lines);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void BoundHandlersTakeFixedArgumentsAndOneFailureStopsNoOther()
    {
        using var rig = new InputRig();
        var panel = new GameObject("panel");
        var button = new GameObject("b").AddComponent<Button>();
        var e = button.OnClick;
        e.Bind(panel, nameof(GameObject.SetActive), false);
        var after = 0;
        // Declared before the lambda is assigned, because the lambda has to refer to itself to
        // remove itself.
        Action? self = null;
        self = () => { after++; e.RemoveListener(self!); };
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(self);
        e.AddListener(() => after += 10);
        // An argument that doesn't match the parameter type is refused when binding, not when
        // invoking, and leaves no handler behind.
        Assert.Throws<ArgumentException>(() => e.Bind(panel, nameof(GameObject.SetActive), "text"));

        e.Invoke();
        e.Invoke();

        Assert.False(panel.ActiveSelf);
        // The first call adds 1 and 10, the second only 10, since the first removed self. Its
        // removal during the call must not make the next listener be skipped, and neither may the
        // exception thrown just before.
        Assert.Equal(21, after);
        Assert.Equal(2, rig.World.ExceptionCount);
        // Left are the bound SetActive, the listener that throws and the one that adds 10. A
        // handler that fails stays registered, hence two counted exceptions in two calls.
        Assert.Equal(3, e.HandlerCount);
    }

    [Fact]
    public void ShowAndHideWorkOnAnyObject()
    {
        using var rig = new InputRig();
        var go = new GameObject("x");
        var c = go.AddComponent<Image>();
        // Hide called on a component acts on the object that owns it, not on the component alone.
        c.Hide();
        Assert.False(go.ActiveSelf);
        go.Show();
        Assert.True(go.ActiveInHierarchy);
    }
}

/// <summary>
/// Replaces the program lookup, the process start and the log sink with recorders, and restores
/// them in Dispose. These hooks are static, so a test that left them in place would affect later
/// ones.
/// </summary>
public class OpenUrlTests : IDisposable
{
    private readonly Func<string, string?> oldFind = Application.FindProgram;
    private readonly Action<ProcessStartInfo> oldStart = Application.StartProcess;
    private readonly Action<LogLevel, string> oldSink = Log.Sink;
    private readonly List<ProcessStartInfo> started = [];
    private readonly List<string> lines = [];

    public OpenUrlTests()
    {
        Application.FindProgram = _ => "/usr/bin/xdg-open";
        Application.StartProcess = started.Add;
        Log.Sink = (_, m) => lines.Add(m);
    }

    public void Dispose()
    {
        Application.FindProgram = oldFind;
        Application.StartProcess = oldStart;
        Log.Sink = oldSink;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Spaces are percent-encoded while ';' and '~' pass unchanged. The link must arrive as one
    /// entry of ArgumentList, so no shell splits it or reads its characters as commands.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/policy?a=1&b=2", "https://example.org/policy?a=1&b=2")]
    [InlineData("http://example.org/x y;rm -rf ~", "http://example.org/x%20y;rm%20-rf%20~")]
    public void WebLinksGoToXdgOpenAsOneArgumentWithoutAShell(string url, string passed)
    {
        Assert.True(Application.OpenURL(url));
        var info = Assert.Single(started);
        Assert.Equal("/usr/bin/xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([passed], info.ArgumentList);
    }

    /// <summary>
    /// Only http and https links are opened. Other schemes, text that would look like an option,
    /// and empty or null input return false with one log line and start nothing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherLinksAreRefusedWithALogLine(string? url)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(started);
        Assert.Single(lines);
    }

    [Fact]
    public void WithoutXdgOpenOnlyALogLine()
    {
        // Stands for a system without the program. The link itself is valid, so the refusal can
        // only come from the failed lookup.
        Application.FindProgram = _ => null;
        Assert.False(Application.OpenURL("https://example.org"));
        Assert.Empty(started);
        Assert.Contains("xdg-open", Assert.Single(lines), StringComparison.Ordinal);
    }
}

public class UiFrameCostTests
{
    /// <summary>
    /// Draws nothing and returns only value types, so that bytes counted during a frame come from
    /// the engine and not from the canvas.
    /// </summary>
    private sealed class NullCanvas : ICanvas
    {
        public int Width => 1920;
        public int Height => 1080;
        public void FillRect(RectF rect, Color color) { }
        public void DrawSprite(Sprite sprite, RectF destination, float rotationDegrees, Color tint) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);
    }

    [Fact]
    public void SteadyFramesWithDraggingAndDrawingAllocateNothing()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var area = Ui.Box("area", root, new Vector2(-600, 0), new Vector2(400, 400));
        area.GameObject.AddComponent<TestStick>();
        area.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.Drag, _ => { });
        var slider = Ui.Box("slider", root, new Vector2(300, 0), new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        var ring = Ui.Box("ring", root, new Vector2(300, 300), new Vector2(100, 100)).GetComponent<Image>()!;
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0.4f;
        var label = RectTransform.Create("label", root.Transform);
        label.GameObject.AddComponent<Label>().Text = "得分 123";
        var grid = RectTransform.Create("grid", root.Transform);
        grid.GameObject.AddComponent<GridLayoutGroup>();
        for (var i = 0; i < 6; i++) Ui.Box($"cell{i}", grid, Vector2.Zero, Vector2.One);
        var renderer = rig.World.GetSystem<UIRenderer>()!;
        var canvas = new NullCanvas();
        rig.Device.KeyDown(Key.W);
        // The slider is centred at x = 960 + 300 = 1260 and covers 1060 to 1460, so the press
        // lands on its left edge and starts a drag there.
        rig.Device.MousePosition = new Vector2(1060, 540);
        rig.Device.MouseDown();

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Switches between D and A every 10 frames, releasing the other key, so that the
                // input keeps changing.
                rig.Device.KeyDown(i % 20 < 10 ? Key.D : Key.A);
                rig.Device.KeyUp(i % 20 < 10 ? Key.A : Key.D);
                // Sweeps x from 1060 to 1205 in steps of 5 and jumps back every 30 frames, so the
                // slider goes from 0 to 145 / 400 = 0.3625 and has to lay itself out again.
                rig.Device.MousePosition = new Vector2(1060 + (i % 30) * 5, 540);
                rig.Frame();
                renderer.Draw(canvas);
            }
        }

        // Warm-up: first-time costs such as compiling methods and growing lists must be over
        // before the count starts.
        Run(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Frame 119 ends at x = 1205, so the value is above zero. Without this check, a drag that
        // never took hold would pass as free of allocations.
        Assert.True(slider.Value > 0f);
        Assert.Equal(0, bytes);
    }
}
