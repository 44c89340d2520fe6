/*
 * Checks MyHelper's two services: FindChild, which looks up a descendant by name or path, and
 * Create, which returns an existing component or makes one. The constructor builds a fixed tree
 * with repeated names, so a lookup shows its search order by which duplicate it returns. The
 * Create tests use Probe, which is not part of that tree.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// The type name matters: Create names the object it makes after it, and the tests look for
/// "Probe".
/// </summary>
public sealed class Probe : Component;

public sealed class Marker : Component;

public sealed class MyHelperTests : CoreTestBase
{
    private readonly Transform root;

    // root
    //   a        (child 0)
    //     target
    //     x
    //       dup
    //   b        (child 1)
    //     c
    //       deep
    //     dup
    //   target   (child 2)
    public MyHelperTests()
    {
        root = new GameObject("root").Transform;
        var a = Child(root, "a");
        Child(a, "target");
        Child(Child(a, "x"), "dup");
        var b = Child(root, "b");
        Child(Child(b, "c"), "deep").GameObject.AddComponent<Marker>();
        Child(b, "dup");
        Child(root, "target");
    }

    private static Transform Child(Transform parent, string name) => new GameObject(name, parent).Transform;

    /// <summary>
    /// Walks up the parents to spell out the full path, since a bare name could not tell the two
    /// "target" or the two "dup" nodes apart.
    /// </summary>
    private static string PathOf(Transform? t)
    {
        if (t is null) return "(none)";
        var path = t.GameObject.Name;
        for (var p = t.Parent; p is not null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    [Theory]
    [InlineData("target", "root/target")]   // a direct child beats a deeper match under child 0
    [InlineData("dup", "root/a/x/dup")]     // subtree by subtree: the lower-index child wins over a shallower match
    [InlineData("deep", "root/b/c/deep")]
    [InlineData("b/c", "root/b/c")]         // paths work at every level
    [InlineData("x/dup", "root/a/x/dup")]
    [InlineData("missing", "(none)")]
    public void FindChild_searches_children_first_then_subtrees_in_order(string name, string expected)
    {
        Assert.Equal(expected, PathOf(MyHelper.FindChild(root, name)));
    }

    [Fact]
    public void FindChild_of_a_type_returns_the_component_or_none()
    {
        Assert.NotNull(MyHelper.FindChild<Marker>(root, "deep"));
        // "dup" exists but carries no Marker, while "missing" has no transform at all; both come
        // back as null.
        Assert.Null(MyHelper.FindChild<Marker>(root, "dup"));
        Assert.Null(MyHelper.FindChild<Marker>(root, "missing"));
    }

    [Fact]
    public void Create_finds_an_active_component_or_makes_a_persistent_one()
    {
        // An inactive Probe is in place first, so Create has to pass over it and make its own.
        var hidden = new GameObject("Hidden");
        var inactive = hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        var made = MyHelper.Create<Probe>();
        Assert.NotSame(inactive, made);
        Assert.Equal("Probe", made.GameObject.Name);
        Assert.Same(world.PersistentScene, made.GameObject.Scene);

        // The second call finds the active object made by the first instead of making another.
        Assert.Same(made, MyHelper.Create<Probe>());
    }

    [Fact]
    public void Create_returns_the_first_active_component_in_the_scene()
    {
        var placed = new GameObject("Placed").AddComponent<Probe>();
        Assert.Same(placed, MyHelper.Create<Probe>());
        // The existing object is called "Placed", so finding nothing named "Probe" shows that no
        // extra object was made.
        Assert.Null(GameObject.Find("Probe"));
    }
}
