using Engine;
using Engine.Audio;

/// <summary>
/// Plays every effect asked for on the bus ("PlaySound") and applies the volume announcements to its two
/// sources. One per process: its scene is loaded again after every run, and a second player would double
/// every sound, so the copy that scene brings is removed before it can subscribe.
/// </summary>
[PersistentSingleton]
public sealed class SoundManager : SingletonAutoMonoBase<SoundManager>
{
    /// <summary>Plays the music; its clip, looping and start come with the content.</summary>
    public AudioSource? musicSource;

    /// <summary>The single source of every effect: a new effect cuts off the one playing.</summary>
    public AudioSource? soundSource;

    /// <summary>The effect clips, indexed by <see cref="Sound"/>.</summary>
    public List<AudioClip> soundClip = [];

    // Indexes already reported as missing, so that a shot a frame does not flood the log.
    private readonly HashSet<int> _reportedMissing = [];

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        var bus = EventManager.Instance;
        bus.AddListener(EventName.ChangeMusicVolume, ChangeMusicVolume);
        bus.AddListener(EventName.ChangeSoundVolume, ChangeSoundVolume);
        bus.AddListener(EventName.PlaySound, PlaySound);
    }

    protected override void OnDestroy()
    {
        var bus = EventManager.Instance;
        bus.RemoveListener(EventName.ChangeMusicVolume, ChangeMusicVolume);
        bus.RemoveListener(EventName.ChangeSoundVolume, ChangeSoundVolume);
        bus.RemoveListener(EventName.PlaySound, PlaySound);
    }

    public void PlaySound(object? sender, EventArgs args)
    {
        if (args is not PlaySoundEventArgs request) return;
        var index = (int)request.index;
        // A gap in the clip list must not throw back into the gameplay code that raised the sound.
        if (soundClip is null || index < 0 || index >= soundClip.Count)
        {
            if (_reportedMissing.Add(index))
                Log.Info(FormattableString.Invariant($"SoundManager: no clip for sound {index} ({request.index}); ignored"));
            return;
        }
        if (!Alive(soundSource)) return;
        soundSource.Clip = soundClip[index];
        soundSource.Loop = false;
        soundSource.Play();
    }

    public void ChangeMusicVolume(object? sender, EventArgs args)
    {
        if (args is MusicVolumeEventArgs change && Alive(musicSource)) musicSource.Volume = change.volume;
    }

    public void ChangeSoundVolume(object? sender, EventArgs args)
    {
        if (args is SoundVolumeEventArgs change && Alive(soundSource)) soundSource.Volume = change.volume;
    }
}
