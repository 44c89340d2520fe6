/*
 * Answers point, circle and swept-circle questions about the colliders in two stages. The public
 * queries first call Sync, which gives colliders their owners and current shapes, then
 * QueryCandidates narrows the list by bounding box, and exact geometry tests run on what remains.
 * The candidates list and the grid are shared with the trigger pass, which calls QueryCandidates
 * straight after a step. WriteBack marks the grid stale when poses change, so the next lookup
 * rebuilds it.
 */
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keeps the end point finite: an infinite distance times a zero direction component would give
    /// NaN bounds.
    /// </summary>
    private const float MaxCastDistance = 1e6f;

    /// <summary>
    /// One reused buffer: the next QueryCandidates call overwrites it, so finish reading before
    /// querying again.
    /// </summary>
    private readonly List<Collider2D> candidates = [];
    private readonly QueryGrid grid = new();
    private bool gridStale = true;

    internal QueryGrid Grid => grid;

    /// <summary>Colliders whose world boxes touch the bounds, into <see cref="candidates"/>.</summary>
    private void QueryCandidates(Bounds2D bounds)
    {
        if (gridStale)
        {
            grid.Rebuild(colliders);
            gridStale = false;
        }
        grid.Query(bounds, candidates);
    }

    /// <summary>The collider's shape where its body now is.</summary>
    internal static WorldShape WorldShapeOf(Collider2D c)
    {
        // Needs an owner, which Sync assigns; LocalCenter and LocalAxis are in that body's frame,
        // not the collider's own object's.
        var xf = c.Owner!.Body.GetTransform();
        var q = xf.q;
        var lc = c.LocalCenter;
        var ax = c.LocalAxis;
        // Complex multiplication by the body's rotation: at 90 degrees (R 0, i 1) a local axis (1,
        // 0) becomes (0, 1), and AxisY then (-1, 0).
        var axisX = new Vector2(q.R * ax.X - q.i * ax.Y, q.i * ax.X + q.R * ax.Y);
        return new WorldShape
        {
            IsCircle = c.IsCircle,
            Center = new Vector2(xf.p.X + q.R * lc.X - q.i * lc.Y, xf.p.Y + q.i * lc.X + q.R * lc.Y),
            Half = c.LocalHalf,
            AxisX = axisX,
            AxisY = new Vector2(-axisX.Y, axisX.X),
        };
    }

    /// <summary>
    /// Layer 3 passes only when the mask has bit 8 set.
    /// </summary>
    private static bool Eligible(Collider2D c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.GameObject.Layer)) != 0;

    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Sync();
        QueryCandidates(new Bounds2D(point, point));
        foreach (var c in candidates)
        {
            if (Eligible(c, layerMask) && Geometry.ContainsPoint(WorldShapeOf(c), point)) results.Add(c);
        }
        SortByCreation(results);
        return results.Count;
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Written as a negation so that NaN, which fails every comparison, becomes 0 along with
        // negative values.
        if (!(radius >= 0f)) radius = 0f;
        Sync();
        QueryCandidates(Bounds2D.FromCenter(center, new Vector2(radius, radius)));
        foreach (var c in candidates)
        {
            if (Eligible(c, layerMask) && Geometry.OverlapsCircle(WorldShapeOf(c), center, radius)) results.Add(c);
        }
        SortByCreation(results);
        return results.Count;
    }

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask)
    {
        if (!(radius >= 0f)) radius = 0f;
        if (!(distance >= 0f)) distance = 0f;
        distance = MathF.Min(distance, MaxCastDistance);
        var len = direction.Length();
        if (len > VectorExt.NormalizeEpsilon) direction /= len;
        else
        {
            // Too short to normalise, so the cast stays at the origin instead of dividing by
            // almost zero.
            direction = Vector2.Zero;
            distance = 0f;
        }
        Sync();
        var end = origin + direction * distance;
        var r = new Vector2(radius, radius);
        // Box around the whole sweep: from (0, 0) to (10, 0) with radius 1 it spans (-1, -1) to
        // (11, 1).
        QueryCandidates(new Bounds2D(Vector2.Min(origin, end) - r, Vector2.Max(origin, end) + r));

        Collider2D? best = null;
        var bestT = float.PositiveInfinity;
        Vector2 bestNormal = default, bestPoint = default;
        foreach (var c in candidates)
        {
            if (!Eligible(c, layerMask)) continue;
            if (!Geometry.SweepCircle(WorldShapeOf(c), origin, radius, direction, distance, out var t, out var n, out var p)) continue;
            // Equal distances go to the older collider, so the answer does not depend on the tree's layout.
            if (t < bestT || (t == bestT && best is not null && c.creationOrder < best.creationOrder))
            {
                best = c;
                bestT = t;
                bestNormal = n;
                bestPoint = p;
            }
        }
        return best is null ? default : new RaycastHit2D { Collider = best, Distance = bestT, Normal = bestNormal, Point = bestPoint };
    }

    /// <summary>Creation order of the components: deterministic whatever the broadphase tree looks like.</summary>
    private static void SortByCreation(List<Collider2D> list)
    {
        // In-place insertion sort, so no allocation; its cost grows with the square of the count
        // when the list is far from ordered.
        for (var i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].creationOrder > x.creationOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
