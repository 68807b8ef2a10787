/*
 * Measures how different two colours look by taking each through linear RGB and XYZ to Lab, then
 * returning the straight-line distance between the two Lab points.
 */
using Polyfit.Engine.Basics;


namespace Polyfit.Framework.Core;

public static class ColorUtils
{
    /// <summary>
    /// Same 0 to 100 scale as the XYZ in ToLab, so white gives ratios close to 1 and a and b close
    /// to 0.
    /// </summary>
    private const double WhiteX = 95.047;
    private const double WhiteY = 100.0;
    private const double WhiteZ = 108.883;

    /// <summary>CIE76 colour difference ΔE*ab between two sRGB colours (D65); alpha is ignored.</summary>
    public static float GetColorDiff(Color color1, Color color2)
    {
        (var l1, var a1, var b1) = ToLab(color1);
        (var l2, var a2, var b2) = ToLab(color2);
        var dl = l1 - l2;
        var da = a1 - a2;
        var db = b1 - b2;
        return (float)Math.Sqrt((dl * dl) + (da * da) + (db * db));
    }

    private static (double L, double A, double B) ToLab(Color color)
    {
        var r = Linearise(color.R);
        var g = Linearise(color.G);
        var b = Linearise(color.B);

        var x = ((0.412453 * r) + (0.357580 * g) + (0.180423 * b)) * 100.0;
        var y = ((0.212671 * r) + (0.715160 * g) + (0.072169 * b)) * 100.0;
        var z = ((0.019334 * r) + (0.119193 * g) + (0.950227 * b)) * 100.0;

        var fx = F(x / WhiteX);
        var fy = F(y / WhiteY);
        var fz = F(z / WhiteZ);
        return ((116.0 * fy) - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// <summary>
    /// Undoes the sRGB curve for a 0 to 1 channel: 0.5 becomes about 0.214.
    /// </summary>
    private static double Linearise(float v) => v <= 0.04045f ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>
    /// The straight branch keeps black exact: t = 0 gives 16/116, so L is 116 * 16/116 - 16 = 0.
    /// </summary>
    private static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
}
