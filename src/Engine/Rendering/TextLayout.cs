using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How text is laid out, the same for every canvas: advances from the interface font when one is set,
/// else fixed em widths (narrow 0.55, wide East Asian 1, space 0.3), so headless layout is deterministic.
/// </summary>
public static class TextLayout
{
    /// <summary>Height of one line, and the distance between lines, in em.</summary>
    public const float LineHeight = 1.3f;

    /// <summary>From a line's top to its baseline, in em.</summary>
    public const float Baseline = 1.0f;

    /// <summary>The interface font; the content sets it at start.</summary>
    public static FontFace? Face { get; set; }

    public static float Advance(int codepoint, float size)
    {
        var face = Face;
        if (face is not null && face.HasGlyph(codepoint)) return face.AdvanceEm(codepoint) * size;
        if (codepoint == ' ') return 0.3f * size;
        return (IsWide(codepoint) ? 1f : 0.55f) * size;
    }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public static Vector2 Measure(string? text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0, line = 0;
        var lines = 1;
        for (var i = 0; i < text.Length;)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            if (cp == '\r') continue;
            line += Advance(cp, size);
        }
        return new Vector2(MathF.Max(widest, line), lines * LineHeight * size);
    }

    /// <summary>The codepoint at <paramref name="index"/>, which moves past it (a surrogate pair counts once).</summary>
    public static int NextCodepoint(string text, ref int index)
    {
        var c = text[index++];
        if (char.IsHighSurrogate(c) && index < text.Length && char.IsLowSurrogate(text[index]))
            return char.ConvertToUtf32(c, text[index++]);
        return c;
    }

    /// <summary>Characters drawn a full em wide: CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3041 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA000 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;
}
