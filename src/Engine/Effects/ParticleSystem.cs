using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>
/// Bursts and looping emitters of coloured squares or sprites. Activating the object (or enabling the
/// component) restarts the emitter when <see cref="PlayOnEnable"/> is set. Particles live in world space
/// once emitted. Its random numbers are its own, so effects never shift the game's random draws.
/// A spawned burst that ends with <see cref="ParticleStopAction.Destroy"/> goes back to the pool, keeping
/// its particle buffer for its next life.
/// </summary>
public sealed class ParticleSystem : Renderer, IReusable
{
    public float Duration = 1f;
    public bool Looping;
    public bool PlayOnEnable = true;
    public int MaxParticles = 128;
    /// <summary>Particles per second while the emitter runs.</summary>
    public float EmissionRate;
    public List<ParticleBurst> Bursts = [];
    /// <summary>Lifetime range in seconds (X to Y).</summary>
    public Vector2 Lifetime = new(0.4f, 0.8f);
    /// <summary>Start speed range in world units per second.</summary>
    public Vector2 Speed = new(2f, 5f);
    /// <summary>Start size range in world units.</summary>
    public Vector2 StartSize = new(0.12f, 0.25f);
    /// <summary>Size over the particle's life (0..1), as a factor; null keeps it.</summary>
    public AnimationCurve? SizeOverLife;
    /// <summary>Each particle starts at a random mix of these two colours and moves toward <see cref="EndColor"/>.</summary>
    public Color StartColorA = Color.White;
    public Color StartColorB = Color.White;
    public Color EndColor = new(255, 255, 255, 0);
    /// <summary>Particles start inside this radius around the object.</summary>
    public float ShapeRadius;
    /// <summary>Emission directions: this many degrees around the object's right axis (360 = all round).</summary>
    public float ArcDegrees = 360f;
    public Vector2 Gravity;
    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag;
    /// <summary>Spin range in degrees per second.</summary>
    public Vector2 AngularSpeed;
    public bool UseUnscaledTime;
    public ParticleStopAction StopAction;
    /// <summary>Null draws plain squares.</summary>
    public Sprite? Sprite;

    private Particle[] particles = [];
    private int count;
    private float elapsed;
    private float emitCarry;
    private int nextBurst;
    private bool playing;
    private uint random = NextSeed();
    private static uint seedCounter = 0x9E3779B9u;

    public int ParticleCount => count;
    public bool IsPlaying => playing;
    /// <summary>Playing, or particles still on screen.</summary>
    public bool IsRunning => playing || count > 0;
    public float Time => elapsed;

    /// <summary>Read-only view of the live particles, for tests and tools.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (playing) return;
        playing = true;
        elapsed = 0f;
        emitCarry = 0f;
        nextBurst = 0;
    }

    /// <summary>Stop emitting; live particles play out unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Made over from the pool: not playing and empty, as a new copy starts (its random stream runs on).</summary>
    void IReusable.OnReuse()
    {
        count = 0;
        elapsed = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        playing = false;
    }

    public void Restart()
    {
        Stop(true);
        Play();
    }

    public void Emit(int n)
    {
        EnsureCapacity(count + n);
        for (var i = 0; i < n; i++) Spawn();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Restart();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop(true);
    }

    protected override void Update()
    {
        var dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt > 0f) Step(dt);
    }

    private void Step(float dt)
    {
        if (playing)
        {
            // Bursts due at the current time first, so a burst at 0 leaves from where the object stands now.
            EmitDueBursts();
            elapsed += dt;
            if (EmissionRate > 0f)
            {
                emitCarry += EmissionRate * dt;
                var n = (int)emitCarry;
                emitCarry -= n;
                if (n > 0) Emit(n);
            }
            EmitDueBursts();
            if (elapsed >= Duration)
            {
                if (Looping)
                {
                    elapsed -= Duration;
                    nextBurst = 0;
                    EmitDueBursts();
                }
                else playing = false;
            }
        }

        var drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        if (!playing && count == 0) Finished();
    }

    private void Finished()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Despawn(GameObject); break;
        }
    }

    private void EmitDueBursts()
    {
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= elapsed)
            Emit(Bursts[nextBurst++].Count);
    }

    private void EnsureCapacity(int needed)
    {
        // A burst-only system needs room for its bursts (28 particles want no buffer of 128); one that emits
        // steadily takes its cap at once, so a steady stream never grows its buffer mid-play.
        needed = Math.Min(needed, MaxParticles);
        if (particles.Length >= needed) return;
        Array.Resize(ref particles, EmissionRate > 0f ? MaxParticles : Math.Min(MaxParticles, Math.Max(needed, particles.Length * 2)));
    }

    private void Spawn()
    {
        if (count >= particles.Length || count >= MaxParticles) return;
        var t = Transform;
        var position = t.Position;
        var angle = t.Rotation + (ArcDegrees >= 360f ? Next() * 360f : (Next() - 0.5f) * ArcDegrees);
        var direction = new Vector2(1, 0).Rotate(angle);
        var offset = ShapeRadius > 0f ? new Vector2(1, 0).Rotate(Next() * 360f) * (ShapeRadius * MathF.Sqrt(Next())) : Vector2.Zero;
        particles[count++] = new Particle
        {
            Position = new Vector2(position.X, position.Y) + offset,
            Velocity = direction * Between(Speed),
            Lifetime = MathF.Max(1e-3f, Between(Lifetime)),
            Size = Between(StartSize),
            Rotation = Next() * 360f,
            Spin = Between(AngularSpeed),
            StartColor = Mix(StartColorA, StartColorB, Next()),
        };
    }

    public Color ColorOf(in Particle p) => Mix(p.StartColor, EndColor, p.Age / p.Lifetime);

    public float SizeOf(in Particle p) => p.Size * (SizeOverLife?.Evaluate(p.Age / p.Lifetime) ?? 1f);

    protected internal override void Render(ICanvas canvas, in CameraView view)
    {
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var size = SizeOf(p);
            if (size <= 0f || !view.Overlaps(p.Position, size)) continue;
            var color = ColorOf(p);
            if (color.A == 0) continue;
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            var half = size * 0.5f * view.PixelsPerUnit;
            var right = new Vector2(cos, sin) * half;
            var up = new Vector2(-sin, cos) * half;
            var c = view.WorldToScreen(p.Position);
            canvas.DrawQuad(Sprite, c - right - up, c + right - up, c + right + up, c - right + up, color);
        }
    }

    private float Between(Vector2 range) => range.X + (range.Y - range.X) * Next();

    private float Next()
    {
        // xorshift32: cheap, and separate from the game's random service.
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static uint NextSeed()
    {
        var s = seedCounter += 0x6D2B79F5u;
        return s == 0 ? 1u : s;
    }

    internal static Color Mix(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t + 0.5f),
            (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f),
            (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color StartColor;
    }
}
