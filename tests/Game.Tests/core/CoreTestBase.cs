/*
 * Gives a test class a clean start and puts back the log settings afterwards. The constructor
 * resets the static managers, redirects the log into a list and only then creates the world; xUnit
 * makes a new instance for each test, so this happens around every one. Tests advance the world
 * with Frames and read back Lines and PoolCounts.
 */
using Engine;
using Zelk;
using Zelk.Pool;

namespace Game.Tests.Core;

/// <summary>A fresh world, the framework's process-wide state reset, and the log captured.</summary>
public abstract class CoreTestBase : IDisposable
{
    protected readonly World world;
    protected readonly List<(LogLevel Level, string Text)> logs = [];
    private readonly Action<LogLevel, string> previousSink;
    private readonly bool previousEnabled;

    protected CoreTestBase()
    {
        EventManager.ResetForTests();
        ReferencePool.ClearAll();
        ReferencePool.EnableStrictCheck = false;
        TimeLineManager.ResetForTests();
        // Saved before being overwritten, because the log is static and would otherwise keep
        // writing into this test's list.
        previousSink = Log.Sink;
        previousEnabled = Log.Enabled;
        Log.Sink = (level, text) => logs.Add((level, text));
        Log.Enabled = true;
        world = new World();
    }

    protected List<string> Lines(LogLevel level)
    {
        var lines = new List<string>();
        foreach (var (l, t) in logs)
            if (l == level) lines.Add(t);
        return lines;
    }

    protected void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) world.Tick(delta);
    }

    /// <summary>(unused, using, acquire, release, add, remove) of one pooled type; all zero when it has no collection.</summary>
    protected static (int Unused, int Using, int Acquire, int Release, int Add, int Remove) PoolCounts<T>()
    {
        foreach (var info in ReferencePool.GetAllReferencePoolInfos())
            if (info.Type == typeof(T))
                return (info.UnusedReferenceCount, info.UsingReferenceCount, info.AcquireReferenceCount,
                    info.ReleaseReferenceCount, info.AddReferenceCount, info.RemoveReferenceCount);
        return default;
    }

    public void Dispose()
    {
        // Goes first, while the log is still captured, so messages from the teardown land in logs
        // and not in the previous sink.
        world.Dispose();
        Log.Sink = previousSink;
        Log.Enabled = previousEnabled;
        // Cleared again because a test may have switched it on, and it is shared by the whole
        // process.
        ReferencePool.EnableStrictCheck = false;
        GC.SuppressFinalize(this);
    }
}
