using Tintaro.Engine;

namespace Tintaro.ContentTool.Sources;

/// <summary>
/// Pictures drawn by code, for pictures with many regions: stained glass (a Voronoi diagram with lead
/// lines) and mandalas (rings of segments with a petal in each). Every line is anti-aliased from its exact
/// distance, every fill is one flat colour, and a seeded generator makes the same picture every time.
/// </summary>
public static class Generated
{
    public static readonly Color32[] GlassPalette =
    {
        new(28, 70, 160, 255), new(196, 32, 48, 255), new(242, 170, 40, 255), new(32, 140, 86, 255),
        new(120, 60, 160, 255), new(40, 170, 190, 255), new(230, 110, 40, 255), new(90, 170, 60, 255),
        new(215, 70, 130, 255), new(250, 215, 90, 255), new(70, 110, 200, 255), new(150, 30, 60, 255),
    };

    public static readonly Color32[] MandalaPalette =
    {
        new(38, 84, 124, 255), new(239, 71, 111, 255), new(255, 209, 102, 255), new(6, 214, 160, 255),
        new(17, 138, 178, 255), new(244, 162, 97, 255), new(131, 56, 236, 255), new(58, 134, 255, 255),
        new(251, 86, 7, 255), new(255, 190, 11, 255),
    };

    /// <summary>
    /// A stained-glass window: about <paramref name="cells"/> cells on a jittered grid, each a palette colour
    /// (from <paramref name="paletteFor"/> when given, by the cell's position), lead lines of
    /// <paramref name="lead"/> pixels and a frame.
    /// </summary>
    public static (RgbaImage Colour, RgbaImage Lines) StainedGlass(int seed, int width, int height, int cells, Color32[] palette,
        float lead, Func<float, float, Random, Color32>? paletteFor = null)
    {
        var rng = new Random(seed);
        var spacing = MathF.Sqrt(width * (float)height / cells);
        var cols = Math.Max(1, (int)MathF.Round(width / spacing));
        var rows = Math.Max(1, (int)MathF.Round(height / spacing));
        var sx = width / (float)cols;
        var sy = height / (float)rows;
        var points = new (float x, float y)[cols * rows];
        var colours = new Color32[cols * rows];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var x = (c + 0.5f + (float)(rng.NextDouble() - 0.5) * 0.8f) * sx;
            var y = (r + 0.5f + (float)(rng.NextDouble() - 0.5) * 0.8f) * sy;
            points[c + cols * r] = (x, y);
        }
        for (var i = 0; i < points.Length; i++)
            colours[i] = paletteFor is null ? palette[rng.Next(palette.Length)] : paletteFor(points[i].x / width, points[i].y / height, rng);

        var colour = new RgbaImage(width, height);
        var lines = new RgbaImage(width, height);
        var cp = colour.Colours;
        var lp = lines.Colours;
        var half = lead / 2f;
        var frame = lead * 1.5f;
        for (var y = 0; y < height; y++)
        {
            var gy = (int)(y / sy);
            for (var x = 0; x < width; x++)
            {
                var gx = (int)(x / sx);
                int best = -1, second = -1;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                for (var ry = Math.Max(0, gy - 2); ry <= Math.Min(rows - 1, gy + 2); ry++)
                for (var rx = Math.Max(0, gx - 2); rx <= Math.Min(cols - 1, gx + 2); rx++)
                {
                    var k = rx + cols * ry;
                    var dx = points[k].x - (x + 0.5f);
                    var dy = points[k].y - (y + 0.5f);
                    var d = dx * dx + dy * dy;
                    if (d < d1) { d2 = d1; second = best; d1 = d; best = k; }
                    else if (d < d2) { d2 = d; second = k; }
                }
                var edge = float.MaxValue;
                if (second >= 0)
                {
                    var ex = points[second].x - points[best].x;
                    var ey = points[second].y - points[best].y;
                    edge = (d2 - d1) / (2f * MathF.Sqrt(ex * ex + ey * ey));
                }
                var border = MathF.Min(MathF.Min(x + 0.5f, width - x - 0.5f), MathF.Min(y + 0.5f, height - y - 0.5f));
                var a = MathF.Max(Coverage(edge, half), Coverage(border, frame));
                Put(cp, lp, x + width * y, colours[best], a);
            }
        }
        return (colour, lines);
    }

    /// <summary>One ring of a mandala: its outer radius (share of the half-size), segment count and petal choice.</summary>
    public sealed record Ring(float Outer, int Segments, bool Petals);

    /// <summary>
    /// A mandala: a centre disc and rings of segments (every other ring turned half a segment), a round petal
    /// inside each segment of the rings that have them, and the corners outside the last ring.
    /// </summary>
    public static (RgbaImage Colour, RgbaImage Lines) Mandala(int size, float centreDisc, IReadOnlyList<Ring> rings, Color32[] palette, float lineWidth, int paletteShift = 0)
    {
        var colour = new RgbaImage(size, size);
        var lines = new RgbaImage(size, size);
        var cp = colour.Colours;
        var lp = lines.Colours;
        var halfSize = size / 2f;
        var halfLine = lineWidth / 2f;
        var corner = palette[(paletteShift + 7) % palette.Length];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var px = x + 0.5f - halfSize;
            var py = y + 0.5f - halfSize;
            var r = MathF.Sqrt(px * px + py * py) / halfSize; // 0 at the centre, 1 at the edge's middle
            var theta = MathF.Atan2(py, px);
            if (theta < 0) theta += 2 * MathF.PI;

            Color32 fill;
            float d; // distance to the nearest line, in pixels
            var border = MathF.Min(MathF.Min(x + 0.5f, size - x - 0.5f), MathF.Min(y + 0.5f, size - y - 0.5f));
            if (r < centreDisc)
            {
                fill = palette[paletteShift % palette.Length];
                d = (centreDisc - r) * halfSize;
            }
            else
            {
                var inner = centreDisc;
                var k = 0;
                while (k < rings.Count && r >= rings[k].Outer) { inner = rings[k].Outer; k++; }
                if (k >= rings.Count)
                {
                    fill = corner;
                    d = MathF.Min((r - inner) * halfSize, border);
                }
                else
                {
                    var ring = rings[k];
                    var step = 2 * MathF.PI / ring.Segments;
                    var turn = k % 2 == 1 ? step / 2 : 0f;
                    var t = theta - turn;
                    if (t < 0) t += 2 * MathF.PI;
                    var segment = (int)(t / step) % ring.Segments;
                    var within = t - segment * step; // angle from the segment's first edge
                    var radial = MathF.Min(within, step - within) * r * halfSize;
                    d = MathF.Min(MathF.Min((r - inner) * halfSize, (ring.Outer - r) * halfSize), radial);
                    fill = palette[(paletteShift + 2 * k + segment % 2) % palette.Length];
                    if (ring.Petals)
                    {
                        var mid = (inner + ring.Outer) / 2f;
                        var ang = turn + (segment + 0.5f) * step;
                        var cx = MathF.Cos(ang) * mid * halfSize;
                        var cy = MathF.Sin(ang) * mid * halfSize;
                        var petal = 0.3f * MathF.Min((ring.Outer - inner) * halfSize, step * mid * halfSize);
                        var dist = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                        if (dist < petal) fill = palette[(paletteShift + 2 * k + 5) % palette.Length];
                        d = MathF.Min(d, MathF.Abs(dist - petal));
                    }
                }
            }
            var a = MathF.Max(Coverage(d, halfLine), Coverage(border, lineWidth));
            Put(cp, lp, x + size * y, fill, a);
        }
        return (colour, lines);
    }

    /// <summary>Line coverage of a pixel at a distance from the line's middle.</summary>
    private static float Coverage(float distance, float half) => Math.Clamp(half + 0.5f - distance, 0f, 1f);

    private static void Put(Span<Color32> colour, Span<Color32> lines, int i, Color32 fill, float line)
    {
        var keep = 1f - line;
        colour[i] = new Color32((byte)MathF.Round(fill.R * keep), (byte)MathF.Round(fill.G * keep), (byte)MathF.Round(fill.B * keep), 255);
        var v = (byte)MathF.Round(255f * keep);
        lines[i] = new Color32(v, v, v, 255);
    }
}
