using Engine;
using Engine.Audio;

/// <summary>Builders of the service objects that scenes hold.</summary>
public static class ServiceContent
{
    /// <summary>
    /// The sound player and the progression store, in that order: the store's creation starts the registry,
    /// whose audio service announces the saved volumes, and the sound player must already listen.
    /// </summary>
    public static void CreateServices() => CreateServices(GameSounds.Effects, GameSounds.Music);

    /// <inheritdoc cref="CreateServices()"/>
    public static void CreateServices(IReadOnlyList<AudioClip> effects, AudioClip? music)
    {
        CreateSoundManager(effects, music);
        CreateUpgradeManager();
    }

    /// <summary>The sound player: effect clips in the order of <see cref="Sound"/>, and an optional looping music track.</summary>
    public static SoundManager CreateSoundManager(IReadOnlyList<AudioClip> effects, AudioClip? music)
    {
        var go = new GameObject("SoundManager");
        var musicSource = new GameObject("Music", go.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = music;
            s.Loop = true;
            s.PlayOnEnable = music is not null;
        });
        var soundSource = new GameObject("Sound", go.Transform).AddComponent<AudioSource>();
        return go.AddComponent<SoundManager>(m =>
        {
            m.musicSource = musicSource;
            m.soundSource = soundSource;
            m.soundClip = [.. effects];
        });
    }

    public static UpgradeManager CreateUpgradeManager() =>
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>(m => m.UpgradeDefinitions = UpgradeContent.CreateDefinitionList());

    public static SkillManager CreateSkillManager() =>
        new GameObject("SkillManager").AddComponent<SkillManager>(m => m.skillInfos = SkillContent.CreatePool());
}
