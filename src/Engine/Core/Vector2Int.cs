using System.Numerics;

namespace Engine;

/// <summary>A pair of integers: a grid cell or an integer offset.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
    public static readonly Vector2Int Up = new(0, 1);
    public static readonly Vector2Int Right = new(1, 0);
    public static readonly Vector2Int Down = new(0, -1);
    public static readonly Vector2Int Left = new(-1, 0);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);

    public Vector2 ToVector2() => new(X, Y);
    public Vector3 ToVector3() => new(X, Y, 0f);

    /// <summary>The cell of a position: each coordinate rounded, halves to even.</summary>
    public static Vector2Int Round(Vector2 v) => new(MathUtil.RoundToInt(v.X), MathUtil.RoundToInt(v.Y));

    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
