using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;

/// <summary>
/// Frames in a real window, uncapped: a scene (the crowd of 80 enemies unless named) at 1280×720, the
/// frame rate it reaches when nothing waits for the display, and the quads and draw calls of a frame.
/// Run it under a display (xvfb-run -a here, where drawing is in software).
/// Then the same frames at the game's own cap of 60 a second, for the rate a player sees.
/// Options: --scene NAME --enemies N (crowd size) --frames F --warmup W.
/// </summary>
[Bench("window")]
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        var scene = CrowdScene.Name;
        int frames = 600, warmup = 120;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--scene": scene = args[i + 1]; break;
                case "--frames": frames = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
                case "--warmup": warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--enemies": CrowdScene.Enemies = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Log.Enabled = false;
        Rng.Seed(7);
        using var world = new World();
        GameContent.Register(world);
        using var window = new RaylibWindow(world, 1280, 720, "bench");
        // Measure what a frame costs, not the display's pace.
        Raylib_cs.Raylib.SetTargetFPS(0);
        world.AddSystem(new InputSystem(new ScriptedInputDevice()));
        world.LoadSceneNow(scene);

        for (var i = 0; i < warmup; i++) world.Tick(1f / 60f);
        var times = new double[frames];
        long quads = 0, batches = 0;
        for (var f = 0; f < frames; f++)
        {
            var t = Stopwatch.GetTimestamp();
            world.Tick(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            quads += window.LastQuads;
            batches += window.LastBatches;
        }
        var enemies = world.FindObjectsOfType<Enemy>().Count;

        Raylib_cs.Raylib.SetTargetFPS(60);
        var capped = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) world.Tick(window.FrameTime);
        var cappedFps = frames / capped.Elapsed.TotalSeconds;

        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"window: scene {scene}, {enemies} enemies, {Screen.Width}x{Screen.Height}, {frames} frames after {warmup}, exceptions {world.ExceptionCount}"));
        Console.WriteLine(string.Create(inv, $"window: {quads / frames} quads in {batches / (double)frames:F1} draw calls a frame ({quads / Math.Max(1.0, batches):F0} quads per call)"));
        Console.WriteLine(string.Create(inv, $"window: capped at 60: {cappedFps:F1} fps over {frames} frames"));
        Console.WriteLine(string.Create(inv, $"window: median={median:F2} ms p99={p99:F2} ms fps={1000.0 / median:F0} (p99 {1000.0 / p99:F0}) quads/call={quads / Math.Max(1.0, batches):F0}"));
        return 0;
    }
}
