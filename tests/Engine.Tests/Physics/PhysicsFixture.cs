/*
 * Gives each physics test its own World and short helpers for building objects, bodies and
 * colliders in it. xUnit creates the test class anew for each case, so the constructor and Dispose
 * bracket a single test, and Tick moves that world on in fixed steps.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A fresh world per test, ticked one physics step (0.02 s) per frame.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Step = 0.02f;

    protected PhysicsFixture()
    {
        World = new World();
        // An exception the world reports fails the test. A test that provokes one has to replace
        // this handler first.
        World.OnException = e => throw new Xunit.Sdk.XunitException($"unexpected exception: {e}");
    }

    protected World World { get; }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Tick(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Tick(Step);
    }

    /// <summary>
    /// The position is a world position for a root object but a local one under a parent. Box and
    /// Circle inherit this rule.
    /// </summary>
    protected static GameObject Obj(string name, Vector2 position, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        if (parent is null) go.Transform.Position = new Vector3(position, 0f);
        else go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    protected static BoxCollider2D Box(string name, Vector2 position, Transform? parent = null, int layer = 0, bool trigger = false, float size = 1f) =>
        Obj(name, position, parent, layer).AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(size, size);
            b.IsTrigger = trigger;
        });

    protected static CircleCollider2D Circle(string name, Vector2 position, float radius, Transform? parent = null, int layer = 0, bool trigger = false) =>
        Obj(name, position, parent, layer).AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });

    protected static Rigidbody2D Body(GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic) =>
        go.AddComponent<Rigidbody2D>(rb => rb.BodyType = type);

    /// <summary>
    /// Keeps the order of the list, so tests can compare query order as well as content.
    /// </summary>
    protected static List<string> Names(List<Collider2D> list) => list.ConvertAll(c => c.Name);
}
