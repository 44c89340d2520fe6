/*
 * Puts objects through Spawn, Despawn and Spawn again and checks that the pooled one returns with
 * the original's content and none of its earlier life. Template builds the shape the tests share,
 * and AssertSameAsCopy walks a reused object beside a fresh Instantiate of the same original. A
 * despawn is settled at the end of the frame, so tests tick the world before they look at the pool
 * or expect an object back. Part carries the kinds of field a copy must handle, and Recorder's
 * static journal shows which hooks ran.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Spawn and despawn: a made-over object is what a new copy of the original would be.</summary>
public class PoolTests : WorldTest
{
    /// <summary>
    /// Has one field for each case of copying: plain values, a list, arrays, references inside and
    /// outside the hierarchy, a private content field and private run state.
    /// </summary>
    public sealed class Part : Component, IReusable
    {
        public int hits;
        public List<int> marks = [];
        public int[] counts = [];
        public Transform?[] ends = [];
        public Transform? own;
        public GameObject? outside;
        public Part? sibling;
        [Content] private float tuned = 1f;
        /// <summary>
        /// Without [Content] this is not copied, so a new copy starts at 0. OnReuse has to bring a
        /// reused object back to the same value.
        /// </summary>
        private int runState;
        public static int Reuses;

        public float Tuned { get => tuned; set => tuned = value; }
        public int RunState { get => runState; set => runState = value; }

        /// <summary>
        /// Called when a pooled object is spawned again, before its OnEnable. The journal entry
        /// lets a test check that order.
        /// </summary>
        public void OnReuse()
        {
            Reuses++;
            Recorder.Journal.Add("part.OnReuse");
            runState = 0;
        }
    }

    public sealed class Extra : Component;

    /// <summary>
    /// Builds a root with a Part and a Recorder, an active "Child", and an inactive "Hidden" with a
    /// second Part. The caller supplies the outside object, which stands for references that must
    /// not be remapped.
    /// </summary>
    private static GameObject Template(GameObject outside)
    {
        var t = GameObject.CreateTemplate("Shot");
        t.Tag = "Shot";
        t.Layer = 3;
        var part = t.AddComponent<Part>();
        var rec = t.AddComponent<Recorder>();
        rec.label = "shot";
        var child = new GameObject("Child", t.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var hidden = new GameObject("Hidden", t.Transform);
        hidden.SetActive(false);
        var second = hidden.AddComponent<Part>();
        part.hits = 2;
        part.marks = [1, 2];
        part.counts = [4, 5];
        // One end inside the hierarchy, one empty slot and one outside, so a single array covers
        // remapping, null and keeping.
        part.ends = [child.Transform, null, outside.Transform];
        part.own = child.Transform;
        part.outside = outside;
        part.sibling = second;
        part.Tuned = 4f;
        return t;
    }

    /// <summary>Everything a copy takes from its original, on both objects, side by side.</summary>
    private static void AssertSameAsCopy(GameObject fresh, GameObject reused, bool root = true)
    {
        Assert.Equal(fresh.Name, reused.Name);
        Assert.Equal(fresh.Tag, reused.Tag);
        Assert.Equal(fresh.Layer, reused.Layer);
        Assert.Equal(fresh.ActiveSelf, reused.ActiveSelf);
        Assert.Equal(fresh.ActiveInHierarchy, reused.ActiveInHierarchy);
        // Only the roots should share a parent; each child's parent is its own copy of the object
        // above.
        if (root) Assert.Equal(fresh.Transform.Parent, reused.Transform.Parent);
        Assert.Equal(fresh.Transform.LocalPosition, reused.Transform.LocalPosition);
        Assert.Equal(fresh.Transform.LocalRotation, reused.Transform.LocalRotation);
        Assert.Equal(fresh.Transform.LocalScale, reused.Transform.LocalScale);
        Assert.Equal(fresh.ComponentCount, reused.ComponentCount);
        // Components are compared by index, so both objects must hold them in the same order.
        for (var i = 0; i < fresh.ComponentCount; i++)
        {
            Assert.Equal(fresh.GetComponentAt(i).Enabled, reused.GetComponentAt(i).Enabled);
            Assert.Equal(fresh.GetComponentAt(i).IsActiveAndEnabled, reused.GetComponentAt(i).IsActiveAndEnabled);
        }
        if (fresh.GetComponent<Part>() is { } a)
        {
            var b = reused.GetComponent<Part>()!;
            Assert.Equal(a.hits, b.hits);
            Assert.Equal(a.marks, b.marks);
            // Equal content in separate lists: a shared list would let play on one object change
            // the other.
            Assert.NotSame(a.marks, b.marks);
            Assert.Equal(a.counts, b.counts);
            Assert.NotSame(a.counts, b.counts);
            Assert.Equal(a.ends.Length, b.ends.Length);
            Assert.NotSame(a.ends, b.ends);
            // An end inside the hierarchy is the object's own child; one outside stays where it was.
            for (var i = 0; i < a.ends.Length; i++)
            {
                Assert.Equal(a.ends[i] is null, b.ends[i] is null);
                if (a.ends[i] is { } end && end.IsChildOf(fresh.Transform)) Assert.True(b.ends[i]!.IsChildOf(reused.Transform));
                else Assert.Same(a.ends[i], b.ends[i]);
            }
            Assert.Equal(a.Tuned, b.Tuned);
            Assert.Equal(a.RunState, b.RunState);
            Assert.Same(a.outside, b.outside);
            // References into the hierarchy point at the object's own parts.
            Assert.Equal(a.own is null, b.own is null);
            // The template's own field names a direct child, so here the parent must be the reused
            // root itself and not the fresh copy.
            if (b.own is not null) Assert.Same(reused.Transform, b.own.Parent);
            if (b.sibling is not null) Assert.True(b.sibling.Transform.IsChildOf(reused.Transform));
        }
        Assert.Equal(fresh.Transform.ChildCount, reused.Transform.ChildCount);
        // Goes down the children by index, with the parent check switched off below the root.
        for (var i = 0; i < fresh.Transform.ChildCount; i++)
            AssertSameAsCopy(fresh.Transform.GetChild(i).GameObject, reused.Transform.GetChild(i).GameObject, root: false);
    }

    [Fact]
    public void A_reused_object_after_play_changed_it_is_what_a_new_copy_would_be()
    {
        var outside = new GameObject("Outside");
        var template = Template(outside);
        // Nothing is in the pool yet, so this spawn makes a new copy. The tick lets it live a full
        // frame before it is changed.
        var first = EngineObject.Spawn(template, new Vector3(1, 1, 0), 0f);
        world.Tick(1f / 60f);

        // Play changes content, run state, names, flags and poses all over the hierarchy.
        var part = first.GetComponent<Part>()!;
        part.hits = 9;
        part.marks.Add(3);
        part.counts[1] = 8;
        // Fills the slot that is null in the template, so the reuse has to write nulls back as
        // well as references.
        part.ends[1] = first.Transform;
        // Keeps the references, not the contents, to check later that the reuse filled the same
        // arrays and list.
        var ownArrays = (part.counts, part.ends, part.marks);
        part.own = null;
        part.outside = null;
        part.Tuned = 0f;
        part.RunState = 5;
        first.Name = "Changed";
        first.Tag = "Untagged";
        first.Transform.LocalScale = new Vector3(2f);
        first.GetComponent<Recorder>()!.Enabled = false;
        var child = first.Transform.GetChild(0).GameObject;
        child.SetActive(false);
        child.Transform.LocalPosition = Vector3.Zero;
        first.Transform.GetChild(1).GameObject.SetActive(true);
        first.Transform.GetChild(1).GameObject.GetComponent<Part>()!.hits = 7;

        EngineObject.Despawn(first);
        // Gone for the rest of the frame, as a destroyed object; put away where it would be torn down.
        Assert.False(first.IsAlive);
        Assert.False(first.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        // The object is not in the pool until the frame ends; a spawn at this point could not get
        // it.
        Assert.Equal(0, world.PooledCount);
        world.Tick(1f / 60f);
        // Once put away it counts as alive again, but inactive and marked as parked.
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveSelf);
        Assert.True(first.Parked);
        Assert.Equal(1, world.PooledCount);

        // The spawn empties the pool and the Instantiate makes a new object at the same pose,
        // which gives the comparison its two sides.
        var reused = EngineObject.Spawn(template, new Vector3(4, 5, 0), 30f);
        var fresh = EngineObject.Instantiate(template, new Vector3(4, 5, 0), 30f);
        Assert.Same(first, reused);
        // Made over, it keeps its own arrays and lists, filled anew: a reuse allocates none.
        Assert.Same(ownArrays.counts, part.counts);
        Assert.Same(ownArrays.ends, part.ends);
        Assert.Same(ownArrays.marks, part.marks);
        Assert.False(reused.Parked);
        Assert.Equal(0, world.PooledCount);
        AssertSameAsCopy(fresh, reused);
        Assert.Equal(fresh.Transform.Position, reused.Transform.Position);
        Assert.Equal(fresh.Transform.Rotation, reused.Transform.Rotation);
    }

    [Fact]
    public void A_reused_object_gets_enable_but_not_creation_hooks_and_joins_the_frame_order_at_the_end()
    {
        var template = Template(new GameObject("Outside"));
        // Made before the older recorder, so at first it runs ahead of it. The update order at the
        // end shows that a reuse gives up that place.
        var shot = EngineObject.Spawn(template, Vector3.Zero, 0f);
        var older = new GameObject("Older").AddComponent<Recorder>();
        older.label = "older";
        world.Tick(1f / 60f);

        Recorder.Journal.Clear();
        EngineObject.Despawn(shot);
        // Despawn runs no hook inside the call; OnDisable comes with the end of the frame, and no
        // OnDestroy follows it.
        Assert.Empty(Recorder.Journal);
        world.Tick(1f / 60f);
        Assert.Equal("shot.OnDisable", Recorder.Journal[^1]);

        Recorder.Journal.Clear();
        var again = EngineObject.Spawn(template, Vector3.Zero, 0f);
        Assert.Same(shot, again);
        // Two OnReuse entries, one for the root's Part and one for the Part on the inactive
        // "Hidden". Both come before the first OnEnable, so a hook there sees state already reset.
        Assert.Equal(["part.OnReuse", "part.OnReuse", "shot.OnEnable"], Recorder.Journal);

        Recorder.Journal.Clear();
        world.Tick(1f / 60f);
        // No second Start; it now runs after the component made after it, as a new copy would.
        Assert.DoesNotContain("shot.Start", Recorder.Journal);
        var updates = Recorder.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(["older.Update", "shot.Update"], updates);
    }

    [Fact]
    public void A_despawned_object_ends_its_run_so_nothing_left_over_reaches_its_next_life()
    {
        var template = Template(new GameObject("Outside"));
        var shot = EngineObject.Spawn(template, Vector3.Zero, 0f);
        var callbacks = 0;
        shot.RegisterDestroyCallback(() => callbacks++);
        // Two delayed destroys, on the root and on a child, are still counting down when the
        // object is despawned.
        EngineObject.Destroy(shot, 0.05f);
        EngineObject.Destroy(shot.Transform.GetChild(0).GameObject, 0.05f);

        EngineObject.Despawn(shot);
        world.Tick(1f / 60f);
        // A despawn ends the life as a destroy would, so the callback has run by the end of the
        // frame. It must not run again in the next life.
        Assert.Equal(1, callbacks);
        var again = EngineObject.Spawn(template, Vector3.Zero, 0f);
        // Ten ticks are about 0.17 s, well past the 0.05 s delays, so a countdown that survived
        // the despawn would have destroyed something by now.
        for (var i = 0; i < 10; i++) world.Tick(1f / 60f);

        Assert.True(again.IsAlive);
        Assert.True(again.Transform.GetChild(0).GameObject.IsAlive);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Only_objects_of_the_same_shape_are_made_over_and_a_full_pool_destroys()
    {
        var template = Template(new GameObject("Outside"));
        var changed = EngineObject.Spawn(template, Vector3.Zero, 0f);
        // One component more than the template, so the object no longer fits its shape and the
        // next spawn must give a different one.
        changed.AddComponent<Extra>();
        EngineObject.Despawn(changed);
        world.Tick(1f / 60f);
        Assert.NotSame(changed, EngineObject.Spawn(template, Vector3.Zero, 0f));

        // A component being destroyed does not count toward the shape.
        var trimmed = EngineObject.Spawn(template, Vector3.Zero, 0f);
        var extra = trimmed.AddComponent<Extra>();
        EngineObject.Destroy(extra);
        EngineObject.Despawn(trimmed);
        world.Tick(1f / 60f);
        // This spawn also takes the trimmed object out of the pool, so the checks below start
        // without it.
        Assert.Same(trimmed, EngineObject.Spawn(template, Vector3.Zero, 0f));

        // A shape no spawn asked for is not kept; a plain copy of a spawned shape is.
        var other = new GameObject("Other");
        other.AddComponent<Extra>();
        EngineObject.Despawn(other);
        var made = EngineObject.Instantiate(template, Vector3.Zero, 0f);
        EngineObject.Despawn(made);
        world.Tick(1f / 60f);
        Assert.False(other.IsAlive);
        Assert.True(made.Parked);
        Assert.Same(made, EngineObject.Spawn(template, Vector3.Zero, 0f));

        // With room for one, the first despawned object is kept and the second is destroyed.
        world.PoolLimit = 1;
        var a = EngineObject.Spawn(template, Vector3.Zero, 0f);
        var b = EngineObject.Spawn(template, Vector3.Zero, 0f);
        EngineObject.Despawn(a);
        EngineObject.Despawn(b);
        world.Tick(1f / 60f);
        Assert.True(a.IsAlive);
        Assert.False(b.IsAlive);

        // A destroy in the frame of the despawn wins.
        var c = EngineObject.Spawn(template, Vector3.Zero, 0f);
        // The limit is raised again so that a full pool cannot be the reason this object dies.
        world.PoolLimit = 8;
        EngineObject.Despawn(c);
        EngineObject.Destroy(c);
        world.Tick(1f / 60f);
        Assert.False(c.IsAlive);
        Assert.False(c.Parked);
    }

    [Fact]
    public void A_scene_unload_lets_go_of_the_objects_put_away_in_it()
    {
        world.Scenes.Add(0, "A", () => { });
        world.Scenes.Add(1, "B", () => { });
        // The scene is loaded before anything is made, so that the objects belong to it and go
        // with its unload.
        world.LoadSceneNow(0);
        var template = Template(new GameObject("Outside"));
        var shots = new List<GameObject>();
        // All five are alive at the same time, so each spawn has to make a new object and the pool
        // ends up with five.
        for (var i = 0; i < 5; i++) shots.Add(EngineObject.Spawn(template, Vector3.Zero, 0f));
        foreach (var s in shots) EngineObject.Despawn(s);
        world.Tick(1f / 60f);
        Assert.Equal(5, world.PooledCount);

        // Held on to, the dead objects would stay reachable (with everything they reference) for good.
        world.LoadSceneNow(1);
        Assert.Equal(0, world.PooledCount);
        // Leaving the pool is not enough: the unload also ends the parked objects, which counted
        // as alive while they were put away.
        Assert.All(shots, s => Assert.False(s.IsAlive));
    }

    [Fact]
    public void A_live_object_can_be_the_original_and_a_spawn_under_a_parent_keeps_the_local_pose()
    {
        var template = Template(new GameObject("Outside"));
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var live = EngineObject.Spawn(template, new Vector3(2, 2, 0), 0f);
        // Differs from the template's 2, so the value on the reused object tells which original it
        // was filled from.
        live.GetComponent<Part>()!.hits = 12;
        var spare = EngineObject.Spawn(template, Vector3.Zero, 0f);
        EngineObject.Despawn(spare);
        world.Tick(1f / 60f);

        // The spare came from the template, yet it serves a spawn of the live object, because the
        // two have the same shape.
        var reused = EngineObject.Spawn(live, parent.Transform);
        var fresh = EngineObject.Instantiate(live, parent.Transform);
        Assert.Same(spare, reused);
        Assert.Equal(12, reused.GetComponent<Part>()!.hits);
        AssertSameAsCopy(fresh, reused);
        // The live object has no parent, so its local position is (2, 2, 0). Under the parent at x
        // = 10 that gives (12, 2, 0).
        Assert.Equal(new Vector3(12, 2, 0), reused.Transform.Position);
    }
}
