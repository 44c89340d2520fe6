using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world units; both edges belong to it.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Intersects(Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    public static Bounds2D FromCenter(Vector2 center, Vector2 extents) => new(center - extents, center + extents);
}

/// <summary>The first collider a cast met: where, with which surface normal, how far along the cast.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }

    /// <summary>The contact point on the struck collider's surface.</summary>
    public Vector2 Point { get; init; }

    /// <summary>Unit normal of the struck surface, pointing back toward the cast.</summary>
    public Vector2 Normal { get; init; }

    /// <summary>Distance the circle travelled before it met the collider; 0 when it overlapped at the origin.</summary>
    public float Distance { get; init; }

    [MemberNotNullWhen(true, nameof(Collider))]
    public bool Hit => Collider is not null;

    public Transform? Transform => Collider?.Transform;
}
