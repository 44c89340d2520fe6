using System.Numerics;

namespace Engine;

/// <summary>Source of uniform numbers; tests script it.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1], both ends included.</summary>
    double NextUnitInclusive();

    /// <summary>A number in [0, 1), the upper end excluded.</summary>
    double NextUnitExclusive();
}

public sealed class SeededRandomSource(int seed) : IRandomSource
{
    private readonly Random random = new(seed);
    public double NextUnitInclusive() => random.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
    public double NextUnitExclusive() => random.NextDouble();
}

/// <summary>The game's one random service.</summary>
public static class Rng
{
    public static IRandomSource Source { get; set; } = new SeededRandomSource(Environment.TickCount);

    public static void Seed(int seed) => Source = new SeededRandomSource(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)Source.NextUnitInclusive();

    /// <summary>A float between the bounds; either bound may come out; reversed bounds are fine.</summary>
    public static float Range(float a, float b) => (float)(a + (b - a) * Source.NextUnitInclusive());

    /// <summary>An integer from min (included) to max (excluded); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (long)max - min;
        var offset = (long)(Source.NextUnitExclusive() * span);
        if (offset >= span) offset = span - 1;
        return (int)(min + offset);
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Source.NextUnitExclusive() * Math.PI * 2;
            var radius = Math.Sqrt(Source.NextUnitInclusive());
            return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            var z = 2 * Source.NextUnitInclusive() - 1;
            var angle = Source.NextUnitExclusive() * Math.PI * 2;
            var ring = Math.Sqrt(1 - z * z);
            var radius = Math.Cbrt(Source.NextUnitInclusive());
            return new Vector3((float)(ring * Math.Cos(angle) * radius), (float)(ring * Math.Sin(angle) * radius), (float)(z * radius));
        }
    }
}

/// <summary>Replays given numbers, for tests; each value serves either kind of draw.</summary>
public sealed class ScriptedRandomSource(params double[] values) : IRandomSource
{
    private int next;
    public int Used => next;
    public double NextUnitInclusive() => values[next++ % values.Length];
    public double NextUnitExclusive() => Math.Min(values[next++ % values.Length], Math.BitDecrement(1.0));
}
