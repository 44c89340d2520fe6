using Engine;

/// <summary>
/// Who is holding the run paused: the pause panel, the card picker, game over, the eye-care reminder.
/// Kept apart from the time scale because the teleport also writes the scale (its slow motion) and must
/// never take a pause away. Holders are counted by identity; a destroyed holder (a scene that went away)
/// no longer counts.
/// </summary>
public static class PauseState
{
    private static readonly List<object> holders = [];

    /// <summary>True while at least one live holder pauses the run.</summary>
    public static bool IsPaused
    {
        get
        {
            Prune();
            return holders.Count > 0;
        }
    }

    /// <summary>Pause on behalf of <paramref name="holder"/> (once per holder) and stop time.</summary>
    public static void Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!holders.Contains(holder)) holders.Add(holder);
        Time.TimeScale = 0f;
    }

    /// <summary>Let go of <paramref name="holder"/>'s pause; time runs again only when nobody else holds one.</summary>
    public static void Resume(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        holders.Remove(holder);
        if (!IsPaused) Time.TimeScale = 1f;
    }

    /// <summary>Forget every holder (a new world, a test); the time scale is left alone.</summary>
    public static void Reset() => holders.Clear();

    private static void Prune()
    {
        for (var i = holders.Count - 1; i >= 0; i--)
            if (holders[i] is EngineObject o && !o.IsAlive) holders.RemoveAt(i);
    }
}
