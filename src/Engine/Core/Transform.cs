/*
 * Stores each pose relative to the parent and works out world values by recursing up to the root,
 * so moving a parent moves its whole subtree with no further writes. World setters go the other
 * way, turning the value into the parent's space before storing it. Pose writes end in Touch,
 * which raises the counters that watchers compare. SetParent is the full re-parenting path: it
 * checks, announces, relinks, recomputes the local pose and then lets the world update scenes and
 * activation. AttachInert and DetachFromParentSilently change only the links, for World code that
 * does the remaining bookkeeping itself.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale, relative to the parent. World values are
/// worked out through the parents on demand; scenes are shallow, so there is no cache to go stale.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Mirrors the parent's children list: code that changes one side must change the other in the
    /// same step.
    /// </summary>
    private Transform? parent;
    private readonly List<Transform> children = [];

    /// <summary>Bumped on every write to this transform's pose or parent; the physics layer watches it.</summary>
    public int Version { get; private set; }

    internal Transform(GameObject owner) => Attach(owner);

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// This is the live list, not a copy, so re-parenting a child while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        // The stored value depends on the parent's pose at this moment; a later move of the parent
        // carries this transform along.
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); Touch(); }
    }

    public Vector2 Position2D
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        // Keeps the world Z and replaces only X and Y.
        set => Position = new Vector3(value.X, value.Y, Position.Z);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        // Angles are summed without wrapping: a parent at 350 and a local 20 read as 370.
        get => parent is null ? localRotation : parent.Rotation + localRotation;
        set { localRotation = parent is null ? value : value - parent.Rotation; Touch(); }
    }

    /// <summary>World scale as the product of the scales up the chain (rotation ignored).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector2 Right => new Vector2(1, 0).Rotate(Rotation);
    public Vector2 Up => new Vector2(0, 1).Rotate(Rotation);

    public void SetLocalPositionAndRotation(Vector3 position, float rotation)
    {
        localPosition = position;
        localRotation = rotation;
        Touch();
    }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then translate: local (1, 0) with scale 2, rotation 180 and position
        // (5, 0) goes to (2, 0), (-2, 0) and finally (3, 0) in the parent's space.
        var p = new Vector2(local.X * localScale.X, local.Y * localScale.Y).Rotate(localRotation);
        var here = new Vector3(p.X + localPosition.X, p.Y + localPosition.Y, local.Z * localScale.Z + localPosition.Z);
        return parent is null ? here : parent.TransformPoint(here);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes the outermost ancestor first, then this transform's own steps in reverse order.
        // An axis scaled by zero cannot be inverted and yields 0 instead of infinity or NaN.
        var inParent = parent is null ? world : parent.InverseTransformPoint(world);
        var d = new Vector2(inParent.X - localPosition.X, inParent.Y - localPosition.Y).Rotate(-localRotation);
        return new Vector3(
            localScale.X == 0 ? 0 : d.X / localScale.X,
            localScale.Y == 0 ? 0 : d.Y / localScale.Y,
            localScale.Z == 0 ? 0 : (inParent.Z - localPosition.Z) / localScale.Z);
    }

    /// <summary>A direction from local to world space (rotation and scale, no translation).</summary>
    public Vector2 TransformVector(Vector2 local)
    {
        var v = new Vector2(local.X * localScale.X, local.Y * localScale.Y).Rotate(localRotation);
        return parent is null ? v : parent.TransformVector(v);
    }

    public Vector2 InverseTransformVector(Vector2 world)
    {
        var v = parent is null ? world : parent.InverseTransformVector(world);
        v = v.Rotate(-localRotation);
        return new Vector2(localScale.X == 0 ? 0 : v.X / localScale.X, localScale.Y == 0 ? 0 : v.Y / localScale.Y);
    }

    /// <summary>Re-parent; by default the world pose is kept, else the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // With a null parent the right side falls back to this object's own flag, so detaching
        // passes.
        if (GameObject.IsTemplate != (newParent?.GameObject.IsTemplate ?? GameObject.IsTemplate))
            throw new InvalidOperationException("templates and live objects cannot be mixed in one hierarchy");
        // The walk starts at the new parent itself, so it also catches parenting to oneself. A
        // cycle would make the recursive world getters run without end.
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays)
        {
            // Must be read while the old parent is still linked, since these getters go through
            // it.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var oldParent = parent;
        GameObject.world.HierarchyVersion++;
        // Raised before the links change, so listeners still see the old parent.
        GameObject.world.Reparented?.Invoke(this);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : worldRot - newParent.Rotation;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent scaled by 4
            // becomes a local 0.5.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        // Comes last because it reads the new parent, and its activation refresh can run enable
        // and disable hooks.
        if (!GameObject.IsTemplate) GameObject.world.OnParentChanged(this, oldParent);
    }

    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null);
    }

    internal void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>
    /// Expects a transform without a parent, as it leaves any old parent's list alone. Raises no
    /// counter or event; World.Register sets the scene.
    /// </summary>
    internal void AttachInert(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        // Clamped after the removal: with three siblings, index 2 or anything larger means last.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or by a path "a/b" whose first segment is looked up among the direct children.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var segment in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first living match and never backtracks, so a second child of the same
            // name is not searched for the rest of the path.
            foreach (var c in current.children)
                if (c.GameObject.IsAlive && c.GameObject.Name == segment) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        // Templates skip this test, but line by line down the tree the child loop still passes
        // over children switched off themselves.
        if (!includeInactive && !GameObject.ActiveInHierarchy && !GameObject.IsTemplate) return null;
        if (GameObject.pendingDestroy) return null;
        var c = GameObject.GetComponent<T>();
        if (c is not null) return c;
        foreach (var child in children)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (GameObject.pendingDestroy) return;
        // Tests only the object's own flag, so an inactive ancestor above the starting object does
        // not stop the search, unlike in FindInChildren.
        if (!includeInactive && !GameObject.ActiveSelf) return;
        GameObject.GetComponents(results);
        foreach (var child in children) child.CollectInChildren(results, includeInactive);
    }

    private void Touch()
    {
        // Children keep their Version although their world pose changes too.
        Version++;
        GameObject.world.TransformWrites++;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
