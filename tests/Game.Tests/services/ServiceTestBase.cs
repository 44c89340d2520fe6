using Engine;
using Engine.Audio;
using Engine.Storage;
using Game.Tests.Core;

namespace Game.Tests.Services;

/// <summary>The core test base plus a fresh registry, save stores in a temporary folder and a silent audio backend.</summary>
public abstract class ServiceTestBase : CoreTestBase, IDisposable
{
    protected readonly string saveDirectory = Path.Combine(Path.GetTempPath(), "service-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly NullAudio audio = new();
    private readonly string? previousDirectory = SaveSettings.DefaultDirectory;
    private readonly IAudio previousAudio = AudioOutput.Backend;
    private readonly IRandomSource previousRandom = Rng.Source;

    protected ServiceTestBase()
    {
        Directory.CreateDirectory(saveDirectory);
        SaveSettings.DefaultDirectory = saveDirectory;
        ResetStatics();
        AudioOutput.Backend = audio;
    }

    /// <summary>The game's store, as the save service opens it.</summary>
    protected static SaveStore Store => SaveStore.Open(Global.Interface.GetSystem<SaveSystem>().SaveSetting);

    protected string SaveFile => Path.Combine(saveDirectory, SaveSettings.DefaultFileName);

    /// <summary>Writes values straight into the save file before the game reads it, then forgets the open store.</summary>
    protected static void Seed(Action<SaveStore> write)
    {
        write(SaveStore.Open(new SaveSystem().SaveSetting));
        SaveStore.CloseAll();
    }

    /// <summary>As after a restart of the process: the registry and the open stores are gone, the file stays.</summary>
    protected static void ResetStatics()
    {
        Global.Reset();
        SaveStore.CloseAll();
        UpgradeManager.Instance = null;
        AudioManager.Instance = null;
    }

    public new void Dispose()
    {
        base.Dispose();
        ResetStatics();
        SaveSettings.DefaultDirectory = previousDirectory;
        AudioOutput.Backend = previousAudio;
        Rng.Source = previousRandom;
        Directory.Delete(saveDirectory, recursive: true);
        GC.SuppressFinalize(this);
    }
}
