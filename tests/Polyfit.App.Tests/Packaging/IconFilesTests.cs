/*
 * Takes the icon files that IconFiles builds apart byte by byte and compares them with the PNG,
 * ICO and ICNS layouts. Checker supplies test pictures, and Chunks splits a PNG while checking
 * each checksum. The ICO and ICNS tests wrap PNGs from IconFiles.Png and check only the container
 * around them: counts, lengths, offsets and unchanged content. The last test writes the whole set
 * into a temporary folder of its own and deletes it afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Polyfit.App.Packaging;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.App.Tests.Packaging;

public class IconFilesTests
{
    /// <summary>
    /// Neighbouring pixels differ in colour and in alpha, so swapped channels, a lost alpha or a
    /// shifted row shows up.
    /// </summary>
    private static Picture Checker(int size)
    {
        var p = new Picture("t", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                p.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 1f, 0.5f));
            }
        }

        return p;
    }

    // Chunks of a PNG: type and data, each CRC checked.
    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[])>();
        var at = 8;
        while (at < png.Length)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte CRC. The
            // length counts the data alone, hence the step of 12 + length below.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers type and data but not the length. Update only carries the running
            // value on, so two calls can be chained, and the caller supplies the starting value
            // and the final inversion.
            Assert.Equal(IconFiles.Crc32.Update(IconFiles.Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu, crc);
            chunks.Add((Encoding.ASCII.GetString(type), data.ToArray()));
            at += 12 + length;
        }
        return chunks;
    }

    [Fact]
    public void Crc32_gives_the_standard_check_value()
    {
        // The published check value of CRC-32 for these nine digits ties the routine to something
        // outside this code; the PNG tests use the same routine on both sides.
        Assert.Equal(0xCBF43926u, IconFiles.Crc32.Update(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);
    }

    [Fact]
    public void Png_holds_the_pixels_row_by_row()
    {
        var picture = Checker(3);
        var chunks = Chunks(IconFiles.Png(picture));
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // 8 bits per channel, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is a filter byte and 3 pixels of 4 bytes, 13 in all, so 39 bytes for the
        // picture.
        Assert.Equal(3 * (1 + (3 * 4)), rows.Length);
        for (var y = 0; y < 3; y++)
        {
            // Filter 0 leaves a row as it is, which is why the pixels can be compared directly.
            Assert.Equal(0, rows[y * 13]);
            Assert.Equal(picture.Pixels.AsSpan(y * 12, 12).ToArray(), rows.AsSpan((y * 13) + 1, 12).ToArray());
        }
    }

    [Fact]
    public void Ico_directory_points_at_each_png_and_writes_256_as_zero()
    {
        var images = new[] { (16, IconFiles.Png(Checker(16))), (256, IconFiles.Png(Checker(256))) };
        var ico = IconFiles.Ico(images);
        // Little-endian words: reserved 0, type 1 for icons, 2 images.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 2, 0 }, ico[..6]);
        for (var i = 0; i < images.Length; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // Width and height are one byte each, which cannot hold 256; the format writes 0 for
            // it.
            var expected = images[i].Item1 == 256 ? 0 : images[i].Item1;
            Assert.Equal(expected, entry[0]);
            Assert.Equal(expected, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(images[i].Item2, ico.AsSpan(offset, length).ToArray());
        }
        // The picture is only 2 pixels wide, so the refusal comes from the stated size of 512.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, IconFiles.Png(Checker(2)))]));
    }

    [Fact]
    public void Icns_lengths_cover_the_file_and_each_entry()
    {
        var a = IconFiles.Png(Checker(16));
        var b = IconFiles.Png(Checker(32));
        var icns = IconFiles.Icns([("icp4", a), ("icp5", b)]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Assert.Equal("icp4", Encoding.ASCII.GetString(icns, 8, 4));
        // An entry's length includes its own 8-byte header. With the 8 bytes of the file header,
        // the first PNG starts at 16 and the second entry at 16 + a.Length.
        Assert.Equal(a.Length + 8, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(12)));
        Assert.Equal(a, icns.AsSpan(16, a.Length).ToArray());
        var second = 16 + a.Length;
        Assert.Equal("icp5", Encoding.ASCII.GetString(icns, second, 4));
        Assert.Equal(b, icns.AsSpan(second + 8, b.Length).ToArray());
        // A type code must fill exactly four bytes; this one has three letters.
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([("ic7", a)]));
    }

    [Fact]
    public void WriteAll_writes_every_size_from_the_drawing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "polyfit-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var drawn = new List<int>();
            // The callback notes each size asked for, so the test can tell drawing from writing.
            var files = IconFiles.WriteAll(dir, size =>
            {
                drawn.Add(size);
                return Checker(size);
            });
            Assert.Equal(IconFiles.LinuxSizes.Length + 2, files.Count);
            Assert.All(files, f => Assert.True(File.Exists(f), f));
            var png = File.ReadAllBytes(Path.Combine(dir, "hicolor", "48x48", "apps", "polyfit.png"));
            Assert.Equal(48, BinaryPrimitives.ReadInt32BigEndian(Chunks(png)[0].Data));
            // Each size is drawn once, however many files use it.
            Assert.Equal(drawn.Distinct().Count(), drawn.Count);
            Assert.Contains(1024, drawn);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
