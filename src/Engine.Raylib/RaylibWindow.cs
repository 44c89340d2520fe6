using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>The desktop window: opens it, runs the world once per displayed frame, draws, closes.</summary>
public sealed class RaylibWindow : IDrawSystem, IDisposable
{
    private readonly World world;
    private bool open;

    public RaylibWindow(World world, int width, int height, string title)
    {
        this.world = world;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        Raylib_cs.Raylib.SetTargetFPS(60);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        open = true;
        world.Headless = false;
        world.AddSystem(this);
        UpdateScreenSize();
    }

    /// <summary>Where the last frame is written as a PNG, if set.</summary>
    public string? ScreenshotPath { get; set; }

    public bool CaptureThisFrame { get; set; }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    public float FrameTime => Raylib_cs.Raylib.GetFrameTime();

    public static void UpdateScreenSize()
    {
        Screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        Screen.Height = Raylib_cs.Raylib.GetScreenHeight();
    }

    public void Draw()
    {
        UpdateScreenSize();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new RlColor(28, 30, 38, 255));
        DrawPlaceholder();
        if (CaptureThisFrame && ScreenshotPath is not null) Capture(ScreenshotPath);
        Raylib_cs.Raylib.EndDrawing();
    }

    // Until the renderer exists: a dot per object, so the loop can be seen.
    private void DrawPlaceholder()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        foreach (var root in world.ActiveScene.RootObjects)
        {
            var p = root.Transform.Position;
            var x = (int)(w / 2f + p.X * 60);
            var y = (int)(h / 2f - p.Y * 60);
            Raylib_cs.Raylib.DrawCircle(x, y, 14, new RlColor(230, 90, 70, 255));
        }
        Raylib_cs.Raylib.DrawText($"frame {Time.FrameCount}", 10, 10, 20, RlColor.RayWhite);
    }

    private static void Capture(string path)
    {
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
        Raylib_cs.Raylib.CloseWindow();
    }
}
