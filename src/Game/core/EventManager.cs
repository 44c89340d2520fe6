/// <summary>
/// Process-wide bus of named events. Each name maps to one multicast handler; a delegate built anew for the
/// same receiver and method equals the registered one, so subscribe with method groups to be able to remove.
/// </summary>
public class EventManager : SingletonBase<EventManager>
{
    // A name stays in the map once subscribed, even when its last handler is removed.
    private readonly Dictionary<string, EventHandler?> handlerDic = new(StringComparer.Ordinal);

    /// <summary>Appends the handler, even when an equal one is already registered.</summary>
    public void AddListener(string eventName, EventHandler handler)
    {
        if (handlerDic.TryGetValue(eventName, out var existing))
            handlerDic[eventName] = existing + handler;
        else
            handlerDic.Add(eventName, handler);
    }

    /// <summary>Takes out the last registration equal to the handler; unknown names and handlers change nothing.</summary>
    public void RemoveListener(string eventName, EventHandler handler)
    {
        if (!handlerDic.TryGetValue(eventName, out var existing)) return;
        handlerDic[eventName] = existing - handler;
    }

    /// <summary>Calls every handler in registration order; a handler that throws ends the raise.</summary>
    public void TriggerEvent(string eventName, object sender, EventArgs args)
    {
        if (handlerDic.TryGetValue(eventName, out var handler))
            handler?.Invoke(sender, args);
    }

    public void TriggerEvent(string eventName, object sender) => TriggerEvent(eventName, sender, EventArgs.Empty);

    public void Clear() => handlerDic.Clear();
}

/// <summary>Lets any object raise a bus event with itself as the sender.</summary>
public static class EventTriggerExt
{
    public static void TriggerEvent(this object sender, string eventName, EventArgs args) =>
        EventManager.Instance.TriggerEvent(eventName, sender, args);

    public static void TriggerEvent(this object sender, string eventName) =>
        EventManager.Instance.TriggerEvent(eventName, sender);
}
