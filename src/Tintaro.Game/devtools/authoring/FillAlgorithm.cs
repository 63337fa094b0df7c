using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Util;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>
/// The two flood fills of the authoring tool: the region fill of the dig-out (copies the colour image into
/// the region, so the region's later seeds find it taken) and the bucket fill of the marking (paints a
/// region code). Both grow over the four neighbours in the order right, left, down, up, first in first out,
/// and report the filled pixels in the order they were filled. Main thread only.
/// </summary>
public static class FillAlgorithm
{
    /// <summary>A queued or filled pixel.</summary>
    public struct imgPixel : IEquatable<imgPixel>
    {
        public int x;
        public int y;

        public imgPixel(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        public bool Equals(imgPixel other) => x == other.x && y == other.y;
        public override bool Equals(object? obj) => obj is imgPixel p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(x, y);
        public override string ToString() => $"({x}, {y})";
    }

    /// <summary>Width of the colour image (set at the start of each fill).</summary>
    public static int colorWidth;

    /// <summary>The colour image's pixels (set at the start of each fill).</summary>
    public static Color[]? colorTexColos;

    /// <summary>The large colours, most frequent first (set at the start of each fill).</summary>
    public static Color32[]? Record_Color_Palette;

    // The per-fill grid of marked pixels: a stamp per pixel, so starting a fill costs nothing however large
    // the image is. A pixel is marked in the current fill when its stamp equals the fill's number.
    private static int[] _grid = Array.Empty<int>();
    private static int _stamp;
    private static readonly Queue<imgPixel> Queue = new();
    private static bool _simpleShape = true;

    /// <summary>Frees the fill buffers (the authoring core calls it when a run ends).</summary>
    public static void ReleaseBuffers()
    {
        _grid = Array.Empty<int>();
        _stamp = 0;
        Queue.Clear();
        Queue.TrimExcess();
        colorTexColos = null;
        Record_Color_Palette = null;
    }

    /// <summary>
    /// Dig-out fill from (x, y). A seed outside the image is refused. A seed on a white container pixel runs
    /// the region fill; any other seed (on a line, or in a region already dug) reports its colour to
    /// <paramref name="filledColorCallback"/> and fills nothing. True when a region fill ran.
    /// </summary>
    public static bool FillWithColorTex(int x, int y, DrawableTextureContainer container, Color color,
        Action<List<imgPixel>>? callbackPoints, Action<Color>? filledColorCallback)
    {
        if (!Inside(container, x, y)) return false;
        var k = container.pixels![container.offsetTable![y] + x];
        if (ColorSimilarity.IsSimilar(k, DrawableTextureContainer.WHITE, 5))
            return FillImageWithColorImage(x, y, container, callbackPoints);
        filledColorCallback?.Invoke(k);
        return false;
    }

    /// <summary>
    /// Bucket fill from (x, y) with <paramref name="color"/>. Refuses a seed outside the image, on a pixel
    /// already of the fill colour (within 5) and, unless <paramref name="drawOnBlack"/>, on black (within 1).
    /// True when the fill ran.
    /// </summary>
    public static bool fillImageWithContainer(int x, int y, DrawableTextureContainer container, Color32 color, bool drawOnBlack,
        Action<List<imgPixel>>? callbackPoints)
    {
        if (!Inside(container, x, y)) return false;
        var px = container.pixels!;
        var seedIndex = container.offsetTable![y] + x;
        if (ColorSimilarity.IsSimilar(px[seedIndex], color, 5)) return false;
        if (!drawOnBlack && ColorSimilarity.IsSimilar(px[seedIndex], DrawableTextureContainer.BLACK, 1)) return false;

        BeginFill(container);
        var colours = colorTexColos!;
        Color32 seedColour = colours[x + colorWidth * y];
        var line = container.m_linePixels!;
        var grid = _grid;
        var stamp = _stamp;
        var filled = new List<imgPixel>();
        Queue.Enqueue(new imgPixel(x, y));
        while (Queue.Count > 0)
        {
            var p = Queue.Dequeue();
            var i = container.offsetTable[p.y] + p.x;
            var onLine = !ColorSimilarity.IsSimilar(line[i], DrawableTextureContainer.WHITE, 5);
            if (onLine && !ColorSimilarity.IsSimilar(colours[p.x + colorWidth * p.y], seedColour, 5)) continue;
            px[i] = color;
            grid[i] = stamp;
            filled.Add(p);
            OfferNeighbours(container, grid, p, seedColour);
        }
        callbackPoints?.Invoke(filled);
        return true;
    }

    /// <summary>
    /// Region fill of the dig-out: refuses a seed on black (within 1), one whose colour-image colour matches
    /// the container pixel (within 5), and one on white in the colour image (within 5). Otherwise grows the
    /// region by <see cref="CanMark"/>, copying the colour image into every accepted pixel.
    /// </summary>
    private static bool FillImageWithColorImage(int x, int y, DrawableTextureContainer container, Action<List<imgPixel>>? callbackPoints)
    {
        var data = EditorData.Instance;
        var colours = data?.colorTexColors ?? throw new InvalidOperationException("the colour image's pixels are not set");
        var px = container.pixels!;
        var seedIndex = container.offsetTable![y] + x;
        var k = px[seedIndex];
        Color32 seedColour = colours[x + container.width * y];
        if (ColorSimilarity.IsSimilar(k, DrawableTextureContainer.BLACK, 1)) return false;
        if (ColorSimilarity.IsSimilar(seedColour, k, 5)) return false;
        if (ColorSimilarity.IsSimilar(seedColour, DrawableTextureContainer.WHITE, 5)) return false;

        BeginFill(container);
        var grid = _grid;
        var stamp = _stamp;
        var filled = new List<imgPixel>();
        Queue.Enqueue(new imgPixel(x, y));
        while (Queue.Count > 0)
        {
            var p = Queue.Dequeue();
            if (!CanMark(container, Queue, p, seedColour, true)) continue;
            var i = container.offsetTable[p.y] + p.x;
            px[i] = colorTexColos![p.x + colorWidth * p.y];
            grid[i] = stamp;
            filled.Add(p);
            OfferNeighbours(container, grid, p, seedColour);
        }
        callbackPoints?.Invoke(filled);
        return true;
    }

    /// <summary>
    /// Whether pixel p may join the region. With c the colour image and k the container at p, and p off the
    /// line when the container's line pixel is white within 5: in simple-shape mode p joins when it is off the
    /// line, k is white within 1 and c is not white within 5. Otherwise p joins when c matches the seed colour
    /// within 5, or when it is off the line, k is white within 1, c is not white within 5, c is not black
    /// (same bytes within 5, only with <paramref name="checkBlack"/>) and c is not one of the large colours.
    /// </summary>
    public static bool CanMark(DrawableTextureContainer container, Queue<imgPixel> queue, imgPixel pixel, Color32 seedColour, bool checkBlack)
    {
        var index = pixel.x + colorWidth * pixel.y;
        Color32 c = colorTexColos![index];
        var k = container.pixels![index];
        if (_simpleShape)
            return OffLine(container, index)
                   && ColorSimilarity.IsSimilar(k, DrawableTextureContainer.WHITE, 1)
                   && !ColorSimilarity.IsSimilar(c, DrawableTextureContainer.WHITE, 5);

        if (ColorSimilarity.IsSimilar(c, seedColour, 5)) return true;
        return OffLine(container, index)
               && ColorSimilarity.IsSimilar(k, DrawableTextureContainer.WHITE, 1)
               && !ColorSimilarity.IsSimilar(c, DrawableTextureContainer.WHITE, 5)
               && !(checkBlack && Utils.IsSameColor(c, DrawableTextureContainer.BLACK, 5))
               && !IsOtherColor(c);
    }

    /// <summary>Queues and marks a pixel that is not marked yet and that <see cref="CanMark"/> (without the black test) accepts.</summary>
    public static void MarkPoint(DrawableTextureContainer container, int[] grid, Queue<imgPixel> queue, imgPixel pixel, Color32 seedColour)
    {
        var i = container.offsetTable![pixel.y] + pixel.x;
        if (grid[i] == _stamp) return;
        if (!CanMark(container, queue, pixel, seedColour, false)) return;
        queue.Enqueue(pixel);
        grid[i] = _stamp;
    }

    /// <summary>
    /// Whether c is one of the large colours (within 1): the first half of them when there are fewer than 30,
    /// otherwise only the first.
    /// </summary>
    public static bool IsOtherColor(Color32 c)
    {
        var palette = Record_Color_Palette;
        if (palette is null || palette.Length == 0) return false;
        var n = palette.Length;
        var check = n < 30 ? n / 2 : 1;
        for (var i = 0; i < check; i++)
            if (ColorSimilarity.IsSimilar(c, palette[i], 1)) return true;
        return false;
    }

    // ---- internals -------------------------------------------------------------------------------

    private static bool Inside(DrawableTextureContainer container, int x, int y) =>
        (uint)x < (uint)container.width && (uint)y < (uint)container.height;

    private static bool OffLine(DrawableTextureContainer container, int index) =>
        ColorSimilarity.IsSimilar(container.m_linePixels![index], DrawableTextureContainer.WHITE, 5);

    /// <summary>Sets the shared fields from the editor data and starts a fresh grid and queue.</summary>
    private static void BeginFill(DrawableTextureContainer container)
    {
        var data = EditorData.Instance ?? throw new InvalidOperationException("no editor data");
        colorWidth = data.ColorTex?.Width ?? container.width;
        colorTexColos = data.colorTexColors ?? throw new InvalidOperationException("the colour image's pixels are not set");
        Record_Color_Palette = data.HugeColors;
        _simpleShape = data.IsSimpleShape;
        if (container.m_linePixels is null) throw new InvalidOperationException("the container has no line-art pixels");

        var n = container.width * container.height;
        if (_grid.Length != n)
        {
            _grid = new int[n];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_grid);
            _stamp = 1;
        }
        Queue.Clear();
    }

    private static void OfferNeighbours(DrawableTextureContainer container, int[] grid, imgPixel p, Color32 seedColour)
    {
        if (p.x + 1 < container.width) MarkPoint(container, grid, Queue, new imgPixel(p.x + 1, p.y), seedColour);
        if (p.x - 1 >= 0) MarkPoint(container, grid, Queue, new imgPixel(p.x - 1, p.y), seedColour);
        if (p.y - 1 >= 0) MarkPoint(container, grid, Queue, new imgPixel(p.x, p.y - 1), seedColour);
        if (p.y + 1 < container.height) MarkPoint(container, grid, Queue, new imgPixel(p.x, p.y + 1), seedColour);
    }
}
