using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: size in interface units, colour, alignment in its rectangle, and wrapping at the
/// rectangle's width (between words, and between any two CJK characters). The lines are worked out
/// again only when the text, the size or the width changes.
/// </summary>
public sealed class Label : Graphic
{
    [Content] private string text = "";
    [Content] private float fontSize = 32f;
    [Content] private TextAnchor alignment;
    [Content] private bool wrap = true;
    [Content] private float lineSpacing = 1f;
    private readonly List<string> lines = [];
    private readonly List<float> widths = [];
    private string? laidText;
    private float laidSize;
    private float laidWidth;
    private bool laidWrap;
    private float lineHeight;

    public Label() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get => fontSize; set => fontSize = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    /// <summary>The lines as last drawn.</summary>
    public IReadOnlyList<string> Lines => lines;

    // Kept out of the draw path: the measuring closure would otherwise be allocated on every draw.
    private void Relayout(ICanvas canvas, float size, float width)
    {
        laidText = text;
        laidSize = size;
        laidWidth = width;
        laidWrap = wrap;
        TextWrap.Wrap(text, wrap ? width : float.PositiveInfinity, s => canvas.MeasureText(s, size).X, lines);
        widths.Clear();
        foreach (var line in lines) widths.Add(canvas.MeasureText(line, size).X);
        lineHeight = MathF.Max(size, canvas.MeasureText("Ag", size).Y) * lineSpacing;
    }

    protected override void OnDraw(ICanvas canvas, RectF r)
    {
        if (text.Length == 0 || Color.A == 0) return;
        var size = fontSize * MathF.Abs(Transform.LossyScale.Y);
        if (size <= 0f) return;
        if (!ReferenceEquals(laidText, text) || laidSize != size || laidWidth != r.Width || laidWrap != wrap)
            Relayout(canvas, size, r.Width);
        var total = lineHeight * lines.Count;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2 + total / 2,
            _ => r.Y + total,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var w = widths[i];
            var x = column switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
            canvas.DrawText(lines[i], new Vector2(x, top - i * lineHeight), size, Color);
        }
    }
}

/// <summary>Line breaking for labels.</summary>
public static class TextWrap
{
    /// <summary>
    /// Greedy wrapping to a width: a line may end at a space (which is dropped), between two CJK
    /// characters, or between a CJK character and any other; "\n" always ends a line; a word wider
    /// than the whole line is cut between characters.
    /// </summary>
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            var i = 0;
            var pendingSpace = "";
            while (i < paragraph.Length)
            {
                if (paragraph[i] == ' ')
                {
                    var s = i;
                    while (i < paragraph.Length && paragraph[i] == ' ') i++;
                    pendingSpace = paragraph[s..i];
                    continue;
                }
                var token = NextToken(paragraph, ref i);
                var trial = line.Length == 0 ? token : line + pendingSpace + token;
                if (measure(trial) <= maxWidth)
                {
                    line.Clear().Append(trial);
                }
                else if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    AppendCut(token, maxWidth, measure, line, lines);
                }
                else
                {
                    AppendCut(token, maxWidth, measure, line, lines);
                }
                pendingSpace = "";
            }
            lines.Add(line.ToString());
        }
    }

    // A word is cut where it no longer fits; at least one character goes on each line.
    private static void AppendCut(string token, float maxWidth, Func<string, float> measure, StringBuilder line, List<string> lines)
    {
        if (measure(token) <= maxWidth)
        {
            line.Append(token);
            return;
        }
        var i = 0;
        while (i < token.Length)
        {
            var step = char.IsHighSurrogate(token[i]) && i + 1 < token.Length ? 2 : 1;
            var unit = token.Substring(i, step);
            if (line.Length > 0 && measure(line + unit) > maxWidth)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            line.Append(unit);
            i += step;
        }
    }

    /// <summary>One CJK character, or a run of other characters up to a space or a CJK character.</summary>
    private static string NextToken(string s, ref int i)
    {
        var start = i;
        if (IsCjkAt(s, i, out var width))
        {
            i += width;
            return s[start..i];
        }
        while (i < s.Length && s[i] != ' ' && !IsCjkAt(s, i, out _)) i++;
        return s[start..i];
    }

    private static bool IsCjkAt(string s, int i, out int width)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            width = 2;
            var cp = char.ConvertToUtf32(s[i], s[i + 1]);
            return cp is >= 0x20000 and <= 0x3FFFF;
        }
        width = 1;
        return IsCjk(s[i]);
    }

    // Code points as numbers: these are ranges, not text the game shows.
    public static bool IsCjk(char c) => (int)c switch
    {
        >= 0x2E80 and <= 0x9FFF => true,   // radicals, punctuation, kana, unified ideographs
        >= 0xAC00 and <= 0xD7AF => true,   // hangul syllables
        >= 0xF900 and <= 0xFAFF => true,   // compatibility ideographs
        >= 0xFF00 and <= 0xFFEF => true,   // full-width forms
        _ => false,
    };
}
