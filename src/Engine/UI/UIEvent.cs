using System.Reflection;

namespace Engine.UI;

/// <summary>
/// An interface event with two kinds of handler: listeners added at run time (delegates, which copies of
/// the object start without) and handlers bound by the content (an object and a method name, optionally
/// with a fixed argument), which copies keep, pointing at the copy's own objects.
/// Bound handlers run first, then listeners, in the order they were added; a failing one is reported
/// and the others still run.
/// </summary>
public abstract class UIEventBase : IContentCopyable
{
    private protected BoundCall[] calls = [];

    /// <summary>Bound handlers plus listeners.</summary>
    public abstract int HandlerCount { get; }

    /// <summary>Bind a method without arguments, or (for an event with an argument) one taking the event's argument.</summary>
    public void Bind(EngineObject target, string method) => AddCall(BoundCall.Create(target, method, ArgumentType, null));

    public void Bind(EngineObject target, string method, string argument) => AddCall(BoundCall.Create(target, method, typeof(string), argument));
    public void Bind(EngineObject target, string method, float argument) => AddCall(BoundCall.Create(target, method, typeof(float), argument));
    public void Bind(EngineObject target, string method, int argument) => AddCall(BoundCall.Create(target, method, typeof(int), argument));
    public void Bind(EngineObject target, string method, bool argument) => AddCall(BoundCall.Create(target, method, typeof(bool), argument));

    public void UnbindAll() => calls = [];

    private protected abstract Type? ArgumentType { get; }

    private void AddCall(BoundCall call)
    {
        var next = new BoundCall[calls.Length + 1];
        calls.CopyTo(next, 0);
        next[^1] = call;
        calls = next;
    }

    private protected void InvokeCalls<T>(T arg)
    {
        foreach (var c in calls)
        {
            try { c.Invoke(arg); }
            catch (Exception e) { Callbacks.Report(c.Target, e); }
        }
    }

    public abstract object CopyForClone(Func<EngineObject, EngineObject> remap);

    private protected BoundCall[] CopyCalls(Func<EngineObject, EngineObject> remap)
    {
        var copy = new BoundCall[calls.Length];
        for (var i = 0; i < calls.Length; i++) copy[i] = calls[i].WithTarget(remap(calls[i].Target));
        return copy;
    }

    private protected sealed class BoundCall
    {
        private readonly MethodInfo method;
        private readonly Type delegateType;
        private readonly bool takesArgument;
        private readonly object? fixedArgument;
        private Delegate? cached;

        private BoundCall(EngineObject target, MethodInfo method, Type delegateType, bool takesArgument, object? fixedArgument)
        {
            Target = target;
            this.method = method;
            this.delegateType = delegateType;
            this.takesArgument = takesArgument;
            this.fixedArgument = fixedArgument;
        }

        public EngineObject Target { get; }

        /// <summary>
        /// With a fixed argument the method takes exactly its type; otherwise it takes nothing or the
        /// event's argument (or a base type of it).
        /// </summary>
        public static BoundCall Create(EngineObject target, string name, Type? argumentType, object? fixedArgument)
        {
            ArgumentNullException.ThrowIfNull(target);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? withoutArgument = null;
            foreach (var m in target.GetType().GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { withoutArgument ??= m; continue; }
                if (ps.Length != 1 || argumentType is null) continue;
                var p = ps[0].ParameterType;
                var fits = fixedArgument is not null
                    ? p == argumentType
                    : p == argumentType || (!argumentType.IsValueType && p.IsAssignableFrom(argumentType));
                if (fits) return new BoundCall(target, m, typeof(Action<>).MakeGenericType(argumentType), true, fixedArgument);
            }
            if (withoutArgument is not null && fixedArgument is null)
                return new BoundCall(target, withoutArgument, typeof(Action), false, null);
            var shape = fixedArgument is not null ? $"({argumentType!.Name})" : argumentType is null ? "()" : $"() or ({argumentType.Name})";
            throw new ArgumentException($"{target.GetType().Name} has no method {name}{shape} to bind", nameof(name));
        }

        public BoundCall WithTarget(EngineObject target) => new(target, method, delegateType, takesArgument, fixedArgument);

        public void Invoke<T>(T eventArgument)
        {
            if (!Target.IsAlive) return;
            var d = cached ??= method.CreateDelegate(delegateType, Target);
            if (!takesArgument) { ((Action)d)(); return; }
            switch (fixedArgument)
            {
                case string s: ((Action<string>)d)(s); return;
                case float f: ((Action<float>)d)(f); return;
                case int i: ((Action<int>)d)(i); return;
                case bool b: ((Action<bool>)d)(b); return;
            }
            ((Action<T>)d)(eventArgument);
        }
    }
}

/// <summary>An event without an argument (a button's click).</summary>
public sealed class UIEvent : UIEventBase
{
    private Action[] listeners = [];

    public override int HandlerCount => calls.Length + listeners.Length;
    private protected override Type? ArgumentType => null;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    /// <summary>Removes the run-time listeners; bound handlers stay.</summary>
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        InvokeCalls(0);
        foreach (var l in listeners)
        {
            try { l(); }
            catch (Exception e) { Callbacks.Report(l.Target as EngineObject, e); }
        }
    }

    public override object CopyForClone(Func<EngineObject, EngineObject> remap) => new UIEvent { calls = CopyCalls(remap) };
}

/// <summary>An event with an argument (a slider's new value, a window's index, pointer data).</summary>
public sealed class UIEvent<T> : UIEventBase
{
    private Action<T>[] listeners = [];

    public override int HandlerCount => calls.Length + listeners.Length;
    private protected override Type? ArgumentType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    /// <summary>Removes the run-time listeners; bound handlers stay.</summary>
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T argument)
    {
        InvokeCalls(argument);
        foreach (var l in listeners)
        {
            try { l(argument); }
            catch (Exception e) { Callbacks.Report(l.Target as EngineObject, e); }
        }
    }

    public override object CopyForClone(Func<EngineObject, EngineObject> remap) => new UIEvent<T> { calls = CopyCalls(remap) };
}
