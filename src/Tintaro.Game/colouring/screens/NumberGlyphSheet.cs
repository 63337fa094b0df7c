using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The digits 0–9 of one face at every size a number label is drawn at, packed into one Alpha8 texture, so that all
/// labels, whatever their size, draw in one batch. Each label picks the smallest rasterised size at or above its pixel
/// size and is drawn at most a few percent smaller than that: at rest a label is sharp, not a blurred copy of a far
/// larger glyph.
/// </summary>
public sealed class NumberGlyphSheet
{
    /// <summary>One digit at one size: its place in the sheet and its metrics in pixels of that size.</summary>
    public struct Digit
    {
        public Rect Uv;
        public float BearingX, BearingY, Advance;
        public int Width, Height;
    }

    /// <summary>The rasterised pixel sizes, smallest first.</summary>
    public static readonly int[] Sizes = BuildSizes();

    private const int SheetWidth = 2048;
    private const int Gap = 1;

    private readonly Digit[] _digits; // [sizeIndex * 10 + digit]
    private readonly float[] _capHeights;

    public Texture2D Texture { get; }

    private static int[] BuildSizes()
    {
        var list = new List<int>();
        for (var s = 6; s <= 48; s++) list.Add(s);
        foreach (var s in new[] { 52, 56, 60, 64, 72, 80, 88, 96, 112, 128, 144, 160, 192, 224, 256 }) list.Add(s);
        return list.ToArray();
    }

    public NumberGlyphSheet(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _digits = new Digit[Sizes.Length * 10];
        _capHeights = new float[Sizes.Length];
        var glyphs = new GlyphInfo[Sizes.Length * 10];
        for (var si = 0; si < Sizes.Length; si++)
        {
            var atlas = font.GetAtlas(Sizes[si], exactSize: true);
            for (var d = 0; d < 10; d++) atlas.GetGlyph('0' + d, out glyphs[si * 10 + d]);
        }

        // Shelves, left to right, in size order: each size's ten digits share a shelf when they fit.
        var places = new (int x, int y)[glyphs.Length];
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (!g.IsVisible) continue;
            if (x + g.Width > SheetWidth)
            {
                x = 0;
                y += shelf + Gap;
                shelf = 0;
            }
            places[i] = (x, y);
            x += g.Width + Gap;
            shelf = Math.Max(shelf, g.Height);
        }
        var height = 1;
        while (height < y + shelf) height *= 2;

        Texture = new Texture2D(SheetWidth, height, TextureFormat.Alpha8) { Name = "number digits", FilterMode = FilterMode.Bilinear };
        var dst = Texture.GetRawData();
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            var si = i / 10;
            ref var digit = ref _digits[i];
            digit.Advance = g.Advance;
            digit.BearingX = g.BearingX;
            digit.BearingY = g.BearingY;
            if (!g.IsVisible || g.Texture is not { IsReadable: true } page) continue;
            var src = page.GetRawData();
            var (px, py) = places[i];
            for (var row = 0; row < g.Height; row++)
                Array.Copy(src, (g.AtlasY + row) * page.Width + g.AtlasX, dst, (py + row) * SheetWidth + px, g.Width);
            digit.Width = g.Width;
            digit.Height = g.Height;
            digit.Uv = new Rect((float)px / SheetWidth, (float)py / height, (float)g.Width / SheetWidth, (float)g.Height / height);
            _capHeights[si] = MathF.Max(_capHeights[si], g.BearingY - FontAtlas.Padding);
        }
        Texture.Apply();
    }

    /// <summary>The index of the smallest size at or above <paramref name="pixelSize"/> (the largest when none is).</summary>
    public static int SizeIndexFor(float pixelSize)
    {
        var sizes = Sizes;
        int lo = 0, hi = sizes.Length - 1;
        if (pixelSize >= sizes[hi]) return hi;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (sizes[mid] + 0.01f >= pixelSize) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    public ref readonly Digit Get(int sizeIndex, int digit) => ref _digits[sizeIndex * 10 + digit];

    /// <summary>Height of the digits above the baseline at a size, in pixels of that size.</summary>
    public float CapHeight(int sizeIndex) => _capHeights[sizeIndex];

    public void Destroy() => EngineObject.Destroy(Texture);
}
