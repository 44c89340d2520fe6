/*
 * Supplies stateless float, int and vector helpers. Clamped interpolation, wrapping and angle
 * differences are built on Clamp, so its handling of bounds carries through to them. The vector
 * helpers work in degrees and treat very short vectors as zero when normalising.
 */
using System.Numerics;

namespace Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Clamp that never throws: when min exceeds max the lower bound wins.</summary>
    public static float Clamp(float value, float min, float max)
    {
        // The upper bound is applied first so the lower one has the last word: Clamp(5, 10, 0)
        // goes to 0, then to 10. NaN fails both tests and comes back unchanged.
        if (value > max) value = max;
        if (value < min) value = min;
        return value;
    }

    public static int Clamp(int value, int min, int max)
    {
        if (value > max) value = max;
        if (value < min) value = min;
        return value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Nearest integer, halves to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. Reversed ends work: from 10 to 0, the value
    /// 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, about 0.001 near 1000. The tiny floor
    /// lets 0 equal 0, since the comparison is strict.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>Value wrapped into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference -340 wraps to 20; from 10 to 350 it is 340, which becomes
        // -20.
        var delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The curve is flat at both ends: 0.25 becomes 0.15625, while 0.5 stays 0.5.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}

/// <summary>The game's vector rules: equality below a squared distance of 1e-10, tiny vectors normalise to zero.</summary>
public static class VectorExt
{
    public const float EqualitySqr = 1e-10f;
    public const float NormalizeEpsilon = 1e-5f;

    public static bool ApproxEquals(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualitySqr;
    public static bool ApproxEquals(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualitySqr;

    public static Vector2 Normalized(this Vector2 v)
    {
        var len = v.Length();
        // Dividing only above the threshold keeps a zero vector from turning into NaN.
        return len > NormalizeEpsilon ? v / len : Vector2.Zero;
    }

    public static Vector3 Normalized(this Vector3 v)
    {
        var len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);

    public static Vector2 ClampMagnitude(this Vector2 v, float max)
    {
        var sq = v.LengthSquared();
        // Squared lengths are compared, so the root is taken only when shortening: (3, 4) with max
        // 2 becomes (1.2, 1.6).
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        // Most transforms never turn; every world position walks the parents through here.
        if (degrees == 0f) return v;
        var (s, c) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Angle of the vector from +x, degrees, counter-clockwise.</summary>
    public static float AngleDeg(this Vector2 v) => MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        // The zero-length test matters when maxDistance is negative: equal points then fail the
        // first test and would divide by zero.
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }
}
