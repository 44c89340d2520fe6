/*
 * Plays clips as numbered voices: Play returns an id, and the other calls look that id up and
 * ignore one that is no longer there. A voice holds either its own music stream, unloaded when it
 * stops, or a sound borrowed from a per-clip cache that lasts until Dispose. Update has to run
 * every frame, since it feeds the streams, restarts looping sounds and retires voices that have
 * ended.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's device. Without a device (IsAudioDeviceReady false) every call goes to a silent
/// <see cref="NullAudio"/> that keeps the same timing, and raylib's audio is never touched again.
/// Effects load whole (with aliases so one clip can overlap itself); streamed clips are music streams
/// fed every frame.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    /// <summary>
    /// Counts the base sound too, so a clip has at most seven aliases.
    /// </summary>
    private const int MaxAliases = 8;
    private readonly NullAudio silent = new();
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Dictionary<AudioClip, ClipSounds> sounds = [];
    private readonly List<int> finished = [];
    private int nextVoice;
    private bool open;

    public RaylibAudio()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        open = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!open) Log.Info("no audio device: the game runs silently");
    }

    public bool IsDeviceReady => open;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!open) return silent.Play(clip, volume, loop);
        // Ids start at 1, which leaves 0 free to mean that nothing was started.
        var id = ++nextVoice;
        if (clip.Streamed)
        {
            var bytes = clip.ToWav();
            var music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(".wav", bytes);
            if (!Raylib_cs.Raylib.IsMusicValid(music)) return 0;
            // A looping stream wraps by itself; looping sounds are restarted by Update instead.
            music.Looping = loop;
            Raylib_cs.Raylib.SetMusicVolume(music, volume);
            Raylib_cs.Raylib.PlayMusicStream(music);
            voices[id] = new Voice(clip, loop, music, default, true);
        }
        else
        {
            var sound = FreeSound(clip);
            if (sound is not { } s) return 0;
            Raylib_cs.Raylib.SetSoundVolume(s, volume);
            Raylib_cs.Raylib.PlaySound(s);
            voices[id] = new Voice(clip, loop, default, s, false);
        }
        return id;
    }

    public void Stop(int voice)
    {
        if (!open) { silent.Stop(voice); return; }
        // Removing the entry first makes a second Stop do nothing, so a stream is not unloaded
        // twice. A sound is only stopped, because the cache still owns it.
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            Raylib_cs.Raylib.UnloadMusicStream(v.Music);
        }
        else Raylib_cs.Raylib.StopSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!open) { silent.SetVolume(voice, volume); return; }
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
    }

    /// <summary>
    /// A voice that has run out still counts as playing until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => open ? voices.ContainsKey(voice) : silent.IsPlaying(voice);

    public float GetTime(int voice)
    {
        if (!open) return silent.GetTime(voice);
        if (!voices.TryGetValue(voice, out var v)) return 0f;
        return v.IsMusic ? Raylib_cs.Raylib.GetMusicTimePlayed(v.Music) : v.Time;
    }

    public void Update(float deltaTime)
    {
        if (!open)
        {
            silent.Update(deltaTime);
            return;
        }
        // Ended ids are gathered here and stopped after the loop, because Stop removes entries
        // from the dictionary being walked.
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.IsMusic)
            {
                Raylib_cs.Raylib.UpdateMusicStream(v.Music);
                if (!Raylib_cs.Raylib.IsMusicStreamPlaying(v.Music)) finished.Add(id);
                continue;
            }
            v.Time += deltaTime;
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                // Time restarts with the sound, so GetTime gives the position within the current
                // pass.
                v.Time = 0f;
                Raylib_cs.Raylib.PlaySound(v.Sound);
            }
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    private Sound? FreeSound(AudioClip clip)
    {
        // The first play of a clip loads it. The wave can go at once because the sound has its own
        // copy of the samples, and a failed load is not cached, so the next play tries again.
        if (!sounds.TryGetValue(clip, out var set))
        {
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            var baseSound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            if (!Raylib_cs.Raylib.IsSoundValid(baseSound)) return null;
            set = new ClipSounds(baseSound);
            sounds[clip] = set;
        }
        // Silence alone is not enough: a looping sound may have just ended and be waiting for
        // Update to restart it, so its voice must still hold it.
        foreach (var s in set.All)
            if (!Raylib_cs.Raylib.IsSoundPlaying(s) && !InUse(s)) return s;
        // With all eight taken, the base sound is handed out again and PlaySound starts it from
        // the beginning.
        if (set.All.Count >= MaxAliases) return set.All[0];
        var alias = Raylib_cs.Raylib.LoadSoundAlias(set.All[0]);
        set.All.Add(alias);
        return alias;
    }

    private bool InUse(Sound s)
    {
        // Aliases share sample data but each has its own buffer, so the buffer pointer tells them
        // apart.
        foreach (var v in voices.Values)
            if (!v.IsMusic && v.Sound.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var set in sounds.Values)
        {
            // Aliases go before the base at index 0, whose samples they use.
            for (var i = 1; i < set.All.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(set.All[i]);
            Raylib_cs.Raylib.UnloadSound(set.All[0]);
        }
        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        // Later calls now take the silent path, and a second Dispose returns early.
        open = false;
    }

    private sealed class Voice(AudioClip clip, bool loop, Music music, Sound sound, bool isMusic)
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public Music Music { get; } = music;
        public Sound Sound { get; } = sound;
        public bool IsMusic { get; } = isMusic;
        /// <summary>
        /// Seconds added up by Update for sounds only; music asks its stream.
        /// </summary>
        public float Time { get; set; }
    }

    private sealed class ClipSounds(Sound first)
    {
        public List<Sound> All { get; } = [first];
    }
}
