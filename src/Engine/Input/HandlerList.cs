namespace Engine;

/// <summary>
/// Callbacks kept in an array that is replaced on every change, so that a callback may add or remove
/// callbacks while the list is being called, and a call allocates nothing. One failing callback is
/// reported and the others still run.
/// </summary>
internal sealed class HandlerList<T>
{
    private Action<T>[] handlers = [];

    public int Count => handlers.Length;

    public void Add(Action<T>? handler)
    {
        if (handler is null) return;
        var next = new Action<T>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null) return;
        var index = Array.LastIndexOf(handlers, handler);
        if (index < 0) return;
        var next = new Action<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + 1, next, index, handlers.Length - index - 1);
        handlers = next;
    }

    public void Clear() => handlers = [];

    public void Invoke(T arg)
    {
        var current = handlers;
        foreach (var h in current)
        {
            try { h(arg); }
            catch (Exception e) { Callbacks.Report(h.Target as EngineObject, e); }
        }
    }
}

internal static class Callbacks
{
    /// <summary>A callback failed: log it against its owner and let the frame go on.</summary>
    public static void Report(EngineObject? owner, Exception e)
    {
        if (World.HasCurrent) World.Current.ReportException(owner, e);
        else Log.Error($"exception in a callback: {e}");
    }
}
