using Engine.Rendering;

namespace Engine;

/// <summary>The window (or the headless stand-in) in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;

    /// <summary>On the desktop the safe area is the whole window.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);
}

public static partial class Application
{
    /// <summary>Ask the app to close after this frame.</summary>
    public static void Quit()
    {
        if (World.HasCurrent) World.Current.QuitRequested = true;
    }

    /// <summary>Where saves and settings live; the app sets it from --data-dir or the user's data folder.</summary>
    public static string DataPath { get; set; } = DefaultDataPath();

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "colorblocks");
    }
}
