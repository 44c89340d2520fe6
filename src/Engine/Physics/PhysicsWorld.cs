using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Transform = Engine.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>One simulated body: a rigid body component's, or the static one that carries body-less colliders of one object.</summary>
internal sealed class BodyState(PhysicsWorld world)
{
    public readonly PhysicsWorld World = world;
    // Set anew each time the state is taken from its world's spare ones.
    public Rigidbody2D? Rb;
    public Transform Host = null!;
    public Body Body = null!;
    public readonly List<Collider2D> Colliders = [];
    /// <summary>Sum of the transform versions from the host to the root at the last placement or write-back.</summary>
    public int Chain;
    public AVector2 LastPosition;
    public float LastRotation;
    public Vector2 HostScale;
    public int Depth;
    public bool Nested;
}

/// <summary>
/// A world's 2D physics: an Aether world that our bodies and colliders mirror, the queries, and the
/// trigger pass. Created on first use; each physics step it syncs code moves into the bodies, steps,
/// writes poses back to transforms and raises trigger events.
/// </summary>
internal sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    internal const float MinExtent = 1e-4f;

    private static PhysicsWorld? last;

    public readonly World Owner;
    public readonly AWorld Aether;

    private readonly List<BodyState> bodies = [];
    private readonly List<BodyState> writeOrder = [];
    private readonly Dictionary<Transform, BodyState> implicitBodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly List<Collider2D> pendingColliders = [];
    private readonly List<Collider2D> triggerColliders = [];
    // Roots of the subtrees whose owners, nesting or shapes may have changed since the last sync.
    private readonly List<Transform> changedSubtrees = [];
    private readonly Action<Transform> onReparented;
    private readonly int[] layerMasks = new int[LayerMask.LayerCount];
    private bool ownersDirty;
    private bool shapesDirty;
    private bool filtersDirty;
    private bool anyNested;
    private bool fullRefresh = true;
    private int seenWrites;
    private bool disposed;

    public PhysicsWorld(World owner)
    {
        Owner = owner;
        // Continuous collision allocates every step and nothing here moves fast enough to need it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        Aether = new AWorld(new AVector2(0f, 0f));
        Array.Fill(layerMasks, ~0);
        seenWrites = owner.TransformWrites - 1;
        onReparented = NoteSubtree;
        owner.Reparented += onReparented;
    }

    private void NoteSubtree(Transform t)
    {
        // Without steps or queries (a paused game) the list would only grow: past a point one full pass
        // at the next sync does the same work.
        if (fullRefresh) return;
        if (changedSubtrees.Count > colliders.Count + 1024)
        {
            changedSubtrees.Clear();
            fullRefresh = true;
            return;
        }
        changedSubtrees.Add(t);
    }

    /// <summary>The physics of a world, created on first use.</summary>
    public static PhysicsWorld For(World world)
    {
        var l = last;
        if (l is not null && l.Owner == world) return l;
        var p = world.GetSystem<PhysicsWorld>() ?? world.AddSystem(new PhysicsWorld(world));
        last = p;
        return p;
    }

    public static PhysicsWorld Current => For(World.Current);

    public Vector2 Gravity { get; set; }

    // Layers -----------------------------------------------------------------------------------

    public int GetLayerCollisionMask(int layer) => layerMasks[CheckLayer(layer)];

    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (var other = 0; other < LayerMask.LayerCount; other++)
            SetPair(layer, other, (mask & (1 << other)) != 0);
        filtersDirty = true;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        SetPair(a, b, !ignore);
        filtersDirty = true;
    }

    public bool LayersCollide(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    private void SetPair(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
    }

    private static int CheckLayer(int layer) =>
        layer is >= 0 and < LayerMask.LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");

    // Registration -----------------------------------------------------------------------------

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.State is not null || disposed) return;
        var host = rb.Transform;
        var body = TakeBody(host.Position2D.ToAether(), host.Rotation * MathUtil.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        rb.ConfigureNewBody(body);
        var s = TakeState(rb, host, body);
        body.Tag = s;
        rb.State = s;
        bodies.Add(s);
        Placed(s);
        ApplyMass(s);
        // It may take colliders over from an ancestor's body, and bodies below it are nested now.
        ownersDirty = true;
        NoteSubtree(host);
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        if (rb.State is not { } s) return;
        rb.State = null;
        if (disposed) return;
        foreach (var c in s.Colliders)
        {
            // The colliders find a new owner at the next sync; their fixtures wait for reuse.
            GridRemove(c);
            ReleaseFixture(c, s.Body);
            c.Owner = null;
            c.HasShape = false;
            LeaveTriggerList(c);
            if (c.Registered) pendingColliders.Add(c);
        }
        s.Colliders.Clear();
        ReleaseBody(s.Body);
        bodies.Remove(s);
        ownersDirty = true;
        NoteSubtree(s.Host);
        ReleaseState(s);
    }

    public void AddCollider(Collider2D c)
    {
        if (c.Registered || disposed) return;
        c.Registered = true;
        c.ShapeDirty = true;
        colliders.Add(c);
        pendingColliders.Add(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (disposed) return;
        colliders.Remove(c);
        pendingColliders.Remove(c);
        Detach(c);
    }

    public void MarkShapesDirty() => shapesDirty = true;

    private void Detach(Collider2D c)
    {
        if (c.Owner is not { } s) return;
        ReleaseFixture(c, s.Body);
        c.HasShape = false;
        GridRemove(c);
        c.Owner = null;
        c.ShapeDirty = true;
        LeaveTriggerList(c);
        s.Colliders.Remove(c);
        if (s.Rb is not null) ApplyMass(s);
        else if (s.Colliders.Count == 0) DropImplicit(s);
    }

    private BodyState ImplicitBodyFor(Transform host)
    {
        if (implicitBodies.TryGetValue(host, out var s)) return s;
        var body = TakeBody(host.Position2D.ToAether(), host.Rotation * MathUtil.Deg2Rad, BodyType.Static);
        s = TakeState(null, host, body);
        body.Tag = s;
        implicitBodies.Add(host, s);
        bodies.Add(s);
        Placed(s);
        return s;
    }

    private void DropImplicit(BodyState s)
    {
        implicitBodies.Remove(s.Host);
        bodies.Remove(s);
        ReleaseBody(s.Body);
        ReleaseState(s);
    }

    /// <summary>The nearest enabled body on the collider's object or above it, else its object's static one.</summary>
    private BodyState FindOwner(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { State: { } s }) return s;
        }
        return ImplicitBodyFor(c.Transform);
    }

    private void Resolve(Collider2D c)
    {
        var owner = FindOwner(c);
        if (owner == c.Owner) return;
        Detach(c);
        c.Owner = owner;
        c.ShapeDirty = true;
        owner.Colliders.Add(c);
    }

    // Sync -------------------------------------------------------------------------------------

    /// <summary>Bring bodies and fixtures up to date with the scene before a query.</summary>
    public void Sync()
    {
        if (!fullRefresh && changedSubtrees.Count == 0 && !ownersDirty && !shapesDirty && !filtersDirty
            && pendingColliders.Count == 0 && Owner.TransformWrites == seenWrites)
            return;
        Refresh();
    }

    /// <summary>
    /// Code moves into bodies, re-parented or new colliders onto their owners, edited shapes into
    /// fixtures. Transform versions tell what moved; below a re-parented object, or a body that came or
    /// went, owners, placements and shapes are worked out again in full.
    /// </summary>
    private void Refresh()
    {
        var full = fullRefresh;
        var treeChanged = full || changedSubtrees.Count > 0;
        if (full)
            for (var i = 0; i < colliders.Count; i++) Resolve(colliders[i]);
        else if (treeChanged)
        {
            // Only colliders below a change can have a new owner or shape; they are resolved in list
            // order all the same, so fixtures come and go in the order a full pass would take.
            for (var i = 0; i < changedSubtrees.Count; i++) MarkSubtree(changedSubtrees[i]);
            for (var i = 0; i < pendingColliders.Count; i++) pendingColliders[i].ResolveQueued = true;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.ResolveQueued) continue;
                c.ResolveQueued = false;
                Resolve(c);
            }
        }
        else
            for (var i = 0; i < pendingColliders.Count; i++) Resolve(pendingColliders[i]);
        pendingColliders.Clear();
        changedSubtrees.Clear();
        ownersDirty = false;
        fullRefresh = false;

        anyNested = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var s = bodies[i];
            var chain = ChainVersion(s.Host, null);
            // A top-level body not written since it was placed is where its object is; a nested one may
            // read back rounded through its parents, so a change in the tree places it again.
            if ((chain != s.Chain || (treeChanged && s.Host.Parent is not null)) && PlaceFromTransform(s)) GridMoved(s);
            anyNested |= s.Nested;
        }

        var refilter = filtersDirty;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.Owner!;
            var chain = ChainVersion(c.Transform, s.Host);
            if (full || c.ShapeDirty || chain != c.Chain)
            {
                c.Chain = chain;
                UpdateShape(c);
            }
            else if (refilter || c.FilterLayer != c.GameObject.Layer) ApplyFilter(c);
        }
        filtersDirty = false;
        shapesDirty = false;
        seenWrites = Owner.TransformWrites;
    }

    /// <summary>Colliders below the transform look for their owner again and work out their shape afresh.</summary>
    private static void MarkSubtree(Transform t)
    {
        var comps = t.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D { Registered: true } c) continue;
            c.ResolveQueued = true;
            c.ShapeDirty = true;
        }
        for (var i = 0; i < t.ChildCount; i++) MarkSubtree(t.GetChild(i));
    }

    private static int ChainVersion(Transform? t, Transform? stop)
    {
        var sum = 0;
        for (; t is not null && t != stop; t = t.Parent) sum += t.Version;
        return sum;
    }

    /// <summary>Move the body to where its object now is; true when it moved.</summary>
    private static bool PlaceFromTransform(BodyState s)
    {
        var host = s.Host;
        var p = host.Position2D.ToAether();
        var r = host.Rotation * MathUtil.Deg2Rad;
        var b = s.Body;
        var moved = p != b.Position || r != b.Rotation;
        if (moved)
        {
            b.SetTransformIgnoreContacts(ref p, r);
            if (b.BodyType == BodyType.Dynamic) b.Awake = true;
        }
        Placed(s);
        return moved;
    }

    /// <summary>Record the body's pose and its object's versions as in step with each other.</summary>
    private static void Placed(BodyState s)
    {
        var b = s.Body;
        s.LastPosition = b.Position;
        s.LastRotation = b.Rotation;
        s.Chain = ChainVersion(s.Host, null);
        var scale = s.Host.LossyScale;
        var xy = new Vector2(scale.X, scale.Y);
        if (xy != s.HostScale)
        {
            s.HostScale = xy;
            foreach (var c in s.Colliders) c.ShapeDirty = true;
        }
        var depth = 0;
        var nested = false;
        for (var t = s.Host.Parent; t is not null; t = t.Parent)
        {
            depth++;
            if (!nested && t.GameObject.GetComponent<Rigidbody2D>() is { State: not null }) nested = true;
        }
        s.Depth = depth;
        s.Nested = nested;
    }

    /// <summary>The collider's shape in its owner's frame; a new fixture only when it differs.</summary>
    private void UpdateShape(Collider2D c)
    {
        var s = c.Owner!;
        var host = s.Host;
        // Compose the local poses from the collider up to the host, so the result does not depend on
        // where the body is (floating error there would rebuild fixtures for nothing).
        var p = c.Offset;
        var angle = 0f;
        for (var t = c.Transform; t is not null && t != host; t = t.Parent)
        {
            var ls = t.LocalScale;
            p = new Vector2(p.X * ls.X, p.Y * ls.Y).Rotate(t.LocalRotation);
            var lp = t.LocalPosition;
            p += new Vector2(lp.X, lp.Y);
            angle += t.LocalRotation;
        }
        var hs = host.LossyScale;
        var center = new Vector2(p.X * hs.X, p.Y * hs.Y);
        var half = c.ScaledHalf(c.Transform.LossyScale);
        var rad = angle * MathUtil.Deg2Rad;
        var trigger = c.IsTrigger;
        c.ShapeDirty = false;
        if (c.HasShape && center == c.LocalCenter && rad == c.LocalAngle && half == c.LocalHalf && trigger == c.FixtureTrigger)
        {
            if (c.FilterLayer != c.GameObject.Layer || filtersDirty) ApplyFilter(c);
            return;
        }

        ReleaseFixture(c, s.Body);
        c.HasShape = true;
        c.LocalCenter = center;
        c.LocalAngle = rad;
        var (sin, cos) = MathF.SinCos(rad);
        c.LocalAxis = new Vector2(cos, sin);
        c.LocalHalf = half;
        c.FixtureTrigger = trigger;
        if (trigger)
        {
            // Our own pass and queries handle triggers: Aether never sees them, so they carry no mass and
            // cost its broadphase nothing.
            ApplyFilter(c);
            EnterTriggerList(c);
        }
        else
        {
            var f = TakeFixture(c, s.Body);
            f.Tag = c;
            c.Fixture = f;
            ApplyFilter(c);
            LeaveTriggerList(c);
        }
        GridMoved(c);
        if (s.Rb is not null) ApplyMass(s);
    }

    // The query grid follows single changes between steps; a step moves nearly everything, so after one
    // the grid is rebuilt whole at the next query.
    private void GridRemove(Collider2D c)
    {
        if (!gridStale) grid.Remove(c);
    }

    private void GridMoved(Collider2D c)
    {
        if (gridStale) return;
        grid.Remove(c);
        grid.Add(c);
    }

    private void GridMoved(BodyState s)
    {
        if (gridStale) return;
        for (var i = 0; i < s.Colliders.Count; i++)
            if (s.Colliders[i].HasShape) GridMoved(s.Colliders[i]);
    }

    private void ApplyFilter(Collider2D c)
    {
        var layer = c.GameObject.Layer;
        c.FilterLayer = layer;
        if (c.Fixture is not { } f) return;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)layerMasks[layer];
    }

    private void EnterTriggerList(Collider2D c)
    {
        if (c.InTriggerList) return;
        c.InTriggerList = true;
        var i = triggerColliders.Count;
        while (i > 0 && triggerColliders[i - 1].creationOrder > c.creationOrder) i--;
        triggerColliders.Insert(i, c);
    }

    private void LeaveTriggerList(Collider2D c)
    {
        if (!c.InTriggerList) return;
        c.InTriggerList = false;
        triggerColliders.Remove(c);
    }

    /// <summary>
    /// Aether recomputes mass from fixture densities whenever a fixture comes or goes; put the body's
    /// own mass back, scaling the rotational inertia with it.
    /// </summary>
    internal void ApplyMass(BodyState s)
    {
        var b = s.Body;
        if (s.Rb is not { } rb || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        var m0 = b.Mass;
        var lc = b.LocalCenter;
        var lc2 = lc.X * lc.X + lc.Y * lc.Y;
        var centroidal = b.Inertia - m0 * lc2;
        var m = rb.Mass;
        b.Mass = m;
        if (!rb.FreezeRotation && centroidal > 0f) b.Inertia = centroidal * (m / m0) + m * lc2;
    }

    // Step -------------------------------------------------------------------------------------

    public void Simulate(float step)
    {
        if (disposed) return;
        // Code moves and new colliders since the last query; nothing to do when a query has just seen them.
        Sync();
        ApplyGravity();
        Aether.Step(step);
        WriteBack();
        FindTriggerPairs();
        DispatchTriggerEvents();
    }

    private void ApplyGravity()
    {
        if (Gravity == Vector2.Zero) return;
        foreach (var s in bodies)
        {
            if (s.Rb is not { BodyType: RigidbodyType2D.Dynamic } rb || rb.GravityScale == 0f) continue;
            var f = (Gravity * (rb.GravityScale * rb.Mass)).ToAether();
            var c = s.Body.WorldCenter;
            s.Body.ApplyForce(ref f, ref c);
        }
    }

    /// <summary>Body poses back to their objects; bodies under a moved body follow their object.</summary>
    private void WriteBack()
    {
        var list = bodies;
        if (anyNested)
        {
            writeOrder.Clear();
            writeOrder.AddRange(bodies);
            // Parents first, so a child sees its parent's new pose (insertion sort: stable, no allocation).
            for (var i = 1; i < writeOrder.Count; i++)
            {
                var x = writeOrder[i];
                var j = i - 1;
                while (j >= 0 && writeOrder[j].Depth > x.Depth) { writeOrder[j + 1] = writeOrder[j]; j--; }
                writeOrder[j + 1] = x;
            }
            list = writeOrder;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var b = s.Body;
            if (b.BodyType != BodyType.Static)
            {
                var p = b.Position;
                var r = b.Rotation;
                if (p != s.LastPosition || r != s.LastRotation)
                {
                    gridStale = true;
                    WritePose(s, p, r);
                    s.LastPosition = p;
                    s.LastRotation = r;
                    s.Chain = ChainVersion(s.Host, null);
                    continue;
                }
            }
            if (anyNested && ChainVersion(s.Host, null) != s.Chain && PlaceFromTransform(s)) gridStale = true;
        }
        // Our own writes are not code moves.
        seenWrites = Owner.TransformWrites;
    }

    private static void WritePose(BodyState s, AVector2 p, float r)
    {
        var t = s.Host;
        if (p != s.LastPosition)
        {
            if (t.Parent is null) t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
            else t.Position2D = p.ToEngine();
        }
        if (r != s.LastRotation) t.Rotation = r * MathUtil.Rad2Deg;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Owner.Reparented -= onReparented;
        Aether.Clear();
        bodies.Clear();
        implicitBodies.Clear();
        colliders.Clear();
        pendingColliders.Clear();
        triggerColliders.Clear();
        pairs.Clear();
        previousPairs.Clear();
        triggerEvents.Clear();
        fixturePool.Clear();
        bodyPool.Clear();
        statePool.Clear();
        if (last == this) last = null;
    }
}
