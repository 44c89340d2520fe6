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

    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.DontDestroyOnLoad(obj);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
