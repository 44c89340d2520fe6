/*
 * Parses a font's big-endian tables once, in the constructor, into an advance per glyph and a map
 * from codepoint to glyph, so that measuring later needs only two lookups and no font bytes. The
 * table directory gives each table's offset by tag; the metrics are read from there, then one
 * character map is chosen and expanded. GlyphCount has to be set before the advances are sized and
 * before the map is read, because both map readers drop glyph numbers at or above it. That keeps
 * mapped glyphs inside the advances array.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The metrics of a TrueType or OpenType font read straight from its tables (cmap, hmtx, hhea, head), so
/// that text measures the same headless and in the window. The backend rasterises from <see cref="Data"/>.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Codepoints that the font maps to glyph 0 are left out, so HasGlyph is false for them and
    /// GlyphIndex falls back to 0.
    /// </summary>
    private readonly Dictionary<int, int> glyphOfCodepoint = [];
    private readonly ushort[] advances;

    public FontFace(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head");
        UnitsPerEm = U16(data, head + 18);
        var hhea = Table(tables, "hhea");
        Ascender = I16(data, hhea + 4);
        Descender = I16(data, hhea + 6);
        LineGap = I16(data, hhea + 8);
        var longMetrics = U16(data, hhea + 34);
        GlyphCount = U16(data, Table(tables, "maxp") + 4);
        var hmtx = Table(tables, "hmtx");
        advances = new ushort[GlyphCount];
        // Glyphs past the last full record share its advance: with 3 records and 5 glyphs, the
        // records read are 0, 1, 2, 2, 2.
        for (var g = 0; g < GlyphCount; g++)
            advances[g] = U16(data, hmtx + 4 * Math.Min(g, longMetrics - 1));
        ReadCmap(data, Table(tables, "cmap"));
        // AdvanceEm divides by this value, and a float division by zero would give infinity or NaN
        // instead of an error.
        if (UnitsPerEm == 0) throw new InvalidDataException($"{name}: units per em is 0");
    }

    public static FontFace FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public string Name { get; }
    /// <summary>
    /// The caller's array itself, not a copy; changing it later alters what is rasterised but not
    /// the metrics already read.
    /// </summary>
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Every codepoint the character map covers.</summary>
    public IReadOnlyCollection<int> Codepoints => glyphOfCodepoint.Keys;

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>The glyph index; 0 (the missing-glyph box) when the font lacks the codepoint.</summary>
    public int GlyphIndex(int codepoint) => glyphOfCodepoint.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Advance of the codepoint in em (1 = the font size).</summary>
    public float AdvanceEm(int codepoint) => advances[GlyphIndex(codepoint)] / (float)UnitsPerEm;

    public override string ToString() => Name;

    private static Dictionary<string, int> ReadTableDirectory(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("not a font file");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) throw new InvalidDataException("a font collection (ttc): cut a single ttf or otf out of it");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("not a TrueType or OpenType font");
        var count = U16(data, 4);
        var tables = new Dictionary<string, int>(count);
        for (var i = 0; i < count; i++)
        {
            // Records of 16 bytes follow the 12-byte header, with the table offset 8 bytes in:
            // record 2 starts at 44 and its offset is at 52.
            var record = 12 + 16 * i;
            var name = System.Text.Encoding.ASCII.GetString(data, record, 4);
            // An offset beyond int range throws here instead of wrapping to a negative index. If a
            // tag repeats, the last record wins.
            tables[name] = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8)));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"the font has no '{tag}' table");

    private void ReadCmap(byte[] data, int cmap)
    {
        // Prefer the full Unicode map (format 12), else the basic-plane one (format 4).
        var count = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            var format = U16(data, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The first format 12 map replaces any format 4 found earlier; among format 4 maps the
            // first is kept.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        if (bestFormat == 12) ReadFormat12(data, best);
        else ReadFormat4(data, best);
    }

    private void ReadFormat4(byte[] data, int table)
    {
        // The field stores twice the segment count. Four parallel arrays follow, with a 2-byte gap
        // after the first: for 3 segments they start at table + 14, 22, 28 and 34.
        var segments = U16(data, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(data, starts + 2 * s), end = U16(data, ends + 2 * s);
            var delta = I16(data, deltas + 2 * s);
            var rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeOffsetAt);
            // 0xFFFF ends the segment list and is not mapped as a character.
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // The sum wraps at 16 bits: codepoint 61472 with delta 4100 gives 65572, which
                // becomes glyph 36.
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the file, so that
                    // address is the base.
                    var at = rangeOffsetAt + rangeOffset + 2 * (cp - start);
                    glyph = U16(data, at);
                    // A stored 0 means no glyph, so delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < GlyphCount) glyphOfCodepoint[cp] = glyph;
            }
        }
    }

    private void ReadFormat12(byte[] data, int table)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(table + 12));
        for (var i = 0; i < groups; i++)
        {
            var g = table + 16 + 12 * i;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 4));
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 8));
            // Glyph numbers rise with the codepoints: a group starting at 0x1F600 with glyph 500
            // gives 0x1F602 glyph 502.
            for (var cp = start; cp <= end; cp++, glyph++)
                if (glyph != 0 && glyph < GlyphCount) glyphOfCodepoint[cp] = glyph;
        }
    }

    /// <summary>
    /// Reading past the end of the data throws, so a truncated font fails in the constructor.
    /// </summary>
    private static ushort U16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
    private static short I16(byte[] data, int offset) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset));
}
