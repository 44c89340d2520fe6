using System.Diagnostics;

namespace Engine;

public static partial class Application
{
    /// <summary>Finds a program on the PATH; replaceable so tests need no desktop.</summary>
    internal static Func<string, string?> FindProgram { get; set; } = FindOnPath;

    /// <summary>Starts a process; replaceable so tests see what would run.</summary>
    internal static Action<ProcessStartInfo> StartProcess { get; set; } = info => Process.Start(info)?.Dispose();

    /// <summary>
    /// Opens a web link in the system's browser. Only absolute http and https links are opened, handed to
    /// xdg-open as one argument without a shell; anything else, or a desktop without xdg-open, gives a log
    /// line and nothing more. Returns whether the browser was asked.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Info($"not opening the link '{url}': only http and https links are opened");
            return false;
        }
        var opener = FindProgram("xdg-open");
        if (opener is null)
        {
            Log.Info($"cannot open the link {uri.AbsoluteUri}: xdg-open is not installed");
            return false;
        }
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            StartProcess(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"cannot open the link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
