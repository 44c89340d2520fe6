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
        if (window is not null) world.AddSystem(new InputSystem(new RaylibInputDevice()));

        if (int.TryParse(options.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sceneNumber))
            world.LoadSceneNow(sceneNumber);
        else
            world.LoadSceneNow(options.Scene);

        var frames = 0;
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
                world.Tick(1f / 60f);
            }
            frames++;
        }
        if (window is not null && options.Screenshot is not null && options.Frames is null)
            Console.Error.WriteLine("--screenshot needs --frames");

        if (window is not null && options.Stats)
            Console.WriteLine(FormattableString.Invariant($"draw: {window.LastQuads} quads, {window.LastBatches} batches"));

        var seconds = world.Clock.UnscaledTime;
        var objects = world.LiveObjectCount;
        var exceptions = world.ExceptionCount;
        world.Dispose();
        window?.Dispose();
        Console.WriteLine(FormattableString.Invariant(
            $"run: frames={frames} seconds={seconds:F2} objects={objects} exceptions={exceptions} wall={stopwatch.Elapsed.TotalSeconds:F2}"));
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
