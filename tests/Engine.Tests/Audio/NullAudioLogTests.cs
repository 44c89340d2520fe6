using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A run without a sound device plays thousands of sounds: the silent backend's log must not keep them all.</summary>
public class NullAudioLogTests
{
    [Fact]
    public void The_start_log_keeps_the_latest_starts_and_stays_bounded()
    {
        var audio = new NullAudio();
        var clip = new AudioClip("Beep", new float[220], 22050);
        var voices = new List<int>();
        for (var i = 0; i < 10 * NullAudio.StartedLimit; i++)
        {
            voices.Add(audio.Play(clip, 1f, false));
            Assert.InRange(audio.Started.Count, 1, NullAudio.StartedLimit);
            Assert.Equal(voices[^1], audio.Started[^1].Voice);
            audio.Update(1f);
        }
        // Oldest first, no gaps: the kept part is the tail of what was played.
        var kept = audio.Started.ConvertAll(r => r.Voice);
        Assert.Equal(voices.GetRange(voices.Count - kept.Count, kept.Count), kept);
        Assert.Equal(0, audio.VoiceCount);
    }
}
