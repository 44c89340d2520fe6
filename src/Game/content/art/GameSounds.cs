/*
 * Synthesises the sound effects and the music as sample arrays, each set on first access, and
 * caches them. Clip runs a voice function once per sample, in time order, and hands it a State
 * that carries oscillator phases and noise from one sample to the next. Voices multiply
 * oscillators by envelopes that depend only on time. MakeMusic runs its own loop on the same
 * building blocks. A State belongs to one clip, and the noise seed is fixed, so the result does
 * not depend on which sounds were made before.
 */
using Engine.Audio;

/// <summary>
/// The game's sounds, synthesised by code on first use (the same samples on every run): the 15 effects
/// in the order of the sound index, and one looping music track.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    private static AudioClip[]? effects;
    private static AudioClip? music;

    /// <summary>Effects by sound index: blue bird, button, egg explosion, equip, heal, hurt, level up, magnet,
    /// missile, negative, oink, pig die, red bird, shoot, yellow bird.</summary>
    public static IReadOnlyList<AudioClip> Effects => effects ??= MakeEffects();

    public static AudioClip Music => music ??= MakeMusic();

    /// <summary>
    /// The position in this array is the sound index, so a new entry in the middle would shift the
    /// ones after it. Layered voices use different slots to keep their phases apart.
    /// </summary>
    private static AudioClip[] MakeEffects() =>
    [
        Clip("SFX_BlueBird", 0.32f, (s, t) => Chirp(s, t, 2600, 3600, 2, 0.32f) * 0.55f),
        Clip("SFX_Button", 0.09f, (s, t) => (Sine(s, 1250 - 5000 * t) * 0.6f + s.Noise() * 0.15f * Fall(t, 0.01f)) * Fall(t, 0.05f) * 0.6f),
        Clip("SFX_Egg_Explosion", 0.7f, (s, t) => (s.LowNoise(0.25f + 0.6f * Fall(t, 0.2f)) * Fall(t, 0.35f) + Sine(s, 110 - 70 * t) * Fall(t, 0.18f) * 0.9f) * Attack(t, 0.004f) * 0.8f),
        Clip("SFX_Equip", 0.42f, (s, t) => (Sine(s, 880) * Fall(t, 0.25f) * 0.5f + Sine(s, 1320, 1) * Fall(t - 0.07f, 0.25f) * Gate(t, 0.07f) * 0.5f
            + s.Noise() * Fall(t, 0.01f) * 0.3f) * 0.7f),
        Clip("SFX_Heal", 0.6f, (s, t) => Arpeggio(s, t, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, triangle: true) * 0.55f),
        Clip("SFX_Hurt", 0.32f, (s, t) => (Square(s, 420 - 300 * t / 0.32f, 0.4f) * 0.45f + s.Noise() * 0.25f * Fall(t, 0.08f)) * Fall(t, 0.25f) * Attack(t, 0.004f) * 0.6f),
        Clip("SFX_Levelup", 0.9f, (s, t) => Arpeggio(s, t, [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.075f, triangle: false) * 0.4f),
        Clip("SFX_Magnet", 0.55f, (s, t) => Sine(s, 220 + 700 * t / 0.55f + 40 * MathF.Sin(2 * MathF.PI * 18 * t)) * Hump(t / 0.55f) * 0.6f),
        Clip("SFX_Missile", 0.65f, (s, t) => (s.LowNoise(0.05f + 0.5f * t / 0.65f) * 0.8f + Saw(s, 70 + 60 * t) * 0.25f) * Hump(t / 0.65f) * 0.7f),
        Clip("SFX_Negative", 0.38f, (s, t) => Square(s, t < 0.16f ? 311f : 233f, 0.5f) * Gate(t, 0) * (t < 0.16f ? Fall(t, 0.14f) : Fall(t - 0.18f, 0.18f) * Gate(t, 0.18f)) * 0.4f),
        Clip("SFX_Oink", 0.3f, (s, t) => Oink(s, t) * 0.7f),
        Clip("SFX_PigDie", 0.55f, (s, t) => (Saw(s, 950 - 1000 * t + 60 * MathF.Sin(2 * MathF.PI * 22 * t)) * Fall(t, 0.4f) * Gate(0.42f - t, 0)
            + s.LowNoise(0.4f) * Fall(t - 0.42f, 0.08f) * Gate(t, 0.42f) * 1.2f) * Attack(t, 0.01f) * 0.45f),
        Clip("SFX_RedBird", 0.3f, (s, t) => (Chirp(s, t, 1500, 2300, 1, 0.3f) * 0.6f + Square(s, 1600 + 400 * t, 0.3f, 1) * 0.12f * Fall(t, 0.2f))),
        Clip("SFX_Shoot", 0.13f, (s, t) => (Square(s, 1500 - 9000 * t, 0.25f) * 0.4f + Sine(s, 900 - 5000 * t, 1) * 0.4f) * Fall(t, 0.1f) * Attack(t, 0.002f) * 0.6f),
        Clip("SFX_YellowBird", 0.34f, (s, t) => Chirp(s, t, 2200, 4200, 4, 0.34f) * 0.5f),
    ];

    // Building blocks ------------------------------------------------------------------------

    private sealed class State
    {
        /// <summary>
        /// One phase from 0 up to 1 per oscillator slot. Arpeggio takes two slots per note, so 16
        /// slots allow eight notes; a slot above 15 throws.
        /// </summary>
        private readonly float[] phases = new float[16];
        /// <summary>
        /// The seed must not be zero, because the shifts and exclusive-ors in Noise would then give
        /// zero for ever.
        /// </summary>
        private uint noise = 0x12345678u;
        private float low;

        /// <summary>
        /// Adds one sample's share of a cycle and keeps the fraction: 1102.5 Hz adds 0.05, so a
        /// cycle takes 20 samples. Accumulating keeps the wave continuous while the pitch slides. A
        /// negative frequency counts as zero and holds the phase.
        /// </summary>
        public float Advance(int slot, float frequency)
        {
            var p = phases[slot] + MathF.Max(0f, frequency) / SampleRate;
            p -= MathF.Floor(p);
            phases[slot] = p;
            return p;
        }

        public float Noise()
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            // Keeps the upper 24 bits, 0 to 16777215, and maps them to -1 up to just below 1.
            return (noise >> 8) / 8388608f - 1f;
        }

        /// <summary>Noise through a one-pole low-pass; a smaller cut-off is darker.</summary>
        public float LowNoise(float cutoff)
        {
            low += (Noise() - low) * Math.Clamp(cutoff, 0.01f, 1f);
            return low * 1.6f;
        }
    }

    private static AudioClip Clip(string name, float seconds, Func<State, float, float> voice, bool streamed = false)
    {
        // The length is cut to whole samples: 0.09 seconds gives 1984. The tail fade below covers
        // about the last 88.
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var state = new State();
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // A few milliseconds of fade at the end so no effect ends in a click.
            var tail = MathF.Min(1f, (n - i) / (0.004f * SampleRate));
            samples[i] = Math.Clamp(voice(state, t) * tail, -1f, 1f);
        }
        return new AudioClip(name, samples, SampleRate) { Streamed = streamed };
    }

    /// <summary>
    /// A call moves its slot on by one sample, so a slot should be used once per sample; a second
    /// call would add its frequency to the first.
    /// </summary>
    private static float Sine(State s, float f, int slot = 0) => MathF.Sin(2 * MathF.PI * s.Advance(slot, f));
    private static float Square(State s, float f, float duty, int slot = 0) => s.Advance(slot, f) < duty ? 1f : -1f;
    private static float Saw(State s, float f, int slot = 0) => 2f * s.Advance(slot, f) - 1f;
    private static float Triangle(State s, float f, int slot = 0) => 1f - 4f * MathF.Abs(s.Advance(slot, f) - 0.5f);

    /// <summary>
    /// Exponential decay that is down to about 8 percent when t equals time. It is zero for
    /// negative t, so a delayed layer stays silent until it starts.
    /// </summary>
    private static float Fall(float t, float time) => t < 0 ? 0f : MathF.Exp(-t / MathF.Max(1e-4f, time) * 2.5f);
    private static float Attack(float t, float time) => Math.Clamp(t / MathF.Max(1e-4f, time), 0f, 1f);
    private static float Gate(float t, float start) => t >= start ? 1f : 0f;
    private static float Hump(float x) => x <= 0 || x >= 1 ? 0f : MathF.Sin(MathF.PI * x);

    /// <summary>Bird calls: quick up-and-down sweeps.</summary>
    private static float Chirp(State s, float t, float low, float high, int calls, float length)
    {
        var each = length / calls;
        // Position within the current call, 0 to 1. The pitch peaks at about 0.38 and is back at
        // the low note by 0.77; the loudness reaches zero at 0.8, which leaves a gap before the
        // next call.
        var local = t % each / each;
        var f = low + (high - low) * MathF.Sin(MathF.PI * MathF.Min(1f, local * 1.3f));
        return Sine(s, f) * Hump(MathF.Min(1f, local * 1.25f)) * (1f - 0.3f * (t / length));
    }

    private static float Arpeggio(State s, float t, float[] notes, float step, bool triangle)
    {
        var sum = 0f;
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * step;
            if (t < start) continue;
            var local = t - start;
            var last = k == notes.Length - 1;
            // Notes start one step apart and overlap as they fade; the last one rings longer to
            // close the figure.
            var env = Attack(local, 0.005f) * Fall(local, last ? 0.45f : 0.12f);
            var wave = triangle ? Triangle(s, notes[k], 2 * k) : Square(s, notes[k], 0.5f, 2 * k) * 0.6f + Triangle(s, notes[k] * 0.5f, 2 * k + 1) * 0.4f;
            sum += wave * env;
        }
        return sum * 0.6f;
    }

    private static float Oink(State s, float t)
    {
        // Two grunts: a buzzy low tone whose pitch dips, shaped by a nasal wobble.
        var second = t > 0.15f;
        var local = second ? t - 0.15f : t;
        // The pitch drops by 35 percent over 0.15 seconds, for the first grunt from 175 to about
        // 114 Hz.
        var f = (second ? 150f : 175f) * (1f - 0.35f * local / 0.15f);
        var buzz = Saw(s, f) * 0.7f + Square(s, f * 2f, 0.3f, 1) * 0.2f;
        var nasal = 0.55f + 0.45f * MathF.Sin(2 * MathF.PI * 30 * local);
        return (buzz * nasal + s.LowNoise(0.3f) * 0.25f) * Hump(local / 0.14f);
    }

    // Music ----------------------------------------------------------------------------------

    private static AudioClip MakeMusic()
    {
        const float bpm = 124f;
        var beat = 60f / bpm;
        const int bars = 8;
        var seconds = bars * 4 * beat;
        // A minor, F, C, G; twice, the second time with the lead an octave up.
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]];
        int[] lead = [0, 2, 1, 2, 0, 1, 2, 1];
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var s = new State();
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var beats = t / beat;
            var bar = (int)(beats / 4) % bars;
            var chord = chords[bar % 4];
            var inBeat = beats - MathF.Floor(beats);
            var eighth = (int)(beats * 2) % 8;
            var inEighth = beats * 2 - MathF.Floor(beats * 2);

            var bass = Triangle(s, chord[0] * 0.5f, 0) * (0.55f + 0.45f * Fall(inBeat * beat, 0.25f));
            // The lead steps through the chord in eighths. Bars 4 to 7 double the note, and the
            // next line doubles it again in both halves.
            var note = chord[lead[eighth]] * (bar >= 4 ? 2f : 1f);
            var leadTone = Square(s, note * 2f, 0.25f, 1) * Fall(inEighth * beat * 0.5f, 0.16f) * 0.22f;
            var pad = (Triangle(s, chord[1], 2) + Triangle(s, chord[2], 3)) * 0.08f;
            // Sounds on the first and third beat of a bar. It is computed from the time since the
            // beat, not from a slot, so it restarts at phase zero with each hit.
            var kick = (int)beats % 2 == 0 ? MathF.Sin(2 * MathF.PI * (55f + 90f * Fall(inBeat * beat, 0.05f)) * inBeat * beat) * Fall(inBeat * beat, 0.12f) * 0.6f : 0f;
            var hat = s.Noise() * Fall(inEighth * beat * 0.5f, 0.02f) * 0.12f;
            // Fade the loop's ends together so the seam does not click.
            var edge = MathF.Min(1f, MathF.Min(i, n - i) / (0.01f * SampleRate));
            samples[i] = Math.Clamp((bass * 0.35f + leadTone + pad + kick + hat) * 0.8f * edge, -1f, 1f);
        }
        return new AudioClip("Music", samples, SampleRate) { Streamed = true };
    }
}
