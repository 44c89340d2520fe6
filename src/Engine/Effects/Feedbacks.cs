using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// One effect of a <see cref="FeedbackPlayer"/>: a component on the player's object, played in component
/// order. A disabled effect is skipped. Effects that change something restore it on RestoreInitialValues.
/// </summary>
public abstract class Feedback : Component
{
    public string Label = "";

    internal FeedbackPlayer? owner;

    protected float DeltaTime => owner is { UseUnscaledTime: true } ? Time.UnscaledDeltaTime : Time.DeltaTime;

    protected internal abstract void Play(FeedbackPlayer player, Vector3 position, float intensity);

    /// <summary>Put back what the effect changed, as it was before its first play, and stop its animation.</summary>
    protected internal virtual void RestoreInitialValues() { }

    protected internal virtual void StopFeedback() { }
}

/// <summary>
/// Plays a prepared set of effects: the <see cref="Feedback"/> components on its own object. Nothing
/// plays while the player's object is inactive.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public bool UseUnscaledTime;

    private readonly List<Feedback> scratch = [];

    public int PlayCount { get; private set; }

    /// <summary>The effects, in play order.</summary>
    public List<Feedback> GetFeedbacks()
    {
        var list = new List<Feedback>();
        GameObject.GetComponents(list);
        return list;
    }

    public T? GetFeedback<T>() where T : Feedback => GameObject.GetComponent<T>();

    /// <summary>Play at the player's own position.</summary>
    public void Play() => Play(Transform.Position, 1f);

    /// <summary>Play at a world position; the intensity scales impulses and can be shown as floating text.</summary>
    public void Play(Vector3 position, float intensity = 1f)
    {
        if (!IsActiveAndEnabled) return;
        PlayCount++;
        Collect();
        foreach (var f in scratch)
        {
            if (!f.IsActiveAndEnabled) continue;
            f.owner = this;
            try { f.Play(this, position, intensity); }
            catch (Exception e) { GameObject.world.ReportException(f, e); }
        }
    }

    public void RestoreInitialValues()
    {
        Collect();
        foreach (var f in scratch)
        {
            f.owner = this;
            try { f.RestoreInitialValues(); }
            catch (Exception e) { GameObject.world.ReportException(f, e); }
        }
    }

    public void StopFeedbacks()
    {
        Collect();
        foreach (var f in scratch)
        {
            try { f.StopFeedback(); }
            catch (Exception e) { GameObject.world.ReportException(f, e); }
        }
    }

    /// <summary>Every particle burst of the set appears at this world position from now on.</summary>
    public void SetParticlePosition(Vector3 worldPosition)
    {
        Collect();
        foreach (var f in scratch)
            if (f is ParticleBurstFeedback burst) burst.SetWorldPosition(worldPosition);
    }

    private void Collect()
    {
        scratch.Clear();
        GameObject.GetComponents(scratch);
    }
}

/// <summary>Copies a particle object (a template) where the set plays, or at a world position set beforehand.</summary>
public sealed class ParticleBurstFeedback : Feedback
{
    public GameObject? Particles;
    public Transform? Parent;
    public bool UseWorldPosition;
    public Vector3 WorldPosition;
    public Vector3 Offset;

    public GameObject? LastInstance { get; private set; }

    public void SetWorldPosition(Vector3 worldPosition)
    {
        UseWorldPosition = true;
        WorldPosition = worldPosition;
    }

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity)
    {
        if (Particles is null) return;
        var at = (UseWorldPosition ? WorldPosition : position) + Offset;
        LastInstance = Spawn(Particles, at, 0f, Parent);
        if (!LastInstance.ActiveSelf) LastInstance.SetActive(true);
    }
}

/// <summary>Text that rises and fades where the set plays: a fixed value, or the play's intensity.</summary>
public sealed class FloatingTextFeedback : Feedback
{
    public string Value = "";
    public bool UseIntensityAsValue;
    /// <summary>Number format for the intensity (invariant culture).</summary>
    public string Format = "0";
    public string Prefix = "";
    public Color Color = new(255, 236, 140);
    /// <summary>Em height in world units.</summary>
    public float Size = 0.6f;
    public float Lifetime = 0.9f;
    public float RiseDistance = 1.2f;
    public Vector3 Offset;
    public int SortingOrder = 500;

    public GameObject? LastInstance { get; private set; }

    // Scores repeat: the last text is kept while its inputs stay the same.
    private string? lastText;
    private float lastIntensity;
    private string? lastPrefix, lastValue, lastFormat;
    private bool lastUsedIntensity;

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity)
    {
        var text = TextFor(intensity);
        LastInstance = FloatingText.Spawn(text, position + Offset, Color, Size, Lifetime, RiseDistance, SortingOrder, player.UseUnscaledTime);
    }

    private string TextFor(float intensity)
    {
        if (lastText is not null && lastUsedIntensity == UseIntensityAsValue && ReferenceEquals(lastPrefix, Prefix)
            && (UseIntensityAsValue ? lastIntensity.Equals(intensity) && ReferenceEquals(lastFormat, Format) : ReferenceEquals(lastValue, Value)))
            return lastText;
        lastText = UseIntensityAsValue ? Prefix + intensity.ToString(Format, CultureInfo.InvariantCulture) : Prefix + Value;
        lastUsedIntensity = UseIntensityAsValue;
        lastIntensity = intensity;
        lastPrefix = Prefix;
        lastValue = Value;
        lastFormat = Format;
        return lastText;
    }
}

/// <summary>Scales a transform up and back (a punch); restoring sets the scale it had before the first play.</summary>
public sealed class ScalePunchFeedback : Feedback
{
    public Transform? Target;
    /// <summary>Peak extra scale: 0.25 punches to 125 %.</summary>
    public float Amount = 0.25f;
    public float Duration = 0.25f;

    private Vector3 initial;
    private bool captured;
    private float age = -1f;

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity)
    {
        var target = Target ?? player.Transform;
        if (!captured)
        {
            initial = target.LocalScale;
            captured = true;
        }
        Target = target;
        age = 0f;
    }

    protected override void Update()
    {
        if (age < 0f || Target is null || !Target.IsAlive) return;
        age += DeltaTime;
        var t = Duration > 0f ? age / Duration : 1f;
        if (t >= 1f)
        {
            Target.LocalScale = initial;
            age = -1f;
            return;
        }
        Target.LocalScale = initial * (1f + Amount * Punch(t));
    }

    /// <summary>Up fast, back with a small overshoot.</summary>
    public static float Punch(float t) => MathF.Sin(MathF.PI * t) * (1f - t) * 1.6f;

    protected internal override void RestoreInitialValues()
    {
        age = -1f;
        if (captured && Target is not null && Target.IsAlive) Target.LocalScale = initial;
    }

    protected internal override void StopFeedback() => RestoreInitialValues();
}

/// <summary>Flashes a tintable (sprite, image, label) to a colour and fades back to its own colour.</summary>
public sealed class TintFlashFeedback : Feedback
{
    /// <summary>A component implementing <see cref="ITintable"/>.</summary>
    public Component? Target;
    public Color Flash = Color.White;
    public float Duration = 0.2f;

    private Color initial;
    private bool captured;
    private float age = -1f;

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity)
    {
        if (Target is not ITintable tintable) return;
        if (!captured)
        {
            initial = tintable.Tint;
            captured = true;
        }
        tintable.Tint = Flash;
        age = 0f;
    }

    protected override void Update()
    {
        if (age < 0f || Target is not ITintable tintable || !Target.IsAlive) return;
        age += DeltaTime;
        var t = Duration > 0f ? age / Duration : 1f;
        if (t >= 1f)
        {
            tintable.Tint = initial;
            age = -1f;
            return;
        }
        tintable.Tint = ParticleSystem.Mix(Flash, initial, t);
    }

    protected internal override void RestoreInitialValues()
    {
        age = -1f;
        if (captured && Target is ITintable tintable && Target.IsAlive) tintable.Tint = initial;
    }

    protected internal override void StopFeedback() => RestoreInitialValues();
}

/// <summary>Shakes the cameras: velocity × intensity, shaped like a <see cref="CameraImpulseSource"/>'s impulse.</summary>
public sealed class CameraImpulseFeedback : Feedback
{
    public Vector3 Velocity = new(0, -1, 0);
    public float Amplitude = 0.35f;
    public float Duration = 0.35f;
    public float Frequency = 16f;

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity) =>
        RenderWorld.Of(GameObject.world).Impulses.Add(Velocity * (Amplitude * intensity), Duration, Frequency);
}

/// <summary>Plays a clip through the feedback sound manager at its effects volume (or straight to the backend without one).</summary>
public sealed class SoundFeedback : Feedback
{
    public AudioClip? Clip;
    public float Volume = 1f;

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity)
    {
        if (Clip is null) return;
        var manager = FeedbackSoundManager.Find();
        if (manager is not null) manager.PlaySfx(Clip, Volume);
        else
        {
            AudioOutput.EnsurePump(GameObject.world);
            AudioOutput.Backend.Play(Clip, Math.Clamp(Volume, 0f, 1f), false);
        }
    }
}

/// <summary>Shows or hides an object; restoring gives it back the state it had before the first play.</summary>
public sealed class ActivateFeedback : Feedback
{
    public GameObject? Target;
    public bool State = true;

    private bool initial;
    private bool captured;

    protected internal override void Play(FeedbackPlayer player, Vector3 position, float intensity)
    {
        if (!Alive(Target)) return;
        if (!captured)
        {
            initial = Target.ActiveSelf;
            captured = true;
        }
        Target.SetActive(State);
    }

    protected internal override void RestoreInitialValues()
    {
        if (captured && Alive(Target)) Target.SetActive(initial);
    }
}
