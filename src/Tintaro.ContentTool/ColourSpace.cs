using Tintaro.Engine;

namespace Tintaro.ContentTool;

/// <summary>CIE L*a*b* (D65) of sRGB colours, both ways, and the CIE76 distance between two colours.</summary>
public static class ColourSpace
{
    /// <summary>Colours of one picture at least this far apart (CIE76) read as clearly different.</summary>
    public const double DistinctDistance = 10.0;

    private static readonly double[] Linear = BuildLinear();

    private static double[] BuildLinear()
    {
        var t = new double[256];
        for (var i = 0; i < 256; i++)
        {
            var c = i / 255.0;
            t[i] = c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return t;
    }

    public static (double L, double A, double B) ToLab(Color32 c)
    {
        double r = Linear[c.R], g = Linear[c.G], b = Linear[c.B];
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static Color32 FromLab(double l, double a, double bb)
    {
        var fy = (l + 16) / 116;
        var fx = fy + a / 500;
        var fz = fy - bb / 200;
        double G(double f) => f * f * f > 216.0 / 24389 ? f * f * f : (116 * f - 16) / (24389.0 / 27);
        double x = G(fx) * 0.95047, y = G(fy), z = G(fz) * 1.08883;
        var r = 3.2404542 * x - 1.5371385 * y - 0.4985314 * z;
        var g = -0.9692660 * x + 1.8760108 * y + 0.0415560 * z;
        var b = 0.0556434 * x - 0.2040259 * y + 1.0572252 * z;
        static byte Gamma(double v)
        {
            v = Math.Clamp(v, 0, 1);
            var s = v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
            return (byte)Math.Clamp((int)Math.Round(s * 255), 0, 255);
        }
        return new Color32(Gamma(r), Gamma(g), Gamma(b), 255);
    }

    /// <summary>CIE76: the straight distance in L*a*b*.</summary>
    public static double Distance(Color32 p, Color32 q)
    {
        var (l1, a1, b1) = ToLab(p);
        var (l2, a2, b2) = ToLab(q);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The colour with its lightness moved by <paramref name="deltaL"/> (hue and chroma kept as far as sRGB allows).</summary>
    public static Color32 Lighten(Color32 c, double deltaL)
    {
        var (l, a, b) = ToLab(c);
        return FromLab(Math.Clamp(l + deltaL, 2, 98), a, b);
    }

    /// <summary>The nearest of the listed L*a*b* colours and its distance.</summary>
    public static (int Index, double Distance) Nearest((double L, double A, double B) c, (double L, double A, double B)[] labs)
    {
        var best = -1;
        var bestD = double.MaxValue;
        for (var i = 0; i < labs.Length; i++)
        {
            double dl = c.L - labs[i].L, da = c.A - labs[i].A, db = c.B - labs[i].B;
            var d = dl * dl + da * da + db * db;
            if (d < bestD) { bestD = d; best = i; }
        }
        return (best, Math.Sqrt(bestD));
    }

    /// <summary>The nearest colour of the list to <paramref name="c"/> and its distance.</summary>
    public static (int Index, double Distance) Nearest(Color32 c, IReadOnlyList<Color32> colours)
    {
        var best = -1;
        var bestD = double.MaxValue;
        for (var i = 0; i < colours.Count; i++)
        {
            var d = Distance(c, colours[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        return (best, bestD);
    }
}
