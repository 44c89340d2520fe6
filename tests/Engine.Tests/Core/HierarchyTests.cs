/*
 * Checks parent and child poses, child lookup by name or path, and what Instantiate does with a
 * hierarchy. The pose tests move a child under a turned and scaled parent and compare world
 * values, with a tolerance where rotation brings rounding. The copy tests use Holder to tell
 * copied fields from reset ones, and Recorder's static journal to see which hooks ran, so that
 * journal must be empty when the template test begins.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class HierarchyTests : WorldTest
{
    /// <summary>
    /// Pairs of parent rotation in degrees and uniform scale.
    /// </summary>
    public static TheoryData<float, float> Parents => new() { { 0f, 1f }, { 90f, 1f }, { 30f, 2f }, { -135f, 0.5f } };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Reparenting_keeps_the_world_pose(float parentRotation, float parentScale)
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(3, -2, 0);
        parent.Rotation = parentRotation;
        parent.LocalScale = new Vector3(parentScale, parentScale, 1);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 4, 0);
        child.Rotation = 10f;

        child.SetParent(parent);

        Assert.True(child.Position.ApproxEquals(new Vector3(1, 4, 0)) || Vector3.Distance(child.Position, new Vector3(1, 4, 0)) < 1e-4f);
        Assert.Equal(10f, child.Rotation, 3);
        // The world scale stays 1 under a scaled parent, so the local scale must take up the
        // difference: under a parent of scale 2 it becomes 0.5.
        Assert.Equal(1f, child.LossyScale.X, 4);

        child.SetParent(null);
        Assert.True(Vector3.Distance(child.Position, new Vector3(1, 4, 0)) < 1e-4f);
    }

    [Fact]
    public void Reparenting_can_keep_the_local_pose_instead()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new GameObject("c").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // The local (1, 0, 0) is now read from the parent at x = 10, which moves the child to x =
        // 11.
        child.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vector3(11, 0, 0), child.Position);
    }

    [Fact]
    public void Find_by_name_and_by_path_looks_at_direct_children_first()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", a).Transform;
        // A second "b", directly under the root at index 1. The plain name must find this one, and
        // the path "a/b" the nested one.
        new GameObject("b", root);
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(root.GetChild(1), root.Find("b"));
        Assert.Null(root.Find("a/x"));
    }

    private sealed class Holder : Component
    {
        public Holder? sibling;
        public GameObject? outside;
        public Transform? part;
        public List<Transform> parts = [];
        public int tuned;
        private int runtime;
        /// <summary>
        /// Public fields are copied, but a private one only with this attribute: after Set(5, 9)
        /// the copy reads (0, 9).
        /// </summary>
        [Content] private int hidden;
        public void Set(int r, int h) { runtime = r; hidden = h; }
        public (int, int) Get() => (runtime, hidden);
    }

    [Fact]
    public void A_copy_remaps_inner_references_keeps_outer_ones_and_resets_runtime_fields()
    {
        var outside = new GameObject("outside");
        var original = new GameObject("enemy");
        var part = new GameObject("block", original.Transform).Transform;
        var h1 = original.AddComponent<Holder>();
        var h2 = original.AddComponent<Holder>();
        h1.sibling = h2;
        h1.outside = outside;
        h1.part = part;
        h1.parts.Add(part);
        h1.tuned = 7;
        h1.Set(5, 9);

        var copy = EngineObject.Instantiate(original);
        // Index 0 is the Transform, so the two holders sit at 1 and 2 in the order they were
        // added.
        var c1 = (Holder)copy.GetComponentAt(1);
        var c2 = (Holder)copy.GetComponentAt(2);

        Assert.Same(c2, c1.sibling);
        Assert.Same(outside, c1.outside);
        Assert.Same(copy.Transform.GetChild(0), c1.part);
        Assert.Same(copy.Transform.GetChild(0), c1.parts[0]);
        // The copy has a list of its own; a shared one would let a change to one object show in
        // the other.
        Assert.NotSame(h1.parts, c1.parts);
        Assert.Equal(7, c1.tuned);
        Assert.Equal((0, 9), c1.Get());
    }

    [Fact]
    public void Templates_are_inert_and_instantiating_them_runs_hooks_inside_the_call()
    {
        var template = GameObject.CreateTemplate("bullet");
        new GameObject("trail", template.Transform).AddComponent<Recorder>(r => r.label = "trail");
        template.AddComponent<Recorder>(r => r.label = "t");
        template.Transform.Position = new Vector3(1, 2, 0);
        Assert.Empty(Recorder.Journal);
        world.Tick(0.02f);
        Assert.Empty(Recorder.Journal);
        Assert.Null(Component.FindObjectOfType<Recorder>());

        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var a = EngineObject.Instantiate(template, parent);
        // Hooks follow the hierarchy, root before child, although the child's recorder was added
        // first.
        Assert.Equal(["t.Awake", "t.OnEnable", "trail.Awake", "trail.OnEnable"], Recorder.Journal);
        Assert.Equal(new Vector3(11, 2, 0), a.Transform.Position);

        // The given position replaces the template's own (1, 2, 0) and is not added to it.
        var b = EngineObject.Instantiate(template, new Vector3(-3, 0, 0), 45f);
        Assert.Equal(new Vector3(-3, 0, 0), b.Transform.Position);
        Assert.Equal(45f, b.Transform.Rotation);
    }
}
