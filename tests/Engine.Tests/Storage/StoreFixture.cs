/*
 * Gives each storage test a temporary directory, settings that point into it and a record of what
 * was logged. The constructor swaps the global log sink and closes shared stores, and Dispose
 * undoes this, so a fixture must be disposed before the next one relies on that state.
 */
using System.Text.Json.Serialization;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed record Progress(string UpgradeID, bool Unlocked, int CurrentLevel);

[JsonSerializable(typeof(List<Progress>))]
internal sealed partial class StoreTestJson : JsonSerializerContext;

/// <summary>A temporary store directory and the log lines written while it lives.</summary>
public sealed class StoreFixture : IDisposable
{
    public const string Password = "Test-Pass-7731";

    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the sink from before the
    /// swap.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;

    public StoreFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Log.Sink = (level, line) => Lines.Add((level, line));
        SaveStore.CloseAll();
    }

    public string Directory { get; }

    public string LivePath => Path.Combine(Directory, "save.dat");

    public List<(LogLevel level, string text)> Lines { get; } = [];

    public SaveSettings Settings(SaveEncryption kind = SaveEncryption.Aes, string password = Password) =>
        new() { Encryption = kind, Password = password, Location = LivePath };

    public string[] MovedAside() =>
        System.IO.Directory.GetFiles(Directory, "*.unreadable-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Log.Sink = previousSink;
        SaveStore.CloseAll();
        // Throws if the directory is gone, so a test that removes it must create it again.
        System.IO.Directory.Delete(Directory, recursive: true);
    }
}
