using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The free-colour picture's maths on the processor (assets/shaders/free_fill.fs): mark pixel → (colour
/// number, region) → fill texel → the fill colour (a gradient from the tap when the click texel says so),
/// white where nothing is filled, the line art laid over. Used for the painted preview, the screenshot and the
/// finish screen's picture; box-filtered like <see cref="ColorFillShading"/>.
/// </summary>
public static class FreeFillShading
{
    /// <summary>How pale a gradient gets at its far end (0: the colour, 1: white).</summary>
    public const float GradientPale = 0.7f;
    /// <summary>A gradient spreads over this many region radii ...</summary>
    public const float GradientRadii = 3f;
    /// <summary>... and at least this share of the picture's larger side.</summary>
    public const float GradientMinSpread = 0.06f;

    /// <summary>
    /// The gradient's blend at a point <paramref name="distance"/> mark pixels from the tap, for a fill of radius
    /// code <paramref name="radiusCode"/> (texel alpha, 0..1 = radius / 1024) on a mark image whose larger side is
    /// <paramref name="markSide"/>: 0 at the tap, 1 (palest) at the spread and beyond, smooth between.
    /// </summary>
    public static float GradientT(float distance, float radiusCode, float markSide)
    {
        var spread = MathF.Max(GradientRadii * radiusCode * 1024f, GradientMinSpread * markSide);
        var t = Math.Clamp(distance / spread, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Renders the picture into <paramref name="width"/> × <paramref name="height"/> RGBA32 pixels, rows bottom
    /// first, opaque; the tables are 256 × 256 RGBA (see <see cref="FreeColorMaterialData"/>). Rows are shaded in
    /// parallel; the call returns when all are done.
    /// </summary>
    public static byte[] Render(Texture2D mask, Texture2D mark, ReadOnlySpan<byte> fill, ReadOnlySpan<byte> click, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(mark);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (fill.Length < FreeColorMaterialData.TableBytes || click.Length < FreeColorMaterialData.TableBytes)
            throw new ArgumentException("the tables need 256 × 256 RGBA texels");
        if (mark.BytesPerPixel < 3) throw new ArgumentException("the mark image needs red and green");
        var sx = Math.Clamp((Math.Max(mask.Width, mark.Width) + width - 1) / width, 1, ColorFillShading.MaxSamples);
        var sy = Math.Clamp((Math.Max(mask.Height, mark.Height) + height - 1) / height, 1, ColorFillShading.MaxSamples);
        var job = new Job(new ColorFillShading.Source(mask, width, height, sx, sy), new ColorFillShading.Source(mark, width, height, sx, sy),
            fill.ToArray(), click.ToArray(), width, height, sx, sy, mark.Width, mark.Height);
        Parallel.For(0, height, job.Row);
        return job.Result;
    }

    private sealed class Job
    {
        private readonly ColorFillShading.Source _k, _m;
        private readonly byte[] _fill, _click;
        private readonly int _width, _height, _sx, _sy;
        private readonly float _markW, _markH, _side, _inv, _lineR, _lineG, _lineB;

        public Job(ColorFillShading.Source k, ColorFillShading.Source m, byte[] fill, byte[] click, int width, int height, int sx, int sy, int markW, int markH)
        {
            _k = k; _m = m; _fill = fill; _click = click; _width = width; _height = height; _sx = sx; _sy = sy;
            _markW = markW; _markH = markH; _side = Math.Max(markW, markH);
            _inv = 1f / (sx * sy);
            var line = FreeColorMaterialData.LineColor;
            (_lineR, _lineG, _lineB) = (line.R * 255f, line.G * 255f, line.B * 255f);
            Result = new byte[checked(width * height * 4)];
        }

        public byte[] Result { get; }

        public void Row(int y)
        {
            byte[] mp = _m.Px, kp = _k.Px;
            for (var x = 0; x < _width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (var j = 0; j < _sy; j++)
                {
                    var sj = y * _sy + j;
                    int mRow = _m.Rows[sj], kRow = _k.Rows[sj];
                    var v = (sj + 0.5f) / (_height * _sy);
                    for (var i = 0; i < _sx; i++)
                    {
                        var si = x * _sx + i;
                        float br = 255f, bg = 255f, bb = 255f;
                        var mi = (mRow + _m.Cols[si]) * _m.Bpp;
                        int num = mp[mi] - 8, cell = mp[mi + 1] - 8;
                        if (num >= 0 && cell >= 0 && num < 256 && cell < 256)
                        {
                            var t = 4 * (num + 256 * cell);
                            if (_fill[t + 3] != 0)
                            {
                                br = _fill[t]; bg = _fill[t + 1]; bb = _fill[t + 2];
                                if (_click[t + 2] > 127)
                                {
                                    var u = (si + 0.5f) / (_width * _sx);
                                    float dx = (u - _click[t] / 255f) * _markW, dy = (v - _click[t + 1] / 255f) * _markH;
                                    var k = GradientPale * GradientT(MathF.Sqrt(dx * dx + dy * dy), _fill[t + 3] / 255f, _side);
                                    br += (255f - br) * k; bg += (255f - bg) * k; bb += (255f - bb) * k;
                                }
                            }
                        }
                        var la = _k.AlphaAt(kp, (kRow + _k.Cols[si]) * _k.Bpp) / 255f;
                        r += br + (_lineR - br) * la;
                        g += bg + (_lineG - bg) * la;
                        b += bb + (_lineB - bb) * la;
                    }
                }
                var o = (y * _width + x) * 4;
                Result[o] = ColorFillShading.ToByte(r * _inv);
                Result[o + 1] = ColorFillShading.ToByte(g * _inv);
                Result[o + 2] = ColorFillShading.ToByte(b * _inv);
                Result[o + 3] = 255;
            }
        }
    }
}
