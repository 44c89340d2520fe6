using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A screen-space interface root. Its rectangle covers the window in interface units (screen pixels over
/// the scale factor of a <see cref="CanvasScaler"/> on the same object, else 1), and its transform maps
/// those units to screen pixels, so every element's world position is a screen point. Its children are
/// layers, drawn in child order; canvases draw in sorting order, equal orders in the order they came on.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> active = [];

    [Content] private int sortingOrder;
    private RectTransform? rect;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Interface units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => UpdateRoot();

    protected override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        var world = GameObject.world;
        if (world.GetSystem<UIRenderer>() is null) world.AddSystem(new UIRenderer());
    }

    protected override void OnDisable() => active.Remove(this);

    /// <summary>The live canvases, lowest sorting order first.</summary>
    internal static List<Canvas> Sorted()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (var i = 1; i < active.Count; i++)
        {
            var c = active[i];
            var j = i - 1;
            while (j >= 0 && active[j].sortingOrder > c.sortingOrder)
            {
                active[j + 1] = active[j];
                j--;
            }
            active[j + 1] = c;
        }
        return active;
    }

    /// <summary>Size, scale, anchors, fitters and layout groups of every canvas, parents before children.</summary>
    public static void LayoutAll()
    {
        var list = Sorted();
        for (var i = 0; i < list.Count; i++) list[i].Layout();
    }

    public void Layout()
    {
        UpdateRoot();
        LayoutNode(Transform);
    }

    private void UpdateRoot()
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is null ? 1f : scaler.ScaleFor(w, h);
        ScaleFactor = scale;
        RectTransform.SetAsRoot(new Vector2(w / scale, h / scale));
        var t = Transform;
        var position = new Vector3(w / 2f, h / 2f, 0f);
        var localScale = new Vector3(scale, scale, 1f);
        if (t.Position != position) t.Position = position;
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        if (t.Rotation != 0f) t.Rotation = 0f;
    }

    private static void LayoutNode(Transform t)
    {
        var go = t.GameObject;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is RectTransform rt) rt.Sync();
            else if (c is ILayoutController l && c.IsActiveAndEnabled) l.ApplyLayout();
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) LayoutNode(child);
        }
    }
}

/// <summary>
/// Scales a canvas from a reference resolution: scale = 2^lerp(log2(W / refW), log2(H / refH), match),
/// so match 0 follows the width, 1 the height, and values between blend the two in log space.
/// </summary>
public sealed class CanvasScaler : Component
{
    [Content] private Vector2 referenceResolution = new(1920f, 1080f);
    [Content] private float matchWidthOrHeight;

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = MathUtil.Clamp01(value); }

    public float ScaleFor(float width, float height) => Scale(width, height, referenceResolution, matchWidthOrHeight);

    public static float Scale(float width, float height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var m = MathUtil.Clamp01(match);
        var log = MathUtil.LerpUnclamped(MathF.Log2(width / reference.X), MathF.Log2(height / reference.Y), m);
        return MathF.Pow(2f, log);
    }
}

/// <summary>A component that places rectangles during the interface's layout pass, before drawing and hit tests.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Draws every canvas above the world; a canvas registers it with its world when it first comes on.</summary>
public sealed class UIRenderer : IDrawLayer
{
    public int DrawOrder => DrawOrders.Interface;

    public void Draw(ICanvas canvas)
    {
        var list = Canvas.Sorted();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.Layout();
            DrawNode(c.Transform, canvas);
        }
    }

    private static void DrawNode(Transform t, ICanvas canvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var clipped = false;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is ScrollRect { IsActiveAndEnabled: true, Clip: true } sr && !clipped)
            {
                canvas.PushClip(sr.RectTransform.GetScreenRect());
                clipped = true;
            }
            else if (c is Graphic g && g.IsActiveAndEnabled) g.DrawGraphic(canvas);
        }
        for (var i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), canvas);
        if (clipped) canvas.PopClip();
    }
}
