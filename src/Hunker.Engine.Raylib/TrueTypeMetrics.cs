using System.Buffers.Binary;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The horizontal metrics of a TrueType font read straight from its tables: each character's advance width
/// and the vertical proportions, in fractions of the size raylib rasterises at (the ascender-to-descender
/// height, as its font loader scales). raylib rounds advances down to whole pixels of each atlas; these are
/// exact, so text is spaced the same at every size.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, float> _advances;

    private TrueTypeMetrics(Dictionary<int, float> advances, float baseline, float capTop)
    {
        _advances = advances;
        Baseline = baseline;
        CapTop = capTop;
    }

    /// <summary>The baseline below the top of the line box, as a fraction of the size.</summary>
    public float Baseline { get; }

    /// <summary>The top of capital letters below the top of the line box, as a fraction of the size.</summary>
    public float CapTop { get; }

    /// <summary>Advance of <paramref name="codepoint"/> at size 1; false when the font has no glyph for it.</summary>
    public bool TryGetAdvance(int codepoint, out float advance) => _advances.TryGetValue(codepoint, out advance);

    /// <summary>Reads the metrics of the given codepoints from a font file; null when the file is not a font this can read.</summary>
    public static TrueTypeMetrics? Read(string path, ReadOnlySpan<int> codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        try
        {
            return Parse(data, codepoints);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A truncated or malformed table: fall back to the atlases' own metrics.
            return null;
        }
    }

    private static TrueTypeMetrics? Parse(ReadOnlySpan<byte> font, ReadOnlySpan<int> codepoints)
    {
        var head = FindTable(font, "head"u8);
        var hhea = FindTable(font, "hhea"u8);
        var hmtx = FindTable(font, "hmtx"u8);
        var cmap = FindTable(font, "cmap"u8);
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            return null;
        }

        var ascender = I16(font, hhea + 4);
        var descender = I16(font, hhea + 6);
        var metricCount = U16(font, hhea + 34);
        var height = ascender - descender;
        var unitsPerEm = U16(font, head + 18);
        if (height <= 0 || metricCount == 0 || unitsPerEm == 0)
        {
            return null;
        }

        var map = FindUnicodeMap(font, cmap);
        if (map < 0)
        {
            return null;
        }

        var scale = 1f / height;
        var advances = new Dictionary<int, float>(codepoints.Length);
        foreach (var c in codepoints)
        {
            var glyph = GlyphIndex(font, map, c);
            if (glyph == 0 || advances.ContainsKey(c))
            {
                continue;
            }

            var metric = Math.Min(glyph, metricCount - 1);
            advances.Add(c, U16(font, hmtx + (metric * 4)) * scale);
        }

        // The cap height from the OS/2 table when it has one; otherwise a typical 70 % of the em.
        var capHeight = unitsPerEm * 0.7f;
        var os2 = FindTable(font, "OS/2"u8);
        if (os2 >= 0 && U16(font, os2) >= 2)
        {
            var declared = I16(font, os2 + 88);
            if (declared > 0)
            {
                capHeight = declared;
            }
        }

        var baseline = ascender * scale;
        return new TrueTypeMetrics(advances, baseline, baseline - (capHeight * scale));
    }

    private static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (font.Slice(record, 4).SequenceEqual(tag))
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            }
        }

        return -1;
    }

    // The offset of a format-4 Unicode subtable (Windows Unicode BMP, or a Unicode platform one).
    private static int FindUnicodeMap(ReadOnlySpan<byte> font, int cmap)
    {
        var count = U16(font, cmap + 2);
        var found = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 4)..]);
            if (U16(font, offset) != 4)
            {
                continue;
            }

            if (platform == 3 && encoding == 1)
            {
                return offset;
            }

            if (platform == 0)
            {
                found = offset;
            }
        }

        return found;
    }

    private static int GlyphIndex(ReadOnlySpan<byte> font, int map, int codepoint)
    {
        if (codepoint is < 0 or > 0xFFFF)
        {
            return 0;
        }

        var segments = U16(font, map + 6) / 2;
        var ends = map + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            if (codepoint > U16(font, ends + (s * 2)))
            {
                continue;
            }

            var start = U16(font, starts + (s * 2));
            if (codepoint < start)
            {
                return 0;
            }

            var delta = I16(font, deltas + (s * 2));
            var rangeOffsetAt = rangeOffsets + (s * 2);
            var rangeOffset = U16(font, rangeOffsetAt);
            if (rangeOffset == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }

            var glyph = U16(font, rangeOffsetAt + rangeOffset + ((codepoint - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int U16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font[at..]);

    private static int I16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadInt16BigEndian(font[at..]);
}
