namespace Engine;

/// <summary>A scene object: name, tag, layer, activation, a transform and ordered components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool awake;
    internal Scene? scene;
    internal readonly World world;
    internal int creationOrder;
    internal bool parked;
    internal bool despawning;

    public override string Name { get; set; }
    public string Tag = "Untagged";
    private int layer;

    /// <summary>Template objects are inert prototypes: readable, copyable, never called.</summary>
    public bool IsTemplate { get; }

    public Transform Transform { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, parent?.GameObject.IsTemplate ?? false, 4) { }

    /// <summary>A live object with room for this many components (its transform included), for copies that know their counts.</summary>
    internal GameObject(string name, Transform? parent, int componentCapacity)
        : this(name, parent, parent?.GameObject.IsTemplate ?? false, Math.Max(1, componentCapacity)) { }

    private GameObject(string name, Transform? parent, bool template, int componentCapacity)
    {
        components = new List<Component>(componentCapacity);
        Name = name;
        IsTemplate = template;
        world = World.Current;
        Transform = new Transform(this);
        components.Add(Transform);
        if (template)
        {
            if (parent is not null) Transform.AttachInert(parent);
            return;
        }
        world.Register(this, parent);
    }

    /// <summary>A new inert template root; children made under it are templates too.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true, 4);

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Put away by a despawn, waiting to be spawned again.</summary>
    public bool Parked => parked;

    /// <summary>
    /// How many times a spawn has made this object over: a reference kept from an earlier life (a
    /// missile's target, say) can tell that the object it meant has ended, though the object lives on.
    /// </summary>
    public int Life { get; internal set; }

    public bool ActiveInHierarchy => activeInHierarchy && !pendingDestroy;

    public Scene? Scene => scene;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    internal int IndexOf(Component c) => components.IndexOf(c);

    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (!IsTemplate) world.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(new T(), null);

    /// <summary>Add a component whose fields are set before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new() => AddComponent(new T(), configure);

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException("no instance", nameof(type));
        return AddComponent<Component>(Copier.FactoryOf(type)(), null);
    }

    private T AddComponent<T>(T c, Action<T>? configure) where T : Component
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        configure?.Invoke(c);
        if (!IsTemplate) world.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.pendingDestroy) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.pendingDestroy) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Transform.FindInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Transform.CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        Transform.CollectInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    private List<Action>? destroyCallbacks;

    /// <summary>Called once when this object is destroyed, after its components' destroy hooks.</summary>
    public void RegisterDestroyCallback(Action callback)
    {
        if (destroyed) return;
        (destroyCallbacks ??= []).Add(callback);
    }

    public void UnregisterDestroyCallback(Action callback) => destroyCallbacks?.Remove(callback);

    internal void RunDestroyCallbacks()
    {
        if (destroyCallbacks is null) return;
        // The list is dropped before the calls, so what they register or remove cannot reach it.
        var callbacks = destroyCallbacks;
        destroyCallbacks = null;
        foreach (var cb in callbacks) world.Guard(this, cb);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        World.Current.FindWithTag(tag, list);
        return list;
    }

    /// <summary>Every active object with the tag, into the caller's list (cleared first), so per-frame searches allocate nothing.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        World.Current.FindWithTag(tag, results);
    }
}
