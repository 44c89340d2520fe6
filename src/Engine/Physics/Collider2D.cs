using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A component that reacts when a trigger pair it takes part in begins or ends; it is called for the
/// colliders on its own object, after the physics step, with the other pair member.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// A shape on an object. It belongs to the nearest body on its object or above it; without one it is a
/// static shape placed by its object. Its layer is its object's layer. Triggers take part in queries and
/// trigger pairs but never in solid contacts.
/// </summary>
public abstract class Collider2D : Component
{
    [Content] private Vector2 offset;
    [Content] private bool isTrigger;

    private List<TriggerListener>? listeners;

    // Run-time state kept by the physics world.
    internal bool Registered;
    internal BodyState? Owner;
    internal Fixture? Fixture;
    internal bool FixtureTrigger;
    internal bool InTriggerList;
    internal bool ShapeDirty = true;
    internal bool ResolveQueued;
    internal int Chain;
    internal int FilterLayer = -1;
    // Has a shape in its owner's frame (solid colliders also an Aether fixture; triggers need none).
    internal bool HasShape;
    internal Bounds2D GridBounds;
    internal bool InGrid;
    internal int QueryMark;
    // The shape in the owning body's frame: world units, scale applied.
    internal Vector2 LocalCenter;
    internal float LocalAngle;
    internal Vector2 LocalAxis = Vector2.UnitX;
    internal Vector2 LocalHalf;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            MarkShapeDirty();
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>World-space box around the shape, worked out from the shape and the object's transform.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var t = Transform;
            var center = t.TransformPoint(new Vector3(offset, 0f));
            var (sin, cos) = MathF.SinCos(t.Rotation * MathUtil.Deg2Rad);
            return ShapeBounds(new Vector2(center.X, center.Y), new Vector2(cos, sin), t.LossyScale);
        }
    }

    /// <summary>The body this collider moves with: the nearest enabled one on its object or above.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var comps = t.GameObject.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody2D rb && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    internal abstract bool IsCircle { get; }

    /// <summary>Half extents of a box, or (radius, radius) of a circle, under a world scale.</summary>
    internal abstract Vector2 ScaledHalf(Vector3 lossyScale);

    internal abstract Bounds2D ShapeBounds(Vector2 center, Vector2 axisX, Vector3 lossyScale);

    /// <summary>Call <paramref name="callback"/> with the other collider when a trigger pair with this one begins, until <paramref name="owner"/> is destroyed.</summary>
    public void RegisterTriggerEnter(GameObject owner, Action<Collider2D> callback) => AddListener(owner, callback, true);

    /// <summary>Call <paramref name="callback"/> with the other collider when a trigger pair with this one ends, until <paramref name="owner"/> is destroyed.</summary>
    public void RegisterTriggerExit(GameObject owner, Action<Collider2D> callback) => AddListener(owner, callback, false);

    private void AddListener(GameObject owner, Action<Collider2D> callback, bool enter)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        if (!owner.IsAlive) return;
        listeners ??= [];
        var known = false;
        foreach (var l in listeners)
            if (l.Owner == owner) { known = true; break; }
        listeners.Add(new TriggerListener(owner, callback, enter));
        if (!known) owner.RegisterDestroyCallback(() => listeners?.RemoveAll(l => l.Owner == owner));
    }

    /// <summary>Hand a pair event to the code listeners and to the trigger handlers on this object.</summary>
    internal void Deliver(Collider2D other, bool enter)
    {
        var go = GameObject;
        if (!go.IsAlive) return;
        var world = go.world;
        if (listeners is { } list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var l = list[i];
                if (l.Enter != enter || !l.Owner.IsAlive) continue;
                try { l.Callback(other); }
                catch (Exception e) { world.ReportException(l.Owner, e); }
            }
        }
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler2D handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) handler.OnTriggerEnter2D(other);
                else handler.OnTriggerExit2D(other);
            }
            catch (Exception e) { world.ReportException(comps[i], e); }
        }
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (Registered) PhysicsWorld.For(GameObject.world).MarkShapesDirty();
    }

    protected override void OnEnable() => PhysicsWorld.For(GameObject.world).AddCollider(this);

    protected override void OnDisable()
    {
        if (Registered) PhysicsWorld.For(GameObject.world).RemoveCollider(this);
    }

    protected override void OnDestroy() => listeners = null;

    private readonly record struct TriggerListener(GameObject Owner, Action<Collider2D> Callback, bool Enter);
}

/// <summary>A rectangle of <see cref="Size"/> around the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Content] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = Vector2.Max(value, Vector2.Zero);
            MarkShapeDirty();
        }
    }

    internal override bool IsCircle => false;

    internal override Vector2 ScaledHalf(Vector3 s) =>
        Vector2.Max(new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) * 0.5f, new Vector2(PhysicsWorld.MinExtent));

    internal override Bounds2D ShapeBounds(Vector2 center, Vector2 axisX, Vector3 lossyScale)
    {
        var h = new Vector2(size.X * MathF.Abs(lossyScale.X), size.Y * MathF.Abs(lossyScale.Y)) * 0.5f;
        var ex = MathF.Abs(axisX.X) * h.X + MathF.Abs(axisX.Y) * h.Y;
        var ey = MathF.Abs(axisX.Y) * h.X + MathF.Abs(axisX.X) * h.Y;
        return Bounds2D.FromCenter(center, new Vector2(ex, ey));
    }
}

/// <summary>A circle of <see cref="Radius"/> around the offset; its object's larger scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Content] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override bool IsCircle => true;

    internal override Vector2 ScaledHalf(Vector3 s)
    {
        var r = MathF.Max(radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), PhysicsWorld.MinExtent);
        return new Vector2(r, r);
    }

    internal override Bounds2D ShapeBounds(Vector2 center, Vector2 axisX, Vector3 lossyScale)
    {
        var r = radius * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        return Bounds2D.FromCenter(center, new Vector2(r, r));
    }
}
