/*
 * Times 600 ticks of a world holding 5000 objects, each with one tiny component, and prints the
 * median frame time and the average bytes allocated per frame.
 */
using System.Diagnostics;
using Engine;

/// <summary>The bare frame loop with many components: what one frame costs before any game logic.</summary>
[Bench("loop")]
internal static class FrameLoopBench
{
    private sealed class Spin : Component
    {
        protected override void Update() => Transform.LocalRotation += Time.DeltaTime;
        protected override void FixedUpdate() { }
    }

    public static int Run(string[] args)
    {
        using var world = new World();
        for (var i = 0; i < 5000; i++) new GameObject("s").AddComponent<Spin>();
        for (var i = 0; i < 120; i++) world.Tick(1 / 60f);
        // Sized up front so that adding 600 times never grows the list inside the measured
        // allocation.
        var times = new List<double>(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            var t = Stopwatch.GetTimestamp();
            world.Tick(1 / 60f);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        times.Sort();
        // With 600 sorted samples, index 300 is the upper of the two middle ones.
        Console.WriteLine(FormattableString.Invariant($"loop: 5000 components median={times[times.Count / 2]:F3} ms alloc={alloc} B/frame"));
        return 0;
    }
}
