namespace Engine;

/// <summary>Scaled and unscaled time of the current world. Inside a physics step the delta is the fixed step.</summary>
public static class Time
{
    internal static World? World;

    private static World W => World ?? throw new InvalidOperationException("no world");

    /// <summary>The global scale (0 pauses). A write applies from the next frame.</summary>
    public static float TimeScale
    {
        get => W.clock.TimeScale;
        set => W.clock.TimeScale = value < 0f ? 0f : value;
    }

    public static float DeltaTime => W.clock.InFixedStep ? W.clock.FixedDeltaTime : W.clock.DeltaTime;
    public static float UnscaledDeltaTime => W.clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => W.clock.FixedDeltaTime;
    public static float Now => W.clock.InFixedStep ? W.clock.FixedTime : W.clock.Time;
    public static float UnscaledNow => W.clock.UnscaledTime;
    public static float FixedNow => W.clock.FixedTime;
    public static int FrameCount => W.clock.FrameCount;
    public static bool InFixedStep => W.clock.InFixedStep;
}

/// <summary>A world's clock; the frame loop owns it.</summary>
public sealed class Clock
{
    public const float MaxFrameDelta = 1f / 3f;

    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float Time;
    public float UnscaledTime;
    public float FixedTime;
    public int FrameCount;
    public bool InFixedStep;
    internal float SampledScale = 1f;
    internal float Accumulator;
}
