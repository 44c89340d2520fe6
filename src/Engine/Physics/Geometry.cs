using System.Numerics;

namespace Engine.Physics;

/// <summary>A collider's shape in world space: a circle, or a box with its two unit axes.</summary>
internal struct WorldShape
{
    public bool IsCircle;
    public Vector2 Center;
    /// <summary>Half extents of a box; (radius, radius) of a circle.</summary>
    public Vector2 Half;
    public Vector2 AxisX;
    public Vector2 AxisY;

    public readonly float Radius => Half.X;

    public readonly Bounds2D Bounds
    {
        get
        {
            if (IsCircle) return Bounds2D.FromCenter(Center, Half);
            var ex = MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y;
            var ey = MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y;
            return Bounds2D.FromCenter(Center, new Vector2(ex, ey));
        }
    }

    public readonly Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    public readonly Vector2 VectorToWorld(Vector2 local) => local.X * AxisX + local.Y * AxisY;
}

/// <summary>
/// Exact tests of our own on circles and boxes. Edges count as inside. The circle sweep is what the
/// library lacks: its normals are exact axes on box faces, since callers pick grid sides from them.
/// </summary>
internal static class Geometry
{
    public static bool ContainsPoint(in WorldShape s, Vector2 p)
    {
        if (s.IsCircle) return Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        var l = s.ToLocal(p);
        return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y;
    }

    public static bool OverlapsCircle(in WorldShape s, Vector2 c, float r)
    {
        if (s.IsCircle)
        {
            var sum = s.Radius + r;
            return Vector2.DistanceSquared(c, s.Center) <= sum * sum;
        }
        var l = s.ToLocal(c);
        var q = Vector2.Clamp(l, -s.Half, s.Half);
        return Vector2.DistanceSquared(l, q) <= r * r;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsCircle) return OverlapsCircle(b, a.Center, a.Radius);
        if (b.IsCircle) return OverlapsCircle(a, b.Center, b.Radius);
        var d = b.Center - a.Center;
        return !Separates(a.AxisX, a, b, d) && !Separates(a.AxisY, a, b, d)
            && !Separates(b.AxisX, a, b, d) && !Separates(b.AxisY, a, b, d);
    }

    private static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 d)
    {
        var ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        var rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }

    /// <summary>
    /// Sweep a circle of radius <paramref name="r"/> from <paramref name="o"/> along the unit direction
    /// <paramref name="d"/> for <paramref name="maxT"/>. A shape that already overlaps the circle at the
    /// origin is met at distance 0, with the normal from the shape toward the circle's centre.
    /// </summary>
    public static bool SweepCircle(in WorldShape s, Vector2 o, float r, Vector2 d, float maxT, out float t, out Vector2 normal, out Vector2 point)
    {
        return s.IsCircle ? SweepAgainstCircle(s, o, r, d, maxT, out t, out normal, out point)
            : SweepAgainstBox(s, o, r, d, maxT, out t, out normal, out point);
    }

    private static bool SweepAgainstCircle(in WorldShape s, Vector2 o, float r, Vector2 d, float maxT, out float t, out Vector2 normal, out Vector2 point)
    {
        var m = o - s.Center;
        var reach = r + s.Radius;
        var c = m.LengthSquared() - reach * reach;
        if (c <= 0f)
        {
            t = 0f;
            var len = m.Length();
            normal = len > 1e-6f ? m / len : d != Vector2.Zero ? -d : Vector2.UnitY;
            point = s.Center + normal * s.Radius;
            return true;
        }
        t = 0f;
        normal = point = default;
        var b = Vector2.Dot(m, d);
        if (maxT <= 0f || b >= 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        normal = Vector2.Normalize(m + d * t);
        point = s.Center + normal * s.Radius;
        return true;
    }

    private static bool SweepAgainstBox(in WorldShape s, Vector2 o, float r, Vector2 d, float maxT, out float t, out Vector2 normal, out Vector2 point)
    {
        var h = s.Half;
        var lo = s.ToLocal(o);
        var ld = new Vector2(Vector2.Dot(d, s.AxisX), Vector2.Dot(d, s.AxisY));

        var q = Vector2.Clamp(lo, -h, h);
        var diff = lo - q;
        var dd = diff.LengthSquared();
        if (dd <= r * r)
        {
            Vector2 ln;
            if (dd > 0f) ln = diff / MathF.Sqrt(dd);
            else
            {
                // The centre is inside the box: the nearest face.
                var px = h.X - MathF.Abs(lo.X);
                var py = h.Y - MathF.Abs(lo.Y);
                if (px <= py)
                {
                    ln = new Vector2(lo.X >= 0f ? 1f : -1f, 0f);
                    q = new Vector2(ln.X * h.X, lo.Y);
                }
                else
                {
                    ln = new Vector2(0f, lo.Y >= 0f ? 1f : -1f);
                    q = new Vector2(lo.X, ln.Y * h.Y);
                }
            }
            t = 0f;
            normal = s.VectorToWorld(ln);
            point = s.Center + s.VectorToWorld(q);
            return true;
        }

        t = 0f;
        normal = point = default;
        if (maxT <= 0f) return false;
        // The swept circle meets the box grown by r: two slabs for the faces, four circles for the corners.
        var best = float.PositiveInfinity;
        var bestN = Vector2.Zero;
        RayBox(lo, ld, new Vector2(h.X + r, h.Y), maxT, ref best, ref bestN);
        RayBox(lo, ld, new Vector2(h.X, h.Y + r), maxT, ref best, ref bestN);
        if (r > 0f)
        {
            RayCorner(lo, ld, new Vector2(h.X, h.Y), r, maxT, ref best, ref bestN);
            RayCorner(lo, ld, new Vector2(-h.X, h.Y), r, maxT, ref best, ref bestN);
            RayCorner(lo, ld, new Vector2(h.X, -h.Y), r, maxT, ref best, ref bestN);
            RayCorner(lo, ld, new Vector2(-h.X, -h.Y), r, maxT, ref best, ref bestN);
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = s.VectorToWorld(bestN);
        point = o + d * t - normal * r;
        return true;
    }

    /// <summary>Entry of a ray into a centred box, with the entered face's axis as normal.</summary>
    private static void RayBox(Vector2 o, Vector2 d, Vector2 e, float maxT, ref float best, ref Vector2 bestN)
    {
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var n = Vector2.Zero;
        if (d.X == 0f)
        {
            if (MathF.Abs(o.X) > e.X) return;
        }
        else
        {
            var inv = 1f / d.X;
            var t1 = (-e.X - o.X) * inv;
            var t2 = (e.X - o.X) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = t1;
            n = new Vector2(d.X > 0f ? -1f : 1f, 0f);
            tmax = t2;
        }
        if (d.Y == 0f)
        {
            if (MathF.Abs(o.Y) > e.Y) return;
        }
        else
        {
            var inv = 1f / d.Y;
            var t1 = (-e.Y - o.Y) * inv;
            var t2 = (e.Y - o.Y) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                n = new Vector2(0f, d.Y > 0f ? -1f : 1f);
            }
            tmax = MathF.Min(tmax, t2);
        }
        if (tmin > tmax || tmin < 0f || tmin > maxT || tmin >= best) return;
        best = tmin;
        bestN = n;
    }

    /// <summary>Entry of a ray into a circle at a box corner; the normal runs from the corner out.</summary>
    private static void RayCorner(Vector2 o, Vector2 d, Vector2 corner, float r, float maxT, ref float best, ref Vector2 bestN)
    {
        var m = o - corner;
        var b = Vector2.Dot(m, d);
        var c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f) return;
        var disc = b * b - c;
        if (disc < 0f) return;
        var t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT || t >= best) return;
        best = t;
        bestN = Vector2.Normalize(m + d * t);
    }
}
