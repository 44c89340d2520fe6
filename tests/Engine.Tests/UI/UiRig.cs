/*
 * Supplies the shared pieces of the interface tests: a canvas that records instead of drawing,
 * builders for small element trees, and components that log pointer events or act as a virtual
 * stick. A tree starts with Ui.Root, and Box and FullScreen hang elements below it; siblings
 * created later lie on top.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A canvas that writes down what it was asked to draw; text is 0.5 × size wide per Latin character, 1 × size per CJK one.</summary>
public sealed class RecordingCanvas(int width = 1920, int height = 1080) : ICanvas
{
    /// <summary>
    /// One record serves all kinds of call. Text holds the drawn text or the sprite's name, and
    /// Points is filled in only for triangles.
    /// </summary>
    public readonly record struct Call(string Kind, RectF Rect, string? Text, Color Color, int Points = 0);

    public List<Call> Calls { get; } = [];
    public List<Vector2[]> Triangles { get; } = [];
    public List<RectF> Clips { get; } = [];

    public int Width => width;
    public int Height => height;

    public void FillRect(RectF rect, Color color) => Calls.Add(new("rect", rect, null, color));

    public void DrawSprite(Sprite sprite, RectF destination, float rotationDegrees, Color tint) =>
        Calls.Add(new("sprite", destination, sprite.Name, tint));

    /// <summary>
    /// The recorded rectangle starts at the given top left point, so its Y is the top of the text;
    /// its width comes from MeasureText.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        Calls.Add(new("text", new RectF(topLeft.X, topLeft.Y, MeasureText(text, size).X, size), text, color));

    public Vector2 MeasureText(string text, float size) => new(TextWidth(text) * size, size);

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        Calls.Add(new("triangles", default, sprite?.Name, tint, points.Length));
        // A span cannot be stored beyond the call, so the points are copied. The texture
        // coordinates are not recorded.
        Triangles.Add(points.ToArray());
    }

    /// <summary>
    /// Clips is a history of pushes: PopClip takes nothing off it, and only the order in Calls
    /// shows which drawing happened inside a clip.
    /// </summary>
    public void PushClip(RectF rect)
    {
        Clips.Add(rect);
        Calls.Add(new("clip", rect, null, default));
    }

    public void PopClip() => Calls.Add(new("unclip", default, null, default));

    /// <summary>
    /// The width is for size 1 and MeasureText multiplies it: two Latin letters and one CJK
    /// character give 0.5 + 0.5 + 1 = 2, or 40 at size 20. An empty string is 0 wide.
    /// </summary>
    public static float TextWidth(string text)
    {
        var w = 0f;
        foreach (var c in text) w += TextWrap.IsCjk(c) ? 1f : 0.5f;
        return w;
    }
}

/// <summary>Builders for interface trees in tests.</summary>
public static class Ui
{
    /// <summary>
    /// By default only the height sets the scale, so on a screen 1080 pixels high one unit is one
    /// pixel.
    /// </summary>
    public static RectTransform Root(float match = 1f, int sortingOrder = 0)
    {
        var go = new GameObject("UIRoot");
        var rt = go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1920, 1080); s.MatchWidthOrHeight = match; });
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return rt;
    }

    /// <summary>An element with an image, centred on the given anchored position of a centre-anchored parent.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 position, Vector2 size, bool raycast = true)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<Image>().RaycastTarget = raycast;
        return rt;
    }

    /// <summary>
    /// Stretched over its parent; with raycast on, it also takes the hits meant for siblings
    /// created before it.
    /// </summary>
    public static RectTransform FullScreen(string name, RectTransform parent, bool raycast = true)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Stretch();
        rt.GameObject.AddComponent<Image>().RaycastTarget = raycast;
        return rt;
    }
}

/// <summary>Writes every pointer event it gets as "name:event" and keeps the data objects it was handed.</summary>
public sealed class PointerLog : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = [];
    public List<PointerEventData> Data = [];
    public Action<PointerEventData>? OnDown;

    /// <summary>
    /// Fills both lists together, so Log[i] and Data[i] belong to the same event. Data keeps
    /// references, and an object that is reused shows its latest state rather than that of the
    /// event.
    /// </summary>
    private void Add(string what, PointerEventData d)
    {
        Log.Add($"{Name}:{what}");
        Data.Add(d);
    }

    /// <summary>
    /// The entry is written before OnDown runs, so it is there even if the callback hides or
    /// destroys objects.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) { Add("down", eventData); OnDown?.Invoke(eventData); }
    public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Add("begin", eventData);
    /// <summary>
    /// The position goes into the text because the data object may have moved on by the time a test
    /// reads it.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Add(FormattableString.Invariant($"drag {eventData.Position.X:0},{eventData.Position.Y:0}"), eventData);
    public void OnEndDrag(PointerEventData eventData) => Add("end", eventData);
}

/// <summary>A stick area that offers itself to the keyboard's virtual finger.</summary>
public sealed class TestStick : Component, IVirtualStick
{
    public float Reach = 80f;

    /// <summary>
    /// Registers with the current input system, replacing any stick set before; without one it does
    /// nothing.
    /// </summary>
    protected override void Start()
    {
        if (InputSystem.Current is { } input) input.VirtualStick = this;
    }

    public bool AcceptsVirtualFinger => IsActiveAndEnabled;
    /// <summary>
    /// Worked out at each read, so it follows layout changes. The object needs a RectTransform, or
    /// this throws.
    /// </summary>
    public Vector2 VirtualFingerOrigin => GetComponent<RectTransform>()!.GetScreenRect().Center;
    public float VirtualFingerReach => Reach;
}
