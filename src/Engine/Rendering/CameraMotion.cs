using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Moves its camera toward a target after every late hook of the frame, so the target's placement in
/// the same frame counts. Damping is the time constant in seconds of scaled time (0 follows rigidly).
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Follow;
    public float Damping = 0.25f;
    /// <summary>Added to the target's position; its z keeps the camera in front of the plane z = 0.</summary>
    public Vector3 Offset = new(0, 0, -10);
    /// <summary>Jump onto the target in the first frame instead of gliding in.</summary>
    public bool SnapOnStart = true;

    private bool placed;

    protected override void OnEnable() => RenderWorld.Of(GameObject.world).AddFollower(this);

    protected override void OnDisable() => RenderWorld.Of(GameObject.world).RemoveFollower(this);

    /// <summary>Put the camera on its target at once.</summary>
    public void Snap()
    {
        if (!Alive(Follow)) return;
        Transform.Position = Follow.Position + Offset;
        placed = true;
    }

    internal void Step(float deltaTime)
    {
        if (!Alive(Follow)) return;
        if (!placed && SnapOnStart)
        {
            Snap();
            return;
        }
        placed = true;
        var goal = Follow.Position + Offset;
        if (Damping <= 0f)
        {
            Transform.Position = goal;
            return;
        }
        var k = 1f - MathF.Exp(-deltaTime / Damping);
        Transform.Position += (goal - Transform.Position) * k;
    }
}

/// <summary>
/// Shakes the cameras that receive impulses. The default velocity times a strength gives the impulse;
/// its offset starts at velocity × amplitude and swings at the given frequency while it decays to zero
/// over the duration (unscaled time, so a shake never freezes mid-swing during a pause).
/// </summary>
public sealed class CameraImpulseSource : Component
{
    public Vector3 DefaultVelocity = new(0, -1, 0);
    /// <summary>World units of offset per unit of impulse.</summary>
    public float Amplitude = 0.35f;
    public float Duration = 0.35f;
    public float Frequency = 16f;

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    public void GenerateImpulse(float strength) => GenerateImpulse(DefaultVelocity * strength);

    public void GenerateImpulse(Vector3 velocity) =>
        RenderWorld.Of(GameObject.world).Impulses.Add(velocity * Amplitude, Duration, Frequency);
}

/// <summary>The impulses of one world, summed into one offset.</summary>
public sealed class CameraImpulses
{
    private readonly List<Impulse> active = [];

    public int Count => active.Count;

    public Vector3 Offset { get; private set; }

    public void Add(Vector3 peak, float duration, float frequency)
    {
        if (duration <= 0f || peak == Vector3.Zero) return;
        active.Add(new Impulse(peak, duration, frequency, 0f));
        Offset = Sum();
    }

    public void Clear()
    {
        active.Clear();
        Offset = Vector3.Zero;
    }

    /// <summary>The offset of one impulse at an age: peak × (1 - age/duration)² × cos(2π f age); zero once over.</summary>
    public static Vector3 Shape(Vector3 peak, float duration, float frequency, float age)
    {
        if (age >= duration || age < 0f) return Vector3.Zero;
        var left = 1f - age / duration;
        return peak * (left * left * MathF.Cos(2f * MathF.PI * frequency * age));
    }

    public void Advance(float deltaTime)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var impulse = active[i];
            impulse = impulse with { Age = impulse.Age + deltaTime };
            if (impulse.Age >= impulse.Duration) active.RemoveAt(i);
            else active[i] = impulse;
        }
        Offset = Sum();
    }

    private Vector3 Sum()
    {
        var sum = Vector3.Zero;
        foreach (var i in active) sum += Shape(i.Peak, i.Duration, i.Frequency, i.Age);
        return sum;
    }

    private readonly record struct Impulse(Vector3 Peak, float Duration, float Frequency, float Age);
}
