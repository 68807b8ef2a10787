using Polyfit.Engine.Basics;


namespace Polyfit.Framework.Core;

/// <summary>The kinds of colour vision the game has a palette for.</summary>
public enum ColorVisionMode
{
    Normal = 0,

    /// <summary>Protan: red cones weak or missing.</summary>
    RedWeak = 1,

    /// <summary>Deutan: green cones weak or missing.</summary>
    GreenWeak = 2,

    /// <summary>Tritan: blue cones weak or missing.</summary>
    BlueWeak = 3,
}

/// <summary>
/// How colours look to a dichromat: the simulation of Machado, Oliveira and Fernandes (2009) at full severity,
/// applied in linear RGB, and the smallest colour difference (CIE76, <see cref="ColorUtils.GetColorDiff"/>)
/// within a palette as such a viewer sees it.
/// </summary>
public static class ColorVision
{
    // Rows of the severity-1.0 matrices, on linear RGB.
    private static readonly double[] Protan = [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998];
    private static readonly double[] Deutan = [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881];
    private static readonly double[] Tritan = [1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900];

    /// <summary>The names the preference store keeps, in <see cref="ColorVisionMode"/> order.</summary>
    public static readonly IReadOnlyList<string> Keys = ["normal", "red-weak", "green-weak", "blue-weak"];

    /// <summary>What the settings show for each mode, in <see cref="ColorVisionMode"/> order.</summary>
    public static IReadOnlyList<string> Captions =>
    [
        Localisation.Texts.Get("colour_vision.normal"), Localisation.Texts.Get("colour_vision.red_weak"),
        Localisation.Texts.Get("colour_vision.green_weak"), Localisation.Texts.Get("colour_vision.blue_weak"),
    ];

    /// <summary><paramref name="color"/> as a viewer with <paramref name="mode"/> sees it; alpha is kept.</summary>
    public static Color Simulate(Color color, ColorVisionMode mode)
    {
        var m = mode switch
        {
            ColorVisionMode.RedWeak => Protan,
            ColorVisionMode.GreenWeak => Deutan,
            ColorVisionMode.BlueWeak => Tritan,
            _ => null,
        };
        if (m == null)
        {
            return color;
        }

        double r = ToLinear(color.R), g = ToLinear(color.G), b = ToLinear(color.B);
        return new Color(
            ToSrgb((m[0] * r) + (m[1] * g) + (m[2] * b)),
            ToSrgb((m[3] * r) + (m[4] * g) + (m[5] * b)),
            ToSrgb((m[6] * r) + (m[7] * g) + (m[8] * b)),
            color.A);
    }

    /// <summary>The smallest difference between two entries of <paramref name="palette"/> as <paramref name="mode"/> sees them, and the pair.</summary>
    public static (float Distance, int First, int Second) SmallestDifference(IReadOnlyList<Color> palette, ColorVisionMode mode)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var seen = new Color[palette.Count];
        for (var i = 0; i < seen.Length; i++)
        {
            seen[i] = Simulate(palette[i], mode);
        }

        (float Distance, int First, int Second) smallest = (float.PositiveInfinity, -1, -1);
        for (var i = 0; i < seen.Length; i++)
        {
            for (var j = i + 1; j < seen.Length; j++)
            {
                var d = ColorUtils.GetColorDiff(seen[i], seen[j]);
                if (d < smallest.Distance)
                {
                    smallest = (d, i, j);
                }
            }
        }

        return smallest;
    }

    /// <summary>The mode a stored name stands for; unknown names are normal vision.</summary>
    public static ColorVisionMode Parse(string key)
    {
        for (var i = 0; i < Keys.Count; i++)
        {
            if (string.Equals(Keys[i], key, StringComparison.Ordinal))
            {
                return (ColorVisionMode)i;
            }
        }

        return ColorVisionMode.Normal;
    }

    private static double ToLinear(float v) => v <= 0.04045f ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static float ToSrgb(double v)
    {
        v = Math.Clamp(v, 0.0, 1.0);
        return (float)(v <= 0.0031308 ? 12.92 * v : (1.055 * Math.Pow(v, 1 / 2.4)) - 0.055);
    }
}
