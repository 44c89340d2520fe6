/*
 * Paints sprites in memory from shape functions that return a signed distance for a position. Fill
 * and Glow sample the shape at each pixel, turn the distance into coverage and pass the pixel to
 * Blend, which lays it over what is already there, so the order of calls is the order of layers.
 * ToSprite then converts the shared pixel array to bytes. The static helpers return functions or
 * colours and touch no canvas, so shapes can be nested before anything is painted.
 */
using System.Numerics;
using Engine.Rendering;

/// <summary>
/// A small CPU painter for the generated sprites: shapes given as signed distances in pixels, painted
/// with anti-aliased edges. Coordinates are pixels with y up from the bottom left, like the screen.
/// </summary>
internal sealed class ArtCanvas
{
    /// <summary>
    /// Straight, not premultiplied, alpha with parts from 0 to 1. The top row comes first: Blend
    /// flips y when it writes, while Bleed and ToSprite work in stored order.
    /// </summary>
    private readonly Vector4[] px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Center => new(Width / 2f, Height / 2f);

    /// <summary>Paint where the distance is negative, with a one-pixel soft edge.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Measured at the pixel's centre: a distance of 0 covers half the pixel, -0.5 or
                // less all of it, and 0.5 or more none.
                var coverage = Math.Clamp(0.5f - sdf(p), 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, paint(p), coverage);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Vector4 color) => Fill(sdf, _ => color);

    /// <summary>A soft glow: alpha falls from the colour's at the shape to 0 at <paramref name="radius"/> pixels outside.</summary>
    public void Glow(Func<Vector2, float> sdf, Vector4 color, float radius)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                // Also protects the division below, which is reached only with a positive distance
                // smaller than the radius.
                if (d >= radius) continue;
                var t = d <= 0 ? 1f : 1f - d / radius;
                // Squaring makes the glow drop quickly at first: halfway out it has a quarter of
                // its strength. The inside gets the full colour too, so paint a glow before the
                // shape it surrounds.
                Blend(x, y, color, t * t);
            }
    }

    private void Blend(int x, int y, Vector4 src, float coverage)
    {
        // Straight alpha "over"; rows are stored from the top.
        ref var dst = ref px[(Height - 1 - y) * Width + x];
        var a = src.W * coverage;
        // Past this point outA is above zero, so the division below is defined even on an empty
        // pixel.
        if (a <= 0f) return;
        var outA = a + dst.W * (1f - a);
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null, SpriteBorder border = default)
    {
        var bytes = new byte[Width * Height * 4];
        // Has to come before the conversion. It changes only the colour of fully transparent
        // pixels and leaves their alpha at 0.
        Bleed();
        for (var i = 0; i < px.Length; i++)
        {
            var c = px[i];
            bytes[4 * i] = ToByte(c.X);
            bytes[4 * i + 1] = ToByte(c.Y);
            bytes[4 * i + 2] = ToByte(c.Z);
            bytes[4 * i + 3] = ToByte(c.W);
        }
        return new Sprite(name, Width, Height)
        {
            Pixels = bytes,
            PixelsPerUnit = pixelsPerUnit,
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            Border = border,
        };
    }

    // Fully transparent pixels take their neighbours' colour so filtering never darkens the edges.
    private void Bleed()
    {
        // Each pass carries colour one pixel further out, so three passes give a rim three pixels
        // wide.
        for (var pass = 0; pass < 3; pass++)
        {
            // Reading from a copy keeps a pass to one pixel; reading in place would smear colour
            // along the scan direction.
            var copy = (Vector4[])px.Clone();
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var i = y * Width + x;
                    if (copy[i].W > 0f || (copy[i].X + copy[i].Y + copy[i].Z) > 0f) continue;
                    var sum = Vector3.Zero;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            var q = copy[ny * Width + nx];
                            // Neighbours with neither alpha nor colour are left out, or they would
                            // pull the average toward black. Opaque black still counts, through
                            // its alpha.
                            if (q.W <= 0f && q.X + q.Y + q.Z <= 0f) continue;
                            sum += new Vector3(q.X, q.Y, q.Z);
                            n++;
                        }
                    if (n > 0) px[i] = new Vector4(sum / n, 0f);
                }
        }
    }

    /// <summary>
    /// Clamped before the cast, so a value above 1 becomes 255 and does not wrap round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Shapes (signed distance in pixels) -----------------------------------------------------

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The half size includes the rounded corners, so the radius should not exceed its smaller
    /// part. With half (10, 5) and radius 2, a point 12 right of the centre gives q = (4, -3) and a
    /// distance of 4 - 2 = 2.
    /// </summary>
    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius)
    {
        return p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float r)
    {
        return p =>
        {
            var pa = p - a;
            var ba = b - a;
            // The nearest point on the segment as a fraction from a to b; clamping it makes the
            // round ends. The two points must differ, since the squared length is the divisor.
            var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
            return (pa - ba * h).Length() - r;
        };
    }

    /// <summary>
    /// An approximation, scaled by the smaller radius: zero on the outline, but short along the
    /// longer axis. With radii (10, 5), a point 12 out along x gives 1, not 2.
    /// </summary>
    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 radii) =>
        p => (Vector2.Distance(p, c) == 0 ? -MathF.Min(radii.X, radii.Y) : (((p - c) / radii).Length() - 1f) * MathF.Min(radii.X, radii.Y));

    /// <summary>A convex or concave polygon (even-odd inside test).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v)
    {
        return p =>
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var s = 1f;
            // Starting j at the last vertex includes the closing edge. The first point must not be
            // repeated at the end, as an edge of no length would divide by zero.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                // The sign flips for each edge crossed on one side of the point, so an odd number
                // means inside, which is negative.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>
    /// Outer and inner corners alternate: five points give ten corners 36 degrees apart, the first
    /// straight up by default.
    /// </summary>
    public static Vector2[] Star(Vector2 c, float outer, float inner, int points, float rotationDeg = 90f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>
    /// The band straddles the outline: a thickness of 4 reaches 2 pixels to each side.
    /// </summary>
    public static Func<Vector2, float> Ring(Func<Vector2, float> shape, float thickness) => p => MathF.Abs(shape(p)) - thickness / 2f;

    /// <summary>
    /// The nearest shape wins. With no shapes the distance stays huge and nothing is painted.
    /// </summary>
    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes)
    {
        return p =>
        {
            var d = float.MaxValue;
            foreach (var s in shapes) d = MathF.Min(d, s(p));
            return d;
        };
    }

    /// <summary>
    /// Negating b turns it inside out, so the larger distance is negative only inside a and outside
    /// b.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>
    /// Two circles for the lobes and a polygon for the point. At size 100 the lobes have radius 30
    /// and the tip lies 50 below c, but the whole is about 117 wide.
    /// </summary>
    public static Func<Vector2, float> Heart(Vector2 c, float size)
    {
        var r = size * 0.3f;
        return Union(
            Circle(c + new Vector2(-r * 0.95f, r * 0.55f), r),
            Circle(c + new Vector2(r * 0.95f, r * 0.55f), r),
            Polygon(c + new Vector2(-r * 1.85f, r * 0.25f), c + new Vector2(0, -size * 0.5f), c + new Vector2(r * 1.85f, r * 0.25f), c + new Vector2(0, r * 0.9f)));
    }

    // Colours --------------------------------------------------------------------------------

    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);

    public static Vector4 Shade(Vector4 c, float factor) =>
        new(Math.Clamp(c.X * factor, 0, 1), Math.Clamp(c.Y * factor, 0, 1), Math.Clamp(c.Z * factor, 0, 1), c.W);

    /// <summary>
    /// The clamp is what makes Vertical hold its end colours outside its span.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector4 WithAlpha(Vector4 c, float a) => c with { W = a };

    /// <summary>A vertical gradient from bottom to top colour over the span y0..y1.</summary>
    public static Func<Vector2, Vector4> Vertical(Vector4 bottom, Vector4 top, float y0, float y1) =>
        p => Mix(bottom, top, (p.Y - y0) / (y1 - y0));
}
