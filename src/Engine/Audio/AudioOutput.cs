namespace Engine.Audio;

/// <summary>
/// What plays sound: the raylib device in the window, <see cref="NullAudio"/> headless or without a
/// device. Voices are small numbers; 0 is never a voice.
/// </summary>
public interface IAudio
{
    /// <summary>False when no output device could be opened; everything then runs silently.</summary>
    bool IsDeviceReady { get; }

    /// <summary>Start the clip from its beginning; returns the voice, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Seconds played of the voice's current pass.</summary>
    float GetTime(int voice);

    /// <summary>Once per frame: feeds streams and retires finished voices.</summary>
    void Update(float deltaTime);
}

/// <summary>The process's audio backend and the frame hook that pumps it.</summary>
public static class AudioOutput
{
    public static IAudio Backend { get; set; } = new NullAudio();

    /// <summary>Make sure the world pumps the backend every frame.</summary>
    public static void EnsurePump(World world)
    {
        if (world.GetSystem<AudioPump>() is null) world.AddSystem(new AudioPump());
    }

    private sealed class AudioPump : IFrameEndSystem
    {
        public void EndFrame() => Backend.Update(Time.UnscaledDeltaTime);
    }
}

/// <summary>
/// Silent playback that keeps time: voices advance with the frames and end when their clip does, so the
/// game behaves the same with and without a device. Starts are listed in <see cref="Started"/>.
/// </summary>
public sealed class NullAudio : IAudio
{
    /// <summary>How many starts <see cref="Started"/> keeps: a long run without a device plays sounds for hours.</summary>
    public const int StartedLimit = 1024;

    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextVoice;

    public bool IsDeviceReady => false;

    /// <summary>The latest starts, oldest first; past <see cref="StartedLimit"/> the older half is dropped.</summary>
    public List<PlayRecord> Started { get; } = [];

    public int VoiceCount => voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++nextVoice;
        voices[id] = new Voice(clip, volume, loop, 0f);
        if (Started.Count >= StartedLimit) Started.RemoveRange(0, StartedLimit / 2);
        Started.Add(new PlayRecord(clip, volume, loop, id));
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume };
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public float GetVolume(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public void Update(float deltaTime)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            var time = v.Time + deltaTime;
            var length = v.Clip.Length;
            if (time >= length)
            {
                if (!v.Loop || length <= 0f) { finished.Add(id); continue; }
                time %= length;
            }
            voices[id] = v with { Time = time };
        }
        foreach (var id in finished) voices.Remove(id);
    }

    public readonly record struct PlayRecord(AudioClip Clip, float Volume, bool Loop, int Voice);

    private readonly record struct Voice(AudioClip Clip, float Volume, bool Loop, float Time);
}
