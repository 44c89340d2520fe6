namespace Engine.Framework;

/// <summary>A registration that can be ended.</summary>
public interface IUnRegister
{
    void UnRegister();
}

public static class UnRegisterExtensions
{
    /// <summary>Ends the registration when the object is destroyed (at once when it already is).</summary>
    public static IUnRegister UnRegisterWhenGameObjectDestroyed(this IUnRegister registration, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(registration);
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.destroyed)
        {
            // A destroyed object runs no more destroy callbacks: left alone, the callback would outlive its subscriber.
            registration.UnRegister();
            return registration;
        }
        if (registration is Subscription s) s.BindTo(gameObject);
        else gameObject.RegisterDestroyCallback(registration.UnRegister);
        return registration;
    }

    /// <summary>Ends the registration when the component's object is destroyed.</summary>
    public static IUnRegister UnRegisterWhenGameObjectDestroyed(this IUnRegister registration, Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return registration.UnRegisterWhenGameObjectDestroyed(component.GameObject);
    }
}

/// <summary>A registration handle that also drops its object binding when ended by hand.</summary>
internal abstract class Subscription : IUnRegister
{
    private GameObject? boundTo;
    private Action? onDestroyed;

    public abstract bool IsRegistered { get; }

    public void UnRegister()
    {
        if (boundTo is not null)
        {
            boundTo.UnregisterDestroyCallback(onDestroyed!);
            boundTo = null;
        }
        Detach();
    }

    protected abstract void Detach();

    internal void BindTo(GameObject gameObject)
    {
        if (!IsRegistered) return;
        if (boundTo is not null) boundTo.UnregisterDestroyCallback(onDestroyed!);
        onDestroyed ??= UnRegister;
        boundTo = gameObject;
        gameObject.RegisterDestroyCallback(onDestroyed);
    }
}

/// <summary>
/// Ordered callbacks. Notifying walks a snapshot array, so it allocates nothing; a registration ended
/// during a notification is skipped at once, one added during it is first called next time.
/// </summary>
internal sealed class CallbackList<TDelegate> where TDelegate : Delegate
{
    private static readonly Entry[] Empty = [];
    private Entry[] entries = Empty;

    public Entry[] Snapshot => entries;

    public Entry Add(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Entry(this, callback);
        var next = new Entry[entries.Length + 1];
        entries.CopyTo(next, 0);
        next[^1] = entry;
        entries = next;
        return entry;
    }

    /// <summary>Ends the first live registration of an equal delegate.</summary>
    public void Remove(TDelegate callback)
    {
        foreach (var e in entries)
            if (e.Live && e.Callback.Equals(callback))
            {
                e.UnRegister();
                return;
            }
    }

    private void Drop(Entry entry)
    {
        var index = Array.IndexOf(entries, entry);
        if (index < 0) return;
        if (entries.Length == 1)
        {
            entries = Empty;
            return;
        }
        var next = new Entry[entries.Length - 1];
        Array.Copy(entries, 0, next, 0, index);
        Array.Copy(entries, index + 1, next, index, entries.Length - index - 1);
        entries = next;
    }

    internal sealed class Entry(CallbackList<TDelegate> owner, TDelegate callback) : Subscription
    {
        public readonly TDelegate Callback = callback;
        public bool Live { get; private set; } = true;

        public override bool IsRegistered => Live;

        protected override void Detach()
        {
            if (!Live) return;
            Live = false;
            owner.Drop(this);
        }
    }
}

/// <summary>An event without arguments.</summary>
public sealed class SimpleEvent
{
    private readonly CallbackList<Action> callbacks = new();

    public IUnRegister Register(Action onEvent) => callbacks.Add(onEvent);

    public void UnRegister(Action onEvent) => callbacks.Remove(onEvent);

    public void Trigger()
    {
        foreach (var e in callbacks.Snapshot)
            if (e.Live) e.Callback();
    }
}

/// <summary>An event with one typed argument.</summary>
public sealed class SimpleEvent<T>
{
    private readonly CallbackList<Action<T>> callbacks = new();

    public IUnRegister Register(Action<T> onEvent) => callbacks.Add(onEvent);

    public void UnRegister(Action<T> onEvent) => callbacks.Remove(onEvent);

    public void Trigger(T value)
    {
        foreach (var e in callbacks.Snapshot)
            if (e.Live) e.Callback(value);
    }
}
