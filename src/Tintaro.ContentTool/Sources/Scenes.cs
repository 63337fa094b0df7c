/*
 * Computes square pictures pixel by pixel from formulas, with no smoothing, so each pixel holds
 * exactly one flat colour. Landscape sets up random wave offsets first, then paints sky, sun and
 * hills over one another within each pixel. Pattern works out which tile and which piece of it a
 * pixel falls in, and asks a per-call table for that piece's colour. Both take their randomness
 * from the seed alone. Pixel rows count from the bottom, so code that thinks from the top flips y
 * first.
 */
using Tintaro.Engine;

namespace Tintaro.ContentTool.Sources;

/// <summary>
/// Flat-colour pictures drawn by code: layered landscapes in six moods and tiled patterns. Each is drawn in flat
/// colours without outlines; its line art comes from the borders between colours.
/// </summary>
public static class Scenes
{
    /// <summary>
    /// SunX and SunY are fractions of the picture's side, SunY measured from the top. Sky needs
    /// three colours, top band first; Hills runs far to near and its length sets the number of
    /// ridges.
    /// </summary>
    private sealed record Mood(Color32[] Sky, Color32 Sun, Color32[] Hills, float SunX, float SunY);

    /// <summary>
    /// Arguments must lie in 0..255, because the cast to byte does not clamp.
    /// </summary>
    private static Color32 C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    /// <summary>
    /// The position in this array is the mood number, so reordering entries changes what callers
    /// get.
    /// </summary>
    private static readonly Mood[] Moods =
    {
        new(new[] { C(70, 80, 160), C(150, 110, 180), C(240, 160, 120) }, C(255, 220, 120),
            new[] { C(120, 110, 170), C(90, 120, 150), C(70, 130, 100), C(50, 110, 70), C(40, 85, 50) }, 0.62f, 0.36f),
        new(new[] { C(70, 140, 220), C(120, 180, 240), C(175, 215, 245) }, C(255, 225, 80),
            new[] { C(120, 160, 200), C(110, 180, 90), C(80, 150, 55), C(170, 195, 70), C(55, 120, 45) }, 0.25f, 0.18f),
        new(new[] { C(110, 160, 205), C(165, 195, 220), C(230, 205, 165) }, C(250, 195, 80),
            new[] { C(150, 125, 160), C(200, 120, 60), C(225, 165, 50), C(170, 70, 40), C(110, 60, 40) }, 0.75f, 0.3f),
        new(new[] { C(40, 50, 105), C(85, 90, 155), C(160, 140, 190) }, C(245, 225, 190),
            new[] { C(175, 185, 220), C(140, 160, 205), C(205, 212, 236), C(115, 135, 180), C(85, 105, 150) }, 0.3f, 0.33f),
        new(new[] { C(190, 80, 80), C(235, 135, 80), C(250, 195, 115) }, C(255, 240, 165),
            new[] { C(165, 95, 110), C(200, 130, 90), C(225, 165, 100), C(185, 105, 55), C(135, 75, 45) }, 0.5f, 0.38f),
        new(new[] { C(15, 22, 62), C(32, 42, 95), C(55, 65, 125) }, C(240, 235, 200),
            new[] { C(70, 78, 128), C(42, 62, 95), C(32, 75, 62), C(28, 55, 48), C(60, 40, 80) }, 0.7f, 0.2f),
    };

    /// <summary>A landscape: sky bands, a sun (or moon) and five rolling ridges, far to near.</summary>
    public static RgbaImage Landscape(int size, int seed, int mood)
    {
        // Wraps large numbers: with six moods, 7 gives entry 1. A negative mood would give a
        // negative index and throw.
        var m = Moods[mood % Moods.Length];
        var rng = new Random(seed);
        // Three wave offsets per hill, drawn before any pixel, so a seed gives the same ridges at
        // every size.
        var phase = new float[m.Hills.Length * 3];
        for (var i = 0; i < phase.Length; i++) phase[i] = (float)(rng.NextDouble() * Math.PI * 2);
        var image = new RgbaImage(size, size);
        var px = image.Colours;
        for (var y = 0; y < size; y++)
        {
            var v = 1f - (y + 0.5f) / size; // from the top
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                Color32 c;
                var band = v < 0.14f ? 0 : v < 0.27f ? 1 : 2;
                c = m.Sky[band];
                float dx = u - m.SunX, dy = v - m.SunY;
                if (dx * dx + dy * dy < 0.085f * 0.085f) c = m.Sun;
                for (var k = 0; k < m.Hills.Length; k++)
                {
                    // Ridges start a tenth of the height apart, from 0.42 to 0.82 for five hills.
                    // The three waves add at most 0.087 either way, so the farthest ridge stays
                    // between 0.333 and 0.507.
                    var baseLine = 0.42f + 0.1f * k;
                    var ridge = baseLine
                                + 0.05f * MathF.Sin(u * MathF.PI * (1.3f + 0.4f * k) + phase[3 * k])
                                + 0.025f * MathF.Sin(u * MathF.PI * (3.7f + k) + phase[3 * k + 1])
                                + 0.012f * MathF.Sin(u * MathF.PI * (9.1f + 2 * k) + phase[3 * k + 2]);
                    // There is no break here: nearer hills come later and must overwrite farther
                    // ones, and the sun.
                    if (v > ridge) c = m.Hills[k];
                }
                px[x + size * y] = c;
            }
        }
        return image;
    }

    /// <summary>
    /// Pattern also picks some entries by fixed index, so changing the order alters the disc, scale
    /// ground and rainbow too.
    /// </summary>
    private static readonly Color32[] PatternPalette =
    {
        C(230, 80, 90), C(250, 170, 60), C(250, 220, 90), C(120, 190, 90), C(40, 150, 120), C(60, 170, 210),
        C(70, 100, 190), C(140, 90, 180), C(220, 120, 180), C(170, 60, 60), C(90, 60, 130), C(180, 210, 120),
    };

    /// <summary>
    /// A tiled pattern of <paramref name="tiles"/> tiles across: 0 hexagons with a flower disc, 1 a quilt of
    /// squares cut into four triangles, 2 fish scales, 3 rainbow arches.
    /// </summary>
    public static RgbaImage Pattern(int size, int seed, int kind, int tiles)
    {
        var rng = new Random(seed);
        // Tile width in pixels, kept fractional so the tiles fill the width exactly; tiles must be
        // positive.
        var cell = size / (float)tiles;
        var colours = new Dictionary<(int, int, int), Color32>();
        // The first request for a piece draws its colour and later ones reuse it, which keeps the
        // piece uniform. Neighbours may draw the same colour.
        Color32 Pick(int a, int b, int part)
        {
            if (colours.TryGetValue((a, b, part), out var c)) return c;
            c = PatternPalette[rng.Next(PatternPalette.Length)];
            colours[(a, b, part)] = c;
            return c;
        }
        Color32[] rainbow = { PatternPalette[0], PatternPalette[1], PatternPalette[2], PatternPalette[3], PatternPalette[5], PatternPalette[7] };
        var image = new RgbaImage(size, size);
        var px = image.Colours;
        // colours are picked in a fixed pixel order, so the pattern is the same every time
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float fx = x + 0.5f, fy = y + 0.5f;
            Color32 c;
            switch (kind)
            {
                case 0:
                {
                    // pointy hexagons: nearest centre of a row-offset grid
                    var hh = cell * 0.866f;
                    var row = (int)MathF.Floor(fy / hh);
                    var best = float.MaxValue;
                    int bc = 0, br = 0;
                    float bx = 0, by = 0;
                    // The nearest centre can lie in an adjoining row or column, so three of each
                    // are searched.
                    for (var r = row - 1; r <= row + 1; r++)
                    {
                        // The bit test also marks row -1 as odd, where a remainder would give -1
                        // and lose the offset.
                        var off = (r & 1) == 1 ? cell / 2 : 0;
                        var col = (int)MathF.Floor((fx - off) / cell);
                        for (var q = col - 1; q <= col + 1; q++)
                        {
                            float cx = q * cell + off + cell / 2, cy = r * hh + hh / 2;
                            var d = (fx - cx) * (fx - cx) + (fy - cy) * (fy - cy);
                            if (d < best) { best = d; bc = q; br = r; bx = cx; by = cy; }
                        }
                    }
                    var dist = MathF.Sqrt(best);
                    c = dist < cell * 0.14f ? PatternPalette[2] : dist < cell * 0.3f ? Pick(bc, br, 1) : Pick(bc, br, 0);
                    if (dist >= cell * 0.14f && dist < cell * 0.3f)
                    {
                        // The angle becomes 0..2π and is cut into six sectors; the remainder folds
                        // an exact 2π back to sector 0.
                        var petal = (int)((MathF.Atan2(fy - by, fx - bx) + MathF.PI) / (MathF.PI / 3)) % 6;
                        if (petal % 2 == 1) c = Pick(bc, br, 2);
                    }
                    break;
                }
                case 1:
                {
                    var col = (int)(fx / cell);
                    var row = (int)(fy / cell);
                    float u = fx / cell - col - 0.5f, v = fy / cell - row - 0.5f;
                    // The axis with the larger offset names the triangle: u 0.3, v -0.1 gives part
                    // 0. Ties go to v.
                    var part = MathF.Abs(u) > MathF.Abs(v) ? (u > 0 ? 0 : 1) : (v > 0 ? 2 : 3);
                    c = MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.17f ? Pick(col, row, 9) : Pick(col, row, part);
                    break;
                }
                case 2:
                {
                    // scales: rows from the top, each scale a disc; a later (lower) row covers the one above
                    var top = size - fy;
                    var row = (int)(top / (cell * 0.5f));
                    c = PatternPalette[6];
                    // Starts at the lowest row that can reach the pixel and stops at the first
                    // hit, so lower scales win. With cell 100, top 120 and fx 50, row 2 has its
                    // centre at 100, d is 20, and the inner colour is used. Pixels no disc reaches
                    // keep the ground colour.
                    for (var r = row; r >= row - 2 && r >= 0; r--)
                    {
                        var off = (r & 1) == 1 ? cell / 2 : 0;
                        var col = (int)MathF.Floor((fx - off) / cell);
                        float cx = col * cell + off + cell / 2, cy = r * cell * 0.5f;
                        var d = MathF.Sqrt((fx - cx) * (fx - cx) + (top - cy) * (top - cy));
                        if (d < cell * 0.6f && top >= cy)
                        {
                            c = d < cell * 0.3f ? Pick(col, r, 1) : Pick(col, r, 0);
                            break;
                        }
                    }
                    break;
                }
                default:
                {
                    var col = (int)(fx / cell);
                    var row = (int)(fy / cell);
                    float u = fx / cell - col - 0.5f, v = fy / cell - row - 0.1f;
                    var d = MathF.Sqrt(u * u + v * v);
                    // A background matching a stripe would swallow it, so it is swapped for a
                    // colour outside the rainbow. Inside the arch, d 0.2 gives 2.5, hence stripe
                    // 2; the Min keeps d 0.48 on the last stripe.
                    if (v < 0 || d > 0.48f) c = Pick(col, row, 0) is var bg && rainbow.Contains(bg) ? PatternPalette[10] : bg;
                    else c = rainbow[Math.Min(rainbow.Length - 1, (int)(d / 0.48f * rainbow.Length))];
                    break;
                }
            }
            px[x + size * y] = c;
        }
        return image;
    }
}
