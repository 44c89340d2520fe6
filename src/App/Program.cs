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
          --bot               a simple player drives the game through the input device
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
        if (options.Bot)
        {
            // The bot writes the device before the input system reads it, in the same frame.
            var device = new ScriptedInputDevice();
            bot = world.AddSystem(new Bot(device));
            world.AddSystem(new InputSystem(device));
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
        var summary = FormattableString.Invariant(
            $"run: frames={frames} seconds={seconds:F2} objects={objects} exceptions={exceptions} wall={stopwatch.Elapsed.TotalSeconds:F2}");
        if (bot is not null)
            summary += FormattableString.Invariant($" score={bot.Score} kills={bot.Kills} cleared={bot.Cleared} level={bot.Level} runs={bot.Runs}");
        Console.WriteLine(summary);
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
