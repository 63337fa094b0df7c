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
    /// readable; <paramref name="fill"/> is a 256 × 256 fill grid (byte num + 256 × region).
    /// </summary>
    public static byte[] Render(Texture2D colour, Texture2D mask, Texture2D mark, ReadOnlySpan<byte> fill, int width, int height)
    {
        var result = new byte[checked(width * height * 4)];
        Render(colour, mask, mark, fill, width, height, result);
        return result;
    }

    /// <inheritdoc cref="Render(Texture2D, Texture2D, Texture2D, ReadOnlySpan{byte}, int, int)"/>
    public static void Render(Texture2D colour, Texture2D mask, Texture2D mark, ReadOnlySpan<byte> fill, int width, int height, Span<byte> into)
    {
        ArgumentNullException.ThrowIfNull(colour);
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(mark);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (fill.Length < ColorMaterialData.SaveBytesLength) throw new ArgumentException("the fill grid needs 256 × 256 bytes", nameof(fill));
        if (into.Length < width * height * 4) throw new ArgumentException("the target is too small", nameof(into));
        if (mark.BytesPerPixel < 3 || colour.BytesPerPixel < 3) throw new ArgumentException("the mark and colour images need red, green and blue");
        var c = new Source(colour);
        var k = new Source(mask);
        var m = new Source(mark);

        Color open = ColorMaterialData.OpenColor, outside = ColorMaterialData.OutsideColor, line = ColorMaterialData.LineColor;
        float openR = open.R * 255f, openG = open.G * 255f, openB = open.B * 255f;
        float outR = outside.R * 255f, outG = outside.G * 255f, outB = outside.B * 255f;
        float lineR = line.R * 255f, lineG = line.G * 255f, lineB = line.B * 255f;

        var biggest = Math.Max(Math.Max(colour.Width, mark.Width), mask.Width);
        var tallest = Math.Max(Math.Max(colour.Height, mark.Height), mask.Height);
        var sx = Math.Clamp((biggest + width - 1) / width, 1, MaxSamples);
        var sy = Math.Clamp((tallest + height - 1) / height, 1, MaxSamples);
        var inv = 1f / (sx * sy);

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (var j = 0; j < sy; j++)
                {
                    var v = (y + (j + 0.5f) / sy) / height;
                    for (var i = 0; i < sx; i++)
                    {
                        var u = (x + (i + 0.5f) / sx) / width;
                        float br, bg, bb;
                        var mi = m.Offset(u, v);
                        int num = m.Px[mi] - 8, cell = m.Px[mi + 1] - 8;
                        if (num >= 0 && cell >= 0 && num < 256 && cell < 256)
                        {
                            if (fill[num + 256 * cell] > 127)
                            {
                                var ci = c.Offset(u, v);
                                var a = c.Alpha(ci) / 255f;
                                br = 255f + (c.Px[ci] - 255f) * a;
                                bg = 255f + (c.Px[ci + 1] - 255f) * a;
                                bb = 255f + (c.Px[ci + 2] - 255f) * a;
                            }
                            else
                            {
                                br = openR; bg = openG; bb = openB;
                            }
                        }
                        else
                        {
                            br = outR; bg = outG; bb = outB;
                        }
                        var la = k.Alpha(k.Offset(u, v)) / 255f;
                        r += br + (lineR - br) * la;
                        g += bg + (lineG - bg) * la;
                        b += bb + (lineB - bb) * la;
                    }
                }
                var o = (y * width + x) * 4;
                into[o] = ToByte(r * inv);
                into[o + 1] = ToByte(g * inv);
                into[o + 2] = ToByte(b * inv);
                into[o + 3] = 255;
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>Nearest-pixel reads of one image (the samples are dense enough that nearest is a box filter).</summary>
    private readonly struct Source
    {
        public readonly byte[] Px;
        private readonly int _w, _h, _bpp;
        private readonly TextureFormat _format;

        public Source(Texture2D t)
        {
            if (!t.IsReadable) throw new InvalidOperationException($"image '{t.Name}' has no pixels in memory to render from");
            Px = t.GetRawData();
            _w = t.Width;
            _h = t.Height;
            _bpp = t.BytesPerPixel;
            _format = t.Format;
        }

        public int Offset(float u, float v)
        {
            var x = Math.Min((int)(u * _w), _w - 1);
            var y = Math.Min((int)(v * _h), _h - 1);
            return (y * _w + x) * _bpp;
        }

        public byte Alpha(int offset) => _format switch
        {
            TextureFormat.RGBA32 => Px[offset + 3],
            TextureFormat.Alpha8 => Px[offset],
            _ => (byte)255,
        };
    }
}
