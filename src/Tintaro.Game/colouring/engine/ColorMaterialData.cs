using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The drawing state of colour by number: the picture's materials and its fill state.
/// <para>The fill state is a 256 × 256 grid of bytes, column = colour number, row = region index (byte
/// <c>num + 256 × region</c>), 255 for a filled region and 0 for an open one. The byte array is the truth;
/// the Alpha8 texture <see cref="SaveTexture"/> is its copy on the graphics device, sent at most once a frame
/// and only after a change (in the render phase, before the world is drawn). A fill therefore costs one byte
/// and, later in the frame, one 64 KB upload, whatever the size of the region. The materials find each
/// pixel's texel through the mark image, so the whole picture is one quad whatever its region count.</para>
/// <para>The replay keeps a second grid of the same shape (<see cref="PlaySaveTexture"/>) that the finish
/// screen's material reads.</para>
/// Main thread only.
/// </summary>
public sealed partial class ColorMaterialData
{
    /// <summary>Columns and rows of the fill-state grid.</summary>
    public const int SaveRTWidth = 256;

    /// <summary>Bytes of one fill-state grid.</summary>
    public const int SaveBytesLength = SaveRTWidth * SaveRTWidth;

    /// <summary>The shader of every picture material (assets/shaders/colour_fill.fs).</summary>
    public const string ShaderName = "colour_fill";

    /// <summary>The paint material's keyword: the line art is read at the mipmap level <see cref="MaskLodName"/> names.</summary>
    public const string MaskLodKeyword = "MASK_LOD";

    /// <summary>The paint material's line-art mipmap level: log2 of the mask's texels a screen pixel, at least 0.</summary>
    public const string MaskLodName = "_MaskLod";

    /// <summary>
    /// The paint material's keyword: the line art's colour channels hold the colour image laid over white
    /// (<see cref="CarryColourInLineArt"/>), so the shader reads colour and line in one fetch.
    /// </summary>
    public const string ArtCarriesColourKeyword = "ART_CARRIES_COLOUR";

    /// <summary>
    /// The paint material's keyword: the mark image's blue channel holds each pixel's fill state (255 filled, 0 open or
    /// outside the regions), kept in step with the fill-state grid, so the shader reads mark and state in one fetch.
    /// </summary>
    public const string MarkCarriesFillKeyword = "MARK_CARRIES_FILL";

    /// <summary>Hint pattern repeats across the picture's width.</summary>
    public const int HintTiling = 64;

    // Looks of the page (see the painting screen's style): open regions, outside the regions, lines, pattern.
    public static readonly Color OpenColor = Color.Hex("#EFEFEF");
    public static readonly Color OutsideColor = Color.Hex("#FFFFFF");
    public static readonly Color LineColor = Color.Hex("#2E2B33");
    public static readonly Color HintColor = new(0.70f, 0.68f, 0.74f, 0.75f);

    private Material? _paintMat, _previewMat, _playBackMat;
    private Texture2D? _hintTex;

    private byte[]? _saveBytes;
    private Texture2D? _saveTex;
    private bool _saveDirty;

    private byte[]? _playBytes;
    private Texture2D? _playTex;
    private bool _playDirty;

    private bool _queued;

    // The mark whose blue channel mirrors the fill state for the canvas (null: the shader reads the grid), the rows each
    // region spans in it (row + 1 of its first and last row by num + 256 × region; 0: none), and what changed since it was sent.
    private Texture2D? _fillMark;
    private Texture2D? _artColour, _art;
    private bool _markLive, _prepareCanvas;
    private Task<(ushort[] from, ushort[] to)?>? _canvasImages;
    private Texture2D? _preparedArt, _preparedMark;
    private Texture2D? _rowsOf;
    private ushort[]? _rowFrom, _rowTo;
    private bool _fillMarkAll;
    private readonly List<int> _fillMarkPending = new();
    // Picture images whose pixels go from the processor once they are on the graphics device.
    private readonly List<Texture2D> _dropOnceSent = new();

    /// <summary>Draws the picture on the canvas (with the hint pattern on the selected colour).</summary>
    public Material paintMat => _paintMat ??= CreateMaterial("paint");

    /// <summary>Draws the painted picture for preview and screenshot files (no pattern).</summary>
    public Material previewMat => _previewMat ??= CreateMaterial("preview");

    /// <summary>Draws the replay on the finish screen, from the replay's fill state.</summary>
    public Material playBackMat => _playBackMat ??= CreateMaterial("playback");

    /// <summary>The colour, mask and mark images of the picture in hand (set by <see cref="SetMaterials"/>).</summary>
    public Texture? colorTex { get; private set; }
    public Texture? maskTex { get; private set; }
    public Texture? markTex { get; private set; }

    /// <summary>The fill-state texture the paint and preview materials read; null outside a picture.</summary>
    public Texture2D? SaveTexture => _saveTex;

    /// <summary>The replay's fill-state texture; null until <see cref="CreatePlayBackRT"/>.</summary>
    public Texture2D? PlaySaveTexture => _playTex;

    /// <summary>The fill-state bytes (empty outside a picture). Byte <c>num + 256 × region</c>.</summary>
    public ReadOnlySpan<byte> SaveBytes => _saveBytes;

    /// <summary>The replay's fill-state bytes (empty before <see cref="CreatePlayBackRT"/>).</summary>
    public ReadOnlySpan<byte> PlaySaveBytes => _playBytes;

    /// <summary>Uploads of either fill-state texture so far (for tests and benchmarks).</summary>
    public int UploadCount { get; private set; }

    /// <summary>True when the fill state changed since it was last sent to the graphics device.</summary>
    public bool IsUploadPending => _saveDirty || _playDirty;

    /// <summary>Whether region (<paramref name="num"/>, <paramref name="cell"/>) is filled in the fill state.</summary>
    public bool IsFilled(int num, int cell) =>
        _saveBytes is { } b && (uint)num < SaveRTWidth && (uint)cell < SaveRTWidth && b[num + SaveRTWidth * cell] != 0;

    // ---- materials ---------------------------------------------------------------------------------

    /// <summary>
    /// Gives the three picture materials the picture's images, and the paint material its pattern tiling
    /// (64 across, 64 × height ÷ width up, whole numbers). The mark image is sampled nearest with clamped
    /// edges; colour and mask linearly, the mask with mipmaps.
    /// </summary>
    public void SetMaterials(Texture colorTex, Texture maskTex, Texture markTex)
    {
        ArgumentNullException.ThrowIfNull(colorTex);
        ArgumentNullException.ThrowIfNull(maskTex);
        ArgumentNullException.ThrowIfNull(markTex);
        this.colorTex = colorTex;
        this.maskTex = maskTex;
        this.markTex = markTex;
        markTex.FilterMode = FilterMode.Point;
        markTex.WrapMode = TextureWrapMode.Clamp;
        colorTex.FilterMode = FilterMode.Bilinear;
        maskTex.FilterMode = FilterMode.Bilinear;
        maskTex.UseMipMaps = true; // the lines stay smooth when the picture is drawn small, in one read
        SetMatTex(paintMat, colorTex, maskTex, markTex);
        SetMatTex(previewMat, colorTex, maskTex, markTex);
        SetMatTex(playBackMat, colorTex, maskTex, markTex);
        // The canvas draws the picture every frame: one texture read fewer a pixel when the line art can carry the colours,
        // and one fewer again when the mark's spare channel can carry the fill state. The images are made ready on the
        // thread pool once the picture shows (UpdateCanvasImages); until then the canvas reads all four textures.
        paintMat.DisableKeyword(ArtCarriesColourKeyword);
        paintMat.DisableKeyword(MarkCarriesFillKeyword);
        _artColour = colorTex is Texture2D c2 && maskTex is Texture2D m2 && CanCarryColour(c2, m2) ? c2 : null;
        _art = _artColour is not null ? (Texture2D)maskTex : null;
        _fillMark = markTex is Texture2D { IsReadable: true, Format: TextureFormat.RGB24, Width: > 0, Height: > 0 and < ushort.MaxValue } m3 ? m3 : null;
        _markLive = false;
        _rowsOf = null;
        _fillMarkAll = false;
        _fillMarkPending.Clear();
        _prepareCanvas = _art is not null || _fillMark is not null;
        if (_prepareCanvas) Queue();
        var tilingY = colorTex.Width > 0 ? HintTiling * colorTex.Height / colorTex.Width : HintTiling;
        paintMat.SetVector("_HintTex_ST", new Vector4(HintTiling, tilingY, 0, 0));
        paintMat.SetTexture("_HintTex", HintTexture);
    }

    /// <summary>
    /// Writes the colour image, laid over white by its alpha, into the colour channels of the line art (whose colour
    /// channels nothing reads: the lines take their colour from the material and their coverage from alpha) and sends
    /// the line art to the device again when it was there already. Both must be readable and of the same size, the
    /// line art RGBA32, the colour image RGBA32 or RGB24; otherwise nothing changes and false is returned. Line
    /// coverage is untouched, so the free-colour material and the previews read the line art as before.
    /// </summary>
    public static bool CarryColourInLineArt(Texture2D colour, Texture2D lineArt)
    {
        ArgumentNullException.ThrowIfNull(colour);
        ArgumentNullException.ThrowIfNull(lineArt);
        if (!CanCarryColour(colour, lineArt)) return false;
        CarryColourPixels(colour.GetRawData(), colour.Format == TextureFormat.RGB24, lineArt.GetRawData(), colour.Width * colour.Height);
        lineArt.MarkChanged();
        lineArt.Apply();
        return true;
    }

    private static bool CanCarryColour(Texture2D colour, Texture2D lineArt) =>
        colour.IsReadable && lineArt.IsReadable && !colour.IsDestroyed && !lineArt.IsDestroyed
        && colour.Width == lineArt.Width && colour.Height == lineArt.Height && colour.Width > 0 && colour.Height > 0
        && lineArt.Format == TextureFormat.RGBA32 && colour.Format is TextureFormat.RGBA32 or TextureFormat.RGB24;

    // Pure work on the pixel arrays, safe on any thread.
    private static void CarryColourPixels(byte[] src, bool rgb, byte[] dst, int pixels)
    {
        const int block = 1 << 16;
        Parallel.For(0, (pixels + block - 1) / block, b =>
        {
            int from = b * block, to = Math.Min(pixels, from + block);
            if (rgb) CarryRgb(src, dst, from, to);
            else CarryRgba(src, dst, from, to);
        });
    }

    private static void CarryRgba(byte[] colour, byte[] lineArt, int from, int to)
    {
        var c = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(colour.AsSpan(from * 4, (to - from) * 4));
        var l = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(lineArt.AsSpan(from * 4, (to - from) * 4));
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            // Opaque colour (nearly every pixel): the colour's R, G, B beside the line's alpha, a vector at a time.
            var width = System.Numerics.Vector<uint>.Count;
            var alpha = new System.Numerics.Vector<uint>(0xFF000000u);
            var rgbMask = new System.Numerics.Vector<uint>(0x00FFFFFFu);
            for (; i + width <= c.Length; i += width)
            {
                var cv = new System.Numerics.Vector<uint>(c.Slice(i, width));
                if (!System.Numerics.Vector.EqualsAll(cv & alpha, alpha)) { CarryPixels(c, l, i, i + width); continue; }
                var lv = new System.Numerics.Vector<uint>(l.Slice(i, width));
                ((lv & alpha) | (cv & rgbMask)).CopyTo(l.Slice(i, width));
            }
        }
        CarryPixels(c, l, i, c.Length);
    }

    // Pixel by pixel (little-endian RGBA: R in the low byte): over white by the colour's alpha, as the shader did.
    private static void CarryPixels(Span<uint> c, Span<uint> l, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var cv = c[i];
            var a = cv >> 24;
            uint r = cv & 0xFF, g = (cv >> 8) & 0xFF, b = (cv >> 16) & 0xFF;
            if (a != 255)
            {
                r = OverWhite(r, a);
                g = OverWhite(g, a);
                b = OverWhite(b, a);
            }
            l[i] = (l[i] & 0xFF000000u) | r | (g << 8) | (b << 16);
        }
    }

    private static uint OverWhite(uint v, uint a) => (uint)ColorFillShading.ToByte(255f + (v - 255f) * (a / 255f));

    private static void CarryRgb(byte[] colour, byte[] lineArt, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            lineArt[i * 4] = colour[i * 3];
            lineArt[i * 4 + 1] = colour[i * 3 + 1];
            lineArt[i * 4 + 2] = colour[i * 3 + 2];
        }
    }

    /// <summary>Sets "_ColorTex", "_MaskTex" and "_MarkTex" of one material.</summary>
    public void SetMatTex(Material mat, Texture colorTex, Texture maskTex, Texture markTex)
    {
        ArgumentNullException.ThrowIfNull(mat);
        mat.SetTexture("_ColorTex", colorTex);
        mat.SetTexture("_MaskTex", maskTex);
        mat.SetTexture("_MarkTex", markTex);
    }

    /// <summary>The selected colour number ("_Room" of the paint material): its open regions show the pattern.</summary>
    public void SetRoom(int num) => paintMat.SetInt("_Room", num);

    /// <summary>
    /// Lets the processor's copy of these images go once the graphics device has them (checked each frame before
    /// the world is drawn, so the copy is gone the frame after the picture is first drawn, when the line art's
    /// mipmaps have been started from it). Painted previews and picture files are then drawn on the device. Nothing
    /// without a device: the pixels are all there is then.
    /// </summary>
    public void DropPixelsOnceSent(params Texture2D[] images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (GraphicsDevice.Current is null) return;
        foreach (var image in images)
            if (image is { IsDestroyed: false, IsReadable: true } && !_dropOnceSent.Contains(image)) _dropOnceSent.Add(image);
        if (_dropOnceSent.Count > 0) Queue();
    }

    /// <summary>Whether the canvas images are still to be made or sent (the processor's copies wait for them).</summary>
    public bool CanvasImagesPending => _prepareCanvas || _canvasImages is not null;

    /// <summary>Images still waiting to lose their processor copy (for tests).</summary>
    public int PixelDropsPending => _dropOnceSent.Count;

    private void DropSentPixels()
    {
        // The canvas images are made from the processor's copies of the colour, the line art and the mark: the copies
        // stay until that work is done and sent.
        if (_prepareCanvas || _canvasImages is not null)
        {
            Queue();
            return;
        }
        for (var i = _dropOnceSent.Count - 1; i >= 0; i--)
        {
            var image = _dropOnceSent[i];
            if (image.IsDestroyed || !image.IsReadable || image.DiscardPixels()) _dropOnceSent.RemoveAt(i);
        }
        if (_dropOnceSent.Count > 0) Queue(); // not drawn yet: again next frame
    }

    // ---- fill state --------------------------------------------------------------------------------

    /// <summary>Creates the fill-state grid and its texture when they do not exist yet (all open).</summary>
    public void CreateSaveRT()
    {
        if (_saveBytes is not null && _saveTex is { IsDestroyed: false }) return;
        _saveBytes ??= new byte[SaveBytesLength];
        _saveTex = CreateGridTexture("fill state");
        _saveDirty = true;
        MarkAllFillChanged();
        Queue();
        AttachSaveTexture();
    }

    /// <summary>
    /// Builds the fill state of the picture in hand from its progress record: every recorded pair with both
    /// parts in 0..255 filled, everything else open. Pairs outside that range are skipped and logged.
    /// </summary>
    public void InitSaveTexture(ColorSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        CreateSaveRT();
        WriteSaveBytes(saveData, _saveBytes!);
        _saveDirty = true;
        MarkAllFillChanged();
        Queue();
        AttachSaveTexture();
    }

    /// <summary>The fill-state bytes of a progress record (a new array; out-of-range pairs skipped).</summary>
    public byte[] GetSaveBytes(ColorSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        var bytes = new byte[SaveBytesLength];
        WriteSaveBytes(saveData, bytes);
        return bytes;
    }

    /// <summary>A new 256 × 256 Alpha8 texture (nearest, clamped) holding the fill state of a record; the caller owns it.</summary>
    public Texture2D GetInitSaveTexture(ColorSaveData saveData)
    {
        var tex = CreateGridTexture("fill state of record");
        tex.LoadRawData(GetSaveBytes(saveData));
        if (GraphicsDevice.Current is not null) tex.Apply();
        return tex;
    }

    /// <summary>Marks one region filled; nothing outside a picture or for a pair outside 0..255.</summary>
    public void SavePaintClick((int x, int y) pos)
    {
        if (_saveBytes is null || _saveTex is null) return;
        if ((uint)pos.x >= SaveRTWidth || (uint)pos.y >= SaveRTWidth) return;
        ref var b = ref _saveBytes[pos.x + SaveRTWidth * pos.y];
        if (b == 255) return;
        b = 255;
        _saveDirty = true;
        if (_fillMark is not null && !_fillMarkAll) _fillMarkPending.Add(pos.x + SaveRTWidth * pos.y);
        Queue();
    }

    /// <summary>Marks every region of one colour filled (the whole column); nothing outside a picture.</summary>
    public void SavePaintBucket(int roomNum)
    {
        if (_saveBytes is null || _saveTex is null) return;
        if ((uint)roomNum >= SaveRTWidth) return;
        for (var y = 0; y < SaveRTWidth; y++) _saveBytes[roomNum + SaveRTWidth * y] = 255;
        _saveDirty = true;
        MarkAllFillChanged();
        Queue();
    }

    /// <summary>Forgets both fill states and destroys their textures (the picture is left).</summary>
    public void ClearSaveRT()
    {
        DestroyTexture(ref _saveTex);
        DestroyTexture(ref _playTex);
        _saveBytes = null;
        _playBytes = null;
        PlayBackFilledCount = 0;
        _saveDirty = _playDirty = false;
        // Nothing filled any more; the mark, if it stays, is brought in step when the next picture state is drawn.
        MarkAllFillChanged();
        _dropOnceSent.Clear();
        ReloadPixels = null;
        if (_paintMat is not null) _paintMat.SetTexture("_SaveTex", null);
        if (_previewMat is not null) _previewMat.SetTexture("_SaveTex", null);
        if (_playBackMat is not null) _playBackMat.SetTexture("_SaveTex", null);
    }

    /// <summary>
    /// Sends a changed fill state to its texture (and so to the graphics device when there is one). Runs by
    /// itself once a frame before the world is drawn; call it directly only where no frame will render.
    /// </summary>
    public void UploadIfDirty()
    {
        if (_saveDirty && _saveBytes is not null && _saveTex is { IsDestroyed: false } save)
        {
            save.LoadRawData(_saveBytes);
            save.Apply();
            UploadCount++;
        }
        _saveDirty = false;
        UpdateCanvasImages();
        if (_playDirty && _playBytes is not null && _playTex is { IsDestroyed: false } play)
        {
            play.LoadRawData(_playBytes);
            play.Apply();
            UploadCount++;
        }
        _playDirty = false;
    }

    /// <summary>The fill state as the mark's blue channel carries it at (x, y), or null when the mark does not carry it.</summary>
    public bool? MarkFillAt(int x, int y) =>
        _fillMark is { IsReadable: true } m && (uint)x < (uint)m.Width && (uint)y < (uint)m.Height ? m.GetRawData()[(y * m.Width + x) * 3 + 2] != 0 : null;

    /// <summary>
    /// The canvas's images (see <see cref="ArtCarriesColourKeyword"/> and <see cref="MarkCarriesFillKeyword"/>): made on the
    /// thread pool from the first frame the picture is drawn, so opening it waits for none of it; sent and switched on in
    /// the frame they are done (the fills of the frames between are laid in first); kept in step after that. Without a
    /// graphics device the work is done at once.
    /// </summary>
    private void UpdateCanvasImages()
    {
        if (_canvasImages is { } running)
        {
            if (!running.IsCompleted && GraphicsDevice.Current is not null)
            {
                Queue();
                return;
            }
            try { running.Wait(); }
            catch (AggregateException) { }
            FinishCanvasImages(running);
        }
        if (_prepareCanvas)
        {
            _prepareCanvas = false;
            StartCanvasImages();
            Queue();
            if (GraphicsDevice.Current is null) UpdateCanvasImages();
            return;
        }
        if (_markLive) UploadFillMark();
    }

    private void StartCanvasImages()
    {
        Texture2D? colour = _artColour, art = _art, mark = _fillMark;
        if (colour is not null && art is not null && !CanCarryColour(colour, art)) colour = art = null;
        if (mark is { IsReadable: false } || mark is { IsDestroyed: true }) mark = null;
        if (art is null && mark is null) return;
        byte[]? colourPx = colour?.GetRawData(), artPx = art?.GetRawData(), markPx = mark?.GetRawData();
        var rgb = colour?.Format == TextureFormat.RGB24;
        int pixels = colour is null ? 0 : colour.Width * colour.Height, w = mark?.Width ?? 0, h = mark?.Height ?? 0;
        var fill = _saveBytes?.ToArray();
        // Fills from now on are laid into the mark when the work is done.
        _fillMarkAll = false;
        _fillMarkPending.Clear();
        _preparedArt = art;
        _preparedMark = mark;
        _canvasImages = Task.Run(() =>
        {
            if (artPx is not null) CarryColourPixels(colourPx!, rgb, artPx, pixels);
            return markPx is null ? ((ushort[], ushort[])?)null : FillMarkPass(markPx, w, h, fill, findRows: true);
        });
    }

    private void FinishCanvasImages(Task<(ushort[] from, ushort[] to)?> done)
    {
        _canvasImages = null;
        Texture2D? art = _preparedArt, mark = _preparedMark;
        _preparedArt = _preparedMark = null;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Warning($"picture: the canvas images could not be made ready ({done.Exception?.GetBaseException().Message}); the canvas reads all four textures");
            return;
        }
        // A picture set since the work started keeps its own images.
        if (art is { IsDestroyed: false, IsReadable: true } && ReferenceEquals(art, _art))
        {
            art.MarkChanged();
            art.Apply();
            paintMat.EnableKeyword(ArtCarriesColourKeyword);
        }
        if (mark is { IsDestroyed: false, IsReadable: true } && ReferenceEquals(mark, _fillMark) && done.Result is { } rows)
        {
            (_rowFrom, _rowTo) = rows;
            _rowsOf = mark;
            _markLive = true;
            paintMat.EnableKeyword(MarkCarriesFillKeyword);
            if (_fillMarkAll)
            {
                FillMarkPass(mark.GetRawData(), mark.Width, mark.Height, _saveBytes, findRows: false);
                _fillMarkAll = false;
                _fillMarkPending.Clear();
            }
            else
            {
                LayPendingFills(mark);
            }
            mark.Apply();
        }
    }

    private void MarkAllFillChanged()
    {
        if (_fillMark is null) return;
        _fillMarkAll = true;
        _fillMarkPending.Clear();
        Queue();
    }

    /// <summary>
    /// Brings the mark's blue channel in step with the fill grid and sends it: the whole image after a new picture, record or
    /// bucket (one pass, which also finds the rows each region spans), else only the rows of the regions filled since.
    /// </summary>
    private void UploadFillMark()
    {
        if (_fillMark is not { IsDestroyed: false, IsReadable: true } mark)
        {
            _fillMarkAll = false;
            _fillMarkPending.Clear();
            return;
        }
        if (_fillMarkAll || !ReferenceEquals(_rowsOf, mark))
        {
            var rows = FillMarkPass(mark.GetRawData(), mark.Width, mark.Height, _saveBytes, findRows: !ReferenceEquals(_rowsOf, mark));
            if (rows is { } r) (_rowFrom, _rowTo, _rowsOf) = (r.from, r.to, mark);
            _fillMarkAll = false;
            _fillMarkPending.Clear();
            mark.Apply();
            return;
        }
        if (LayPendingFills(mark) is { } span) mark.ApplyRows(span.from, span.count);
    }

    /// <summary>Writes the fill state of the regions filled since the last send into their mark pixels; the rows touched.</summary>
    private (int from, int count)? LayPendingFills(Texture2D mark)
    {
        if (_fillMarkPending.Count == 0) return null;
        int from = int.MaxValue, to = -1;
        var px = mark.GetRawData();
        var stride = mark.Width * 3;
        foreach (var pair in _fillMarkPending)
        {
            int first = _rowFrom![pair] - 1, last = _rowTo![pair] - 1;
            if (first < 0) continue; // the region has no pixel
            byte r = (byte)(pair % SaveRTWidth + PaintUtil.MarkOffset), g = (byte)(pair / SaveRTWidth + PaintUtil.MarkOffset);
            var value = _saveBytes is { } s ? s[pair] : (byte)0;
            for (var row = first; row <= last; row++)
            {
                var line = px.AsSpan(row * stride, stride);
                for (var i = 0; i < line.Length; i += 3)
                    if (line[i] == r && line[i + 1] == g) line[i + 2] = value;
            }
            from = Math.Min(from, first);
            to = Math.Max(to, last);
        }
        _fillMarkPending.Clear();
        return to < from ? null : (from, to - from + 1);
    }

    /// <summary>
    /// Writes every mark pixel's fill state (from <paramref name="fill"/>; none filled without it) into its blue channel and,
    /// with <paramref name="findRows"/>, returns the rows each region spans. Pure work on the array, safe on any thread.
    /// </summary>
    private static (ushort[] from, ushort[] to)? FillMarkPass(byte[] px, int w, int h, byte[]? fill, bool findRows)
    {
        // Bands of rows on the thread pool (a 2048² mark is 4 M pixels); each band finds the rows of its regions itself.
        var bands = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var bandFrom = findRows ? new ushort[bands][] : null;
        var bandTo = findRows ? new ushort[bands][] : null;
        Parallel.For(0, bands, band =>
        {
            int y0 = h * band / bands, y1 = h * (band + 1) / bands;
            ushort[]? rf = null, rt = null;
            if (findRows)
            {
                rf = bandFrom![band] = new ushort[SaveBytesLength];
                rt = bandTo![band] = new ushort[SaveBytesLength];
            }
            for (var y = y0; y < y1; y++)
            {
                var line = px.AsSpan(y * w * 3, w * 3);
                var row = (ushort)(y + 1);
                for (var i = 0; i < line.Length; i += 3)
                {
                    int num = line[i] - PaintUtil.MarkOffset, cell = line[i + 1] - PaintUtil.MarkOffset;
                    if ((uint)num >= SaveRTWidth || (uint)cell >= SaveRTWidth)
                    {
                        line[i + 2] = 0;
                        continue;
                    }
                    var pair = num + SaveRTWidth * cell;
                    line[i + 2] = fill is null ? (byte)0 : fill[pair];
                    if (rf is null) continue;
                    if (rf[pair] == 0) rf[pair] = row;
                    rt![pair] = row;
                }
            }
        });
        if (!findRows) return null;
        var from = new ushort[SaveBytesLength];
        var to = new ushort[SaveBytesLength];
        for (var b = 0; b < bands; b++)
        {
            ushort[] rf = bandFrom![b], rt = bandTo![b];
            for (var k = 0; k < SaveBytesLength; k++)
            {
                if (rf[k] == 0) continue;
                if (from[k] == 0) from[k] = rf[k]; // bands run bottom to top: the first band that has the region has its first row
                to[k] = rt[k];
            }
        }
        return (from, to);
    }

    // ---- internals ---------------------------------------------------------------------------------

    private static void WriteSaveBytes(ColorSaveData saveData, byte[] bytes)
    {
        Array.Clear(bytes);
        var skipped = 0;
        foreach (var p in saveData.posList)
        {
            if ((uint)p.x >= SaveRTWidth || (uint)p.y >= SaveRTWidth)
            {
                if (skipped++ == 0) Log.Warning($"fill state of picture {saveData.picID}: pair ({p.x}, {p.y}) is outside 0..255 and is skipped");
                continue;
            }
            bytes[p.x + SaveRTWidth * p.y] = 255;
        }
        if (skipped > 1) Log.Warning($"fill state of picture {saveData.picID}: {skipped} pairs outside 0..255 skipped in all");
    }

    private void AttachSaveTexture()
    {
        paintMat.SetTexture("_SaveTex", _saveTex);
        previewMat.SetTexture("_SaveTex", _saveTex);
    }

    private static Texture2D CreateGridTexture(string name)
    {
        var tex = new Texture2D(SaveRTWidth, SaveRTWidth, TextureFormat.Alpha8)
        {
            Name = name,
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        return tex;
    }

    private static void DestroyTexture(ref Texture2D? tex)
    {
        if (tex is { IsDestroyed: false }) EngineObject.DestroyImmediate(tex);
        tex = null;
    }

    private Material CreateMaterial(string role)
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error($"shader '{ShaderName}' is missing from the assets; the picture draws plain");
            shader = new Shader(ShaderName + " (missing)", null, "");
        }
        var mat = new Material(shader);
        mat.SetColor("_OpenColor", OpenColor);
        mat.SetColor("_OutsideColor", OutsideColor);
        mat.SetColor("_LineColor", LineColor);
        mat.SetColor("_HintColor", HintColor);
        mat.SetInt("_Room", -1);
        mat.SetVector("_HintTex_ST", new Vector4(HintTiling, HintTiling, 0, 0));
        if (role == "paint")
        {
            mat.SetTexture("_HintTex", HintTexture);
            // The canvas view names the line art's mipmap level itself (PaintPictureQuad.UpdateMaskLod).
            mat.EnableKeyword(MaskLodKeyword);
            mat.SetFloat(MaskLodName, 0f);
        }
        return mat;
    }

    /// <summary>
    /// The hint pattern: soft diagonal stripes, 16 × 16 texels per repeat, Alpha8, repeating. The paint shader works
    /// the same stripes out per pixel rather than reading them; the texture stays their definition on the processor.
    /// </summary>
    public Texture2D HintTexture => _hintTex is { IsDestroyed: false } t ? t : _hintTex = CreateHintTexture();

    internal static Texture2D CreateHintTexture()
    {
        const int size = 16;
        var tex = new Texture2D(size, size, TextureFormat.Alpha8)
        {
            Name = "hint pattern",
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Repeat,
        };
        var px = tex.GetRawData();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance (in texels, across the diagonal) from the middle of a stripe; 4 texels solid, 1.5 soft.
                var d = ((x + y) % size + 0.5f) - size / 2f;
                var a = Math.Clamp((4f + 1.5f - MathF.Abs(d)) / 1.5f, 0f, 1f);
                px[y * size + x] = (byte)MathF.Round(a * 255f);
            }
        }
        tex.MarkChanged();
        return tex;
    }

    // ---- the once-a-frame upload -------------------------------------------------------------------

    private static readonly List<ColorMaterialData> Pending = new();

    private void Queue()
    {
        if (_queued) return;
        _queued = true;
        Pending.Add(this);
    }

    private static int _trimInFrames;

    /// <summary>Frames between a picture's textures going and the driver's freed memory being given back.</summary>
    public const int TrimDelayFrames = 30;

    /// <summary>
    /// A little later (<see cref="TrimDelayFrames"/> frames: textures destroyed now are released at the end of this
    /// frame, and the driver lets go of them once no draw uses them) the upload step gives the graphics driver's
    /// freed memory back to the system.
    /// </summary>
    public static void TrimNativeHeapLater() => _trimInFrames = GraphicsDevice.Current is not null ? TrimDelayFrames : 0;

    /// <summary>Uploads every changed fill state; the render phase runs it before the world is drawn.</summary>
    public static void FlushUploads()
    {
        if (_trimInFrames > 0 && --_trimInFrames == 0) Tintaro.Engine.Backend.NativeHeap.Trim();
        // A drop that must wait for the first draw queues its data again, behind the ones handled now.
        var handled = Pending.Count;
        for (var i = 0; i < handled; i++)
        {
            var data = Pending[i];
            data._queued = false;
            data.UploadIfDirty();
            if (data._dropOnceSent.Count > 0) data.DropSentPixels();
        }
        Pending.RemoveRange(0, handled);
    }

    /// <summary>Before the world renderers (order 50).</summary>
    public const int UploadOrder = 10;

#pragma warning disable CA2255 // the upload joins the frame when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterUpload() =>
        EngineLoop.Register(new FrameSystem("colouring.fill-upload", FramePhase.Render, UploadOrder, FlushUploads, static () =>
        {
            foreach (var d in Pending) d._queued = false;
            Pending.Clear();
            _trimInFrames = 0;
        }));
}
