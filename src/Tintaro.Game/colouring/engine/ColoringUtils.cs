using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>Colour comparison of the colouring engine.</summary>
public static class ColoringUtils
{
    /// <summary>
    /// True when the CIE76 distance of the two colours in CIE L*a*b* (D65 white, sRGB input with its
    /// standard gamma expansion) is below <paramref name="allowance"/>. Alpha is ignored.
    /// </summary>
    public static bool DELTAColorSimilar(Color c1, Color c2, int allowance)
    {
        var (l1, a1, b1) = ToLab(c1);
        var (l2, a2, b2) = ToLab(c2);
        double dl = l1 - l2, da = a1 - a2, db = b1 - b2;
        return Math.Sqrt(dl * dl + da * da + db * db) < allowance;
    }

    /// <summary>CIE L*a*b* of an sRGB colour under a D65 white.</summary>
    public static (double L, double a, double b) ToLab(Color c)
    {
        double r = Expand(c.R), g = Expand(c.G), b = Expand(c.B);
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Expand(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double F(double t)
    {
        const double delta = 6.0 / 29.0;
        return t > delta * delta * delta ? Math.Cbrt(t) : t / (3 * delta * delta) + 4.0 / 29.0;
    }
}
