/*
 * Reads glyph indices and advance widths straight from the bytes of a TrueType or OpenType font.
 * TryParse checks the table directory, copies the metrics and expands the advances once, while the
 * character map stays in the byte array and is searched on each lookup. GlyphIndex picks the
 * search by the format found at parse time, and AdvanceWidth and HasGlyph build on it. An instance
 * exists only after a successful parse; it keeps the caller's array by reference, so those bytes
 * must not change afterwards.
 */
using System.Buffers.Binary;

namespace Polyfit.Engine.Raylib.Text;

/// <summary>
/// The few tables of a TrueType/OpenType font that text layout needs: units per em, the horizontal line metrics
/// (hhea, as the rasteriser uses them), advance widths (hmtx) and the character map (cmap formats 4 and 12).
/// Parsing never throws: a file that is not a usable font gives false.
/// </summary>
public sealed class TrueTypeInfo
{
    private readonly byte[] data;
    private readonly ushort[] advances;
    /// <summary>
    /// Absolute position of the chosen subtable in data; Format4 and Format12 count their own
    /// offsets from here.
    /// </summary>
    private readonly int cmapOffset;
    private readonly int cmapFormat;

    private TrueTypeInfo(byte[] data, int unitsPerEm, short ascender, short descender, short lineGap, ushort[] advances,
        int cmapOffset, int cmapFormat)
    {
        this.data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        this.cmapOffset = cmapOffset;
        this.cmapFormat = cmapFormat;
    }

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender in font units (above the baseline, positive).</summary>
    public short Ascender { get; }

    /// <summary>hhea descender in font units (below the baseline, usually negative).</summary>
    public short Descender { get; }

    public short LineGap { get; }
    public int GlyphCount => advances.Length;

    /// <summary>The font file's bytes (the rasteriser loads from them).</summary>
    public ReadOnlySpan<byte> Data => data;

    /// <summary>
    /// Relies on exceptions for truncated data: slices and big-endian reads past the end throw, as
    /// do checked casts above int.MaxValue, and the filter turns these into false. On false, info
    /// is null despite its non-nullable type.
    /// </summary>
    public static bool TryParse(byte[] data, out TrueTypeInfo info)
    {
        info = null!;
        try
        {
            return TryParseCore(data, out info);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return false;
        }
    }

    private static bool TryParseCore(byte[] data, out TrueTypeInfo info)
    {
        info = null!;
        if (data.Length < 12)
        {
            return false;
        }

        var span = data.AsSpan();
        var version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
        {
            return false;
        }

        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Directory records of 16 bytes follow a 12-byte header, with the tag at 0, the offset
            // at 8 and the length at 12. Record 2 starts at 12 + 2 * 16 = 44.
            var rec = span.Slice(12 + i * 16, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            // Adding as long keeps two large int values from wrapping negative and passing the
            // test. A single table out of bounds rejects the font, even one that layout does not
            // read.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            {
                return false;
            }

            switch (tag)
            {
                case 0x68656164:
                    head = offset;
                    break; // head
                case 0x68686561:
                    hhea = offset;
                    break; // hhea
                case 0x686D7478:
                    hmtx = offset;
                    break; // hmtx
                case 0x6D617870:
                    maxp = offset;
                    break; // maxp
                case 0x636D6170:
                    cmap = offset;
                    break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0)
        {
            return false;
        }

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        if (unitsPerEm is < 16 or > 16384)
        {
            return false;
        }

        var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        int numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(span[(maxp + 4)..]);
        // At least one glyph must exist because advances[0] serves as the fallback width. The
        // descender is usually negative, so 1900 and -500 give a height of 2400.
        if (numberOfHMetrics == 0 || numGlyphs == 0 || ascender - descender <= 0)
        {
            return false;
        }

        // hmtx stores 4-byte records for the first numberOfHMetrics glyphs only, and later glyphs
        // share the last advance. With 5 glyphs and 3 records of 500, 600 and 700, the result is
        // 500, 600, 700, 700, 700.
        var advances = new ushort[numGlyphs];
        ushort last = 0;
        for (var g = 0; g < numGlyphs; g++)
        {
            if (g < numberOfHMetrics)
            {
                last = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + g * 4)..]);
            }

            advances[g] = last;
        }

        if (!FindCharacterMap(span, cmap, out var subtable, out var format))
        {
            return false;
        }

        info = new TrueTypeInfo(data, unitsPerEm, ascender, descender, lineGap, advances, subtable, format);
        return true;
    }

    /// <summary>Picks a Unicode subtable: full-repertoire format 12 first, then a BMP format 4.</summary>
    private static bool FindCharacterMap(ReadOnlySpan<byte> span, int cmap, out int subtable, out int format)
    {
        subtable = -1;
        format = 0;
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        var best = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = span[(cmap + 4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            if (offset + 4 > span.Length)
            {
                continue;
            }

            // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the BMP and 10 the
            // full repertoire. Other maps are keyed by different character sets and would return
            // wrong glyphs.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            int fmt = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            var score = fmt == 12 ? 2 : fmt == 4 ? 1 : 0;
            // The strict comparison keeps the first of several subtables with the same score, and
            // a score of 0 is never chosen, so other formats cannot reach GlyphIndex.
            if (score > best)
            {
                best = score;
                subtable = offset;
                format = fmt;
            }
        }
        return best > 0;
    }

    /// <summary>The glyph of a Unicode code point, or 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        try
        {
            var g = cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
            // An index beyond the glyph count becomes 0, which keeps the array access in
            // AdvanceWidth within bounds.
            return g < advances.Length ? g : 0;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a code point in font units (the missing glyph's when absent).</summary>
    public int AdvanceWidth(int codepoint) => advances[GlyphIndex(codepoint)];

    private int Format4(int codepoint)
    {
        if (codepoint is < 0 or > 0xFFFF)
        {
            return 0;
        }

        var s = data.AsSpan(cmapOffset);
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(s[6..]) / 2;
        var endCodes = 14;
        // Four parallel arrays of 2-byte entries follow the 14-byte header, with 2 bytes of
        // padding after the end codes. Three segments put the start codes at 14 + 6 + 2 = 22, the
        // deltas at 28 and the range offsets at 34.
        var startCodes = endCodes + segCount * 2 + 2;
        var idDeltas = startCodes + segCount * 2;
        var idRangeOffsets = idDeltas + segCount * 2;
        // Binary search for the first segment whose end code is >= the code point.
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (BinaryPrimitives.ReadUInt16BigEndian(s[(endCodes + mid * 2)..]) < codepoint)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        int end = BinaryPrimitives.ReadUInt16BigEndian(s[(endCodes + lo * 2)..]);
        int start = BinaryPrimitives.ReadUInt16BigEndian(s[(startCodes + lo * 2)..]);
        // The search looks at end codes only, so the code point may fall in the gap before this
        // segment, or lie past the last one.
        if (codepoint > end || codepoint < start)
        {
            return 0;
        }

        int delta = BinaryPrimitives.ReadInt16BigEndian(s[(idDeltas + lo * 2)..]);
        int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(s[(idRangeOffsets + lo * 2)..]);
        if (rangeOffset == 0)
        {
            // Glyph arithmetic is modulo 65536: code point 0xF000 with delta 0x1003 gives 0x10003,
            // which the mask reduces to glyph 3.
            return (codepoint + delta) & 0xFFFF;
        }

        // The range offset counts from its own entry, not from the subtable start. With three
        // segments, lo = 1, a range offset of 4 and a code point 2 past the start, the glyph is
        // read at 34 + 2 + 4 + 4 = 44.
        var at = idRangeOffsets + lo * 2 + rangeOffset + (codepoint - start) * 2;
        int glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
        // A stored 0 means missing and must skip the delta, which would otherwise turn it into
        // some real glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }

        var s = data.AsSpan(cmapOffset);
        var groups = checked((int)BinaryPrimitives.ReadUInt32BigEndian(s[12..]));
        // The search needs groups sorted by code point without overlap. They are 12 bytes each
        // after a 16-byte header: first character, last character, first glyph.
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = s.Slice(16 + mid * 12, 12);
            var startChar = BinaryPrimitives.ReadUInt32BigEndian(g);
            var endChar = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            if ((uint)codepoint < startChar)
            {
                hi = mid - 1;
            }
            else if ((uint)codepoint > endChar)
            {
                lo = mid + 1;
            }
            else
            {
                // Glyphs run consecutively within a group: if 0x1F600 maps to glyph 900, 0x1F602
                // maps to 902.
                return checked((int)(BinaryPrimitives.ReadUInt32BigEndian(g[8..]) + ((uint)codepoint - startChar)));
            }
        }
        return 0;
    }
}
