using Engine;
using Engine.Audio;

/// <summary>
/// A simpler player beside <see cref="SoundManager"/>: overlapping one-shots on one source, each clip at
/// most once per <see cref="timeout"/> of game time. Nothing in the game uses it yet.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;

    /// <summary>Seconds of scaled game time within which a repeat of one clip is dropped.</summary>
    public float timeout = 0.1f;

    private AudioSource? _audioSource;
    private Queue<(AudioClip Clip, float Time)>? _played;

    public AudioManager() => Instance = this;

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        _played = new Queue<(AudioClip, float)>();
    }

    public void PlayOnsShot(AudioClip clip)
    {
        if (clip is null) return;
        _played ??= new Queue<(AudioClip, float)>();
        var now = Time.Now;
        while (_played.Count > 0 && now - _played.Peek().Time > timeout) _played.Dequeue();
        foreach (var (played, at) in _played)
            if (ReferenceEquals(played, clip) && now - at < timeout) return;
        if (!Alive(_audioSource)) _audioSource = GetComponent<AudioSource>();
        if (!Alive(_audioSource)) return;
        _audioSource.PlayOneShot(clip);
        _played.Enqueue((clip, now));
    }
}
