using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The picture material's maths on the processor (assets/shaders/colour_fill.fs without the hint
/// pattern): mark pixel → (colour number, region) → fill byte → the colour image where filled, the open
/// look elsewhere, the page colour off every region, the line art laid over. Used for painted previews and
/// screenshots, so they can be written without a graphics device and are box-filtered when the picture is
/// larger than the file (each file pixel averages up to 4 × 4 samples of the picture).
/// </summary>
public static class ColorFillShading
{
    /// <summary>Most samples per file pixel along each axis.</summary>
    public const int MaxSamples = 4;

    /// <summary>
    /// Renders the painted picture into <paramref name="width"/> × <paramref name="height"/> RGBA32 pixels,
    /// rows bottom first, opaque. The picture is stretched over the whole image. The three images must be
    /// readable; <paramref name="fill"/> is a 256 × 256 fill grid (byte num + 256 × region). Rows are shaded
    /// in parallel on the thread pool; the call returns when all are done.
    /// </summary>
    public static byte[] Render(Texture2D colour, Texture2D mask, Texture2D mark, ReadOnlySpan<byte> fill, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(colour);
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(mark);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (fill.Length < ColorMaterialData.SaveBytesLength) throw new ArgumentException("the fill grid needs 256 × 256 bytes", nameof(fill));
        if (mark.BytesPerPixel < 3 || colour.BytesPerPixel < 3) throw new ArgumentException("the mark and colour images need red, green and blue");

        var (sx, sy) = SamplesPerPixel(colour, mask, mark, width, height);
        var job = new Job(new Source(colour, width, height, sx, sy), new Source(mask, width, height, sx, sy),
            new Source(mark, width, height, sx, sy), fill.ToArray(), width, sx, sy, new byte[checked(width * height * 4)]);
        Parallel.For(0, height, job.Row);
        return job.Result;
    }

    /// <summary>
    /// Takes what <see cref="Render"/> needs from the images and the fill grid now (on the thread that owns
    /// them) and answers the shading to run later on any thread, on at most <paramref name="threads"/>
    /// threads of the pool. The images may change or go in the meantime: the shading keeps their pixels.
    /// </summary>
    public static Func<byte[]> Prepare(Texture2D colour, Texture2D mask, Texture2D mark, ReadOnlySpan<byte> fill, int width, int height, int threads)
    {
        ArgumentNullException.ThrowIfNull(colour);
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(mark);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (fill.Length < ColorMaterialData.SaveBytesLength) throw new ArgumentException("the fill grid needs 256 × 256 bytes", nameof(fill));
        if (mark.BytesPerPixel < 3 || colour.BytesPerPixel < 3) throw new ArgumentException("the mark and colour images need red, green and blue");
        var (sx, sy) = SamplesPerPixel(colour, mask, mark, width, height);
        var job = new Job(new Source(colour, width, height, sx, sy), new Source(mask, width, height, sx, sy),
            new Source(mark, width, height, sx, sy), fill.ToArray(), width, sx, sy, new byte[checked(width * height * 4)]);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        return () =>
        {
            Parallel.For(0, height, options, job.Row);
            return job.Result;
        };
    }

    /// <summary>Samples a file pixel takes along each axis: as many picture pixels as fall on it, 1 to <see cref="MaxSamples"/>.</summary>
    public static (int sx, int sy) SamplesPerPixel(Texture colour, Texture mask, Texture mark, int width, int height) =>
        SamplesPerPixel(Math.Max(Math.Max(colour.Width, mark.Width), mask.Width), Math.Max(Math.Max(colour.Height, mark.Height), mask.Height), width, height);

    private static (int sx, int sy) SamplesPerPixel(int biggest, int tallest, int width, int height) =>
        (Math.Clamp((biggest + width - 1) / width, 1, MaxSamples), Math.Clamp((tallest + height - 1) / height, 1, MaxSamples));

    /// <summary>
    /// As <see cref="Prepare"/> for a picture whose colour and line art keep no pixels in memory: the mark's pixels
    /// and the fill grid are taken now; when the answer is called (any thread) <paramref name="reload"/> reads and
    /// decodes colour and line art again and the picture is shaded from them, as <see cref="Render"/> would.
    /// A reload that fails is an <see cref="InvalidOperationException"/>.
    /// </summary>
    public static Func<byte[]> PrepareReloaded(Func<(DecodedImage colour, DecodedImage mask)> reload, Texture2D mark, ReadOnlySpan<byte> fill,
        int width, int height, int threads)
    {
        ArgumentNullException.ThrowIfNull(reload);
        ArgumentNullException.ThrowIfNull(mark);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (fill.Length < ColorMaterialData.SaveBytesLength) throw new ArgumentException("the fill grid needs 256 × 256 bytes", nameof(fill));
        if (mark.BytesPerPixel < 3) throw new ArgumentException("the mark image needs red, green and blue");
        // The mark's pixels never change; the array stays whole even when the texture goes.
        var markPx = mark.GetRawData();
        var (mw, mh, mf) = (mark.Width, mark.Height, mark.Format);
        var grid = fill.ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        return () =>
        {
            DecodedImage colour, mask;
            try { (colour, mask) = reload(); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                throw new InvalidOperationException("the picture's images cannot be read again: " + e.Message, e);
            }
            if (colour.Format.BytesPerPixel() < 3) throw new InvalidOperationException("the colour image needs red, green and blue");
            var (sx, sy) = SamplesPerPixel(Math.Max(Math.Max(colour.Width, mw), mask.Width), Math.Max(Math.Max(colour.Height, mh), mask.Height), width, height);
            var job = new Job(new Source(colour.Pixels, colour.Width, colour.Height, colour.Format, width, height, sx, sy),
                new Source(mask.Pixels, mask.Width, mask.Height, mask.Format, width, height, sx, sy),
                new Source(markPx, mw, mh, mf, width, height, sx, sy), grid, width, sx, sy, new byte[checked(width * height * 4)]);
            Parallel.For(0, height, options, job.Row);
            return job.Result;
        };
    }

    /// <summary>
    /// Averages blocks of <paramref name="sx"/> × <paramref name="sy"/> pixels of an RGBA32 image of
    /// (width × sx) × (height × sy) pixels into width × height pixels (opaque), rows in parallel.
    /// </summary>
    public static byte[] BoxFilter(byte[] samples, int width, int height, int sx, int sy)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (width <= 0 || height <= 0 || sx <= 0 || sy <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        var stride = width * sx * 4;
        if (samples.Length < stride * height * sy) throw new ArgumentException($"{samples.Length} bytes hold no {width * sx}×{height * sy} RGBA image", nameof(samples));
        var result = new byte[checked(width * height * 4)];
        var inv = 1f / (sx * sy);
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var j = 0; j < sy; j++)
                {
                    var row = (y * sy + j) * stride + x * sx * 4;
                    for (var i = 0; i < sx; i++)
                    {
                        var o = row + i * 4;
                        r += samples[o];
                        g += samples[o + 1];
                        b += samples[o + 2];
                    }
                }
                var d = (y * width + x) * 4;
                result[d] = ToByte(r * inv);
                result[d + 1] = ToByte(g * inv);
                result[d + 2] = ToByte(b * inv);
                result[d + 3] = 255;
            }
        });
        return result;
    }

    private sealed class Job
    {
        private readonly Source _c, _k, _m;
        private readonly byte[] _fill;
        private readonly int _width, _sx, _sy;
        private readonly float _openR, _openG, _openB, _outR, _outG, _outB, _lineR, _lineG, _lineB, _inv;

        public Job(Source c, Source k, Source m, byte[] fill, int width, int sx, int sy, byte[] result)
        {
            _c = c; _k = k; _m = m; _fill = fill; _width = width; _sx = sx; _sy = sy; Result = result;
            Color open = ColorMaterialData.OpenColor, outside = ColorMaterialData.OutsideColor, line = ColorMaterialData.LineColor;
            (_openR, _openG, _openB) = (open.R * 255f, open.G * 255f, open.B * 255f);
            (_outR, _outG, _outB) = (outside.R * 255f, outside.G * 255f, outside.B * 255f);
            (_lineR, _lineG, _lineB) = (line.R * 255f, line.G * 255f, line.B * 255f);
            _inv = 1f / (sx * sy);
        }

        public byte[] Result { get; }

        public void Row(int y)
        {
            byte[] mp = _m.Px, cp = _c.Px, kp = _k.Px, fill = _fill;
            for (var x = 0; x < _width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (var j = 0; j < _sy; j++)
                {
                    var sj = y * _sy + j;
                    int mRow = _m.Rows[sj], cRow = _c.Rows[sj], kRow = _k.Rows[sj];
                    for (var i = 0; i < _sx; i++)
                    {
                        var si = x * _sx + i;
                        float br, bg, bb;
                        var mi = (mRow + _m.Cols[si]) * _m.Bpp;
                        int num = mp[mi] - 8, cell = mp[mi + 1] - 8;
                        if (num >= 0 && cell >= 0 && num < 256 && cell < 256)
                        {
                            if (fill[num + 256 * cell] > 127)
                            {
                                var ci = (cRow + _c.Cols[si]) * _c.Bpp;
                                var a = _c.Bpp == 4 ? cp[ci + 3] / 255f : 1f;
                                br = 255f + (cp[ci] - 255f) * a;
                                bg = 255f + (cp[ci + 1] - 255f) * a;
                                bb = 255f + (cp[ci + 2] - 255f) * a;
                            }
                            else
                            {
                                br = _openR; bg = _openG; bb = _openB;
                            }
                        }
                        else
                        {
                            br = _outR; bg = _outG; bb = _outB;
                        }
                        var ki = (kRow + _k.Cols[si]) * _k.Bpp;
                        var la = _k.AlphaAt(kp, ki) / 255f;
                        r += br + (_lineR - br) * la;
                        g += bg + (_lineG - bg) * la;
                        b += bb + (_lineB - bb) * la;
                    }
                }
                var o = (y * _width + x) * 4;
                Result[o] = ToByte(r * _inv);
                Result[o + 1] = ToByte(g * _inv);
                Result[o + 2] = ToByte(b * _inv);
                Result[o + 3] = 255;
            }
        }
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>
    /// Nearest-pixel reads of one image at the sample positions (the samples are dense enough that nearest is a
    /// box filter): the pixel column of every sample column and the first pixel of the row of every sample row.
    /// </summary>
    internal sealed class Source
    {
        public readonly byte[] Px;
        public readonly int Bpp;
        public readonly int[] Cols, Rows;
        private readonly TextureFormat _format;

        public Source(Texture2D t, int width, int height, int sx, int sy)
            : this(t.IsReadable ? t.GetRawData() : throw new InvalidOperationException($"image '{t.Name}' has no pixels in memory to render from"),
                t.Width, t.Height, t.Format, width, height, sx, sy)
        {
        }

        /// <summary>Reads from pixels of an image of <paramref name="w"/> × <paramref name="h"/> (rows bottom first) in <paramref name="format"/>.</summary>
        public Source(byte[] px, int w, int h, TextureFormat format, int width, int height, int sx, int sy)
        {
            Px = px;
            Bpp = format.BytesPerPixel();
            _format = format;
            if (px.Length < w * h * Bpp) throw new ArgumentException($"{px.Length} bytes hold no {w}×{h} {format} image", nameof(px));
            Cols = new int[width * sx];
            for (var i = 0; i < Cols.Length; i++) Cols[i] = Math.Min((int)((i + 0.5f) / Cols.Length * w), w - 1);
            Rows = new int[height * sy];
            for (var j = 0; j < Rows.Length; j++) Rows[j] = Math.Min((int)((j + 0.5f) / Rows.Length * h), h - 1) * w;
        }

        public byte AlphaAt(byte[] px, int offset) => _format switch
        {
            TextureFormat.RGBA32 => px[offset + 3],
            TextureFormat.Alpha8 => px[offset],
            _ => (byte)255,
        };
    }
}
