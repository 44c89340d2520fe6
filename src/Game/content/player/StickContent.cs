using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The two on-screen sticks. The aim-and-fire stick takes the whole screen behind everything else, so a
/// finger (or the mouse) anywhere aims and fires; the move stick's touch area is the lower left part,
/// in front of it. Both sit on a screen-space layer; every handler is bound by name.
/// </summary>
public static class StickContent
{
    /// <summary>Share of the screen, from the lower left corner, that the move stick's touch area covers.</summary>
    public static readonly Vector2 MoveAreaSize = new(0.4f, 0.6f);

    public const float BaseSize = 240f;
    public const float KnobSize = 110f;

    public static readonly Color BaseColor = new(255, 255, 255, 70);
    public static readonly Color KnobColor = new(255, 255, 255, 150);

    /// <summary>
    /// Builds the sticks under an interface parent, or on a canvas of their own (reference 1920 × 1080,
    /// matched on height) when none is given. Interface layers meant to take touches before the sticks
    /// belong on a canvas of a higher sorting order, or after the sticks under the same parent.
    /// </summary>
    public static (JoystickLeft left, JoystickRight right) Create(Transform? parent = null, Sprite? baseSprite = null, Sprite? knobSprite = null)
    {
        if (parent is null)
        {
            var canvasGo = new GameObject("StickCanvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1920, 1080); s.MatchWidthOrHeight = 1f; });
            canvasGo.AddComponent<Canvas>();
            parent = canvasGo.Transform;
        }
        var root = RectTransform.Create("MobileControls", parent);
        root.Stretch();

        var right = CreateRight(root, baseSprite, knobSprite);
        var left = CreateLeft(root, baseSprite, knobSprite);
        return (left, right);
    }

    private static JoystickRight CreateRight(RectTransform root, Sprite? baseSprite, Sprite? knobSprite)
    {
        var area = RectTransform.Create("JoystickRight", root.Transform);
        area.Stretch();
        area.GameObject.AddComponent<Image>().Color = Color.Clear;
        var (background, knob) = Graphics(area, new Vector2(1f, 0f), new Vector2(-320f, 300f), baseSprite, knobSprite);

        var stick = area.GameObject.AddComponent<JoystickRight>();
        stick.backgroundImage = background.GameObject;
        stick.stick = knob.GameObject;
        var trigger = area.GameObject.AddComponent<EventTrigger>();
        trigger.Bind(EventTriggerType.PointerDown, stick, nameof(JoystickRight.OnStickyPointerDown));
        trigger.Bind(EventTriggerType.BeginDrag, stick, nameof(JoystickRight.OnStartMoving));
        trigger.Bind(EventTriggerType.Drag, stick, nameof(JoystickRight.Move));
        trigger.Bind(EventTriggerType.PointerUp, stick, nameof(JoystickRight.OnStickyPointerUp));
        return stick;
    }

    private static JoystickLeft CreateLeft(RectTransform root, Sprite? baseSprite, Sprite? knobSprite)
    {
        var holder = RectTransform.Create("JoystickLeft", root.Transform);
        holder.Stretch();
        var area = RectTransform.Create("TouchArea", holder.Transform);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = MoveAreaSize;
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        area.GameObject.AddComponent<Image>().Color = Color.Clear;
        // The base rests at the middle of the touch area, where the keyboard's finger presses.
        var (background, knob) = Graphics(holder, MoveAreaSize * 0.5f, Vector2.Zero, baseSprite, knobSprite);

        var stick = holder.GameObject.AddComponent<JoystickLeft>();
        stick.backgroundImage = background.GameObject;
        stick.stick = knob.GameObject;
        stick.leftAreaForStickyJoystick = area.GameObject;
        var trigger = area.GameObject.AddComponent<EventTrigger>();
        trigger.Bind(EventTriggerType.PointerDown, stick, nameof(JoystickLeft.OnStickyPointerDown));
        trigger.Bind(EventTriggerType.Drag, stick, nameof(JoystickLeft.Move));
        trigger.Bind(EventTriggerType.PointerUp, stick, nameof(JoystickLeft.OnStickyPointerUp));
        return stick;
    }

    private static (RectTransform background, RectTransform knob) Graphics(RectTransform parent, Vector2 anchor, Vector2 position, Sprite? baseSprite, Sprite? knobSprite)
    {
        var background = RectTransform.Create("Background", parent.Transform);
        background.AnchorMin = background.AnchorMax = anchor;
        background.SizeDelta = new Vector2(BaseSize, BaseSize);
        background.AnchoredPosition = position;
        var baseImage = background.GameObject.AddComponent<Image>();
        baseImage.Sprite = baseSprite;
        baseImage.Color = BaseColor;
        baseImage.RaycastTarget = false;

        var knob = RectTransform.Create("Stick", background.Transform);
        knob.SizeDelta = new Vector2(KnobSize, KnobSize);
        knob.AnchoredPosition = Vector2.Zero;
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = knobSprite;
        knobImage.Color = KnobColor;
        knobImage.RaycastTarget = false;
        return (background, knob);
    }
}
