/*
 * Runs coroutines and delayed method calls on behalf of components. Start puts an enumerator on a
 * Coroutine's stack and advances it at once to its first wait; later Ticks ask Ready whether the
 * wait is over and call Advance again. Invoke queues a named method with a due time, and Tick
 * calls it once world.clock.Time reaches that. Stopping and cancelling only set flags, and Tick
 * drops the flagged entries after each of its two loops.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>What a routine yields to wait: null waits one frame.</summary>
public abstract class YieldInstruction;

public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component owner = null!;
    /// <summary>
    /// Enumerators in progress, innermost on top; the routine ends when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    /// <summary>
    /// Deadline on the clock that realtime selects. It is kept here and not in the yielded
    /// instruction, so one WaitForSeconds instance can serve several routines.
    /// </summary>
    internal float resumeAt;
    internal bool realtime;

    public bool IsDone { get; internal set; }
}

/// <summary>Routines and delayed invocations; they run after the frame hooks and stop with their object.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Coroutine> routines = [];
    private readonly List<Invocation> invocations = [];
    private static readonly Dictionary<(Type, string), MethodInfo?> methodCache = [];

    private sealed class Invocation
    {
        public Component Owner = null!;
        public string Method = "";
        public MethodInfo Info = null!;
        public float DueAt;
        /// <summary>
        /// Seconds between repeats; zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Includes finished routines until the next Tick removes them.
    /// </summary>
    public int Count => routines.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive");
            // Marked done though it never ran, so a routine that yields it isn't held up for good.
            co.IsDone = true;
            return co;
        }
        routines.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null) return;
        // Only flagged: removing it here would shift the list while Tick is walking it by index.
        co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in routines)
            if (co.owner == owner) co.IsDone = true;
    }

    internal void Invoke(Component owner, string method, float delay, float rate)
    {
        var info = Lookup(owner.GetType(), method);
        if (info is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        invocations.Add(new Invocation { Owner = owner, Method = method, Info = info, DueAt = world.clock.Time + delay, Rate = rate });
    }

    internal void CancelInvoke(Component owner, string? method)
    {
        foreach (var inv in invocations)
            if (inv.Owner == owner && (method is null || inv.Method == method)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var inv in invocations)
            if (!inv.Cancelled && inv.Owner == owner && inv.Method == method) return true;
        return false;
    }

    /// <summary>One pass: resume what is due, then run due invocations.</summary>
    internal void Tick()
    {
        // The count is fixed first, so routines started during the pass wait for the next Tick;
        // their first part has already run in Start.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = routines[i];
            if (co.IsDone) continue;
            // An owner found inactive ends the routine for good; activating it again doesn't
            // resume it.
            if (!OwnerRuns(co.owner)) { co.IsDone = true; continue; }
            if (Ready(co)) Advance(co);
        }
        routines.RemoveAll(static c => c.IsDone);

        count = invocations.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = invocations[i];
            if (inv.Cancelled) continue;
            if (!OwnerRuns(inv.Owner)) { inv.Cancelled = true; continue; }
            if (world.clock.Time < inv.DueAt) continue;
            // Moved on from the due time, not from now, so the rhythm doesn't drift: due at 1.0
            // with rate 0.5 and called at 1.2, it is next due at 1.5. This is settled before the
            // call, so a one-off no longer counts as invoking inside its own method.
            if (inv.Rate > 0f) inv.DueAt += inv.Rate;
            else inv.Cancelled = true;
            world.Guard(inv.Owner, () => inv.Info.Invoke(inv.Owner, null));
        }
        invocations.RemoveAll(static v => v.Cancelled);
    }

    private static bool OwnerRuns(Component c) => c.IsAlive && c.GameObject.ActiveInHierarchy;

    private bool Ready(Coroutine co)
    {
        switch (co.waiting)
        {
            case null:
                return true;
            case Coroutine inner:
                // An inner routine listed after the one waiting on it finishes too late for this
                // pass, so the waiter resumes one Tick later.
                return inner.IsDone;
            case WaitUntil until:
                // The last argument, true here and false for WaitWhile, amounts to ready in both
                // cases.
                return world.Guarded(co.owner, until.Condition, true);
            case WaitWhile @while:
                return !world.Guarded(co.owner, @while.Condition, false);
            default:
                return (co.realtime ? world.clock.UnscaledTime : world.clock.Time) >= co.resumeAt;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throw at any depth ends the whole routine, outer enumerators included.
                world.ReportException(co.owner, e);
                co.IsDone = true;
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    // The nested enumerator starts in the same pass, and the outer one goes on in
                    // the pass that pops it, so nesting itself costs no frame.
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.waiting = w;
                    co.realtime = false;
                    co.resumeAt = world.clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.waiting = r;
                    co.realtime = true;
                    co.resumeAt = world.clock.UnscaledTime + r.Seconds;
                    return;
                default:
                    co.waiting = y;
                    return;
            }
        }
        co.IsDone = true;
    }

    private static MethodInfo? Lookup(Type type, string method)
    {
        lock (methodCache)
        {
            if (!methodCache.TryGetValue((type, method), out var info))
            {
                // Finds only parameterless instance methods. A miss is cached as null too, so
                // reflection runs once per type and name.
                info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                methodCache[(type, method)] = info;
            }
            return info;
        }
    }
}
