using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Base of scene objects and components: a name, and an explicit alive test.</summary>
public abstract class EngineObject
{
    internal bool pendingDestroy;
    internal bool destroyed;

    public abstract string Name { get; set; }

    /// <summary>False once destruction was requested; a pending object is already gone for lookups and hooks.</summary>
    public bool IsAlive => !pendingDestroy && !destroyed;

    public static bool Alive([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj);

    /// <summary>Destroy after a delay of scaled time, which also runs for inactive objects.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.Current.Destroy(obj, delay);

    /// <summary>Copy at the original's own pose (a template or a live object).</summary>
    public static GameObject Instantiate(GameObject original) => World.Current.Instantiate(original, null, false, default, 0f);

    /// <summary>Copy under a parent, keeping the original's local pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) => World.Current.Instantiate(original, parent, false, default, 0f);

    /// <summary>Copy at a world pose, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, float rotation, Transform? parent = null) =>
        World.Current.Instantiate(original, parent, true, position, rotation);

    public static T Instantiate<T>(T original) where T : Component =>
        (T)Instantiate(original.GameObject).GetComponentAt(original.GameObject.IndexOf(original));

    public static T Instantiate<T>(T original, Transform? parent) where T : Component =>
        (T)Instantiate(original.GameObject, parent).GetComponentAt(original.GameObject.IndexOf(original));

    public static T Instantiate<T>(T original, Vector3 position, float rotation, Transform? parent = null) where T : Component =>
        (T)Instantiate(original.GameObject, position, rotation, parent).GetComponentAt(original.GameObject.IndexOf(original));

    /// <summary>A copy at a world pose, made over from a despawned object of the same shape when one waits (see <see cref="World.Spawn"/>).</summary>
    public static GameObject Spawn(GameObject original, Vector3 position, float rotation, Transform? parent = null) =>
        World.Current.Spawn(original, parent, true, position, rotation);

    /// <summary>A copy under a parent at the original's local pose, made over from a despawned object when one waits.</summary>
    public static GameObject Spawn(GameObject original, Transform? parent) => World.Current.Spawn(original, parent, false, default, 0f);

    /// <summary>Put a spawned object away for a later spawn instead of destroying it; others are destroyed (see <see cref="World.Despawn"/>).</summary>
    public static void Despawn(GameObject? go) => World.Current.Despawn(go);

    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.DontDestroyOnLoad(obj);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
