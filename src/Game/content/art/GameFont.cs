using Engine.Rendering;

/// <summary>The interface font (a subset of Noto Sans CJK SC Bold, see fonts/OFL.txt), shipped inside the assembly.</summary>
public static class GameFont
{
    public const string FileName = "NotoSansSC-Bold-Subset.otf";

    private static FontFace? face;

    public static FontFace Face => face ??= Load();

    /// <summary>Make it the font that every canvas measures and draws with.</summary>
    public static void Install() => TextLayout.Face = Face;

    private static FontFace Load()
    {
        using var stream = typeof(GameFont).Assembly.GetManifestResourceStream("ColorBlocks.Fonts." + FileName)
            ?? throw new InvalidOperationException("the interface font is not embedded");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return new FontFace("NotoSansSC-Bold", memory.ToArray());
    }
}
