/*
 * Writes just enough of a TrueType file for a parser to read metrics, advances and character
 * mappings. Build fills the tables and picks one of two cmap encoders, and Assemble then lays the
 * tables out behind a directory. Numbers are big-endian, as the format demands, and fields that
 * are not written, such as checksums, stay zero. No outlines are included, so the result can be
 * measured but not drawn.
 */
using System.Buffers.Binary;

namespace Polyfit.Engine.Raylib.Tests.Text;

/// <summary>Builds minimal TrueType files (head, hhea, maxp, hmtx and one cmap subtable) for the parser tests.</summary>
internal static class TinyFont
{
    /// <summary>A run of code points mapped to consecutive glyphs from <paramref name="FirstGlyph"/>.</summary>
    public readonly record struct Range(int Start, int End, int FirstGlyph, bool ThroughGlyphArray = false);

    public static byte[] Build(ushort[] advances, Range[] ranges, int cmapFormat = 4, int unitsPerEm = 1000,
        short ascender = 800, short descender = -200, short lineGap = 0, int? hMetrics = null)
    {
        // hMetrics must not exceed the number of advances, or the copy loop below runs off the
        // array.
        var metrics = hMetrics ?? advances.Length;
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)unitsPerEm);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), descender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), lineGap);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)metrics);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)advances.Length);
        // A full entry holds an advance and a side bearing, 4 bytes; glyphs past the metrics count
        // keep only a 2-byte bearing. With 8 glyphs and 3 metrics that is 3 * 4 + 5 * 2 = 22
        // bytes.
        var hmtx = new byte[metrics * 4 + (advances.Length - metrics) * 2];
        for (var g = 0; g < metrics; g++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(g * 4), advances[g]);
        }

        var sub = cmapFormat == 12 ? Format12(ranges) : Format4(ranges);
        var cmap = new byte[4 + 8 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        // Platform 3 is Windows; encoding 10 declares full Unicode for format 12, and 1 the 16-bit
        // range for format 4.
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)(cmapFormat == 12 ? 10 : 1));
        // The subtable starts right after the 4-byte header and its single 8-byte record.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);
        // The directory must be sorted by tag. The broken-font test also relies on a record being
        // first.
        return Assemble(("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp));
    }

    private static byte[] Assemble(params (string Tag, byte[] Data)[] tables)
    {
        var offset = 12 + tables.Length * 16;
        // Tables start on 4-byte boundaries, so sizes are rounded up: the 54-byte head takes 56.
        // The directory still records the unpadded length.
        var size = offset + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var file = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var rec = file.AsSpan(12 + i * 16);
            for (var c = 0; c < 4; c++)
            {
                rec[c] = (byte)tables[i].Tag[c];
            }

            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(file, offset);
            offset += (tables[i].Data.Length + 3) & ~3;
        }
        return file;
    }

    private static byte[] Format4(Range[] ranges)
    {
        // Format 4 needs segments in ascending order and a closing one at 0xFFFF. Code points must
        // fit in 16 bits, because the casts below would wrap them.
        var segs = ranges.OrderBy(r => r.Start).Append(new Range(0xFFFF, 0xFFFF, 0)).ToArray();
        var n = segs.Length;
        var arrayGlyphs = segs.Where(s => s.ThroughGlyphArray).Sum(s => s.End - s.Start + 1);
        var data = new byte[16 + n * 8 + arrayGlyphs * 2];
        var s = data.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s, 4);
        BinaryPrimitives.WriteUInt16BigEndian(s[2..], (ushort)data.Length);
        BinaryPrimitives.WriteUInt16BigEndian(s[6..], (ushort)(n * 2));
        // The extra 2 bytes after the end codes are the format's reserved padding.
        int ends = 14, starts = ends + n * 2 + 2, deltas = starts + n * 2, ranges2 = deltas + n * 2, array = ranges2 + n * 2;
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var seg = segs[i];
            BinaryPrimitives.WriteUInt16BigEndian(s[(ends + i * 2)..], (ushort)seg.End);
            BinaryPrimitives.WriteUInt16BigEndian(s[(starts + i * 2)..], (ushort)seg.Start);
            if (seg.Start == 0xFFFF)
            {
                // 0xFFFF + 1 wraps to 0, the missing glyph.
                BinaryPrimitives.WriteInt16BigEndian(s[(deltas + i * 2)..], 1);
                continue;
            }
            if (!seg.ThroughGlyphArray)
            {
                // The delta is added modulo 65536. For 'A' (65) to glyph 1 it is 65472, and 65 +
                // 65472 wraps to 1.
                BinaryPrimitives.WriteUInt16BigEndian(s[(deltas + i * 2)..], (ushort)((seg.FirstGlyph - seg.Start) & 0xFFFF));
                continue;
            }
            var at = array + next * 2;
            // The offset counts from its own position in the file, not from the table's start.
            // With five segments and the star fourth, the entry is at 52 and the array at 56, so 4
            // is written.
            BinaryPrimitives.WriteUInt16BigEndian(s[(ranges2 + i * 2)..], (ushort)(at - (ranges2 + i * 2)));
            // next runs on across segments, so a second one using the array gets slots after the
            // first's.
            for (var c = seg.Start; c <= seg.End; c++, next++)
            {
                BinaryPrimitives.WriteUInt16BigEndian(s[(array + next * 2)..], (ushort)(seg.FirstGlyph + c - seg.Start));
            }
        }
        return data;
    }

    /// <summary>
    /// Groups use 32-bit code points and need no closing entry, but must still be ascending. Each
    /// takes 12 bytes after a 16-byte header.
    /// </summary>
    private static byte[] Format12(Range[] ranges)
    {
        var data = new byte[16 + ranges.Length * 12];
        var s = data.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(s, 12);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)data.Length);
        BinaryPrimitives.WriteUInt32BigEndian(s[12..], (uint)ranges.Length);
        var i = 0;
        foreach (var r in ranges.OrderBy(r => r.Start))
        {
            BinaryPrimitives.WriteUInt32BigEndian(s[(16 + i * 12)..], (uint)r.Start);
            BinaryPrimitives.WriteUInt32BigEndian(s[(20 + i * 12)..], (uint)r.End);
            BinaryPrimitives.WriteUInt32BigEndian(s[(24 + i * 12)..], (uint)r.FirstGlyph);
            i++;
        }
        return data;
    }
}
