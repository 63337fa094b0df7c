using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The drawing state of free colour: the fill list of the picture in hand (its save file and undo history), the
/// redo list, and the two lookup tables the picture is drawn from.
/// <para>Both tables are 256 × 256 RGBA grids, column = colour number, row = region index, kept as byte arrays
/// (the truth) and sent to their textures at most once a frame, like the fill state of colour by number. Fill
/// table texel: the fill colour in RGB, and in alpha the fill's radius code (the region's radius / 1024 for tap
/// fills), never below 1 for a filled region, so alpha 0 means "not filled" and a region of radius 0 still shows.
/// Click table texel: the tap's texture coordinates in red and green, 255 in blue for a gradient fill.</para>
/// Main thread only.
/// </summary>
public sealed partial class FreeColorMaterialData
{
    /// <summary>Side of both lookup tables.</summary>
    public const int SaveRTWidth = 256;
    /// <summary>Bytes of one lookup table.</summary>
    public const int TableBytes = SaveRTWidth * SaveRTWidth * 4;
    /// <summary>The picture's shader (assets/shaders/free_fill.fs).</summary>
    public const string ShaderName = "free_fill";

    /// <summary>Regions not filled yet, and pixels of no region.</summary>
    public static readonly Color OpenColor = Color.White;
    /// <summary>The line art's colour.</summary>
    public static readonly Color LineColor = ColorMaterialData.LineColor;

    /// <summary>The fills of the picture in hand; none outside a picture.</summary>
    public FreedomColorSaveData? freedomColorSaveData;
    /// <summary>What a picture without a save file starts from (copied, never changed).</summary>
    public FreedomColorSaveData freeSaveDataTemple = new();
    /// <summary>The redo list: fills undone since the last new fill, the newest undone last.</summary>
    public FreedomColorSaveData removeColorSaveData = new();
    /// <summary>Redo is possible.</summary>
    public readonly ReactiveProperty<bool> isShowNextStepBoolValue = new(false);
    /// <summary>Undo is possible.</summary>
    public readonly ReactiveProperty<bool> isShowLastStepBoolValue = new(false);
    /// <summary>The picture's line art (its size is the size of screenshots).</summary>
    public Texture? maskTexture;
    /// <summary>The picture's mark image.</summary>
    public Texture? markTexture;

    private Material? _showMat;
    private byte[]? _fill, _click;
    private Texture2D? _fillTex, _clickTex;
    private bool _dirty, _queued;
    private int _radius;

    /// <summary>Draws the picture from line art, mark image and the two tables.</summary>
    public Material freedomPaintShowMat => _showMat ??= CreateMaterial();

    /// <summary>The fill table's bytes (empty outside a picture). Texel (num, region) at 4 × (num + 256 × region).</summary>
    public ReadOnlySpan<byte> FillBytes => _fill;
    /// <summary>The click table's bytes (empty outside a picture).</summary>
    public ReadOnlySpan<byte> ClickBytes => _click;
    /// <summary>The fill table's texture; null outside a picture.</summary>
    public Texture2D? FillTexture => _fillTex;
    /// <summary>The radius of the fill applied last.</summary>
    public int LastRadius => _radius;
    /// <summary>Both tables exist (a picture is loaded in free colour).</summary>
    public bool HasTables => _fill is not null && _fillTex is { IsDestroyed: false };

    /// <summary>Region (num, cell) shows a fill.</summary>
    public bool IsFilled(int num, int cell) =>
        _fill is { } f && (uint)num < SaveRTWidth && (uint)cell < SaveRTWidth && f[Index(num, cell) + 3] != 0;

    /// <summary>The fill colour shown in region (num, cell) (alpha: the radius code); clear when not filled.</summary>
    public Color32 FillAt(int num, int cell)
    {
        if (!IsFilled(num, cell)) return default;
        var i = Index(num, cell);
        return new Color32(_fill![i], _fill[i + 1], _fill[i + 2], _fill[i + 3]);
    }

    /// <summary>Region (num, cell) shows a gradient fill.</summary>
    public bool IsGradientAt(int num, int cell) =>
        IsFilled(num, cell) && _click![Index(num, cell) + 2] > 127;

    private static int Index(int num, int cell) => 4 * (num + SaveRTWidth * cell);

    // ---- set-up -----------------------------------------------------------------------------------

    /// <summary>
    /// A picture is loaded in free colour: the drawing material takes the line art and the mark image, both
    /// tables are made empty, the picture's save is loaded and replayed.
    /// </summary>
    public void SetFreeColorMaterials(Texture maskTex, Texture markTex)
    {
        ArgumentNullException.ThrowIfNull(maskTex);
        ArgumentNullException.ThrowIfNull(markTex);
        markTex.FilterMode = FilterMode.Point;
        markTex.WrapMode = TextureWrapMode.Clamp;
        maskTex.FilterMode = FilterMode.Bilinear;
        var mat = freedomPaintShowMat;
        mat.SetTexture("_MaskTex", maskTex);
        mat.SetTexture("_MarkTex", markTex);
        InitClickTable();
        InitFillTable();
        maskTexture = maskTex;
        markTexture = markTex;
    }

    private void InitClickTable()
    {
        _click ??= new byte[TableBytes];
        Array.Clear(_click);
        if (_clickTex is not { IsDestroyed: false }) _clickTex = CreateTable("free-colour click table");
        freedomPaintShowMat.SetTexture("_ClickPosTex", _clickTex);
        MarkDirty();
    }

    private void InitFillTable()
    {
        _fill ??= new byte[TableBytes];
        Array.Clear(_fill);
        if (_fillTex is not { IsDestroyed: false }) _fillTex = CreateTable("free-colour fill table");
        removeColorSaveData.ClearData();
        freedomColorSaveData = FreedomColorSaveData.Load(CurrentImage.id, freeSaveDataTemple);
        Replay(freedomColorSaveData);
        freedomPaintShowMat.SetTexture("_FreeColorTex", _fillTex);
        MarkDirty();
        RefreshSteps();
    }

    private void Replay(FreedomColorSaveData save)
    {
        for (var i = 0; i < save.posList.Count; i++)
        {
            if (!Color.TryParseHtml("#" + save.colorList[i], out var c)) Log.Warning("Not Parse");
            var p = save.clickPosList[i];
            var pos = save.posList[i];
            SaveFreePaintClick((pos.x, pos.y), c, (p.x, p.y, p.z), 1, p.Gradient, 0, true, false);
        }
    }

    // ---- fills ------------------------------------------------------------------------------------

    /// <summary>
    /// Applies one fill: the region's texels of both tables, then (unless <paramref name="isInit"/>) the fill list;
    /// a new fill (<paramref name="isNewSave"/>) empties the redo list. When <paramref name="radius"/> is not 1 the
    /// colour's alpha is replaced by radius / 1024. Dropped while no picture is loaded.
    /// </summary>
    public void SaveFreePaintClick((int x, int y) pos, Color tc, (float x, float y, float z) clickUV, int radius, int gradient, int pass, bool isInit, bool isNewSave)
    {
        if (_fill is null || _click is null || _fillTex is not { IsDestroyed: false }) return;
        var target = tc;
        if (radius != 1) target.A = Math.Clamp(radius / 1024f, 0f, 1f);
        Color32 t = target;
        if ((uint)pos.x < SaveRTWidth && (uint)pos.y < SaveRTWidth)
        {
            var i = Index(pos.x, pos.y);
            _fill[i] = t.R;
            _fill[i + 1] = t.G;
            _fill[i + 2] = t.B;
            _fill[i + 3] = Math.Max((byte)1, t.A);
            _click[i] = ToByte(clickUV.x);
            _click[i + 1] = ToByte(clickUV.y);
            _click[i + 2] = gradient != 0 ? (byte)255 : (byte)0;
            _click[i + 3] = 255;
            MarkDirty();
        }
        if (!isInit) freedomColorSaveData?.AddItem(new ColorCellPos(pos.x, pos.y), FreedomColorSaveData.ColorText(target), (clickUV.x, clickUV.y, gradient));
        _radius = radius;
        freedomPaintShowMat.SetFloat("_Radius", radius);
        if (isNewSave)
        {
            isShowNextStepBoolValue.Value = false;
            removeColorSaveData.ClearData();
        }
        RefreshSteps();
    }

    /// <summary>Undo: the newest fill moves to the redo list; its region shows its previous fill, or none.</summary>
    public void OnSelectLastStep()
    {
        var save = freedomColorSaveData;
        if (save is null || save.GetTotalCount() == 0) return;
        var n = save.GetTotalCount() - 1;
        var pos = save.posList[n];
        removeColorSaveData.AddItem(pos, save.colorList[n], save.clickPosList[n]);
        save.RemveItem(n);
        var earlier = save.FindCellByPos(pos);
        if (earlier < 0) ClearTexel(pos.x, pos.y);
        else ReApply(save, earlier, isInit: true);
        RefreshSteps();
    }

    /// <summary>Redo: the newest undone fill is applied again and joins the fill list.</summary>
    public void OnSelectNextStep()
    {
        var redo = removeColorSaveData;
        if (redo.GetTotalCount() == 0) return;
        var n = redo.GetTotalCount() - 1;
        ReApply(redo, n, isInit: false);
        redo.RemveItem(n);
        RefreshSteps();
    }

    private void ReApply(FreedomColorSaveData list, int i, bool isInit)
    {
        if (!Color.TryParseHtml("#" + list.colorList[i], out var c))
        {
            Log.Warning("Not Parse");
            c = Color.Red;
        }
        var p = list.clickPosList[i];
        var pos = list.posList[i];
        SaveFreePaintClick((pos.x, pos.y), c, (p.x, p.y, p.z), 1, p.Gradient, 0, isInit, false);
    }

    private void ClearTexel(int num, int cell)
    {
        if (_fill is null || (uint)num >= SaveRTWidth || (uint)cell >= SaveRTWidth) return;
        var i = Index(num, cell);
        _fill[i] = _fill[i + 1] = _fill[i + 2] = _fill[i + 3] = 0;
        MarkDirty();
    }

    private void RefreshSteps()
    {
        isShowLastStepBoolValue.Value = freedomColorSaveData is { } s && s.GetTotalCount() > 0;
        isShowNextStepBoolValue.Value = removeColorSaveData.GetTotalCount() > 0;
    }

    // ---- saving -----------------------------------------------------------------------------------

    /// <summary>Writes the fill list to "FreeSaveDatas/&lt;id&gt;/FreeSaveDatas.json"; a failed write is logged.</summary>
    public bool SavFreeSaveDataToJson()
    {
        if (freedomColorSaveData is not { } save) return false;
        try
        {
            save.SaveToJson();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[free] cannot write the fills of picture {save.picId}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Writes the painted preview "PreviewFreeColorPainted/&lt;id&gt;.png": 512 × 512, or 512 × 910 for a picture
    /// of catalogue label 4. False (no file) without a picture.
    /// </summary>
    public bool SavePreviewImg()
    {
        if (freedomColorSaveData is not { } save) return false;
        var label = CurrentImage.resItem is { } item && item.id == save.picId ? item.label : 0;
        var (w, h) = ColorMaterialData.PreviewSize(label);
        return WritePng(Util.Utils.GetPaintedFreeColorPreviewPath(save.picId), w, h);
    }

    /// <summary>Writes the picture at the line art's size to <paramref name="path"/>; false when nothing was written.</summary>
    public bool SaveScreenShot(string path)
    {
        if (maskTexture is not { IsDestroyed: false } mask) return false;
        return WritePng(path, mask.Width, mask.Height);
    }

    /// <summary>The picture at the line art's size as a new texture (the caller owns it); null without a picture.</summary>
    public Texture2D? BakeResult()
    {
        if (maskTexture is not { IsDestroyed: false } mask) return null;
        var pixels = RenderPainted(mask.Width, mask.Height);
        if (pixels is null) return null;
        var tex = new Texture2D(mask.Width, mask.Height, TextureFormat.RGBA32) { Name = "free-colour result", FilterMode = FilterMode.Bilinear };
        tex.LoadRawData(pixels);
        if (GraphicsDevice.Current is not null) tex.Apply();
        return tex;
    }

    /// <summary>The picture at the given size (RGBA32, rows bottom first), computed on the processor; null without a picture.</summary>
    public byte[]? RenderPainted(int width, int height)
    {
        if (_fill is null || _click is null) return null;
        if (maskTexture is not Texture2D { IsDestroyed: false, IsReadable: true } mask || markTexture is not Texture2D { IsDestroyed: false, IsReadable: true } mark)
            return null;
        return FreeFillShading.Render(mask, mark, _fill, _click, width, height);
    }

    private bool WritePng(string path, int width, int height)
    {
        var pixels = RenderPainted(width, height);
        if (pixels is null) return false;
        try
        {
            ResourceManager.StoreBytesToFile(path, ImageCodec.Encode(pixels, width, height, TextureFormat.RGBA32, ImageEncodeOptions.Png));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"[free] picture not written to {path}: {e.Message}");
            return false;
        }
    }

    // ---- clearing ---------------------------------------------------------------------------------

    /// <summary>Destroys both tables and forgets the fill and redo lists (the colouring model lets the picture go; the fills are in their file).</summary>
    public void ClearFreeRt()
    {
        if (_fillTex is { IsDestroyed: false }) EngineObject.DestroyImmediate(_fillTex);
        if (_clickTex is { IsDestroyed: false }) EngineObject.DestroyImmediate(_clickTex);
        _fillTex = _clickTex = null;
        _fill = _click = null;
        _dirty = false;
        removeColorSaveData.ClearData();
        freedomColorSaveData = null;
        maskTexture = markTexture = null;
        if (_showMat is not null)
        {
            _showMat.SetTexture("_FreeColorTex", null);
            _showMat.SetTexture("_ClickPosTex", null);
            _showMat.SetTexture("_MaskTex", null);
            _showMat.SetTexture("_MarkTex", null);
        }
        isShowLastStepBoolValue.Value = false;
        isShowNextStepBoolValue.Value = false;
    }

    // ---- textures and upload ------------------------------------------------------------------------

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Texture2D CreateTable(string name) => new(SaveRTWidth, SaveRTWidth, TextureFormat.RGBA32)
    {
        Name = name,
        FilterMode = FilterMode.Point,
        WrapMode = TextureWrapMode.Clamp,
    };

    private static Material CreateMaterial()
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error($"shader '{ShaderName}' is missing from the assets; the free-colour picture draws plain");
            shader = new Shader(ShaderName + " (missing)", null, "");
        }
        var mat = new Material(shader);
        mat.SetColor("_OpenColor", OpenColor);
        mat.SetColor("_LineColor", LineColor);
        mat.SetFloat("_Radius", 0f);
        return mat;
    }

    private void MarkDirty()
    {
        _dirty = true;
        if (_queued) return;
        _queued = true;
        Pending.Add(this);
    }

    /// <summary>Sends changed tables to their textures (once a frame by itself, before the world is drawn).</summary>
    public void UploadIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_fill is not null && _fillTex is { IsDestroyed: false } f)
        {
            f.LoadRawData(_fill);
            f.Apply();
        }
        if (_click is not null && _clickTex is { IsDestroyed: false } c)
        {
            c.LoadRawData(_click);
            c.Apply();
        }
    }

    private static readonly List<FreeColorMaterialData> Pending = new();

    private static void FlushUploads()
    {
        foreach (var d in Pending)
        {
            d._queued = false;
            d.UploadIfDirty();
        }
        Pending.Clear();
    }

#pragma warning disable CA2255 // the upload joins the frame when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterUpload() =>
        EngineLoop.Register(new FrameSystem("colouring.free-fill-upload", FramePhase.Render, ColorMaterialData.UploadOrder, FlushUploads, static () =>
        {
            foreach (var d in Pending) d._queued = false;
            Pending.Clear();
        }));
}
