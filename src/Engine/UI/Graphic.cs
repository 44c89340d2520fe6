using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something an interface element draws in its rectangle; a raycast target takes pointer hits.</summary>
public abstract class Graphic : Component
{
    [Content] private Color color = Color.White;
    [Content] private bool raycastTarget = true;
    private RectTransform? rect;

    public Color Color { get => color; set => color = value; }

    /// <summary>Takes pointer hits (and so blocks what lies below), even when fully transparent.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform => rect is { IsAlive: true } ? rect : rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    internal void DrawGraphic(ICanvas canvas) => OnDraw(canvas, RectTransform.GetScreenRect());

    /// <summary>Draw into the element's screen rectangle.</summary>
    protected abstract void OnDraw(ICanvas canvas, RectF screenRect);
}

/// <summary>Simple stretches the sprite; Filled shows a radial part of it; Sliced keeps the sprite's border unstretched.</summary>
public enum ImageType { Simple, Filled, Sliced }

/// <summary>Where a radial fill starts: the middle of an edge.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by its colour. Filled images show a radial 360°
/// sector of the fill amount (0..1), starting at the fill origin and turning clockwise unless told not to.
/// </summary>
public sealed class Image : Graphic
{
    [Content] private Sprite? sprite;
    [Content] private ImageType type;
    [Content] private float fillAmount = 1f;
    [Content] private FillOrigin fillOrigin;
    [Content] private bool fillClockwise = true;
    [Content] private bool preserveAspect;
    [Content] private float borderScale = 1f;
    private readonly List<Vector2> points = new(18);
    private readonly List<Vector2> uvs = new(18);

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => type; set => type = value; }

    /// <summary>Kept within 0..1 (a NaN counts as 0).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value); }

    public FillOrigin FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Interface units per sprite pixel of a sliced image's border.</summary>
    public float BorderScale { get => borderScale; set => borderScale = MathF.Max(0f, value); }

    protected override void OnDraw(ICanvas canvas, RectF r)
    {
        if (Color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (preserveAspect && sprite is { Width: > 0, Height: > 0 }) r = FitAspect(r, sprite.Width / (float)sprite.Height);
        if (type == ImageType.Filled && fillAmount < 1f)
        {
            if (fillAmount <= 0f) return;
            RadialFill(r, fillAmount, fillOrigin, fillClockwise, points, uvs);
            canvas.DrawTriangles(sprite, CollectionsMarshal.AsSpan(points), CollectionsMarshal.AsSpan(uvs), Color);
            return;
        }
        if (type == ImageType.Sliced && sprite is not null)
        {
            canvas.DrawSliced(sprite, r, Color, borderScale * MathF.Abs(Transform.LossyScale.Y));
            return;
        }
        if (sprite is null) canvas.FillRect(r, Color);
        else canvas.DrawSprite(sprite, r, Transform.Rotation, Color);
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>
    /// The sector of a radial 360° fill as triangles (three points each) with their uvs. Angles are taken
    /// on the rectangle's own square (so an eighth of a fill ends exactly at a corner), as a fan from the
    /// centre through the start point, every corner passed and the end point.
    /// </summary>
    public static void RadialFill(RectF rect, float amount, FillOrigin origin, bool clockwise, List<Vector2> points, List<Vector2> uvs)
    {
        points.Clear();
        uvs.Clear();
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0f) return;
        var start = origin switch { FillOrigin.Right => 0f, FillOrigin.Top => 90f, FillOrigin.Left => 180f, _ => 270f };
        var sweep = amount * 360f;
        var sign = clockwise ? -1f : 1f;
        // The fan's rim in unit-square space: the start, the corners met on the way, the end.
        Span<Vector2> rim = stackalloc Vector2[6];
        var n = 0;
        rim[n++] = OnSquare(start);
        for (var k = 0; k < 4; k++)
        {
            var corner = 45f + 90f * k;
            var along = MathUtil.Repeat((corner - start) * sign, 360f);
            if (along > 0f && along < sweep) rim[n++] = OnSquare(corner);
        }
        // Corners were taken in angle order; the fan needs them in the order of the turn.
        SortAlong(rim[1..n], start, sign);
        rim[n++] = OnSquare(start + sign * sweep);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < n; i++)
        {
            Add(rect, centre, points, uvs);
            Add(rect, rim[i], points, uvs);
            Add(rect, rim[i + 1], points, uvs);
        }
    }

    private static void SortAlong(Span<Vector2> corners, float start, float sign)
    {
        for (var i = 1; i < corners.Length; i++)
        {
            var c = corners[i];
            var key = Along(c, start, sign);
            var j = i - 1;
            while (j >= 0 && Along(corners[j], start, sign) > key)
            {
                corners[j + 1] = corners[j];
                j--;
            }
            corners[j + 1] = c;
        }
    }

    private static float Along(Vector2 uv, float start, float sign)
    {
        var angle = MathF.Atan2(uv.Y - 0.5f, uv.X - 0.5f) * MathUtil.Rad2Deg;
        return MathUtil.Repeat((angle - start) * sign, 360f);
    }

    /// <summary>Where a ray from the centre at an angle (degrees) leaves the unit square, in 0..1 coordinates.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        var t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * t, 0.5f + s * t);
    }

    private static void Add(RectF rect, Vector2 uv, List<Vector2> points, List<Vector2> uvs)
    {
        points.Add(new Vector2(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height));
        uvs.Add(uv);
    }
}
