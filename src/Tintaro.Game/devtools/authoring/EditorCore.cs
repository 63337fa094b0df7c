using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;
using static Tintaro.Game.Devtools.Authoring.FillAlgorithm;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>
/// The computing core of the picture authoring tool. From a colour image and its line art (same size) it
/// collects the picture's colours, digs out every closed region with a place for its number, and paints a
/// mark image that carries per pixel the colour number and region index, plus the number positions and sizes
/// in reserved pixels (the encoding is listed on <see cref="MarkImage"/>).
/// <para>The tool window starts the three stages together (<see cref="FindAndSortColors"/>,
/// <see cref="DigOutImageAndFindCenterPoint"/>, <see cref="MarkImage"/>); they run on the frame loop and chain
/// through <see cref="digOutOver"/> and <see cref="computeOver"/>. Batch callers run them in one go with
/// <see cref="RunAllStages"/>.</para>
/// </summary>
public sealed class EditorCore : Behaviour
{
    /// <summary>A colour with more pixels than this is a large colour.</summary>
    public const int HugeColorPixels = 10000;

    /// <summary>Regions with fewer pixels are dropped.</summary>
    public const int MinRegionPixels = 11;

    /// <summary>A marking fill must report more pixels than this to be written into the mark image.</summary>
    public const int MinMarkedPixels = 10;

    /// <summary>Centres in the first pixels of the bottom row get no marker (the colour headers live there).</summary>
    public const int FirstMarkerIndex = 101;

    /// <summary>The largest colour number a mark image can carry: its red channel holds twice the number.</summary>
    public const int MaxColours = 127;

    /// <summary>The colour image.</summary>
    public Texture2D? Remove_tex;

    /// <summary>The widget that shows the colour image.</summary>
    public RawImage? DigImg;

    /// <summary>The widget that shows the line art, the marking in progress and then the mark image.</summary>
    public RawImage? Mask;

    /// <summary>The collected colours in number order.</summary>
    public List<Color32> allColors = new();

    /// <summary>Seed points per collected colour, in collection order.</summary>
    public Dictionary<Color32, List<imgPixel>> recordAllDatas = new();

    public List<ColorData> allColorDatas = new();

    /// <summary>Pixels of the wide-line image; dropped once the seeds are recorded.</summary>
    public Color[]? m_wideLinePoints;

    /// <summary>The colour image's pixels.</summary>
    public Color32[]? m_colorPoints;

    /// <summary>A container over the colour image (no black-and-white conversion).</summary>
    public DrawableTextureContainer? imageContainer;

    /// <summary>The tool window.</summary>
    public IAuthoringWindow? m_ui;

    public bool digOutOver;
    public bool computeOver;

    /// <summary>What stopped the last run started through the frame-loop stages, if anything.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>The colours of the last finished mark image, in number order (colour n at position n − 1).</summary>
    public IReadOnlyList<Color32> MarkedColors { get; private set; } = Array.Empty<Color32>();

    /// <summary>True after a run that stopped on a colour with too many regions (no mark image was made).</summary>
    public bool StoppedOnColourNotice { get; private set; }

    private Texture2D? _maskShown;
    private Texture2D? _digShown;

    private EditorData Data => EditorData.Instance ?? throw new InvalidOperationException("no editor data");

    /// <summary>The image the mask widget shows (the line art until a run has finished).</summary>
    public Texture2D? MaskImage
    {
        get => (Mask?.Texture as Texture2D) ?? _maskShown ?? Data.m_lineTexture;
        private set
        {
            _maskShown = value;
            if (Mask is not null) Mask.Texture = value;
        }
    }

    /// <summary>The image the colour widget shows.</summary>
    public Texture2D? DigImage
    {
        get => (DigImg?.Texture as Texture2D) ?? _digShown ?? Data.m_digOutTexture;
        set
        {
            _digShown = value;
            if (DigImg is not null) DigImg.Texture = value;
        }
    }

    // ---- stages on the frame loop --------------------------------------------------------------------

    /// <summary>Starts a fresh run: reads the images and starts the colour collection (after 0.1 s).</summary>
    public void FindAndSortColors()
    {
        digOutOver = false;
        LastError = null;
        InitData();
        _ = RunStage(async () =>
        {
            await FrameTask.Delay(0.1f);
            RunColourCollection();
        });
    }

    /// <summary>Starts the dig-out, which waits for the colour collection.</summary>
    public void DigOutImageAndFindCenterPoint()
    {
        FreeEarlierWork();
        computeOver = false;
        _ = RunStage(async () =>
        {
            await FrameTask.WaitUntil(() => digOutOver || LastError is not null);
            if (LastError is null) RunDigOut();
        });
    }

    /// <summary>Starts the marking, which waits for the dig-out.</summary>
    public void MarkImage()
    {
        FreeEarlierWork();
        _ = RunStage(async () =>
        {
            await FrameTask.WaitUntil(() => computeOver || LastError is not null);
            if (LastError is null) RunMarking();
        });
    }

    /// <summary>
    /// Runs the whole authoring at once: <see cref="InitData"/>, colour collection, dig-out and marking.
    /// Returns the mark image (<see cref="EditorData.m_markTexture"/>), or null when a colour had too many
    /// regions. Bad inputs fail with <see cref="AuthoringInputException"/>.
    /// </summary>
    public Texture2D? RunAllStages()
    {
        LastError = null;
        digOutOver = false;
        computeOver = false;
        InitData();
        RunColourCollection();
        RunDigOut();
        return RunMarking() ? Data.m_markTexture : null;
    }

    private async Task RunStage(Func<Task> stage)
    {
        try
        {
            await stage();
        }
        catch (Exception e)
        {
            LastError = e;
            Log.Exception(e, "authoring");
        }
    }

    private static void FreeEarlierWork() => GC.Collect();

    // ---- data ------------------------------------------------------------------------------------------

    /// <summary>
    /// Reads the working images: the colour image from the colour widget, the wide-line pixels, the colour
    /// pixels and the line image from the mask widget; builds the colour image's container and empties the
    /// colour lists. The colour image, the line art and the wide-line image must have one size.
    /// </summary>
    public void InitData()
    {
        var data = Data;
        Remove_tex = DigImage ?? throw new AuthoringInputException("no colour image is set");
        if (Mask is not null) Mask.GameObject.SetActive(false);
        var line = MaskImage ?? throw new AuthoringInputException("no line-art image is set");
        var wide = data.m_wideLineTexture ?? line;
        CheckSameSize(Remove_tex, line, "the line art");
        CheckSameSize(Remove_tex, wide, "the wide-line image");
        if (data.colorTexColors is null || data.colorTexColors.Length != Remove_tex.Width * Remove_tex.Height)
            data.colorTexColors = Remove_tex.GetPixels();
        data.ColorTex ??= Remove_tex;

        m_wideLinePoints = wide.GetPixels();
        m_colorPoints = Remove_tex.GetPixels32();
        var linePixels = line.GetPixels();
        imageContainer?.ClearData();
        imageContainer = new DrawableTextureContainer(Remove_tex, false, false, linePixels, 0.5f);
        allColors = new List<Color32>();
        recordAllDatas = new Dictionary<Color32, List<imgPixel>>();
        allColorDatas = new List<ColorData>();
        StoppedOnColourNotice = false;
    }

    private static void CheckSameSize(Texture2D colour, Texture2D other, string what)
    {
        if (colour.Width != other.Width || colour.Height != other.Height)
            throw new AuthoringInputException(
                $"the colour image is {colour.Width}×{colour.Height} but {what} is {other.Width}×{other.Height}; both must be the same size");
    }

    /// <summary>Drops the colour lists and the pixel copies.</summary>
    public void ClearData()
    {
        allColors = new List<Color32>();
        m_wideLinePoints = null;
        m_colorPoints = null;
        allColorDatas = new List<ColorData>();
        recordAllDatas = new Dictionary<Color32, List<imgPixel>>();
        imageContainer?.ClearData();
        imageContainer = null;
        FillAlgorithm.ReleaseBuffers();
        GC.Collect();
    }

    // ---- stage 1: colour collection ----------------------------------------------------------------

    /// <summary>Collects the picture's colours (most frequent first, near-duplicates merged) and their seed points.</summary>
    public void RunColourCollection()
    {
        var data = Data;
        var container = imageContainer ?? throw new InvalidOperationException("InitData has not run");
        var info = container.imagePositionInfo!;
        var width = container.width;

        // 1. group the pixels by their exact value, in column order
        var index = new Dictionary<Color32, int>();
        var groupColours = new List<Color32>();
        var groupCounts = new List<int>();
        foreach (ref readonly var p in info.AsSpan())
        {
            if (index.TryGetValue(p.color, out var g))
            {
                groupCounts[g]++;
                continue;
            }
            index[p.color] = groupColours.Count;
            groupColours.Add(p.color);
            groupCounts.Add(1);
        }

        // 2. keep the colours with enough pixels that are neither white nor black
        var kept = new List<int>();
        for (var g = 0; g < groupColours.Count; g++)
            if (groupCounts[g] > data.colorMinPixelNumber && !Utils.CheckBlackOrWhite(groupColours[g], data.m_bwDiff))
                kept.Add(g);

        // 3. most pixels first; equal counts keep the order first met
        var ordered = kept.OrderByDescending(g => groupCounts[g]).ToList();

        // 4. near-duplicates merge into the more frequent colour
        var huge = new List<Color32>();
        foreach (var g in ordered)
        {
            var c = groupColours[g];
            var duplicate = false;
            foreach (var known in allColors)
            {
                if (!ColorSimilarity.IsSimilar(known, c, data.m_colorOffset)) continue;
                duplicate = true;
                break;
            }
            if (duplicate) continue;
            allColors.Add(c);
            if (groupCounts[g] > HugeColorPixels) huge.Add(c);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "***Color number={0}", allColors.Count));
        data.HugeColors = huge.ToArray();

        // 5. seeds: every second pixel of the column-ordered list that shows a collected colour off the lines
        recordAllDatas = new Dictionary<Color32, List<imgPixel>>();
        foreach (var c in allColors) recordAllDatas[c] = new List<imgPixel>();
        var wide = m_wideLinePoints ?? throw new InvalidOperationException("the wide-line pixels were already dropped");
        var firstSimilar = new Dictionary<int, int>();
        for (var e = 0; e < info.Length; e += 2)
        {
            var p = info[e];
            var colour = FirstSimilarColour(p.color, data.m_colorOffset, firstSimilar);
            if (colour < 0) continue;
            if (!ColorSimilarity.IsSimilar(wide[p.xPosition + width * p.yPosition], DrawableTextureContainer.WHITE, data.m_bwDiff)) continue;
            var key = FirstSimilarKey(allColors[colour]);
            if (key is { } k) recordAllDatas[k].Add(new imgPixel(p.xPosition, p.yPosition));
        }

        // 6.
        m_wideLinePoints = null;
        digOutOver = true;
    }

    private int FirstSimilarColour(Color32 pixel, int allowance, Dictionary<int, int> memo)
    {
        var rgb = pixel.R | (pixel.G << 8) | (pixel.B << 16);
        if (memo.TryGetValue(rgb, out var found)) return found;
        found = -1;
        for (var i = 0; i < allColors.Count; i++)
        {
            if (!ColorSimilarity.IsSimilar(allColors[i], pixel, allowance)) continue;
            found = i;
            break;
        }
        memo[rgb] = found;
        return found;
    }

    private Color32? FirstSimilarKey(Color32 colour)
    {
        foreach (var key in recordAllDatas.Keys)
            if (ColorSimilarity.IsSimilar(key, colour, 5)) return key;
        return null;
    }

    // ---- stage 2: dig-out ------------------------------------------------------------------------------

    /// <summary>Finds the regions of every colour from its seeds and a number position for each.</summary>
    public void RunDigOut()
    {
        var data = Data;
        if (Mask is not null) Mask.GameObject.SetActive(true);
        allColorDatas = new List<ColorData>(allColors.Count);
        for (var i = 0; i < allColors.Count; i++) allColorDatas.Add(new ColorData(allColors[i], i + 1));

        var maskImage = MaskImage ?? throw new AuthoringInputException("no line-art image is set");
        var bw = BlackAndWhiteLinePixels(maskImage, data.bwOffset);
        var digContainer = new DrawableTextureContainer(maskImage, true, false, bw, data.bwOffset);
        var colours = m_colorPoints ?? throw new InvalidOperationException("InitData has not run");
        var width = digContainer.width;
        var height = digContainer.height;
        try
        {
            foreach (var colour in allColors)
            {
                foreach (var seed in recordAllDatas[colour])
                {
                    if (ColorSimilarity.IsSimilar(colours[seed.x + width * seed.y], DrawableTextureContainer.WHITE, 5)) continue;
                    digContainer.PaintWithColorTex(seed.x, seed.y, colour, points => OnRegion(points, width, height), null);
                }
            }
        }
        finally
        {
            digContainer.ClearData();
        }

        allColorDatas.RemoveAll(c => c.CenterPoint.Count == 0);
        for (var i = 0; i < allColorDatas.Count; i++) allColorDatas[i].colorType = i + 1;
        if (allColorDatas.Count > MaxColours)
            throw new AuthoringInputException(
                $"the picture has {allColorDatas.Count} colours with regions; a mark image holds at most {MaxColours} (its red channel carries twice the colour number). Reduce the colours of the picture");
        computeOver = true;
    }

    private void OnRegion(List<imgPixel> points, int width, int height)
    {
        if (points.Count < MinRegionPixels) return;
        var centre = FindCenterPointByArea(points, width, height);
        if (centre.range < Data.detailMaxSize) return;
        var x = (int)centre.textPoint.X;
        var y = (int)centre.textPoint.Y;
        Color32 colour = m_colorPoints![x + width * y];
        foreach (var cd in allColorDatas)
        {
            if (!ColorSimilarity.IsSimilar(cd.color, colour, 5)) continue;
            cd.CenterPoint.Add(centre);
            return;
        }
    }

    /// <summary>The black-and-white pixels of an image (both red and green above the ratio: white).</summary>
    private static Color[] BlackAndWhiteLinePixels(Texture2D image, float ratio)
    {
        var first = new DrawableTextureContainer(image, true, false, null, ratio);
        var px = first.pixels!;
        var result = new Color[px.Length];
        for (var i = 0; i < px.Length; i++) result[i] = px[i];
        first.ClearData();
        return result;
    }

    // ---- number centre -------------------------------------------------------------------------------

    /// <summary>
    /// The region pixel with the largest square of region pixels centred on it (the first such pixel in list
    /// order); <c>range</c> is twice the square's half-size. A region without any such square gives (0, 0)
    /// and range 0. Works on the colour image's size.
    /// </summary>
    public PointInfo FindCenterPointByArea(List<imgPixel> points)
    {
        var tex = Data.ColorTex ?? Remove_tex ?? throw new InvalidOperationException("no colour image");
        return FindCenterPointByArea(points, tex.Width, tex.Height);
    }

    /// <summary><see cref="FindCenterPointByArea(List{imgPixel})"/> for an image of the given size.</summary>
    public static PointInfo FindCenterPointByArea(List<imgPixel> points, int width, int height)
    {
        var result = new PointInfo();
        if (points.Count == 0) return result;

        // The half-size of the largest centred square at a pixel is its chessboard distance to the nearest
        // pixel outside the region, less one. Two passes over the region's bounding box (with a one-pixel
        // border outside the region) give that distance exactly.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var p in points)
        {
            if (p.x < minX) minX = p.x;
            if (p.x > maxX) maxX = p.x;
            if (p.y < minY) minY = p.y;
            if (p.y > maxY) maxY = p.y;
        }
        var bw = maxX - minX + 3;
        var bh = maxY - minY + 3;
        var d = new int[bw * bh];
        const int far = int.MaxValue / 2;
        foreach (var p in points) d[(p.y - minY + 1) * bw + p.x - minX + 1] = far;

        for (var y = 1; y < bh - 1; y++)
        {
            var row = y * bw;
            for (var x = 1; x < bw - 1; x++)
            {
                var i = row + x;
                if (d[i] == 0) continue;
                var m = d[i - 1];
                m = Math.Min(m, d[i - bw - 1]);
                m = Math.Min(m, d[i - bw]);
                m = Math.Min(m, d[i - bw + 1]);
                d[i] = Math.Min(d[i], m + 1);
            }
        }
        for (var y = bh - 2; y >= 1; y--)
        {
            var row = y * bw;
            for (var x = bw - 2; x >= 1; x--)
            {
                var i = row + x;
                if (d[i] == 0) continue;
                var m = d[i + 1];
                m = Math.Min(m, d[i + bw - 1]);
                m = Math.Min(m, d[i + bw]);
                m = Math.Min(m, d[i + bw + 1]);
                d[i] = Math.Min(d[i], m + 1);
            }
        }

        var best = 0;
        foreach (var p in points)
        {
            var half = d[(p.y - minY + 1) * bw + p.x - minX + 1] - 1;
            if (half <= best) continue;
            best = half;
            result.textPoint = new Vector2(p.x, p.y);
        }
        result.range = 2 * best;
        return result;
    }

    /// <summary>
    /// The half-size of the largest square of region pixels centred on p, given that it must beat
    /// <paramref name="range"/>: 0 when the square of half-size <paramref name="range"/> leaves the image or has
    /// a border pixel outside the region; otherwise rings grow until one leaves the image or the region.
    /// <paramref name="grid"/> holds the region, entry x + width × y.
    /// </summary>
    public static int GetRange(Vector2 centre, bool[] grid, int width, int height, int range)
    {
        var x = (int)centre.X;
        var y = (int)centre.Y;
        if (x - range < 0 || x + range >= width || y - range < 0 || y + range >= height) return 0;
        if (!RingInside(grid, width, x, y, range)) return 0;
        for (var i = 1; ; i++)
        {
            if (x - i < 0 || x + i >= width || y - i < 0 || y + i >= height) return i - 1;
            if (!RingInside(grid, width, x, y, i)) return i - 1;
        }
    }

    private static bool RingInside(bool[] grid, int width, int x, int y, int r)
    {
        for (var cx = x - r; cx <= x + r; cx++)
            if (!grid[cx + width * (y - r)] || !grid[cx + width * (y + r)]) return false;
        for (var cy = y - r; cy <= y + r; cy++)
            if (!grid[x - r + width * cy] || !grid[x + r + width * cy]) return false;
        return true;
    }

    // ---- stage 3: marking ----------------------------------------------------------------------------

    /// <summary>The code of region j (from 1) of colour n.</summary>
    public static Color32 RegionCode(int number, int j) =>
        new((byte)(AppConst.ColorOffset * number), (byte)(AppConst.ColorDiff * (j % AppConst.ColorOffsetCount)),
            (byte)(AppConst.ColorDiff * (j / AppConst.ColorOffsetCount)), 255);

    /// <summary>The alpha byte that carries a number size: size / 1024 as a colour value.</summary>
    public static byte RangeAlpha(int range) => ((Color32)new Color(0, 0, 0, range / 1024f)).A;

    /// <summary>
    /// Paints the mark image. Per pixel (bytes): background 255, 255, 255, 255; region j of colour n:
    /// R = 2n, G = 5 (j mod 51), B = 5 (j div 51), A = 255; a marked centre has A = 128 and the pixel to its
    /// right A = range × 255 / 1024; the header of colour n at (n − 1, 0) is 2n, 5 (c mod 51), 5 (c div 51), 0
    /// with c its region count; the k-th marked centre (from 0) writes its coordinates into the pixels
    /// L − 2k (G = x mod 255, B = y mod 255, A = 0) and L − 2k − 1 (G = x div 255, B = y div 255, A = 0),
    /// L the last pixel, red left as it was. Returns false (no mark image) when a colour has 51² regions or more.
    /// </summary>
    public bool RunMarking()
    {
        var data = Data;
        var lineTexture = data.m_lineTexture ?? throw new AuthoringInputException("no line-art image is set");
        var lineCopy = new Texture2D(lineTexture.Width, lineTexture.Height, TextureFormat.RGBA32) { Name = "line copy" };
        lineCopy.SetPixels32(lineTexture.GetPixels32());
        var maskImage = MaskImage ?? lineTexture;
        var shownBefore = maskImage;
        var bw = BlackAndWhiteLinePixels(maskImage, data.bwOffset);
        var marking = new DrawableTextureContainer(lineCopy, true, false, bw, data.bwOffset);
        EngineObject.DestroyImmediate(lineCopy);

        var width = lineTexture.Width;
        var height = lineTexture.Height;
        var mark = new Color32[width * height];
        mark.AsSpan().Fill(DrawableTextureContainer.WHITE);
        const int limit = AppConst.ColorOffsetCount * AppConst.ColorOffsetCount;
        try
        {
            var total = 0;
            foreach (var cd in allColorDatas)
            {
                if (cd.CenterPoint.Count >= limit)
                {
                    StoppedOnColourNotice = true;
                    MaskImage = shownBefore;
                    m_ui?.ShowClickNotice(cd.color);
                    return false;
                }
                total += cd.CenterPoint.Count;
                for (var k = 0; k < cd.CenterPoint.Count; k++)
                {
                    var centre = cd.CenterPoint[k];
                    var code = RegionCode(cd.colorType, k + 1);
                    marking.PaintBucketTool((int)centre.textPoint.X, (int)centre.textPoint.Y, code, points =>
                    {
                        if (points.Count <= MinMarkedPixels) return;
                        foreach (var p in points) mark[p.x + width * p.y] = code;
                    });
                    MaskImage = marking.getTexture();
                }
            }

            // second pass: markers, coordinates and colour headers
            var last = mark.Length - 1;
            var t = 2 * total;
            foreach (var cd in allColorDatas)
            {
                var red = (byte)(AppConst.ColorOffset * cd.colorType);
                foreach (var centre in cd.CenterPoint)
                {
                    var x = (int)centre.textPoint.X;
                    var y = (int)centre.textPoint.Y;
                    if (x < 0 || y < 0 || x >= width || y >= height)
                    {
                        Log.Info($"out off range point : {x} : {y}");
                        continue;
                    }
                    var i = x + width * y;
                    if (i < FirstMarkerIndex || i >= mark.Length - t) continue;
                    if (mark[i].R != red || ColorSimilarity.IsSimilar(mark[i], DrawableTextureContainer.WHITE, 5)) continue;
                    mark[i].A = 128;
                    mark[i + 1].A = RangeAlpha(centre.range);
                    mark[last] = new Color32(mark[last].R, (byte)(x % 255), (byte)(y % 255), 0);
                    mark[last - 1] = new Color32(mark[last - 1].R, (byte)(x / 255), (byte)(y / 255), 0);
                    last -= 2;
                }
                var c = cd.CenterPoint.Count;
                var header = new Color32(red, (byte)(AppConst.ColorDiff * (c % AppConst.ColorOffsetCount)),
                    (byte)(AppConst.ColorDiff * (c / AppConst.ColorOffsetCount)), 0);
                var h = cd.colorType - 1;
                if (h < mark.Length)
                {
                    mark[h] = header;
                    marking.pixels![h] = header;
                }
            }

            var image = new Texture2D(width, height, TextureFormat.RGBA32) { Name = "mark" };
            image.SetPixels32(mark);
            image.Apply();
            if (data.m_markTexture is not null) EngineObject.DestroyImmediate(data.m_markTexture);
            data.m_markTexture = image;
            MaskImage = image;
            var colours = new List<Color32>(allColorDatas.Count);
            foreach (var cd in allColorDatas) colours.Add(cd.color);
            MarkedColors = colours;
            return true;
        }
        finally
        {
            marking.ClearData();
            ClearData();
            if (!StoppedOnColourNotice) Log.Info("It's done");
        }
    }
}
