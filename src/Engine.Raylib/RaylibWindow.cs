using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The desktop window: opens it and the audio device, runs the world once per displayed frame and draws
/// every draw layer in order (the world pass through the main camera first, the interface last).
/// </summary>
public sealed class RaylibWindow : IDrawSystem, IDisposable
{
    private readonly World world;
    private readonly RaylibCanvas canvas;
    private readonly RaylibAudio audio;
    private readonly List<IDrawLayer> layers = [];
    private int systemsSeen = -1;
    private bool open;

    public RaylibWindow(World world, int width, int height, string title)
    {
        this.world = world;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        Raylib_cs.Raylib.SetTargetFPS(60);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        open = true;
        canvas = new RaylibCanvas();
        audio = new RaylibAudio();
        AudioOutput.Backend = audio;
        world.Headless = false;
        world.AddSystem(this);
        WorldRenderer.Of(world);
        UpdateScreenSize();
    }

    /// <summary>Where the last frame is written as a PNG, if set.</summary>
    public string? ScreenshotPath { get; set; }

    public bool CaptureThisFrame { get; set; }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    public float FrameTime => Raylib_cs.Raylib.GetFrameTime();

    /// <summary>Quads and draw calls of the last drawn frame.</summary>
    public int LastQuads => canvas.LastQuads;
    public int LastBatches => canvas.LastBatches;

    public bool AudioReady => audio.IsDeviceReady;

    public static void UpdateScreenSize()
    {
        Screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        Screen.Height = Raylib_cs.Raylib.GetScreenHeight();
    }

    public void Draw()
    {
        UpdateScreenSize();
        RefreshLayers();
        Raylib_cs.Raylib.BeginDrawing();
        var bg = Camera.Main?.BackgroundColor ?? new Rendering.Color(22, 24, 33);
        Raylib_cs.Raylib.ClearBackground(new RlColor(bg.R, bg.G, bg.B, (byte)255));
        canvas.BeginFrame();
        foreach (var layer in layers)
        {
            try
            {
                layer.Draw(canvas);
            }
            catch (Exception e)
            {
                world.ReportException(null, e);
            }
        }
        canvas.EndFrame();
        if (CaptureThisFrame && ScreenshotPath is not null) Capture(ScreenshotPath);
        Raylib_cs.Raylib.EndDrawing();
    }

    private void RefreshLayers()
    {
        var systems = world.Systems;
        if (systems.Count == systemsSeen) return;
        systemsSeen = systems.Count;
        layers.Clear();
        foreach (var s in systems)
        {
            if (s is not IDrawLayer layer) continue;
            // Insertion keeps layers of one order in the order they were registered.
            var at = layers.Count;
            while (at > 0 && layers[at - 1].DrawOrder > layer.DrawOrder) at--;
            layers.Insert(at, layer);
        }
    }

    private static void Capture(string path)
    {
        // TakeScreenshot would drop the directory; read the frame back and write it ourselves.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        if (!Raylib_cs.Raylib.ExportImage(image, path))
            Log.Error($"could not write screenshot {path}");
        Raylib_cs.Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (AudioOutput.Backend == audio) AudioOutput.Backend = new NullAudio();
        audio.Dispose();
        canvas.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
