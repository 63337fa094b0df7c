using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>Colour comparison of the colouring engine.</summary>
public static class ColoringUtils
{
    /// <summary>
    /// True when the CIE76 distance of the two colours in CIE L*a*b* (D65 white, sRGB input with its
    /// standard gamma expansion) is below <paramref name="allowance"/>. Alpha is ignored.
    /// </summary>
    public static bool DELTAColorSimilar(Color c1, Color c2, int allowance) => DELTAColorSimilar(ToLab(c1), ToLab(c2), allowance);

    /// <summary>The same test on colours already in CIE L*a*b*: similar when their distance is strictly below <paramref name="allowance"/>.</summary>
    public static bool DELTAColorSimilar((double L, double a, double b) lab1, (double L, double a, double b) lab2, int allowance)
    {
        double dl = lab1.L - lab2.L, da = lab1.a - lab2.a, db = lab1.b - lab2.b;
        return Math.Sqrt(dl * dl + da * da + db * db) < allowance;
    }

    /// <summary>CIE L*a*b* of an sRGB colour under a D65 white.</summary>
    public static (double L, double a, double b) ToLab(Color c)
    {
        double r = Expand(c.R), g = Expand(c.G), b = Expand(c.B);
        var x = (0.412453 * r + 0.35758 * g + 0.180423 * b) / 0.95047;
        var y = 0.212671 * r + 0.71516 * g + 0.072169 * b;
        var z = (0.019334 * r + 0.119193 * g + 0.950227 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        var l = y > Epsilon ? 116 * fy - 16 : 903.3 * y;
        return (l, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>Converts an sRGB colour (0..1 channels) in place to CIE L*a*b*: the three values become L, a and b.</summary>
    public static void rgb2labVer2(ref float r, ref float g, ref float b)
    {
        var (l, a, bb) = ToLab(new Color(r, g, b));
        r = (float)l;
        g = (float)a;
        b = (float)bb;
    }

    private const double Epsilon = 0.008856;

    private static double Expand(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        return v > 0.04045 ? Math.Pow((v + 0.055) / 1.055, 2.4) : v / 12.92;
    }

    private static double F(double t) => t > Epsilon ? Math.Cbrt(t) : 7.787 * t + 0.137931;
}
