using Tintaro.Engine;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Framework;

namespace Tintaro.ContentTool;

/// <summary>A picture in the game's run-time encoding: the mark pixels and the colour table.</summary>
public sealed class RunTimeMark
{
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>RGB24, rows bottom first: R = 8 + colour number, G = 8 + region index, B = 0; (0, 0, 0) off every region.</summary>
    public required byte[] Rgb { get; init; }

    public required ColourTable Table { get; init; }

    /// <summary>Distinct colours of the palette (a colour split over two numbers counts once).</summary>
    public required int DistinctColours { get; init; }

    /// <summary>Pixels outside every region that were given to the nearest region (see <see cref="MarkConverter.Convert"/>).</summary>
    public int AbsorbedPixels { get; init; }
}

/// <summary>
/// Turns the authoring tool's mark image into the game's run-time mark and colour table. The tool's image
/// carries per pixel R = 2n, G = 5 (j mod 51), B = 5 (j div 51) for region j (from 1) of colour n (from 1);
/// colour headers in the first pixels of the bottom row give each colour's region count, and the pixels at the
/// end of the image list the marked centres' coordinates, the centre itself having alpha 128 and its right
/// neighbour the number size in alpha (size / 1024). The run-time mark has R = 8 + number and G = 8 + index
/// with numbers from 1 in palette order and indices from 0 in region order.
/// </summary>
public static class MarkConverter
{
    /// <summary>Run-time value offset of both channels.</summary>
    public const int ChannelOffset = 8;

    /// <summary>Regions one colour number can hold (indices 0..247).</summary>
    public const int MaxRegionsPerNumber = 255 - ChannelOffset + 1;

    /// <summary>The largest colour number (R = 255).</summary>
    public const int MaxNumber = 255 - ChannelOffset;

    /// <summary>
    /// Converts a tool mark (RGBA, rows bottom first) of <paramref name="colours"/>.Count colours (colour n at
    /// position n − 1). A colour with more than 248 regions is split over consecutive numbers of the same colour.
    /// Regions the tool painted no pixel of are left out; a region without a marked centre gets its centre from
    /// its pixels, by the tool's own rule.
    /// <para>The pixels that carry the headers and the centre coordinates lost their own code; they take the
    /// code most common among their neighbours, or none when <paramref name="lines"/> says they lie on a line.</para>
    /// <para>With <paramref name="absorbable"/> (one flag per pixel), pixels outside every region whose flag is
    /// set (lines, and slivers of colour too small to number) join the nearest region through flagged pixels,
    /// so a filled region also shows its edges under the anti-aliased lines and the small specks beside it.</para>
    /// </summary>
    public static RunTimeMark Convert(ReadOnlySpan<Color32> toolMark, int width, int height, IReadOnlyList<Color32> colours,
        bool[]? lines = null, bool[]? absorbable = null)
    {
        var n = width * height;
        if (toolMark.Length != n) throw new ArgumentException($"the mark has {toolMark.Length} pixels, {width}×{height} needs {n}", nameof(toolMark));
        if (lines is not null && lines.Length != n) throw new ArgumentException("one line flag per pixel is needed", nameof(lines));
        if (absorbable is not null && absorbable.Length != n) throw new ArgumentException("one absorb flag per pixel is needed", nameof(absorbable));
        var colourCount = colours.Count;
        if (colourCount > EditorCore.MaxColours) throw new AuthoringInputException($"{colourCount} colours do not fit a mark image (at most {EditorCore.MaxColours})");
        if (colourCount > n) throw new InvalidDataException("the mark is too small for its colour headers");

        // headers: region count per colour
        var counts = new int[colourCount + 1];
        var damaged = new bool[n];
        var totalCentres = 0;
        for (var c = 1; c <= colourCount; c++)
        {
            var h = toolMark[c - 1];
            if (h.A != 0 || h.R != AppConst.ColorOffset * c)
                throw new InvalidDataException($"colour {c} has no header at ({c - 1}, 0): {h}");
            counts[c] = DecodeIndex(h.G, h.B);
            damaged[c - 1] = true;
            totalCentres += counts[c];
        }

        // the marked centres, listed from the last pixel down
        var centres = new Dictionary<(int colour, int region), (int x, int y, int range)>();
        var last = n - 1;
        for (var k = 0; k < totalCentres; k++)
        {
            var lowIndex = last - 2 * k;
            var highIndex = lowIndex - 1;
            if (highIndex < colourCount) break;
            var low = toolMark[lowIndex];
            var high = toolMark[highIndex];
            if (low.A != 0 || high.A != 0) break;
            damaged[lowIndex] = true;
            damaged[highIndex] = true;
            var x = high.G * 255 + low.G;
            var y = high.B * 255 + low.B;
            if (x >= width || y >= height) continue;
            var i = x + width * y;
            var centre = toolMark[i];
            if (centre.A != 128 || !TryRegion(centre, colourCount, counts, out var colour, out var region)) continue;
            var size = i + 1 < n ? toolMark[i + 1].A : (byte)0;
            centres[(colour, region)] = (x, y, (int)Math.Round(size * 1024.0 / 255.0));
        }

        // region of every pixel (0 = none); a region key is colour × 4096 + region
        var key = new int[n];
        for (var i = 0; i < n; i++)
        {
            if (damaged[i]) continue;
            if (TryRegion(toolMark[i], colourCount, counts, out var colour, out var region)) key[i] = colour * 4096 + region;
        }
        for (var i = 0; i < n; i++)
            if (damaged[i]) key[i] = lines is not null && lines[i] ? 0 : MostCommonNeighbour(key, damaged, i, width, height);

        // the regions present, per colour in region order, with their pixels in index order
        var pixelsOf = new SortedDictionary<int, List<int>>();
        for (var i = 0; i < n; i++)
        {
            if (key[i] == 0) continue;
            if (!pixelsOf.TryGetValue(key[i], out var list)) pixelsOf[key[i]] = list = new List<int>();
            list.Add(i);
        }

        // numbers: consecutive per colour, 248 regions to a number
        var number = 0;
        var rooms = new List<TableRoom>();
        var runTime = new Dictionary<int, (int num, int index)>();
        for (var c = 1; c <= colourCount; c++)
        {
            var present = new List<int>();
            foreach (var k in pixelsOf.Keys)
                if (k / 4096 == c) present.Add(k);
            if (present.Count == 0) continue;
            var colour = colours[c - 1];
            for (var start = 0; start < present.Count; start += MaxRegionsPerNumber)
            {
                number++;
                if (number > MaxNumber)
                    throw new AuthoringInputException($"the picture needs more than {MaxNumber} colour numbers; split it into fewer regions");
                var cells = new List<TableCell>();
                var end = Math.Min(present.Count, start + MaxRegionsPerNumber);
                for (var p = start; p < end; p++)
                {
                    var regionKey = present[p];
                    var (x, y, range) = centres.TryGetValue((c, regionKey % 4096), out var marked)
                        ? marked
                        : CentreOf(pixelsOf[regionKey], width, height);
                    cells.Add(new TableCell(cells.Count, x, y, Math.Max(1, range / 2)));
                    runTime[regionKey] = (number, cells.Count - 1);
                }
                rooms.Add(new TableRoom(number, colour.R, colour.G, colour.B, cells));
            }
        }

        var absorbed = 0;
        if (absorbable is not null) absorbed = Absorb(key, absorbable, width, height);

        var rgb = new byte[n * 3];
        for (var i = 0; i < n; i++)
        {
            if (key[i] == 0 || !runTime.TryGetValue(key[i], out var at)) continue;
            rgb[i * 3] = (byte)(ChannelOffset + at.num);
            rgb[i * 3 + 1] = (byte)(ChannelOffset + at.index);
        }

        var distinct = new HashSet<(byte, byte, byte)>();
        foreach (var room in rooms) distinct.Add((room.R, room.G, room.B));
        return new RunTimeMark
        {
            Width = width, Height = height, Rgb = rgb, Table = new ColourTable(rooms),
            DistinctColours = distinct.Count, AbsorbedPixels = absorbed,
        };
    }

    /// <summary>Region j of a tool code (G = 5 (j mod 51), B = 5 (j div 51)).</summary>
    public static int DecodeIndex(byte g, byte b) => g / AppConst.ColorDiff + AppConst.ColorOffsetCount * (b / AppConst.ColorDiff);

    private static bool TryRegion(Color32 p, int colourCount, int[] counts, out int colour, out int region)
    {
        colour = 0;
        region = 0;
        if (p.R % AppConst.ColorOffset != 0 || p.G % AppConst.ColorDiff != 0 || p.B % AppConst.ColorDiff != 0) return false;
        colour = p.R / AppConst.ColorOffset;
        if (colour < 1 || colour > colourCount) return false;
        region = DecodeIndex(p.G, p.B);
        return region >= 1 && region <= counts[colour];
    }

    /// <summary>The most common region among the 8 neighbours that carry their own code (ties: the smallest key).</summary>
    private static int MostCommonNeighbour(int[] key, bool[] damaged, int i, int width, int height)
    {
        var x = i % width;
        var y = i / width;
        Span<int> seen = stackalloc int[8];
        Span<int> votes = stackalloc int[8];
        var kinds = 0;
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        {
            if (dx == 0 && dy == 0) continue;
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
            var j = nx + width * ny;
            if (damaged[j]) continue;
            var k = key[j];
            var found = -1;
            for (var s = 0; s < kinds; s++) if (seen[s] == k) { found = s; break; }
            if (found < 0) { seen[kinds] = k; votes[kinds] = 1; kinds++; }
            else votes[found]++;
        }
        var best = 0;
        var bestVotes = 0;
        for (var s = 0; s < kinds; s++)
        {
            if (votes[s] > bestVotes || (votes[s] == bestVotes && seen[s] < best))
            {
                best = seen[s];
                bestVotes = votes[s];
            }
        }
        return best;
    }

    private static (int x, int y, int range) CentreOf(List<int> pixels, int width, int height)
    {
        var points = new List<FillAlgorithm.imgPixel>(pixels.Count);
        foreach (var i in pixels) points.Add(new FillAlgorithm.imgPixel(i % width, i / width));
        var centre = EditorCore.FindCenterPointByArea(points, width, height);
        if (centre.range == 0) return (points[0].x, points[0].y, 0);
        return ((int)centre.textPoint.X, (int)centre.textPoint.Y, centre.range);
    }

    /// <summary>
    /// Gives unassigned flagged pixels the region of the nearest assigned pixel, growing through flagged
    /// pixels only, breadth first from every region at once (right, left, down, up), so the result does not
    /// depend on anything but the pixels.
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
