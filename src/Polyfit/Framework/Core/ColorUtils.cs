using Polyfit.Engine;

namespace Polyfit.Framework.Core;

public static class ColorUtils
{
    private const double WhiteX = 95.047;
    private const double WhiteY = 100.0;
    private const double WhiteZ = 108.883;

    /// <summary>CIE76 colour difference ΔE*ab between two sRGB colours (D65); alpha is ignored.</summary>
    public static float GetColorDiff(Color color1, Color color2)
    {
        (double l1, double a1, double b1) = ToLab(color1);
        (double l2, double a2, double b2) = ToLab(color2);
        double dl = l1 - l2;
        double da = a1 - a2;
        double db = b1 - b2;
        return (float)Math.Sqrt((dl * dl) + (da * da) + (db * db));
    }

    private static (double L, double A, double B) ToLab(Color color)
    {
        double r = Linearise(color.R);
        double g = Linearise(color.G);
        double b = Linearise(color.B);

        double x = ((0.412453 * r) + (0.357580 * g) + (0.180423 * b)) * 100.0;
        double y = ((0.212671 * r) + (0.715160 * g) + (0.072169 * b)) * 100.0;
        double z = ((0.019334 * r) + (0.119193 * g) + (0.950227 * b)) * 100.0;

        double fx = F(x / WhiteX);
        double fy = F(y / WhiteY);
        double fz = F(z / WhiteZ);
        return ((116.0 * fy) - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    private static double Linearise(float v) => v <= 0.04045f ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
}
