using Tintaro.Engine;

namespace Tintaro.ContentTool.Sources;

/// <summary>
/// Turns flat-colour art into a mosaic a player colours piece by piece: every patch of one colour is cut into
/// pieces (a Voronoi diagram of a jittered grid, kept inside the patch), each piece painted in one of a few
/// shades of the patch's colour, lighter towards the upper left as if lit from there, with a thin dark line
/// between pieces. The outlines of the art stay as they were. Seeded, so the same art gives the same mosaic.
/// </summary>
public static class Mosaic
{
    /// <summary>Colour of the lines between pieces (dark enough to count as line art).</summary>
    public static readonly Color32 PieceLine = new(70, 70, 70, 255);

    /// <summary>
    /// The shades tried for every colour, as steps in CIE L*a*b* (lightness first, then a warmer and a cooler
    /// tone), the colour itself among them.
    /// </summary>
    private static readonly (double L, double A, double B)[] ShadeSteps =
        { (0, 0, 0), (12, 0, 0), (-12, 0, 0), (24, 0, 0), (-24, 0, 0), (6, 8, 12), (-6, -8, -12), (18, 6, 10), (-18, -6, -10) };

    /// <summary>The colour given to paper the outlines enclose (a white belly, snow): pale, yet clearly off white.</summary>
    public static readonly Color32 Snow = new(228, 226, 216, 255);

    /// <summary>
    /// The mosaic of the art, with about <paramref name="targetPieces"/> pieces over its coloured part and up to
    /// <paramref name="shades"/> shades a colour.
    /// </summary>
    public static (RgbaImage Colour, RgbaImage Lines) Make(RgbaImage colour, RgbaImage lines, int targetPieces, int seed, int shades = 3, int minColourPixels = 240)
    {
        int w = colour.Width, h = colour.Height, n = w * h;
        var onLines = PictureMaker.LineFlags(lines);
        var (label, palette) = RegionBuilder.Classify(colour, onLines, minColourPixels);
        EnclosedPaperToSnow(label, palette, w, h, minColourPixels);
        var (comp, compLabel) = RegionBuilder.Components(label, w, h);
        var coloured = 0;
        for (var i = 0; i < n; i++) if (comp[i] >= 0) coloured++;
        if (coloured == 0 || targetPieces <= 1) return (colour.Clone(), lines.Clone());

        var shadeOf = Shades(palette, shades);

        // patch bounds, for the light's direction
        var count = compLabel.Count;
        var minX = new int[count]; var maxX = new int[count]; var minY = new int[count]; var maxY = new int[count];
        Array.Fill(minX, int.MaxValue); Array.Fill(minY, int.MaxValue); Array.Fill(maxX, -1); Array.Fill(maxY, -1);
        for (var i = 0; i < n; i++)
        {
            var k = comp[i];
            if (k < 0) continue;
            int x = i % w, y = i / w;
            if (x < minX[k]) minX[k] = x;
            if (x > maxX[k]) maxX[k] = x;
            if (y < minY[k]) minY[k] = y;
            if (y > maxY[k]) maxY[k] = y;
        }

        // seeds on a jittered grid
        // pieces never smaller than a 60th of the picture, so every piece keeps a number that shows
        var spacing = Math.Max(Math.Max(w, h) / 60.0, Math.Sqrt(coloured / (double)targetPieces));
        var cols = (int)Math.Ceiling(w / spacing);
        var rows = (int)Math.Ceiling(h / spacing);
        var rng = new Random(seed);
        var seedX = new float[cols * rows];
        var seedY = new float[cols * rows];
        var seedComp = new int[cols * rows];
        var seedShade = new Color32[cols * rows];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var s = c + cols * r;
            var x = (float)((c + 0.5 + (rng.NextDouble() - 0.5) * 0.85) * spacing);
            var y = (float)((r + 0.5 + (rng.NextDouble() - 0.5) * 0.85) * spacing);
            seedX[s] = x;
            seedY[s] = y;
            var jitter = rng.NextDouble() - 0.5;
            int ix = Math.Clamp((int)x, 0, w - 1), iy = Math.Clamp((int)y, 0, h - 1);
            var k = comp[ix + w * iy];
            seedComp[s] = k;
            if (k < 0) continue;
            var list = shadeOf[compLabel[k]];
            // light from the upper left (rows count from the bottom)
            var cx = (minX[k] + maxX[k]) / 2.0;
            var cy = (minY[k] + maxY[k]) / 2.0;
            var half = Math.Max(1.0, Math.Max(maxX[k] - minX[k], maxY[k] - minY[k]) / 2.0);
            var t = Math.Clamp(((cx - x) + (y - cy)) / (2 * half) + jitter * 0.6, -1, 1); // 1: lit
            var index = (int)Math.Round((1 - (t + 1) / 2) * (list.Length - 1));
            seedShade[s] = list[Math.Clamp(index, 0, list.Length - 1)];
        }

        // each pixel of a patch joins its nearest seed within the same patch
        var piece = new int[n];
        Array.Fill(piece, -1);
        for (var y = 0; y < h; y++)
        {
            var gr = (int)(y / spacing);
            for (var x = 0; x < w; x++)
            {
                var i = x + w * y;
                var k = comp[i];
                if (k < 0) continue;
                var gc = (int)(x / spacing);
                var best = -1;
                var bestD = float.MaxValue;
                for (var dr = -2; dr <= 2; dr++)
                for (var dc = -2; dc <= 2; dc++)
                {
                    int r = gr + dr, c = gc + dc;
                    if (r < 0 || c < 0 || r >= rows || c >= cols) continue;
                    var s = c + cols * r;
                    if (seedComp[s] != k) continue;
                    float ex = seedX[s] - x, ey = seedY[s] - y;
                    var d = ex * ex + ey * ey;
                    if (d < bestD) { bestD = d; best = s; }
                }
                piece[i] = best < 0 ? -2 - k : best; // a patch without a seed near: one piece of its own colour
            }
        }

        var outColour = colour.Clone();
        var outLines = lines.Clone();
        var cp = outColour.Colours;
        var lp = outLines.Colours;
        for (var i = 0; i < n; i++)
        {
            var p = piece[i];
            if (p >= 0) cp[i] = seedShade[p];
            else if (p <= -2) cp[i] = palette[compLabel[-2 - p]];
        }
        var lineWidth = Math.Max(1, (int)Math.Round(w / 600.0));
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = x + w * y;
            var p = piece[i];
            if (p == -1) continue;
            if (x + 1 < w && comp[i + 1] == comp[i] && piece[i + 1] != p)
                for (var k = 0; k < lineWidth && x - k >= 0; k++) lp[i - k] = PieceLine;
            if (y + 1 < h && comp[i + w] == comp[i] && piece[i + w] != p)
                for (var k = 0; k < lineWidth && y - k >= 0; k++) lp[i - k * w] = PieceLine;
        }
        return (outColour, outLines);
    }

    /// <summary>Paper that the outlines enclose (not reaching the picture's edge) becomes a colour of its own.</summary>
    private static void EnclosedPaperToSnow(int[] label, List<Color32> palette, int w, int h, int minPixels)
    {
        const int paper = -1;
        var seen = new bool[label.Length];
        var stack = new Stack<int>();
        var patch = new List<int>();
        var snow = -1;
        for (var i = 0; i < label.Length; i++)
        {
            if (label[i] != paper || seen[i]) continue;
            patch.Clear();
            var edge = false;
            seen[i] = true;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                patch.Add(p);
                int x = p % w, y = p / w;
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1) edge = true;
                if (x + 1 < w) Visit(p + 1);
                if (x > 0) Visit(p - 1);
                if (y + 1 < h) Visit(p + w);
                if (y > 0) Visit(p - w);
            }
            if (edge || patch.Count <= minPixels) continue;
            if (snow < 0)
            {
                var (near, d) = ColourSpace.Nearest(Snow, palette);
                snow = near >= 0 && d < ColourSpace.DistinctDistance ? near : palette.Count;
                if (snow == palette.Count) palette.Add(Snow);
            }
            foreach (var p in patch) label[p] = snow;
        }

        void Visit(int j)
        {
            if (seen[j] || label[j] != paper) return;
            seen[j] = true;
            stack.Push(j);
        }
    }

    /// <summary>
    /// Up to <paramref name="count"/> shades of every palette colour, lightest first, each clearly apart from
    /// every other colour of the picture, paper white and line black.
    /// </summary>
    public static Color32[][] Shades(IReadOnlyList<Color32> palette, int count)
    {
        var taken = new List<Color32>(palette);
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        var result = new Color32[palette.Count][];
        for (var c = 0; c < palette.Count; c++)
        {
            var list = new List<(double Step, Color32 Colour)> { (0, palette[c]) };
            var (l, a, b) = ColourSpace.ToLab(palette[c]);
            foreach (var step in ShadeSteps)
            {
                if (list.Count >= count) break;
                if (step == (0, 0, 0)) continue;
                var shade = ColourSpace.FromLab(Math.Clamp(l + step.L, 2, 98), a + step.A, b + step.B);
                const double margin = ColourSpace.DistinctDistance + 1;
                if (ColourSpace.Distance(shade, white) < margin + 4 || ColourSpace.Distance(shade, black) < margin + 6) continue;
                if (taken.Any(t => ColourSpace.Distance(t, shade) < margin)) continue;
                taken.Add(shade);
                list.Add((step.L, shade));
            }
            result[c] = list.OrderByDescending(s => s.Step).Select(s => s.Colour).ToArray();
        }
        return result;
    }
}
