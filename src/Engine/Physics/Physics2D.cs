using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the current world's 2D physics. Queries see triggers, skip disabled colliders
/// and objects pending destruction, reflect every move made so far, and list colliders in creation order.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>The layer that queries leave out unless a mask names it.</summary>
    public const int IgnoreQueryLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreQueryLayer"/>.</summary>
    public const int DefaultQueryLayers = ~(1 << IgnoreQueryLayer);

    /// <summary>World gravity in units per second squared; zero unless content sets it.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Whether colliders on these two layers make contacts and trigger pairs (all do by default).</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !PhysicsWorld.Current.LayersCollide(layerA, layerB);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Current.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>The layers that a layer meets: one row of the collision matrix.</summary>
    public static int GetLayerCollisionMask(int layer) => PhysicsWorld.Current.GetLayerCollisionMask(layer);

    /// <summary>Set one row of the collision matrix; the matrix stays symmetric.</summary>
    public static void SetLayerCollisionMask(int layer, int layerMask) => PhysicsWorld.Current.SetLayerCollisionMask(layer, layerMask);

    /// <summary>Every collider containing the point, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = DefaultQueryLayers) =>
        PhysicsWorld.Current.OverlapPoint(point, results, layerMask);

    /// <summary>Every collider overlapping the circle, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultQueryLayers) =>
        PhysicsWorld.Current.OverlapCircle(center, radius, results, layerMask);

    /// <summary>
    /// Sweep a circle from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/>:
    /// the first collider met, with the contact point and the struck surface's normal. A collider that already
    /// overlaps the circle at the origin is met at distance 0. <see cref="RaycastHit2D.Hit"/> is false on a miss.
    /// </summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask = DefaultQueryLayers) =>
        PhysicsWorld.Current.CircleCast(origin, radius, direction, distance, layerMask);
}
