using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Framework.Ui;

namespace Polyfit.Game.Board;

/// <summary>
/// The board's pictures, drawn in code: the faint patterns that tell pieces apart, and the overlays that give
/// tiles and cells their light top edge and dark bottom edge. Patterns are grey on white, so the piece colour
/// they are tinted with shows through unchanged where the picture is white and a shade darker in the pattern.
/// </summary>
public static class BoardPictures
{
    /// <summary>Side of a pattern picture in pixels.</summary>
    public const int PatternSize = 96;

    /// <summary>Brightness of the pattern's ink (1 = white): the pattern darkens a piece's colour by this much.</summary>
    public const float PatternInk = 0.86f;

    private const int Samples = 4;

    /// <summary>Names of the generated patterns, in the order <see cref="CreatePatterns"/> returns them.</summary>
    public static readonly IReadOnlyList<string> PatternNames = ["dots", "stripes", "rings", "waves", "chevrons", "diamonds"];

    private static readonly Dictionary<string, Picture> SharedPatterns = [];

    /// <summary>
    /// A new list of the patterns, in <see cref="PatternNames"/> order. The pictures themselves are made once
    /// and shared (nothing draws into them), and painted when first drawn.
    /// </summary>
    public static List<Picture> CreatePatterns()
    {
        var pictures = new List<Picture>(PatternNames.Count);
        lock (SharedPatterns)
        {
            foreach (var name in PatternNames)
            {
                if (!SharedPatterns.TryGetValue(name, out var picture))
                {
                    SharedPatterns[name] = picture = CreatePattern(name);
                }

                pictures.Add(picture);
            }
        }

        return pictures;
    }

    /// <summary>A pattern by name, painted when first drawn; each repeats seamlessly when square tiles sit side by side.</summary>
    public static Picture CreatePattern(string name)
    {
        Func<float, float, bool> ink = name switch
        {
            "dots" => Dots,
            "stripes" => Stripes,
            "rings" => Rings,
            "waves" => Waves,
            "chevrons" => Chevrons,
            "diamonds" => Diamonds,
            _ => throw new ArgumentException("No pattern " + name, nameof(name)),
        };

        return new Picture("pattern_" + name, PatternSize, PatternSize, picture =>
        {
            for (var y = 0; y < PatternSize; y++)
            {
                for (var x = 0; x < PatternSize; x++)
                {
                    var coverage = Coverage(ink, x, y, PatternSize, PatternSize);
                    var v = 1f - (coverage * (1f - PatternInk));
                    picture.SetPixel(x, y, new Color(v, v, v));
                }
            }
        });
    }

    /// <summary>
    /// The raised look of a piece tile or block: a white band fading down from the top edge and a dark band
    /// rising from the bottom edge, transparent between. Drawn white-tinted over the tile's own colour.
    /// </summary>
    public static Picture CreateRaisedShade() => VerticalGradient("shade_raised", t =>
    {
        var light = t < 0.22f ? 0.5f * MathF.Pow(1f - (t / 0.22f), 1.6f) : 0f;
        var dark = t > 0.74f ? 0.26f * MathF.Pow((t - 0.74f) / 0.26f, 1.4f) : 0f;
        return light > 0f ? new Color(1f, 1f, 1f, light) : new Color(0.05f, 0.07f, 0.12f, dark);
    });

    /// <summary>The sunken look of an open cell: a faint shadow under the top edge and a faint light at the bottom.</summary>
    public static Picture CreateSunkenShade() => VerticalGradient("shade_sunken", t =>
    {
        var dark = t < 0.28f ? 0.09f * MathF.Pow(1f - (t / 0.28f), 1.5f) : 0f;
        var light = t > 0.78f ? 0.45f * MathF.Pow((t - 0.78f) / 0.22f, 1.5f) : 0f;
        return dark > 0f ? new Color(0.1f, 0.14f, 0.25f, dark) : new Color(1f, 1f, 1f, light);
    });

    /// <summary>A soft vertical wash for a screen background, <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Picture CreateBackdrop(Color top, Color bottom) =>
        VerticalGradient("backdrop", t => Color.Lerp(top, bottom, t));

    /// <summary>Fraction of the pixel (x, y) of a width × height picture covered by <paramref name="ink"/> (unit coordinates, v down).</summary>
    private static float Coverage(Func<float, float, bool> ink, int x, int y, int width, int height)
    {
        var hits = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var u = (x + ((sx + 0.5f) / Samples)) / width;
                var v = (y + ((sy + 0.5f) / Samples)) / height;
                if (ink(u, v))
                {
                    hits++;
                }
            }
        }

        return hits / (float)(Samples * Samples);
    }

    private static Picture VerticalGradient(string name, Func<float, Color> colorAt)
    {
        const int Width = 4, Height = 128;
        return new Picture(name, Width, Height, picture =>
        {
            for (var y = 0; y < Height; y++)
            {
                var c = colorAt(y / (float)(Height - 1));
                for (var x = 0; x < Width; x++)
                {
                    picture.SetPixel(x, y, c);
                }
            }
        });
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    // Large dots on one diagonal, small ones on the other.
    private static bool Dots(float u, float v)
    {
        float cu = Frac(u * 2f) - 0.5f, cv = Frac(v * 2f) - 0.5f;
        var major = ((int)MathF.Floor(u * 2f) + (int)MathF.Floor(v * 2f)) % 2 == 0;
        var r = major ? 0.22f : 0.12f;
        return (cu * cu) + (cv * cv) < r * r;
    }

    private static bool Stripes(float u, float v) => Frac((u + v) * 3f) < 0.3f;

    private static bool Rings(float u, float v)
    {
        float cu = u - 0.5f, cv = v - 0.5f;
        var d = MathF.Sqrt((cu * cu) + (cv * cv));
        return d < 0.5f && Frac(d * 6f) < 0.36f;
    }

    private static bool Waves(float u, float v) => Frac((v + (0.05f * MathF.Sin(u * MathF.Tau * 2f))) * 4f) < 0.3f;

    private static bool Chevrons(float u, float v) => Frac((v + (MathF.Abs(Frac(u * 3f) - 0.5f) * 0.5f)) * 4f) < 0.3f;

    private static bool Diamonds(float u, float v)
    {
        float cu = MathF.Abs(Frac(u * 2f) - 0.5f), cv = MathF.Abs(Frac(v * 2f) - 0.5f);
        return cu + cv < 0.16f || cu + cv > 0.84f;
    }
}
