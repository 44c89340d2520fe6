/*
 * Checks the particle system by stepping a world at 1/60 s and reading particle counts, ages,
 * colours and sizes. Most tests build a short burst with Burst and advance time with Run. The
 * expected numbers follow from counting frames, so a change to the step or to the burst's duration
 * shifts them.
 */
using System.Numerics;
using Engine.Effects;

namespace Engine.Tests.Effects;

public sealed class ParticleTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The short duration ends emission after a few frames, so later counts depend only on
    /// lifetimes. MaxParticles equals the count, leaving just enough room for the burst.
    /// </summary>
    private ParticleSystem Burst(int count, float minLife, float maxLife, ParticleStopAction stop = ParticleStopAction.None)
    {
        var go = new GameObject("Burst");
        go.Transform.Position = new Vector3(2, 3, 0);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.05f;
            p.Bursts = [new ParticleBurst(0, count)];
            p.Lifetime = new Vector2(minLife, maxLife);
            p.MaxParticles = count;
            p.StopAction = stop;
        });
    }

    private void Run(float seconds)
    {
        // The small tolerance keeps accumulated float error from adding a tick: 0.5 s less one
        // frame gives exactly 29 ticks. A time that is not a whole number of frames is rounded up.
        for (var t = 0f; t < seconds - 1e-5f; t += Frame) world.Tick(Frame);
    }

    [Fact]
    public void A_burst_leaves_from_the_object_and_every_particle_dies_within_its_lifetime()
    {
        var p = Burst(30, 0.5f, 1f);
        world.Tick(Frame);
        Assert.Equal(30, p.ParticleCount);
        Assert.True(p.Particles[0].Position.X is > 1.5f and < 2.5f);

        // 27 more frames make 28 in total, about 0.47 s, which is still below the shortest
        // lifetime of 0.5 s, so all 30 must be alive.
        Run(0.45f);
        Assert.Equal(30, p.ParticleCount);
        foreach (var particle in p.Particles)
        {
            Assert.InRange(particle.Lifetime, 0.5f, 1f);
            Assert.True(particle.Age < particle.Lifetime);
        }

        // 36 more frames bring the total to about 1.07 s, past the longest lifetime of 1 s.
        Run(0.6f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void Colour_and_size_follow_the_life_of_each_particle()
    {
        var p = Burst(1, 1f, 1f);
        p.StartColorA = p.StartColorB = new Engine.Rendering.Color(200, 100, 0, 255);
        p.EndColor = new Engine.Rendering.Color(0, 100, 200, 0);
        p.StartSize = new Vector2(1, 1);
        p.SizeOverLife = AnimationCurve.Linear(0, 1, 1, 0);
        world.Tick(Frame);
        // With the tick above this makes 30 frames, so the particle is halfway through its 1 s
        // life. Red is then (200 + 0) / 2 = 100, alpha about 127.5 and size 0.5.
        Run(0.5f - Frame);
        var particle = p.Particles[0];
        Assert.Equal(0.5f, particle.Age, 3);
        var c = p.ColorOf(particle);
        Assert.InRange(c.R, 99, 101);
        Assert.InRange(c.A, 126, 129);
        Assert.Equal(0.5f, p.SizeOf(particle), 2);
    }

    [Fact]
    public void A_looping_emitter_keeps_a_steady_population_and_stops_when_told()
    {
        var go = new GameObject("Loop");
        var p = go.AddComponent<ParticleSystem>(e =>
        {
            e.Looping = true;
            e.EmissionRate = 60;
            e.Lifetime = new Vector2(0.5f, 0.5f);
            e.MaxParticles = 100;
        });
        Run(2f);
        // 60 particles per second living 0.5 s each settle at about 30; the range allows for frame
        // rounding.
        Assert.InRange(p.ParticleCount, 28, 32);
        Assert.True(p.IsPlaying);
        p.Stop();
        // Stop only ends emission, so the wait must exceed the 0.5 s lifetime for the last
        // particles to die.
        Run(0.6f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Activating_the_object_again_restarts_the_emitter()
    {
        // Lifetimes of 5 s outlast the test, so the count can only fall to zero because the object
        // is deactivated.
        var p = Burst(10, 5f, 5f);
        world.Tick(Frame);
        Run(0.2f);
        // Playing refers to emission: it is over after 0.05 s, although the particles are still
        // alive.
        Assert.False(p.IsPlaying);
        p.GameObject.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        p.GameObject.SetActive(true);
        Assert.True(p.IsPlaying);
        world.Tick(Frame);
        Assert.Equal(10, p.ParticleCount);
    }

    [Fact]
    public void A_finished_burst_can_remove_its_object()
    {
        var p = Burst(5, 0.2f, 0.2f, ParticleStopAction.Destroy);
        Run(0.4f);
        Assert.False(p.GameObject.IsAlive);
    }

    [Fact]
    public void Particles_never_draw_from_the_game_random_numbers()
    {
        var scripted = new ScriptedRandomSource(0.25, 0.5);
        var previous = Rng.Source;
        Rng.Source = scripted;
        try
        {
            Burst(20, 0.2f, 0.4f);
            Run(0.5f);
            Assert.Equal(0, scripted.Used);
        }
        finally
        {
            // The source is global, so it is put back even when an assert throws; otherwise later
            // tests would draw the scripted numbers.
            Rng.Source = previous;
        }
    }
}
