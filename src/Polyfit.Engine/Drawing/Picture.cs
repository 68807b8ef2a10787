using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Drawing;

/// <summary>
/// A picture made in code: RGBA pixels, row 0 at the top. The backend uploads it as a texture on first use and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    private static int nextId;

    private readonly byte[] pixels;
    private Action<Picture>? painter;

    public Picture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>
    /// A picture painted the first time its pixels are read (usually its first upload), so a picture that is
    /// not on the first screen costs nothing at start-up. What <paramref name="paint"/> draws is the picture's
    /// first content: it does not count as a change.
    /// </summary>
    public Picture(string name, int width, int height, Action<Picture> paint) : this(name, width, height)
    {
        ArgumentNullException.ThrowIfNull(paint);
        painter = paint;
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top row (painted now when the picture was made deferred).</summary>
    public byte[] Pixels
    {
        get
        {
            if (painter != null)
            {
                var paint = painter;
                painter = null;
                var version = Version;
                paint(this);
                Version = version;
            }
            return pixels;
        }
    }

    /// <summary>Whether the pixels have been painted (always, for a picture not made deferred).</summary>
    public bool IsPainted => painter == null;

    public int Version { get; private set; }

    /// <summary>Bilinear filtering when drawn scaled (on by default).</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public Picture Fill(Func<int, int, Color> pixel)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, pixel(x, y));
            }
        }

        MarkChanged();
        return this;
    }

    public void MarkChanged() => Version++;
}
