/*
 * Checks AudioSource against a silent NullAudio backend, looking at both the source's own state
 * and the voices the backend was asked to start. The backend is a static setting, so the
 * constructor installs the fake for each test and Dispose puts the earlier one back. Playback is
 * moved on by ticking the world.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the backend from before
    /// the swap.
    /// </summary>
    private readonly IAudio previous = AudioOutput.Backend;
    private readonly NullAudio audio = new();
    /// <summary>
    /// 2205 samples at 22050 Hz last 0.1 s; the 22050 samples of Other last 1 s.
    /// </summary>
    private static readonly AudioClip Short = new("Short", new float[2205], 22050);
    private static readonly AudioClip Other = new("Other", new float[22050], 22050);

    public AudioSourceTests() => AudioOutput.Backend = audio;

    public void Dispose()
    {
        // The world goes first, while the fake backend is still installed, so its teardown does
        // not reach the restored one.
        world.Dispose();
        AudioOutput.Backend = previous;
    }

    private AudioSource Source() => new GameObject("Speaker").AddComponent<AudioSource>();

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_to_0_1_and_reaches_what_is_playing(float set, float expected)
    {
        var s = Source();
        s.Clip = Other;
        s.Play();
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
        Assert.Equal(expected, audio.GetVolume(audio.Started[^1].Voice));
    }

    [Fact]
    public void Play_replaces_the_clip_and_starts_it_from_the_beginning()
    {
        var s = Source();
        s.Clip = Other;
        s.Play();
        var first = audio.Started[^1].Voice;
        for (var i = 0; i < 30; i++) world.Tick(1f / 60f);
        Assert.Equal(0.5f, s.Time, 2);

        s.Clip = Short;
        s.Play();
        Assert.False(audio.IsPlaying(first));
        Assert.Equal(Short, audio.Started[^1].Clip);
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
        // Seven ticks are about 0.117 s, just past the end of the 0.1 s clip.
        for (var i = 0; i < 7; i++) world.Tick(1f / 60f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_stop_ends_them_all()
    {
        var s = Source();
        s.Clip = Other;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Short);
        s.PlayOneShot(Short, 0.5f);
        Assert.Equal(2, s.OneShotsPlaying);
        Assert.Equal(0.5f, audio.Started[^1].Volume);
        Assert.Equal(3, audio.VoiceCount);

        // 1.5 s outlasts the one-shots and the 1 s clip, which still plays only because it loops.
        for (var i = 0; i < 90; i++) world.Tick(1f / 60f);
        Assert.Equal(0, s.OneShotsPlaying);
        Assert.True(s.IsPlaying);

        s.PlayOneShot(Short);
        s.Stop();
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void A_source_stops_with_its_object_and_plays_on_enable_when_asked()
    {
        var s = Source();
        s.Clip = Other;
        s.Loop = true;
        s.PlayOnEnable = true;
        // PlayOnEnable was set after AddComponent had enabled the source, so the object goes off
        // and on to enable it again.
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void A_clip_becomes_a_16_bit_wav_file()
    {
        var clip = new AudioClip("Tone", [0f, 1f, -1f, 0.5f], 8000);
        var wav = clip.ToWav();
        // A 44-byte header, then four samples of two bytes each, so the second sample starts at 46
        // and the third at 48.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }
}
