using System.Buffers.Binary;

namespace TitanScope.Engine.UI;

/// <summary>Where a glyph's ink lies, in multiples of the font size: x from the pen, y down from the top of the line's em box.</summary>
public readonly record struct GlyphInk(float Left, float Right, float Top, float Bottom);

/// <summary>
/// The measures of a TrueType file read without a window: each code point's advance and ink box,
/// scaled the way the window's text drawing scales them (one font size spans the ascent to the
/// descent). Layout and the layout check measure with it, and the window places glyphs by it, so a
/// text measured headless lands where it is drawn.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, int> glyphOf = [];
    private readonly ushort[] advances;
    private readonly (short XMin, short YMin, short XMax, short YMax)?[] boxes;
    private readonly float height;
    private readonly float ascent;

    private FontFile(byte[] data)
    {
        var tables = ReadDirectory(data);
        var head = Table(tables, "head");
        var hhea = Table(tables, "hhea");
        var maxp = Table(tables, "maxp");
        var glyphCount = U16(data, maxp + 4);
        var longLoca = I16(data, head + 50) != 0;
        ascent = I16(data, hhea + 4);
        var descent = I16(data, hhea + 6);
        height = Math.Max(1f, ascent - descent);
        var metricsCount = U16(data, hhea + 34);

        var hmtx = Table(tables, "hmtx");
        advances = new ushort[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            advances[g] = U16(data, hmtx + (4 * Math.Min(g, metricsCount - 1)));
        }

        var loca = Table(tables, "loca");
        var glyf = Table(tables, "glyf");
        boxes = new (short, short, short, short)?[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            var (start, end) = longLoca
                ? ((int)U32(data, loca + (4 * g)), (int)U32(data, loca + (4 * (g + 1))))
                : (U16(data, loca + (2 * g)) * 2, U16(data, loca + (2 * (g + 1))) * 2);
            if (end > start)
            {
                var at = glyf + start;
                boxes[g] = (I16(data, at + 2), I16(data, at + 4), I16(data, at + 6), I16(data, at + 8));
            }
        }

        ReadCharacterMap(data, Table(tables, "cmap"));
    }

    /// <summary>Reads a .ttf file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static FontFile Load(string path)
    {
        try
        {
            return new FontFile(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException($"{path} is not a TrueType font this game can read: {ex.Message}", ex);
        }
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The pen's advance after the code point, per unit of font size (missing glyphs advance as the font's blank).</summary>
    public float Advance(int codepoint) => advances[glyphOf.GetValueOrDefault(codepoint)] / height;

    /// <summary>The code point's ink per unit of font size, or null for a glyph that draws nothing (a space).</summary>
    public GlyphInk? Ink(int codepoint)
    {
        if (boxes[glyphOf.GetValueOrDefault(codepoint)] is not { } b)
        {
            return null;
        }

        return new GlyphInk(b.XMin / height, b.XMax / height, (ascent - b.YMax) / height, (ascent - b.YMin) / height);
    }

    private void ReadCharacterMap(byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (8 * i);
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            var sub = cmap + (int)U32(data, rec + 4);
            var format = U16(data, sub);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
            {
                best = sub;
                bestFormat = format;
            }
        }

        if (best < 0)
        {
            throw new KeyNotFoundException("no Unicode character map");
        }

        if (bestFormat == 12)
        {
            var groups = (int)U32(data, best + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = best + 16 + (12 * i);
                var first = (int)U32(data, g);
                var last = (int)U32(data, g + 4);
                var glyph = (int)U32(data, g + 8);
                for (var cp = first; cp <= last && cp - first < 0x10000; cp++)
                {
                    Map(cp, glyph + cp - first);
                }
            }

            return;
        }

        var segments = U16(data, best + 6) / 2;
        var ends = best + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var offsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + (2 * s)), start = U16(data, starts + (2 * s));
            var delta = I16(data, deltas + (2 * s));
            var rangeAt = offsets + (2 * s);
            int range = U16(data, rangeAt);
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                var glyph = range == 0 ? (cp + delta) & 0xFFFF : U16(data, rangeAt + range + (2 * (cp - start)));
                if (range != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                Map(cp, glyph);
            }
        }
    }

    private void Map(int codepoint, int glyph)
    {
        if (glyph > 0 && glyph < advances.Length)
        {
            glyphOf[codepoint] = glyph;
        }
    }

    private static Dictionary<string, int> ReadDirectory(byte[] data)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = U16(data, 4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + (16 * i);
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(data, rec + 8);
        }

        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var at) ? at : throw new KeyNotFoundException($"no '{tag}' table");

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static short I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
