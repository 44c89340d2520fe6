using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;

return AppMain.Run(args);

internal static class AppMain
{
    private const string Usage = """
        usage: ColorBlocks [options]
          --headless          run without a window, at a fixed 1/60 s per frame
          --frames N          stop after N frames
          --seed N            seed the random service
          --scene N|NAME      start in this scene (default 0, the menu)
          --screenshot PATH   with a window: write the last frame as a PNG
          --data-dir DIR      keep saves and settings in DIR
          --bot               a simple player drives the game through the input device; with a window,
                              the mouse and keys take over while used
          --bot-runs          like --bot, but it only plays inside runs (moves, fires, picks cards) and
                              leaves the menu, pause and game-over panels to the mouse
          --stats             with a window: print the last frame's quads and draw calls
          --help              show this text
        """;

    public static int Run(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (options.DataDir is not null) Application.DataPath = Path.GetFullPath(options.DataDir);
        Rng.Seed(options.Seed ?? Environment.TickCount);

        var stopwatch = Stopwatch.StartNew();
        using var world = new World();
        GameContent.Register(world);
        RaylibWindow? window = null;
        if (!options.Headless)
            window = new RaylibWindow(world, 1280, 720, "Color Blocks") { ScreenshotPath = options.Screenshot };
        Bot? bot = null;
        if (options.Bot || options.BotRunsOnly)
        {
            // The bot writes its device before the input system reads it, in the same frame. With a window
            // it shares the input with the real mouse and keys, so a person or a script can still click.
            var device = new ScriptedInputDevice();
            var shared = window is not null ? new SharedInputDevice(new RaylibInputDevice(), device) : null;
            bot = world.AddSystem(new Bot(device, shared, options.BotRunsOnly));
            world.AddSystem(new InputSystem(shared ?? (IInputDevice)device));
        }
        else
        {
            world.AddSystem(new InputSystem(window is not null ? new RaylibInputDevice() : new ScriptedInputDevice()));
        }

        if (int.TryParse(options.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sceneNumber))
            world.LoadSceneNow(sceneNumber);
        else
            world.LoadSceneNow(options.Scene);

        var frames = 0;
        var soak = new SoakFigures();
        while (true)
        {
            if (options.Frames is { } max && frames >= max) break;
            if (world.QuitRequested) break;
            if (window is not null)
            {
                if (window.ShouldClose) break;
                window.CaptureThisFrame = options.Frames is { } last && frames == last - 1;
                world.Tick(window.FrameTime);
            }
            else
            {
                soak.BeforeFrame();
                world.Tick(1f / 60f);
                soak.AfterTick();
            }
            frames++;
            soak.AfterFrame(world, frames, window is not null);
        }
        if (window is not null && options.Screenshot is not null && options.Frames is null)
            Console.Error.WriteLine("--screenshot needs --frames");

        if (window is not null && options.Stats)
            Console.WriteLine(FormattableString.Invariant($"draw: {window.LastQuads} quads, {window.LastBatches} batches"));

        var seconds = world.Clock.UnscaledTime;
        var objects = world.LiveObjectCount;
        var soakLine = soak.Line(world);
        var exceptions = world.ExceptionCount;
        world.Dispose();
        window?.Dispose();
        var summary = FormattableString.Invariant(
            $"run: frames={frames} seconds={seconds:F2} objects={objects} exceptions={exceptions} wall={stopwatch.Elapsed.TotalSeconds:F2}");
        if (bot is not null)
            summary += FormattableString.Invariant($" score={bot.Score} kills={bot.Kills} cleared={bot.Cleared} level={bot.Level} runs={bot.Runs}");
        Console.WriteLine(summary);
        if (soakLine is not null) Console.WriteLine(soakLine);
        return 0;
    }
}

internal sealed record Options
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string Scene { get; init; } = "0";
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public bool Help { get; init; }
    public bool Stats { get; init; }
    public bool Bot { get; init; }
    public bool BotRunsOnly { get; init; }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt()
            {
                var flag = args[i];
                var text = Next();
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n : throw new ArgumentException($"{flag} takes a whole number, not '{text}'");
            }
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--bot" => o with { Bot = true },
                "--bot-runs" => o with { BotRunsOnly = true },
                "--frames" => o with { Frames = NextInt() },
                "--seed" => o with { Seed = NextInt() },
                "--scene" => o with { Scene = Next() },
                "--screenshot" => o with { Screenshot = Next() },
                "--data-dir" => o with { DataDir = Next() },
                "--stats" => o with { Stats = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}

/// <summary>
/// Figures for long runs and start-up: the live managed heap (after a full collection) and the live
/// objects at the start and at the end, and with a window the time from process start to the first
/// drawn frame. The start is one minute into the run, once play has filled its pools and caches (after
/// the first frame for shorter runs); start-frame says which. Headless, it also gives the bytes the
/// frames themselves allocate from the start on (the mean, and the median frame). The counts live in a
/// fixed table, so a run of any length measures itself without growing the heap it reports: exact to
/// the byte below 64 KB a frame (allocations come in 8-byte steps), by powers of two above.
/// </summary>
internal sealed class SoakFigures
{
    private const int SettledFrame = 3600;
    private const int ExactLimit = 65536;

    private long before;
    private readonly int[] exact = new int[ExactLimit / 8];
    private readonly int[] powers = new int[64];
    private long counted;
    private long sum;
    private int ticks;

    private long heapStart;
    private int objectsStart;
    private int startFrame;
    private double firstDrawn = -1;

    public void BeforeFrame() => before = GC.GetAllocatedBytesForCurrentThread();

    public void AfterTick()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        ticks++;
        if (ticks <= startFrame || startFrame == 0) return;
        counted++;
        sum += bytes;
        if (bytes < ExactLimit) exact[(bytes + 7) / 8]++;
        else powers[63 - long.LeadingZeroCount(bytes)]++;
    }

    /// <summary>The middle frame's bytes: exact below the limit, else the power of two below it.</summary>
    private long Median()
    {
        var rank = counted / 2;
        for (var i = 0; i < exact.Length; i++)
            if ((rank -= exact[i]) < 0) return i * 8L;
        for (var i = 0; i < powers.Length; i++)
            if ((rank -= powers[i]) < 0) return 1L << i;
        return 0;
    }

    public void AfterFrame(World world, int frame, bool drawn)
    {
        if (frame == 1 && drawn) firstDrawn = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (frame != 1 && frame != SettledFrame) return;
        // The frames counted are those from the start on.
        counted = 0;
        sum = 0;
        Array.Clear(exact);
        Array.Clear(powers);
        heapStart = GC.GetTotalMemory(forceFullCollection: true);
        objectsStart = world.LiveObjectCount;
        startFrame = frame;
    }

    public string? Line(World world)
    {
        if (startFrame == 0) return null;
        var line = FormattableString.Invariant(
            $"heap: start={heapStart} end={GC.GetTotalMemory(forceFullCollection: true)} objects-start={objectsStart} objects-end={world.LiveObjectCount} start-frame={startFrame}");
        if (firstDrawn >= 0) line += FormattableString.Invariant($" first-frame={firstDrawn:F2}s");
        if (counted > 0) line += FormattableString.Invariant($" alloc-mean={sum / counted}B alloc-median={Median()}B");
        return line;
    }
}
