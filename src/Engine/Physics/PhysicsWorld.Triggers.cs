namespace Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly record struct TriggerPair(Collider2D A, Collider2D B);

    private readonly record struct TriggerEvent(Collider2D A, Collider2D B, bool Enter);

    private Dictionary<long, TriggerPair> pairs = [];
    private Dictionary<long, TriggerPair> previousPairs = [];
    private readonly List<TriggerEvent> triggerEvents = [];

    /// <summary>
    /// Our own pass, since Aether makes contacts only when a dynamic body takes part: every pair of
    /// overlapping enabled colliders of two bodies, at least one a trigger, whose layers meet; compared
    /// with the previous step's pairs into enter and exit events.
    /// </summary>
    private void FindTriggerPairs()
    {
        (pairs, previousPairs) = (previousPairs, pairs);
        pairs.Clear();
        for (var i = 0; i < triggerColliders.Count; i++)
        {
            var t = triggerColliders[i];
            if (!t.IsActiveAndEnabled) continue;
            var shape = WorldShapeOf(t);
            var layer = t.GameObject.Layer;
            QueryCandidates(shape.Bounds);
            // Creation order, so events come in the same order whatever the cells hold.
            SortByCreation(candidates);
            foreach (var o in candidates)
            {
                if (o == t || o.Owner == t.Owner || !o.IsActiveAndEnabled) continue;
                // Two triggers: the older one's turn already found the pair.
                if (o.FixtureTrigger && o.creationOrder < t.creationOrder) continue;
                if (!LayersCollide(layer, o.GameObject.Layer)) continue;
                if (!Geometry.Overlaps(shape, WorldShapeOf(o))) continue;
                var (a, b) = t.creationOrder < o.creationOrder ? (t, o) : (o, t);
                pairs.TryAdd(((long)a.creationOrder << 32) | (uint)b.creationOrder, new TriggerPair(a, b));
            }
        }
        foreach (var (key, p) in previousPairs)
            if (!pairs.ContainsKey(key)) triggerEvents.Add(new TriggerEvent(p.A, p.B, false));
        foreach (var (key, p) in pairs)
            if (!previousPairs.ContainsKey(key)) triggerEvents.Add(new TriggerEvent(p.A, p.B, true));
    }

    /// <summary>After the step, so whatever a handler adds, removes or moves meets an unlocked world.</summary>
    private void DispatchTriggerEvents()
    {
        for (var i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            e.A.Deliver(e.B, e.Enter);
            e.B.Deliver(e.A, e.Enter);
        }
        triggerEvents.Clear();
    }
}
