/*
 * Drives a simulated mouse and touch screen through whole frames and checks which interface
 * elements are hit and which pointer events they receive. A test builds a tree with Ui, runs a
 * frame so that layout is up to date, changes the device, then runs another frame to have that
 * input handled. Press, move and release are given frames of their own wherever the test needs
 * them seen as separate steps. Results are read from click counters, PointerLog entries or
 * EventSystem.Raycast.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    // Screen 1920 × 1080 at scale 1: an anchored position p sits at (960, 540) + p.
    private static Vector2 At(float x, float y) => new(960 + x, 540 + y);

    /// <summary>
    /// Spends two frames, one with the button down and one with it up, so that the press and the
    /// release are handled as separate steps. The position is set first because the press must land
    /// on p.
    /// </summary>
    private static void Click(InputRig rig, Vector2 p)
    {
        rig.Device.MousePosition = p;
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();
    }

    [Fact]
    public void TheLastDrawnElementUnderThePointerIsHit()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var a = Ui.Box("a", root, new Vector2(0, 0), new Vector2(200, 200));
        var b = Ui.Box("b", root, new Vector2(100, 0), new Vector2(200, 200));
        var child = Ui.Box("child", a, new Vector2(-50, 0), new Vector2(50, 50));
        Ui.Box("ghost", root, new Vector2(-50, 0), new Vector2(50, 50), raycast: false);
        rig.Frame();

        // At x = 50 both a (-100 to 100) and b (0 to 200) match, and b wins as the later sibling.
        // At -20 only a is left. At -50 child lies over its parent a; ghost is drawn later still
        // but is no raycast target, so it is passed over. At 400 there is nothing, as the root
        // itself has no image.
        Assert.Same(b.GameObject, EventSystem.Raycast(At(50, 0)));
        Assert.Same(a.GameObject, EventSystem.Raycast(At(-20, 0)));
        Assert.Same(child.GameObject, EventSystem.Raycast(At(-50, 0)));
        Assert.Null(EventSystem.Raycast(At(400, 0)));

        // A second canvas with a higher sorting order beats everything in the first one: over
        // spans -55 to -45 and so takes the point that child won before.
        var top = Ui.Root(sortingOrder: 5);
        var over = Ui.Box("over", top, new Vector2(-50, 0), new Vector2(10, 10));
        rig.Frame();
        Assert.Same(over.GameObject, EventSystem.Raycast(At(-50, 0)));
    }

    [Fact]
    public void AClickBubblesFromAnImageToTheNearestButtonAlsoWhilePaused()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var button = Ui.Box("button", root, Vector2.Zero, new Vector2(300, 100)).GameObject.AddComponent<Button>();
        // The icon spans -125 to -75 inside the button's -150 to 150. The click at -100 therefore
        // hits the icon, which handles no clicks, and has to climb to the parent to be counted.
        Ui.Box("icon", button.GetComponent<RectTransform>()!, new Vector2(-100, 0), new Vector2(50, 50));
        var label = RectTransform.Create("label", button.Transform);
        label.GameObject.AddComponent<Label>().Text = "OK";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // With the time scale at zero the clicks below must still count, so pointer handling may
        // not depend on scaled time.
        Time.TimeScale = 0f;
        rig.Frame();

        Click(rig, At(-100, 0));
        Click(rig, At(0, 0));
        Assert.Equal(2, clicks);

        // The two switches are tried one at a time: Interactable goes back to true before Enabled
        // is cleared, so the second click is refused because of Enabled alone. The count stays at
        // 2.
        button.Interactable = false;
        Click(rig, At(0, 0));
        button.Interactable = true;
        button.Enabled = false;
        Click(rig, At(0, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ReleasingAwayFromThePressedElementIsNoClick()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var log = Ui.Box("b", root, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        rig.Frame();

        rig.Device.MousePosition = At(0, 0);
        rig.Device.MouseDown();
        rig.Frame();
        // The box spans -50 to 50, so 300 is well outside it. The pressed element still owns the
        // pointer.
        rig.Device.MousePosition = At(300, 0);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();

        // The drag (960 + 300 = 1260), the release and the end of the drag all go to the pressed
        // element, with up before end. Only the click is missing, because the pointer was no
        // longer over the box when it was released.
        Assert.Equal(["b:down", "b:begin", "b:drag 1260,540", "b:up", "b:end"], log.Log);
    }

    [Fact]
    public void AFullScreenPanelBlocksWhatLiesBelowUntilHidden()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var button = Ui.Box("button", root, Vector2.Zero, new Vector2(300, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Created after the button, the panel is the later sibling and covers it, so its image
        // takes the hit although it has no click handler.
        var panel = Ui.FullScreen("panel", root);
        rig.Frame();

        Click(rig, At(0, 0));
        Assert.Equal(0, clicks);
        panel.GameObject.Hide();
        Click(rig, At(0, 0));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnElementHiddenOrDestroyedEarlierInTheFrameGetsNothing(bool destroy)
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var panel = Ui.Box("panel", root, new Vector2(300, 0), new Vector2(400, 400));
        var inner = Ui.Box("inner", panel, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        var hider = Ui.Box("hider", root, new Vector2(-300, 0), new Vector2(100, 100)).GameObject.AddComponent<PointerLog>();
        // Runs in the middle of the frame's input handling, while the touch on inner from the same
        // frame is still to come. The test relies on the mouse being handled before the touch.
        hider.OnDown = _ =>
        {
            if (destroy) EngineObject.Destroy(panel.GameObject);
            else panel.GameObject.SetActive(false);
        };
        rig.Frame();

        rig.Device.MousePosition = At(-300, 0);
        rig.Device.MouseDown();
        // Finger 7 lands on inner (250 to 350) in the same frame as the mouse press on hider, so
        // no frame passes in which the panel's removal could settle.
        rig.Device.Touch(7, At(300, 0));
        rig.Frame();

        Assert.Equal(["hider:down"], hider.Log);
        Assert.Empty(inner.Log);
        // Touch pointers are keyed by FirstTouchId plus the finger number. The pointer's data must
        // exist, but with no pressed element, or later moves and the release would go to something
        // hidden or destroyed.
        Assert.Null(rig.System.Events.GetPointerData(InputSystem.FirstTouchId + 7)!.PointerPress);
    }

    [Fact]
    public void OnePointerDataObjectFromPressThroughDragToReleaseWithALivePosition()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var log = Ui.Box("area", root, Vector2.Zero, new Vector2(600, 600)).GameObject.AddComponent<PointerLog>();
        var seen = new List<Vector2>();
        log.OnDown = d => seen.Add(d.Position);
        rig.Frame();

        rig.Device.MousePosition = At(0, 0);
        rig.Device.MouseDown();
        rig.Frame();
        var data = log.Data[0];
        // Four pixels are too few to start a drag: the position in the data object follows the
        // mouse, yet the log still holds only the press.
        rig.Device.MousePosition = At(4, 0);
        rig.Frame();
        Assert.Equal(At(4, 0), data.Position);
        Assert.Equal(["area:down"], log.Log);
        // The pointer is now 50 pixels from the press (40 across, 30 up), which starts the drag.
        // Begin and the first drag arrive in this same frame, both at the new position.
        rig.Device.MousePosition = At(40, 30);
        rig.Frame();
        rig.Device.MousePosition = At(50, 30);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();
        rig.Device.MousePosition = At(-200, 0);
        rig.Frame();

        // The release is still inside the 600 × 600 area, so a click is sent even after a drag,
        // between up and end. Being dragged does not by itself cancel a click.
        Assert.Equal(["area:down", "area:begin", "area:drag 1000,570", "area:drag 1010,570", "area:up", "area:click", "area:end"], log.Log);
        Assert.All(log.Data, d => Assert.Same(data, d));
        // PressPosition keeps the place of the press, while Position goes on following the mouse
        // after the release. Code that holds on to the object sees later values, not those of the
        // event it was handed.
        Assert.Equal(At(0, 0), data.PressPosition);
        Assert.Equal(At(-200, 0), data.Position);
        Assert.False(data.IsPressed);

        rig.Device.MouseDown();
        rig.Frame();
        Assert.Same(data, log.Data[^1]);
    }

    [Fact]
    public void InAScrollAreaAShortPressIsAClickAndALongerMoveScrolls()
    {
        using var rig = new InputRig();
        var root = Ui.Root();
        var view = Ui.Box("view", root, Vector2.Zero, new Vector2(400, 300));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view.Transform);
        // Anchored to the viewport's top edge with the pivot at its own top, the content is 400
        // wide and 900 high and hangs down from y = 690 to -210. The viewport shows only 390 to
        // 690, so entry (centre y 590) is visible and below is not.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 900);
        scroll.Content = content;
        var entry = Ui.Box("entry", content, new Vector2(0, 350), new Vector2(300, 80)).GameObject.AddComponent<Button>();
        Ui.Box("below", content, new Vector2(0, -350), new Vector2(300, 80)).GameObject.AddComponent<Button>();
        var clicks = 0;
        entry.OnClick.AddListener(() => clicks++);
        rig.Frame();
        var entryCentre = entry.GetComponent<RectTransform>()!.GetScreenRect().Center;

        rig.Device.MousePosition = entryCentre;
        rig.Device.MouseDown();
        rig.Frame();
        // Six pixels do not start a scroll, so the release is a click and the content has not
        // moved.
        rig.Device.MousePosition = entryCentre + new Vector2(0, 6);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        rig.Device.MousePosition = entryCentre;
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MousePosition = entryCentre + new Vector2(0, 60);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();
        // The 60 pixel move scrolls the content by the same 60 units and the count stays at 1,
        // although entry moved along and is still under the pointer.
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(0, 60), content.AnchoredPosition);

        // Past the end the content stops where its bottom meets the viewport's.
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MousePosition += new Vector2(0, 2000);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();
        // The limit is the content's height less the viewport's, 900 - 300 = 600; unclamped it
        // would be 60 + 2000 = 2060.
        Assert.Equal(new Vector2(0, 600), content.AnchoredPosition);
        // Entry's centre has moved here with the content, but the point lies above the viewport's
        // top edge, and parts outside the viewport must not be hit.
        Assert.Null(EventSystem.Raycast(entryCentre + new Vector2(0, 600)));
    }

    [Fact]
    public void TriggerBindingsFromATemplateReachTheCopysOwnComponents()
    {
        using var rig = new InputRig();
        var template = GameObject.CreateTemplate("stick");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        template.AddComponent<Image>();
        var target = template.AddComponent<TriggerTarget>();
        var trigger = template.AddComponent<EventTrigger>();
        // Methods are bound by name on a component of the template itself. PointerUp also carries
        // a fixed argument, which Note receives in place of the event data.
        trigger.Bind(EventTriggerType.PointerDown, target, nameof(TriggerTarget.OnPress));
        trigger.Bind(EventTriggerType.Drag, target, nameof(TriggerTarget.OnMove));
        trigger.Get(EventTriggerType.PointerUp).Bind(target, nameof(TriggerTarget.Note), "released");
        // A name with no matching method fails at once when bound, not later when the event fires.
        Assert.Throws<ArgumentException>(() => trigger.Bind(EventTriggerType.Drag, target, "Missing"));
        var root = Ui.Root();
        var copy = EngineObject.Instantiate(template, root.Transform);
        var runtime = 0;
        // A listener added in code to the copy works alongside the bindings it took over from the
        // template.
        copy.GetComponent<EventTrigger>()!.Add(EventTriggerType.PointerDown, _ => runtime++);
        rig.Frame();

        rig.Device.MousePosition = At(0, 0);
        rig.Device.MouseDown();
        rig.Frame();
        rig.Device.MousePosition = At(50, 0);
        rig.Frame();
        rig.Device.MouseUp();
        rig.Frame();

        var mine = copy.GetComponent<TriggerTarget>()!;
        // Instantiate must point the bindings at the copy's own TriggerTarget. Had they kept the
        // template's, these entries would be in target.Log, which is checked to be empty. The drag
        // reads 960 + 50 = 1010.
        Assert.Equal(["press", "move 1010", "released"], mine.Log);
        Assert.Empty(target.Log);
        Assert.Equal(1, runtime);
        Assert.Same(rig.System.Events.GetPointerData(InputSystem.MousePointerId), mine.LastData);
    }

    /// <summary>
    /// Offers the three method shapes the bindings must cope with: the base event type, the pointer
    /// event type and a plain string.
    /// </summary>
    public sealed class TriggerTarget : Component
    {
        public List<string> Log = [];
        public PointerEventData? LastData;

        public void OnPress(BaseEventData data)
        {
            Log.Add("press");
            LastData = data as PointerEventData;
        }

        /// <summary>
        /// Rounded to whole pixels and formatted invariantly, so the expected text is the same
        /// under any culture.
        /// </summary>
        public void OnMove(PointerEventData data) => Log.Add(FormattableString.Invariant($"move {data.Position.X:0}"));

        public void Note(string what) => Log.Add(what);
    }
}
