/*
 * Makes sure that the committed font can draw the text in the sources and content, and that text
 * measuring follows the font. The coverage scan walks src, passes each C# file through
 * StripComments and then Unescape, reads content text as it is, and looks up each character above
 * ASCII in a FontFace. The layout tests swap the static TextLayout.Face and put the previous one
 * back in a finally block, since other code in the process shares it.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The committed interface font covers every character the game can show.</summary>
public sealed partial class FontTests
{
    /// <summary>
    /// Has to stay above FontPath: static initialisers run in textual order, and FontPath is built
    /// from this value.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string FontPath = Path.Combine(Root, "src", "Game", "content", "art", "fonts", "NotoSansSC-Bold-Subset.otf");
    private static readonly HashSet<string> TextExtensions = [".json", ".txt", ".csv", ".xml", ".ini", ".yaml", ".yml"];

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so the tests
    /// don't depend on the working directory. Running out of parents throws rather than yielding a
    /// wrong path.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ColorBlocks.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void Every_character_in_code_and_content_has_a_glyph_in_the_committed_font()
    {
        var face = FontFace.FromFile(FontPath);
        // Sorted by code point for a stable message; TryAdd keeps only the first file in which a
        // character was found missing.
        var missing = new SortedDictionary<int, string>();
        var fontsDir = Path.GetDirectoryName(FontPath)!;
        var content = Path.Combine(Root, "src", "Game", "content");
        var scanned = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*", SearchOption.AllDirectories))
        {
            // The separators on both sides make this match whole folder names, so a folder called
            // "robin" would still be scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            string text;
            // C# counts anywhere under src, other text only inside the content folder. The fonts
            // folder is left out, which keeps the licence text beside the font from being scanned.
            if (ext == ".cs") text = Unescape(StripComments(File.ReadAllText(file)));
            else if (TextExtensions.Contains(ext) && file.StartsWith(content, StringComparison.Ordinal) && !file.StartsWith(fontsDir, StringComparison.Ordinal))
                text = File.ReadAllText(file);
            else continue;
            scanned++;
            // Runes join surrogate pairs into one code point, so a character above U+FFFF is
            // looked up once and whole. Printable ASCII is skipped here because the next test
            // covers it.
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value > 0x7E && !face.HasGlyph(rune.Value))
                    missing.TryAdd(rune.Value, Path.GetRelativePath(Root, file));
        }
        // Without this a wrong path or filter that scans next to nothing would pass.
        Assert.True(scanned > 10);
        Assert.True(missing.Count == 0, "run tools/font_subset.py; missing: " + string.Join(", ",
            missing.Select(m => string.Create(CultureInfo.InvariantCulture, $"U+{m.Key:X4} {char.ConvertFromUtf32(m.Key)} ({m.Value})"))));
    }

    [Fact]
    public void The_font_covers_ascii_and_the_common_chinese_set_and_its_licence_ships_beside_it()
    {
        var face = FontFace.FromFile(FontPath);
        for (var c = 0x20; c < 0x7F; c++) Assert.True(face.HasGlyph(c), $"U+{c:X4}");
        foreach (var c in "，。！？：、（）《》“”…·×￥的一是了我不人在他有这个上们来到时大地为子中你说生国年着就那和要她出也得里后自以会家可下而过天去能对小多然于心学么之都好看起发当没成只如事把还用第样道想作种开美总从无情己面最女但现前些所同日手又行意动方期它头经长儿回位分爱老因很给名法间斯知世什两次使身者被高已亲其进此话常与活正感")
            Assert.True(face.HasGlyph(c), $"'{c}'");
        Assert.True(face.Codepoints.Count > 7000);
        Assert.True(new FileInfo(FontPath).Length < 3_000_000);
        var licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(FontPath)!, "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("var a = \"中\"; // 注释", "var a = \"中\"; ")]
    [InlineData("/* 块 */ x = '字';", " x = '字';")]
    [InlineData("s = \"a // 不是注释\";", "s = \"a // 不是注释\";")]
    [InlineData("s = @\"引\"\"号\"; /* c */", "s = @\"引\"\"号\"; ")]
    [InlineData("s = \"\"\"\n原 // 始\n\"\"\"; // x", "s = \"\"\"\n原 // 始\n\"\"\"; ")]
    [InlineData("s = $\"{n} 个\"; // 尾", "s = $\"{n} 个\"; ")]
    public void Comments_are_left_out_and_strings_kept_whole(string code, string expected) =>
        Assert.Equal(expected, StripComments(code));

    /// <summary>
    /// The doubled backslashes put the six characters of each escape into the input, as they would
    /// stand in a source file.
    /// </summary>
    [Fact]
    public void Unicode_escapes_count_as_the_characters_they_stand_for() =>
        Assert.Equal("\"中\u3000\"", Unescape("\"\\u4e2d\\u3000\""));

    [Fact]
    public void Advances_come_from_the_font_so_every_canvas_lays_text_out_alike()
    {
        var face = FontFace.FromFile(FontPath);
        var previous = TextLayout.Face;
        try
        {
            TextLayout.Face = face;
            Assert.Equal(40f, TextLayout.Advance('中', 40f), 3);
            var a = TextLayout.Advance('A', 40f);
            Assert.InRange(a, 20f, 32f);
            // The wider line sets the width, here 40 for the Chinese character plus the advance of
            // A; the height counts both lines.
            var size = new RecordingCanvas(100, 100).MeasureText("中A\n中", 40f);
            Assert.Equal(40f + a, size.X, 3);
            Assert.Equal(2 * TextLayout.LineHeight * 40f, size.Y, 3);
        }
        finally
        {
            TextLayout.Face = previous;
        }
    }

    [Fact]
    public void Without_a_font_text_measures_with_fixed_em_widths()
    {
        var previous = TextLayout.Face;
        try
        {
            TextLayout.Face = null;
            // Two letters at 0.55 em make 22, the space at 0.3 em makes 6 and the Chinese
            // character a full 20: 48 in all.
            Assert.Equal(new System.Numerics.Vector2(0.55f * 2 * 20 + 0.3f * 20 + 20, TextLayout.LineHeight * 20), TextLayout.Measure("ab 中", 20));
            // This character is a surrogate pair in the string, yet has to measure as one em and
            // not as two.
            Assert.Equal(20f, TextLayout.Measure("\U00020000", 20).X);
            Assert.Equal(System.Numerics.Vector2.Zero, TextLayout.Measure("", 20));
        }
        finally
        {
            TextLayout.Face = previous;
        }
    }

    [Fact]
    public void A_font_collection_is_refused_with_a_reason()
    {
        // The first four bytes are enough to mark a collection; the rest stays zero.
        var ttc = new byte[64];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(ttc, 0);
        var e = Assert.Throws<InvalidDataException>(() => new FontFace("x", ttc));
        Assert.Contains("collection", e.Message, StringComparison.Ordinal);
    }

    // The same reading of C# as tools/font_subset.py: comments go, literals stay whole.
    internal static string StripComments(string text)
    {
        var output = new StringBuilder(text.Length);
        var i = 0;
        var n = text.Length;
        // At the top of each round i stands outside any comment or literal. Each branch consumes
        // at least one character, so the loop ends even on unfinished input.
        while (i < n)
        {
            var c = text[i];
            var next = i + 1 < n ? text[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                var j = text.IndexOf('\n', i);
                // Stops on the newline instead of after it, so the line break is still copied to
                // the output.
                i = j < 0 ? n : j;
            }
            else if (c == '/' && next == '*')
            {
                var j = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = j < 0 ? n : j + 2;
            }
            else if (c == '"' || ((c == '@' || c == '$') && StringStart().IsMatch(text.AsSpan(i))))
            {
                var j = i;
                var verbatim = false;
                // Needs no bounds check: the branch was entered only because a quote follows the
                // prefix characters.
                while (text[j] is '@' or '$')
                {
                    verbatim |= text[j] == '@';
                    j++;
                }
                var quotes = 0;
                while (j + quotes < n && text[j + quotes] == '"') quotes++;
                int end;
                // Three or more quotes are read as a raw literal, which runs to the next run of as
                // many quotes. Backslashes and comment marks inside it mean nothing.
                if (quotes >= 3)
                {
                    var close = text.IndexOf(new string('"', quotes), j + quotes, StringComparison.Ordinal);
                    end = close < 0 ? n : close + quotes;
                }
                else
                {
                    end = j + 1;
                    while (end < n)
                    {
                        var ch = text[end];
                        if (verbatim)
                        {
                            if (ch == '"')
                            {
                                // A doubled quote in a verbatim string is a quote character, so
                                // both are stepped over and the string goes on.
                                if (end + 1 < n && text[end + 1] == '"') { end += 2; continue; }
                                end++;
                                break;
                            }
                        }
                        else
                        {
                            // Skipping the character after a backslash keeps an escaped quote from
                            // closing the string.
                            if (ch == '\\') { end += 2; continue; }
                            // A newline also ends an ordinary string, so an unclosed quote can't
                            // swallow the following lines.
                            if (ch is '"' or '\n') { end++; break; }
                        }
                        end++;
                    }
                }
                // A two-character step may overshoot the end of the text, and Append would throw
                // on such a range.
                end = Math.Min(end, n);
                output.Append(text, i, end - i);
                i = end;
            }
            else if (c == '\'')
            {
                // Character literals are taken whole because one holding a double quote would
                // otherwise open a string.
                var end = i + 1;
                while (end < n && text[end] is not ('\'' or '\n')) end += text[end] == '\\' ? 2 : 1;
                end = Math.Min(end + 1, n);
                output.Append(text, i, end - i);
                i = end;
            }
            else
            {
                output.Append(c);
                i++;
            }
        }
        return output.ToString();
    }

    /// <summary>
    /// Group 1 holds the four digits of a lower-case escape, group 2 the eight of an upper-case
    /// one. ConvertFromUtf32 accepts whole code points only and throws on half of a surrogate pair.
    /// </summary>
    internal static string Unescape(string text) =>
        Escape().Replace(text, m => char.ConvertFromUtf32(int.Parse(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));

    [GeneratedRegex("^[@$]*\"")]
    private static partial Regex StringStart();

    [GeneratedRegex(@"\\u([0-9a-fA-F]{4})|\\U([0-9a-fA-F]{8})")]
    private static partial Regex Escape();
}
