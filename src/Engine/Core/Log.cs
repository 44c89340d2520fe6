/*
 * Passes messages through Write, which counts errors, drops the message while logging is off and
 * otherwise hands it to the replaceable Sink, by default a writer to standard error.
 */
using System.Globalization;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log. Off for the rest of the process once <see cref="Enabled"/> is cleared.</summary>
public static class Log
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Where lines go; the console unless a test or the app replaces it.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteConsole;

    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Formats with the invariant culture, so a number reads 1.5 on every machine, not 1,5 where
    /// the locale uses a decimal comma.
    /// </summary>
    public static void Info(FormattableString message) => Write(LogLevel.Info, message.ToString(CultureInfo.InvariantCulture));
    public static void Warning(FormattableString message) => Write(LogLevel.Warning, message.ToString(CultureInfo.InvariantCulture));
    public static void Error(FormattableString message) => Write(LogLevel.Error, message.ToString(CultureInfo.InvariantCulture));

    public static void Write(LogLevel level, string message)
    {
        // Counted before the Enabled test, so errors still add up while output is off.
        if (level == LogLevel.Error) ErrorCount++;
        if (!Enabled) return;
        Sink(level, message);
    }

    public static void WriteConsole(LogLevel level, string message)
    {
        // A level other than Error or Warning is tagged I.
        var tag = level switch { LogLevel.Error => "E", LogLevel.Warning => "W", _ => "I" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
