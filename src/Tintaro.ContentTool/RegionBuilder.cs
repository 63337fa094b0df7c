using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Devtools.Authoring;

namespace Tintaro.ContentTool;

/// <summary>How a picture's regions are found.</summary>
public sealed record RegionSettings
{
    /// <summary>
    /// The half-size of the largest square of its own pixels a region needs to keep a number of its own;
    /// never below <see cref="RegionBuilder.MinVisibleRadius"/>, so every number can show.
    /// </summary>
    public int MinHalfSize { get; init; } = RegionBuilder.MinVisibleRadius;

    /// <summary>A colour needs more pixels than this to be a colour of the picture.</summary>
    public int MinColourPixels { get; init; } = 240;

    /// <summary>Give lines, fringes and too-small specks to the nearest region.</summary>
    public bool AbsorbLeftovers { get; init; } = true;
}

/// <summary>What the region builder did that an author should know.</summary>
public sealed class RegionReport
{
    /// <summary>Colour pairs closer than <see cref="ColourSpace.DistinctDistance"/> that became one colour (kept, merged, distance).</summary>
    public List<(Color32 Kept, Color32 Merged, double Distance)> MergedColours { get; } = new();

    /// <summary>Regions too small to show their number at the largest zoom, given to a neighbour.</summary>
    public int TinyRegions { get; set; }

    /// <summary>Anti-aliasing pixels between flat colours that took the nearest flat colour.</summary>
    public int FringePixels { get; set; }

    /// <summary>Extra numbers made for colours of more regions than one number holds (each in a shade of its colour).</summary>
    public List<(Color32 Colour, Color32 Shade)> Shades { get; } = new();

    /// <summary>One line per thing worth a warning.</summary>
    public IEnumerable<string> Warnings()
    {
        if (TinyRegions > 0)
            yield return string.Create(CultureInfo.InvariantCulture, $"{TinyRegions} regions too small to show a number were joined to a neighbour");
        foreach (var (kept, merged, d) in MergedColours)
            yield return string.Create(CultureInfo.InvariantCulture, $"colour #{Hex(merged)} is only {d:0.0} from #{Hex(kept)} (under {ColourSpace.DistinctDistance}): taken as one colour");
        foreach (var (colour, shade) in Shades)
            yield return $"colour #{Hex(colour)} has more regions than one number holds; the rest are numbered in the shade #{Hex(shade)}";
    }

    private static string Hex(Color32 c) => $"{c.R:X2}{c.G:X2}{c.B:X2}";
}

/// <summary>
/// Finds a picture's regions from its colour image and line art and writes the run-time mark and colour
/// table directly. The picture's colours are the flat colours with enough pixels (paper white and line black
/// aside), colours closer than <see cref="ColourSpace.DistinctDistance"/> taken as one; every other pixel off
/// the lines (anti-aliasing fringes, specks) takes the colour of the nearest flat pixel. A region is a
/// 4-connected patch of one colour off the lines; its number sits at a pixel with the largest square of
/// region pixels centred on it (the one nearest the middle of all such pixels), the radius being that square's
/// half-size. A region whose number could not
/// show even at the largest zoom joins its neighbour. Colours are numbered most pixels first, a colour of more
/// than <see cref="MarkConverter.MaxRegionsPerNumber"/> regions going on in shades of itself that stay clearly
/// apart from every other colour. Thread-safe: it touches no shared state.
/// </summary>
public static class RegionBuilder
{
    private const int Line = -3, Fringe = -2, Paper = -1;

    /// <summary>The smallest region radius whose number shows at the canvas's largest zoom.</summary>
    public static int MinVisibleRadius { get; } = SmallestVisibleRadius();

    /// <summary>The canvas's largest zoom.</summary>
    public const float LargestZoom = 10f;

    private static int SmallestVisibleRadius()
    {
        var r = 1;
        while (!ColorNumber.IsVisibleAt(r, LargestZoom)) r++;
        return r;
    }

    public static (RunTimeMark Mark, RegionReport Report) Build(RgbaImage colour, bool[] onLines, RegionSettings settings)
    {
        int w = colour.Width, h = colour.Height, n = w * h;
        if (onLines.Length != n) throw new ArgumentException("one line flag per pixel is needed", nameof(onLines));
        var report = new RegionReport();
        var px = colour.Colours;

        var (label, palette) = FlatColours(px, onLines, w, h, settings.MinColourPixels, report);

        var (comp, compColour) = Components(label, w, h);

        // chessboard distance to the nearest pixel outside the region (1 on its edge)
        var d = new int[n];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = x + w * y;
            var k = comp[i];
            if (k < 0) continue;
            var m = Near(i - 1, x > 0);
            m = Math.Min(m, Near(i - w - 1, x > 0 && y > 0));
            m = Math.Min(m, Near(i - w, y > 0));
            m = Math.Min(m, Near(i - w + 1, x + 1 < w && y > 0));
            d[i] = m + 1;

            int Near(int j, bool inside) => inside && comp[j] == k ? d[j] : 0;
        }
        for (var y = h - 1; y >= 0; y--)
        for (var x = w - 1; x >= 0; x--)
        {
            var i = x + w * y;
            var k = comp[i];
            if (k < 0) continue;
            var m = Near(i + 1, x + 1 < w);
            m = Math.Min(m, Near(i + w + 1, x + 1 < w && y + 1 < h));
            m = Math.Min(m, Near(i + w, y + 1 < h));
            m = Math.Min(m, Near(i + w - 1, x > 0 && y + 1 < h));
            d[i] = Math.Min(d[i], m + 1);

            int Near(int j, bool inside) => inside && comp[j] == k ? d[j] : 0;
        }

        // the number's place: of the pixels of the largest distance, the one nearest their middle (the first such
        // in pixel order), so a long or curved region gets its number halfway along rather than at one end
        var regions = compColour.Count;
        var best = new int[regions];
        var at = new int[regions];
        var pixels = new int[regions];
        for (var i = 0; i < n; i++)
        {
            var k = comp[i];
            if (k < 0) continue;
            pixels[k]++;
            if (d[i] > best[k]) best[k] = d[i];
        }
        var sumX = new long[regions];
        var sumY = new long[regions];
        var ridge = new int[regions];
        for (var i = 0; i < n; i++)
        {
            var k = comp[i];
            if (k < 0 || d[i] != best[k]) continue;
            sumX[k] += i % w;
            sumY[k] += i / w;
            ridge[k]++;
        }
        var nearest = new double[regions];
        Array.Fill(nearest, double.MaxValue);
        for (var i = 0; i < n; i++)
        {
            var k = comp[i];
            if (k < 0 || d[i] != best[k]) continue;
            double dx = i % w - sumX[k] / (double)ridge[k], dy = i / w - sumY[k] / (double)ridge[k];
            var dd = dx * dx + dy * dy;
            if (dd < nearest[k] - 1e-9) { nearest[k] = dd; at[k] = i; }
        }
        var minHalf = Math.Max(settings.MinHalfSize, MinVisibleRadius);
        var kept = new bool[regions];
        var colourPixels = new long[palette.Count];
        var colourRegions = new List<int>[palette.Count];
        for (var c = 0; c < palette.Count; c++) colourRegions[c] = new List<int>();
        for (var k = 0; k < regions; k++)
        {
            if (best[k] - 1 < minHalf) { report.TinyRegions++; continue; }
            kept[k] = true;
            colourPixels[compColour[k]] += pixels[k];
            colourRegions[compColour[k]].Add(k);
        }

        // numbers: colours with most pixels first, at most 248 regions a number
        var order = Enumerable.Range(0, palette.Count).Where(c => colourRegions[c].Count > 0)
            .OrderByDescending(c => colourPixels[c]).ThenBy(c => c).ToList();
        var used = order.Select(c => palette[c]).ToList();
        var rooms = new List<TableRoom>();
        var numberOf = new int[regions];
        var indexOf = new int[regions];
        foreach (var c in order)
        {
            var list = colourRegions[c];
            for (var start = 0; start < list.Count; start += MarkConverter.MaxRegionsPerNumber)
            {
                var number = rooms.Count + 1;
                if (number > MarkConverter.MaxNumber)
                    throw new AuthoringInputException($"the picture needs more than {MarkConverter.MaxNumber} colour numbers; give it fewer regions or colours");
                var swatch = palette[c];
                if (start > 0)
                {
                    swatch = ShadeApart(palette[c], used)
                             ?? throw new AuthoringInputException($"colour #{palette[c].R:X2}{palette[c].G:X2}{palette[c].B:X2} has {list.Count} regions and no shade of it stays clear of the other colours; give it fewer regions");
                    used.Add(swatch);
                    report.Shades.Add((palette[c], swatch));
                }
                var cells = new List<TableCell>();
                var end = Math.Min(list.Count, start + MarkConverter.MaxRegionsPerNumber);
                for (var p = start; p < end; p++)
                {
                    var k = list[p];
                    numberOf[k] = number;
                    indexOf[k] = cells.Count;
                    cells.Add(new TableCell(cells.Count, at[k] % w, at[k] / w, best[k] - 1));
                }
                rooms.Add(new TableRoom(number, swatch.R, swatch.G, swatch.B, cells));
            }
        }

        // the region key of every pixel (0: none), then the leftovers join the nearest region
        var key = new int[n];
        for (var i = 0; i < n; i++)
        {
            var k = comp[i];
            if (k >= 0 && kept[k]) key[i] = k + 1;
        }
        var absorbed = 0;
        if (settings.AbsorbLeftovers)
        {
            var absorbable = new bool[n];
            for (var i = 0; i < n; i++) absorbable[i] = label[i] != Paper;
            absorbed = Absorb(key, absorbable, w, h);
        }

        var rgb = new byte[n * 3];
        for (var i = 0; i < n; i++)
        {
            var k = key[i] - 1;
            if (k < 0) continue;
            rgb[i * 3] = (byte)(MarkConverter.ChannelOffset + numberOf[k]);
            rgb[i * 3 + 1] = (byte)(MarkConverter.ChannelOffset + indexOf[k]);
        }
        var mark = new RunTimeMark
        {
            Width = w, Height = h, Rgb = rgb, Table = new ColourTable(rooms),
            DistinctColours = rooms.Select(r => (r.R, r.G, r.B)).Distinct().Count(), AbsorbedPixels = absorbed,
        };
        return (mark, report);
    }

    /// <summary>The 4-connected patches of one label (labels below 0 belong to none): patch per pixel (−1: none) and each patch's label.</summary>
    internal static (int[] Comp, List<int> CompLabel) Components(int[] label, int w, int h)
    {
        var n = w * h;
        var comp = new int[n];
        Array.Fill(comp, -1);
        var compColour = new List<int>();
        var stack = new Stack<int>();
        for (var i = 0; i < n; i++)
        {
            if (label[i] < 0 || comp[i] >= 0) continue;
            var id = compColour.Count;
            var c = label[i];
            compColour.Add(c);
            comp[i] = id;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                int x = p % w, y = p / w;
                if (x + 1 < w && comp[p + 1] < 0 && label[p + 1] == c) { comp[p + 1] = id; stack.Push(p + 1); }
                if (x > 0 && comp[p - 1] < 0 && label[p - 1] == c) { comp[p - 1] = id; stack.Push(p - 1); }
                if (y + 1 < h && comp[p + w] < 0 && label[p + w] == c) { comp[p + w] = id; stack.Push(p + w); }
                if (y > 0 && comp[p - w] < 0 && label[p - w] == c) { comp[p - w] = id; stack.Push(p - w); }
            }
        }
        return (comp, compColour);
    }

    /// <summary>The flat colour of every pixel (−1 and below: none) and the palette, most pixels first.</summary>
    internal static (int[] Label, List<Color32> Palette) Classify(RgbaImage colour, bool[] onLines, int minPixels) =>
        FlatColours(colour.Colours, onLines, colour.Width, colour.Height, minPixels, new RegionReport());

    /// <summary>
    /// The flat colour of every pixel (an index into the palette), or <c>Paper</c>, <c>Line</c> (on the lines,
    /// line black, or a fringe no flat colour reaches); and the palette, most pixels first.
    /// </summary>
    private static (int[] Label, List<Color32> Palette) FlatColours(Span<Color32> px, bool[] onLines, int w, int h, int minPixels, RegionReport report)
    {
        var n = w * h;
        // a flat colour fills areas: count only the pixels whose four neighbours have the very same colour, so
        // the one- or two-pixel fringes of anti-aliasing never count as colours of their own
        var counts = new Dictionary<int, int>();
        for (var y = 1; y < h - 1; y++)
        for (var x = 1; x < w - 1; x++)
        {
            var i = x + w * y;
            if (onLines[i]) continue;
            var c = px[i];
            if (!Same(px[i + 1], c) || !Same(px[i - 1], c) || !Same(px[i + w], c) || !Same(px[i - w], c)) continue;
            var rgb = Rgb(c);
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        var share = n / 200;
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        var palette = new List<Color32>();
        foreach (var (rgb, count) in counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key))
        {
            if (count <= minPixels) break;
            var c = FromRgb(rgb);
            if (ColourSpace.Distance(c, white) < ColourSpace.DistinctDistance || ColourSpace.Distance(c, black) < ColourSpace.DistinctDistance) continue;
            if (palette.Count >= 4 * EditorCore.MaxColours) break;
            var (near, dist) = ColourSpace.Nearest(c, palette);
            if (near >= 0 && dist < ColourSpace.DistinctDistance)
            {
                if (count >= share) report.MergedColours.Add((palette[near], c, dist));
                continue;
            }
            palette.Add(c);
        }

        var labs = palette.Select(ColourSpace.ToLab).ToArray();
        var classOf = new Dictionary<int, int>();
        var label = new int[n];
        var queue = new Queue<int>();
        for (var i = 0; i < n; i++)
        {
            if (onLines[i]) { label[i] = Line; continue; }
            var rgb = Rgb(px[i]);
            if (!classOf.TryGetValue(rgb, out var cls))
            {
                var c = FromRgb(rgb);
                var (near, dist) = ColourSpace.Nearest(ColourSpace.ToLab(c), labs);
                cls = near >= 0 && dist < ColourSpace.DistinctDistance ? near
                    : ColourSpace.Distance(c, white) < ColourSpace.DistinctDistance ? Paper
                    : ColourSpace.Distance(c, black) < ColourSpace.DistinctDistance ? Line
                    : Fringe;
                classOf[rgb] = cls;
            }
            label[i] = cls;
        }
        for (var i = 0; i < n; i++)
            if (label[i] >= 0 || label[i] == Paper) queue.Enqueue(i);
        var fringe = 0;
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            int x = i % w, y = i / w;
            if (x + 1 < w) Take(i + 1);
            if (x > 0) Take(i - 1);
            if (y > 0) Take(i - w);
            if (y + 1 < h) Take(i + w);

            void Take(int j)
            {
                if (label[j] != Fringe) return;
                label[j] = label[i];
                fringe++;
                queue.Enqueue(j);
            }
        }
        for (var i = 0; i < n; i++)
            if (label[i] == Fringe) label[i] = Line;
        report.FringePixels = fringe;
        return (label, palette);
    }

    /// <summary>
    /// Line art for flat-colour art without outlines: a line <paramref name="width"/> pixels wide wherever two
    /// flat colours (paper among them) meet, black on white.
    /// </summary>
    public static RgbaImage LinesFromColourBorders(RgbaImage colour, int minColourPixels = 240, int width = 2)
    {
        int w = colour.Width, h = colour.Height, n = w * h;
        var (label, _) = FlatColours(colour.Colours, new bool[n], w, h, minColourPixels, new RegionReport());
        var line = new bool[n];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = x + w * y;
            if (x + 1 < w && label[i + 1] != label[i])
                for (var k = 0; k < width && x + k < w; k++) line[i + k] = true;
            if (y + 1 < h && label[i + w] != label[i])
                for (var k = 0; k < width && y + k < h; k++) line[i + k * w] = true;
        }
        var result = new RgbaImage(w, h);
        var dst = result.Colours;
        for (var i = 0; i < n; i++) dst[i] = line[i] ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255);
        return result;
    }

    /// <summary>A shade of <paramref name="colour"/> at least the distinct distance from every listed colour, paper and line black.</summary>
    public static Color32? ShadeApart(Color32 colour, IReadOnlyList<Color32> others)
    {
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        for (var step = 1; step <= 8; step++)
        foreach (var sign in new[] { 1, -1 })
        {
            var shade = ColourSpace.Lighten(colour, sign * step * 11.0);
            var margin = ColourSpace.DistinctDistance + 0.5;
            if (ColourSpace.Distance(shade, white) < margin || ColourSpace.Distance(shade, black) < margin) continue;
            if (others.All(o => ColourSpace.Distance(o, shade) >= margin)) return shade;
        }
        return null;
    }

    private static bool Same(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B;

    private static int Rgb(Color32 c) => c.R | (c.G << 8) | (c.B << 16);
    private static Color32 FromRgb(int rgb) => new((byte)rgb, (byte)(rgb >> 8), (byte)(rgb >> 16), 255);

    /// <summary>
    /// Gives unassigned flagged pixels the region of the nearest assigned pixel, growing through flagged
    /// pixels only, breadth first from every region at once (right, left, down, up).
    /// </summary>
    private static int Absorb(int[] key, bool[] absorbable, int width, int height)
    {
        var n = key.Length;
        var queue = new Queue<int>();
        for (var i = 0; i < n; i++)
        {
            if (key[i] == 0) continue;
            var x = i % width;
            var y = i / width;
            if ((x + 1 < width && key[i + 1] == 0 && absorbable[i + 1]) || (x > 0 && key[i - 1] == 0 && absorbable[i - 1])
                || (y > 0 && key[i - width] == 0 && absorbable[i - width]) || (y + 1 < height && key[i + width] == 0 && absorbable[i + width]))
                queue.Enqueue(i);
        }
        var absorbed = 0;
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            var x = i % width;
            var y = i / width;
            if (x + 1 < width) Take(i + 1);
            if (x > 0) Take(i - 1);
            if (y > 0) Take(i - width);
            if (y + 1 < height) Take(i + width);

            void Take(int j)
            {
                if (key[j] != 0 || !absorbable[j]) return;
                key[j] = key[i];
                absorbed++;
                queue.Enqueue(j);
            }
        }
        return absorbed;
    }
}
