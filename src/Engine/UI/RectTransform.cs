using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The rectangle of an interface element, next to its <see cref="Transform"/>. Anchors (fractions of the
/// parent's rectangle), a pivot (fraction of its own), a size delta and an anchored position (the pivot's
/// offset from the anchor point) place it in its parent. The transform stays the one position: its local
/// position is the anchor point plus the anchored position, so writing the transform (in screen pixels, as
/// the sticks do) and writing the anchored position agree, and when the parent's rectangle changes the
/// element keeps its anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    [Content] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Content] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Content] private Vector2 pivot = new(0.5f, 0.5f);
    [Content] private Vector2 sizeDelta = new(100f, 100f);
    // The anchor point the local position was last measured from; copies take it, so a copy placed under
    // another parent moves by the difference of the two anchor points and keeps its anchored position.
    [Content] private Vector2 anchorPoint;
    [Content] private bool hasAnchorPoint;

    /// <summary>A new object under a parent with a rectangle transform.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; Sync(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; Sync(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; Sync(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); sizeDelta = value; Sync(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return Transform.LocalPosition.XY() - anchorPoint; }
        set
        {
            Sync();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(anchorPoint + value, z);
        }
    }

    /// <summary>The size in the parent's units.</summary>
    public Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in this element's own space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Set a fixed size whatever the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize() * (anchorMax - anchorMin);

    /// <summary>Stretch over the whole parent.</summary>
    public void Stretch()
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        Sync();
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in screen pixels (the box around its corners when it is rotated).</summary>
    public RectF GetScreenRect()
    {
        Sync();
        var r = Rect;
        var t = Transform;
        var a = t.TransformPoint(new Vector3(r.X, r.Y, 0)).XY();
        var b = t.TransformPoint(new Vector3(r.XMax, r.Y, 0)).XY();
        var c = t.TransformPoint(new Vector3(r.X, r.YMax, 0)).XY();
        var d = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0)).XY();
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A screen point in this element's own space (pivot at the origin, interface units).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Sync();
        return Transform.InverseTransformPoint(new Vector3(screenPoint, 0)).XY();
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(ScreenToLocal(screenPoint));

    protected override void Awake() => Sync();

    /// <summary>A canvas's own rectangle: a fixed size, centred on its transform.</summary>
    internal void SetAsRoot(Vector2 size)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchorPoint = Vector2.Zero;
        hasAnchorPoint = true;
    }

    /// <summary>Brings the local position up to date with the parent's rectangle.</summary>
    internal void Sync()
    {
        var point = ComputeAnchorPoint();
        if (!hasAnchorPoint)
        {
            hasAnchorPoint = true;
            anchorPoint = point;
            return;
        }
        if (point == anchorPoint) return;
        var t = Transform;
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.XY() + (point - anchorPoint), lp.Z);
        anchorPoint = point;
    }

    internal RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private Vector2 ComputeAnchorPoint()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var size = new Vector2(pr.Width, pr.Height);
        var min = new Vector2(pr.X, pr.Y);
        return min + size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }
}

/// <summary>Screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's own space. The interface is a screen overlay, so no camera is
    /// needed and the conversion always succeeds.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = rect.ScreenToLocal(screenPoint);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);
}
