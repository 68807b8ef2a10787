using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.App.Views;

/// <summary>
/// The window's icon, drawn here: the home screen's logo in small, a sky blue rounded tile holding a 2 × 2 board of
/// coral, blue, amber and violet pieces. Edges are smoothed by 4 × 4 samples.
/// </summary>
public static class AppIcon
{
    public const int DefaultSize = 64;

    public static Picture Create(int size = DefaultSize)
    {
        var picture = new Picture("app_icon", size, size);
        Color[] pieces = [Palette.Coral, Palette.Blue, Palette.Amber, Palette.Violet];
        const int samples = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / samples)) / size, (y + ((sy + 0.5f) / samples)) / size);
                        var c = Sample(p, pieces);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                float n = samples * samples;
                picture.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / n) : new Color(0f, 0f, 0f, 0f));
            }
        }

        return picture;
    }

    // The colour at a point of the unit square (y down): the piece, the tile or nothing.
    private static Color Sample(Vector2 p, Color[] pieces)
    {
        if (!InRoundedSquare(p, 0.02f, 0.98f, 0.22f))
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        // Four pieces with a gap between them, each with its lighter top edge.
        for (var i = 0; i < 4; i++)
        {
            var left = i % 2 == 0 ? 0.16f : 0.53f;
            var top = i < 2 ? 0.16f : 0.53f;
            var local = new Vector2(p.X - left, p.Y - top);
            if (InRoundedSquare(local, 0f, 0.31f, 0.07f))
            {
                var c = pieces[i];
                return local.Y < 0.06f ? Color.Lerp(c, Color.White, 0.3f) : local.Y > 0.26f ? Color.Lerp(c, Color.Black, 0.15f) : c;
            }
        }

        return Palette.SkyTop;
    }

    private static bool InRoundedSquare(Vector2 p, float min, float max, float radius)
    {
        if (p.X < min || p.Y < min || p.X > max || p.Y > max)
        {
            return false;
        }

        var cx = Math.Clamp(p.X, min + radius, max - radius);
        var cy = Math.Clamp(p.Y, min + radius, max - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }
}
