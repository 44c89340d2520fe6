using Engine.Rendering;

/// <summary>The generated sprites the display draws with.</summary>
internal static class HudArt
{
    public static Sprite? Heart => GameArt.Heart;
    public static Sprite? Card => GameArt.Card;
    public static Sprite? Panel => GameArt.Panel;
    public static Sprite? Disk => GameArt.Disk;
    public static Sprite? Ring => GameArt.Ring;
    public static Sprite? BarBack => GameArt.BarBack;
    public static Sprite? BarFill => GameArt.BarFill;
    public static Sprite? Pause => GameArt.IconPause;
    public static Sprite? Coin => GameArt.IconCoin;

    /// <summary>A named icon ("Dash", "Bomb", "AddColor"...), or none.</summary>
    public static Sprite? Icon(string name) => GameArt.Icons.TryGetValue(name, out var s) ? s : null;
}
