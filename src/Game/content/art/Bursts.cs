/*
 * Builds a particle template whose single burst fires at the start; the particles shrink to a
 * fifth of their size as they age, and the object is destroyed once the system stops.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

/// <summary>One-shot particle bursts (explosions, hits): a template that plays once and removes itself.</summary>
public static class Bursts
{
    public static GameObject Create(string name, int count, Vector2 lifetime, Vector2 speed, Vector2 size,
        Color startA, Color startB, Color end, float drag)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.1f;
            p.Bursts = [new ParticleBurst(0, count)];
            // Leaves headroom above the burst; the division truncates, so a count of 12 gives 12 +
            // 2 + 4 = 18.
            p.MaxParticles = count + count / 5 + 4;
            p.Lifetime = lifetime;
            p.Speed = speed;
            p.StartSize = size;
            p.SizeOverLife = AnimationCurve.Linear(0, 1, 1, 0.2f);
            p.StartColorA = startA;
            p.StartColorB = startB;
            p.EndColor = end;
            p.Drag = drag;
            p.Sprite = GameArt.Particle;
            p.SortingOrder = 30;
            p.StopAction = ParticleStopAction.Destroy;
        });
        return go;
    }
}
