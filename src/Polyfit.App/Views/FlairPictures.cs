/*
 * Makes five 256-pixel pictures from polygons in unit coordinates. Create pairs each outline with
 * two colours, and Draw wraps them in a Picture whose callback runs Paint later. Paint scales the
 * outline to pixels and derives coverage and rim from each pixel's signed distance to it. An
 * outline must list its points in order round the edge, since SignedDistance joins each to the
 * next and the last to the first.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.App.Views;

/// <summary>
/// The pictures of the level-complete flair, drawn here: a star, a heart, a gem, a crown and a trophy, each a
/// polygon filled with a top-to-bottom gradient, a light rim and a soft shine, anti-aliased by edge distance.
/// </summary>
public static class FlairPictures
{
    public const int Size = 256;

    public static List<Picture> Create() =>
    [
        Draw("flair_star", Star(5, 0.47f, 0.2f), Color.Hex("#FFE27A"), Color.Hex("#FFA928")),
        Draw("flair_heart", Heart(), Color.Hex("#FF8A95"), Color.Hex("#F0405A")),
        Draw("flair_gem", Gem(), Color.Hex("#8FD3FF"), Color.Hex("#3B7CFF")),
        Draw("flair_crown", Crown(), Color.Hex("#FFE58F"), Color.Hex("#F5A623")),
        Draw("flair_trophy", Trophy(), Color.Hex("#C9A8FF"), Color.Hex("#7D4DFF")),
    ];

    /// <summary>
    /// A polygon given in unit coordinates (0..1, y down) with a gradient and a rim, rasterised when the picture
    /// is first drawn (the popup's flair is not on the first screen).
    /// </summary>
    public static Picture Draw(string name, Vector2[] polygon, Color top, Color bottom) =>
        new(name, Size, Size, picture => Paint(picture, polygon, top, bottom));

    private static void Paint(Picture picture, Vector2[] polygon, Color top, Color bottom)
    {
        var points = new Vector2[polygon.Length];
        for (var i = 0; i < polygon.Length; i++)
        {
            points[i] = polygon[i] * Size;
        }

        var rim = Size * 0.035f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = SignedDistance(points, p);
                // Blends over one pixel: a centre 0.5 inside is fully covered, one on the edge
                // gets 0.5, and one 0.5 outside gets 0.
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f)
                {
                    picture.SetPixel(x, y, Color.Clear);
                    continue;
                }

                var fill = Color.Lerp(top, bottom, y / (float)Size);
                var edge = Math.Clamp((-d) / rim, 0f, 1f);
                // On the outline the colour is 65 % white, falling to pure fill about 9 pixels
                // (256 * 0.035) inside.
                var c = Color.Lerp(Color.White, fill, 0.35f + (0.65f * edge));
                var shine = Math.Clamp(1f - (Vector2.Distance(p, new Vector2(Size * 0.36f, Size * 0.3f)) / (Size * 0.22f)), 0f, 1f);
                c = Color.Lerp(c, Color.White, shine * shine * 0.5f);
                picture.SetPixel(x, y, c with { A = coverage });
            }
        }
    }

    // Negative inside; the distance to the nearest edge in pixels.
    private static float SignedDistance(Vector2[] poly, Vector2 p)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[j], b = poly[i];
            var ab = b - a;
            // Clamping keeps the nearest point on the segment, not on the line beyond its ends;
            // the floor of 1e-6 avoids dividing by zero where two points coincide.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(p, a + (ab * t)));
            // Even-odd rule: each edge crossed by a ray to the right flips the state. The first
            // test fails for a horizontal edge, so the division by b.Y - a.Y never meets zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and turns 36 degrees
            // per vertex for a five-pointed star.
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(0.5f + (r * MathF.Cos(angle)), 0.53f + (r * MathF.Sin(angle)));
        }

        return result;
    }

    private static Vector2[] Heart()
    {
        const int n = 72;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * 2f * MathF.PI / n;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3);
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2 * t)) - (2f * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            // The curve has y up, so it is subtracted: t = 0 gives y 5 and the notch at 0.335, t =
            // pi gives -17 and the tip at 0.929.
            result[i] = new Vector2(0.5f + (x * 0.027f), 0.47f - (y * 0.027f));
        }

        return result;
    }

    private static Vector2[] Gem() =>
    [
        new(0.28f, 0.2f), new(0.72f, 0.2f), new(0.92f, 0.42f), new(0.5f, 0.9f), new(0.08f, 0.42f),
    ];

    private static Vector2[] Crown() =>
    [
        new(0.1f, 0.28f), new(0.3f, 0.5f), new(0.5f, 0.16f), new(0.7f, 0.5f), new(0.9f, 0.28f),
        new(0.82f, 0.8f), new(0.18f, 0.8f),
    ];

    /// <summary>
    /// Left and right mirror about x = 0.5, as in the gem and the crown, so move a point together
    /// with its partner.
    /// </summary>
    private static Vector2[] Trophy() =>
    [
        new(0.18f, 0.12f), new(0.82f, 0.12f), new(0.78f, 0.42f), new(0.58f, 0.6f), new(0.58f, 0.74f),
        new(0.74f, 0.78f), new(0.74f, 0.9f), new(0.26f, 0.9f), new(0.26f, 0.78f), new(0.42f, 0.74f),
        new(0.42f, 0.6f), new(0.22f, 0.42f),
    ];
}
