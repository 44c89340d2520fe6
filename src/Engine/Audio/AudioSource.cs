namespace Engine.Audio;

/// <summary>
/// Plays clips on the backend. <see cref="Play"/> starts <see cref="Clip"/> from 0, cutting off what the
/// source was playing; one-shots overlap it and each other; <see cref="Stop"/> ends them all.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;

    [Content] private float volume = 1f;
    private int voice;
    private readonly List<(int Voice, float Scale)> oneShots = [];

    /// <summary>0..1; other values are clamped. Applies at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            var backend = AudioOutput.Backend;
            if (voice != 0) backend.SetVolume(voice, volume);
            foreach (var (v, scale) in oneShots) backend.SetVolume(v, volume * scale);
        }
    }

    public bool IsPlaying => voice != 0 && AudioOutput.Backend.IsPlaying(voice);

    /// <summary>Seconds into the clip that <see cref="Play"/> started.</summary>
    public float Time => voice != 0 ? AudioOutput.Backend.GetTime(voice) : 0f;

    public int OneShotsPlaying
    {
        get
        {
            Prune();
            return oneShots.Count;
        }
    }

    public void Play()
    {
        var backend = AudioOutput.Backend;
        if (voice != 0) backend.Stop(voice);
        voice = 0;
        if (Clip is null) return;
        AudioOutput.EnsurePump(GameObject.world);
        voice = backend.Play(Clip, volume, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        AudioOutput.EnsurePump(GameObject.world);
        Prune();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var v = AudioOutput.Backend.Play(clip, volume * scale, false);
        if (v != 0) oneShots.Add((v, scale));
    }

    public void Stop()
    {
        var backend = AudioOutput.Backend;
        if (voice != 0) backend.Stop(voice);
        voice = 0;
        foreach (var (v, _) in oneShots) backend.Stop(v);
        oneShots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    private void Prune()
    {
        var backend = AudioOutput.Backend;
        for (var i = oneShots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }
}
