using Engine.Rendering;

/// <summary>The sprites the display draws with; without one an element draws as a plain tinted shape.</summary>
internal static class HudArt
{
    public static Sprite? Heart => null;
    public static Sprite? Card => null;
    public static Sprite? Panel => null;
    public static Sprite? Disk => null;
    public static Sprite? Ring => null;
    public static Sprite? BarBack => null;
    public static Sprite? BarFill => null;
    public static Sprite? Pause => null;
    public static Sprite? Coin => null;

    /// <summary>A named icon ("Dash", "Bomb", "AddColor"...), or none.</summary>
    public static Sprite? Icon(string name) => null;
}
