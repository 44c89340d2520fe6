using Engine.Audio;

namespace Engine.Effects;

/// <summary>
/// The feedback toolkit's sound manager: plays effect sounds at its effects volume and music at its
/// music volume; both are 0..1 and apply at once to what it is playing.
/// </summary>
public sealed class FeedbackSoundManager : Component
{
    [Content] private float musicVolume = 1f;
    [Content] private float sfxVolume = 1f;
    private readonly List<(int Voice, float Volume)> sfx = [];
    private int musicVoice;
    private float musicClipVolume = 1f;

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Clamp(value);
            if (musicVoice != 0) AudioOutput.Backend.SetVolume(musicVoice, musicClipVolume * musicVolume);
        }
    }

    public float SfxVolume
    {
        get => sfxVolume;
        set
        {
            sfxVolume = Clamp(value);
            var backend = AudioOutput.Backend;
            for (var i = sfx.Count - 1; i >= 0; i--)
            {
                if (!backend.IsPlaying(sfx[i].Voice)) sfx.RemoveAt(i);
                else backend.SetVolume(sfx[i].Voice, sfx[i].Volume * sfxVolume);
            }
        }
    }

    /// <summary>The enabled manager of the current world, if any.</summary>
    public static FeedbackSoundManager? Find() => World.HasCurrent ? World.Current.FindObjectOfType<FeedbackSoundManager>() : null;

    public int PlaySfx(AudioClip clip, float volume = 1f)
    {
        AudioOutput.EnsurePump(GameObject.world);
        var backend = AudioOutput.Backend;
        for (var i = sfx.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(sfx[i].Voice)) sfx.RemoveAt(i);
        var v = Clamp(volume);
        var voice = backend.Play(clip, v * sfxVolume, false);
        if (voice != 0) sfx.Add((voice, v));
        return voice;
    }

    /// <summary>Loop a music clip in place of the one playing.</summary>
    public void PlayMusic(AudioClip clip, float volume = 1f)
    {
        StopMusic();
        AudioOutput.EnsurePump(GameObject.world);
        musicClipVolume = Clamp(volume);
        musicVoice = AudioOutput.Backend.Play(clip, musicClipVolume * musicVolume, true);
    }

    public void StopMusic()
    {
        if (musicVoice != 0) AudioOutput.Backend.Stop(musicVoice);
        musicVoice = 0;
    }

    protected override void OnDisable()
    {
        StopMusic();
        foreach (var (voice, _) in sfx) AudioOutput.Backend.Stop(voice);
        sfx.Clear();
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
