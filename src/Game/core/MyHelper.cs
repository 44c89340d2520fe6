using Engine;

/// <summary>Lookups by component type and by child name.</summary>
public static class MyHelper
{
    /// <summary>
    /// The first active T in the loaded scenes, else a new persistent object named after T carrying one.
    /// Nothing is cached: every call searches again (and finds the object it made last time).
    /// </summary>
    public static T Create<T>() where T : Component, new()
    {
        var found = Component.FindObjectOfType<T>();
        if (found is not null) return found;
        var go = new GameObject(typeof(T).Name);
        var component = go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
        return component;
    }

    /// <summary>
    /// A descendant by name (or "a/b" path): the direct children first, then each child's subtree in child
    /// order, so a shallow match beats a deeper one and the lower-index subtree wins.
    /// </summary>
    public static Transform? FindChild(Transform trans, string goName)
    {
        var direct = trans.Find(goName);
        if (direct is not null) return direct;
        for (var i = 0; i < trans.ChildCount; i++)
        {
            var found = FindChild(trans.GetChild(i), goName);
            if (found is not null) return found;
        }
        return null;
    }

    public static T? FindChild<T>(Transform trans, string childName) where T : class =>
        FindChild(trans, childName)?.GetComponent<T>();
}
