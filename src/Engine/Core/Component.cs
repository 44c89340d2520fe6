using System.Collections;
using System.Reflection;

namespace Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    Update = 8,
    FixedUpdate = 16,
    LateUpdate = 32,
    OnDisable = 64,
    OnDestroy = 128,
    OnApplicationQuit = 256,
}

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks are opt-in: override one and the frame calls it.
/// Order inside a frame: scene change, time, Start of new components, physics steps (Start, FixedUpdate,
/// world step, triggers), input, Update, routines and delays, LateUpdate, late systems (cameras settle),
/// draw, end-of-frame destroy.
/// Awake runs when the component is added (or, for scene and copy content, once the whole batch exists);
/// OnEnable when it becomes enabled in an active object; Start once before its first other hook.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal bool startCalled;
    internal int creationOrder;
    internal int allIndex = -1;
    internal int updateIndex = -1;
    internal int fixedIndex = -1;
    internal int lateIndex = -1;
    internal readonly Hooks hooks;

    protected Component()
    {
        hooks = HookTable.For(GetType());
    }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Enabled flag; toggling it on an active object runs OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is { IsTemplate: false }) gameObject.world.RefreshEnable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && gameObject is { ActiveInHierarchy: true } && !pendingDestroy;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>Sets the flag without hooks, for an object being made over while inactive.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    internal bool HasHook(Hooks h) => (hooks & h) != 0;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public static T? FindObjectOfType<T>() where T : class => World.Current.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => World.Current.FindObjectsOfType<T>();
    public static void FindObjectsOfType<T>(List<T> results) where T : class => World.Current.FindObjectsOfType(results);

    // Routines and delays -------------------------------------------------------------------

    /// <summary>Run an iterator as a routine bound to this component's object; it runs to its first yield now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.world.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => GameObject.world.Routines.Stop(routine);

    public void StopAllCoroutines() => GameObject.world.Routines.StopAll(this);

    /// <summary>Call a method of this component by name after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay) => GameObject.world.Routines.Invoke(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => GameObject.world.Routines.Invoke(this, methodName, delay, rate);

    public void CancelInvoke() => GameObject.world.Routines.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => GameObject.world.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => GameObject.world.Routines.IsInvoking(this, methodName);

    // Hooks ----------------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
}

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, Hooks> cache = [];
    private static readonly Lock gate = new();

    public static Hooks For(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var h)) return h;
            h = Hooks.None;
            foreach (Hooks flag in Enum.GetValues<Hooks>())
            {
                if (flag == Hooks.None) continue;
                var m = type.GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    h |= flag;
            }
            cache[type] = h;
            return h;
        }
    }
}
