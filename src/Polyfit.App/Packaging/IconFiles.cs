using System.Buffers.Binary;
using System.IO.Compression;
using Polyfit.App.Views;
using Polyfit.Engine.Drawing;

namespace Polyfit.App.Packaging;

/// <summary>
/// The game's icon (the one <see cref="AppIcon"/> draws for the window) in the files each desktop wants: PNGs in the
/// hicolor theme's sizes for Linux, an .ico for the Windows executable and an .icns for the macOS bundle. Both
/// containers hold PNG images, which every Windows since Vista and every macOS since 10.7 read.
/// </summary>
public static class IconFiles
{
    /// <summary>The hicolor theme's application icon sizes.</summary>
    public static readonly int[] LinuxSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes of the .ico (256 is the largest an .ico holds).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns PNG entries: type and pixel size (the @2x types hold twice their point size).</summary>
    public static readonly (string Type, int Size)[] MacEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>
    /// Writes polyfit.ico, Polyfit.icns and hicolor/SIZExSIZE/apps/polyfit.png under <paramref name="dir"/>;
    /// returns the files written.
    /// </summary>
    public static List<string> WriteAll(string dir, Func<int, Picture>? draw = null)
    {
        draw ??= size => AppIcon.Create(size);
        var pngs = new Dictionary<int, byte[]>();
        byte[] PngOf(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                png = Png(draw(size));
                pngs[size] = png;
            }

            return png;
        }

        var written = new List<string>();
        Directory.CreateDirectory(dir);
        foreach (var size in LinuxSizes)
        {
            var path = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps", "polyfit.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngOf(size));
            written.Add(path);
        }

        var ico = Path.Combine(dir, "polyfit.ico");
        File.WriteAllBytes(ico, Ico(WindowsSizes.Select(s => (s, PngOf(s)))));
        written.Add(ico);
        var icns = Path.Combine(dir, "Polyfit.icns");
        File.WriteAllBytes(icns, Icns(MacEntries.Select(e => (e.Type, PngOf(e.Size)))));
        written.Add(icns);
        return written;
    }

    /// <summary>The picture as an 8-bit RGBA PNG (no filtering, zlib-compressed rows).</summary>
    public static byte[] Png(Picture picture)
    {
        var pixels = picture.Pixels;
        var stride = picture.Width * 4;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < picture.Height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(pixels, y * stride, stride);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An .ico of PNG images: the directory, then each image; a width or height of 256 is written as 0.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // type: icon
        w.Write((ushort)list.Count);
        var offset = 6 + (16 * list.Count);
        foreach (var (size, png) in list)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentOutOfRangeException(nameof(images), size, "An .ico image is 1 to 256 pixels wide");
            }

            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in list)
        {
            w.Write(png);
        }

        w.Flush();
        return ico.ToArray();
    }

    /// <summary>An .icns: "icns" and the file length, then each entry as its type, its length (with the 8-byte head) and its PNG.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var body = new MemoryStream();
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4)
            {
                throw new ArgumentException($"An .icns entry type has four letters, not '{type}'", nameof(entries));
            }

            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, png.Length + 8);
            body.Write(png);
        }

        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        WriteBigEndian(icns, (int)body.Length + 8);
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        WriteBigEndian(png, data.Length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        WriteBigEndian(png, (int)crc);
    }

    private static void WriteBigEndian(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        s.Write(b);
    }

    /// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320).</summary>
    internal static class Crc32
    {
        private static readonly uint[] Table = Make();

        private static uint[] Make()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc;
        }
    }
}
