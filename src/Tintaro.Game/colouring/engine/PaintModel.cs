using System.Collections;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The colouring model of colour by number: the picture in hand (colour table, progress record, per-colour
/// counters, per-region fill table, decoded images and size), the selected colour number and the drawing
/// state. Every change of progress goes through it, so the record, the counters, the fill table, the
/// fill-state texture and the player's experience stay in step. Main thread only.
/// </summary>
/// <remarks>
/// A fill is O(1): membership is a 256 × 256 flag grid of the progress record, counters and regions are found
/// by number through dictionaries, and the fill-state texture changes one texel. The completion test counts
/// the distinct filled regions of the table against the region count computed from the table's lists, so it
/// agrees with the per-colour counters whatever the file's own <c>totalCellCount</c> says.
/// </remarks>
public sealed partial class PaintModel
{
    private static PaintModel? s_instance;

    static PaintModel() => FrameworkReset.Register(static () => s_instance = null);

    /// <summary>The installed model; made with its defaults on first use when none was installed.</summary>
    public static PaintModel Instance => s_instance ??= new PaintModel();

    /// <summary>Installs a run-time copy of <paramref name="defaultData"/> as <see cref="Instance"/> and answers it.</summary>
    public static PaintModel CreatFromDefault(PaintModel defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        var model = new PaintModel
        {
            saveDataTemple = defaultData.saveDataTemple,
            saveTable = defaultData.saveTable,
            materialData = defaultData.materialData,
            freeColorMaterialData = defaultData.freeColorMaterialData,
            paintingData = defaultData.paintingData,
            waterMarkMat = defaultData.waterMarkMat,
            selectColor = defaultData.selectColor,
            halfPara = defaultData.halfPara,
            _imageMaxScaleSize = defaultData._imageMaxScaleSize,
        };
        s_instance = model;
        return model;
    }

    // ---- fields ---------------------------------------------------------------------------------------

    /// <summary>The empty progress record a picture without progress file starts from (copied, never changed).</summary>
    public ColorSaveData saveDataTemple = new();
    /// <summary>The colour table of the picture in hand; none between pictures.</summary>
    public ColorTable? table;
    /// <summary>The picture's progress record; none between pictures.</summary>
    public ColorSaveData? saveData;
    /// <summary>Per-colour counters.</summary>
    public ColorSaveTable saveTable = new();
    /// <summary>The selected colour number; 1 after a picture is left.</summary>
    public readonly ReactiveProperty<int> selectNum = new(0);
    /// <summary>The decoded colour image's size in pixels; told again on every load even when unchanged.</summary>
    public readonly ReactiveProperty<(int w, int h)> quadSize = new((2048, 2048));
    /// <summary>Materials and fill state of colour by number.</summary>
    public ColorMaterialData materialData = new();
    /// <summary>Materials and fill state of free colour.</summary>
    public FreeColorMaterialData freeColorMaterialData = new();
    /// <summary>Per-region fill table.</summary>
    public PaintingDataTable paintingData = new();
    /// <summary>The water-mark material of the finish screen.</summary>
    public Material? waterMarkMat;
    /// <summary>The number of regions: the sum of the lengths of the table's region lists.</summary>
    public int totalCellCount;
    /// <summary>Free colour: the filled count of the picture's free-colour summary when loaded; 1 after any free fill.</summary>
    public int freePaintedCount;
    /// <summary>Free colour: the chosen colour.</summary>
    public Color selectColor = Color.Red;
    public Texture2D? colorTex;
    public Texture2D? maskTex;
    public Texture2D? markTex;
    /// <summary>The colour of the selected palette cell.</summary>
    public Color currentPaintColor;
    /// <summary>The decoding scale of the colour and mask images (0.5 on phones with little memory).</summary>
    public float halfPara = 1f;
    /// <summary>Entering a picture in colour by number sets it false; free colour and jigsaw set it true.</summary>
    public bool HasEdited { get; set; }
    /// <summary>True when colouring begins; the bucket buttons read and clear it.</summary>
    public bool isFirstClick;
    /// <summary>The regions whose number labels retired after they were filled.</summary>
    public List<ColorNumberInfo> PaintingPoints = new();

    private float _imageMaxScaleSize = 8f;

    // Region count of the first colour of each number 0..255 (0 for numbers the table lacks).
    private readonly int[] _cellCountByNum = new int[256];
    // Distinct recorded pairs that are regions of the table, and the record state they were counted from.
    private int _filledRegionCount;
    private List<ColorCellPos>? _countedList;
    private int _countedLength = -1;
    private readonly HashSet<(int, int)> _pointKeys = new();

    /// <summary>The canvas's largest zoom factor for this run.</summary>
    public float maxScaleSize
    {
        get => _imageMaxScaleSize;
        set => _imageMaxScaleSize = value;
    }

    /// <summary>The decoded colour image.</summary>
    public Texture2D? ColorTex => colorTex;

    // ---- loading --------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps the decoded images (the mark sampled nearest-neighbour with clamped edges), hands them to the
    /// drawing state of the chosen mode, and tells <see cref="quadSize"/> the colour image's size.
    /// </summary>
    public void InitTexture(Texture2D? colorTex, Texture2D? maskTex, Texture2D? markTex)
    {
        ReleaseReplaced(this.colorTex, colorTex, maskTex, markTex);
        ReleaseReplaced(this.maskTex, colorTex, maskTex, markTex);
        ReleaseReplaced(this.markTex, colorTex, maskTex, markTex);
        this.colorTex = colorTex;
        this.maskTex = maskTex;
        this.markTex = markTex;
        if (markTex is not null)
        {
            markTex.FilterMode = FilterMode.Point;
            markTex.WrapMode = TextureWrapMode.Clamp;
        }
        freePaintedCount = 0;
        if (EventManager.chooseModeType != ChooseModeType.colorByFree)
        {
            if (colorTex is not null && maskTex is not null && markTex is not null) materialData.SetMaterials(colorTex, maskTex, markTex);
            // Colour by number reads only the mark on the processor (taps); colour and line art live on the device.
            // Free colour shades from the mask and the jigsaw cuts its pieces from the colour, so they keep theirs.
            if (EventManager.chooseModeType == ChooseModeType.colorByNumber && colorTex is not null && maskTex is not null)
                materialData.DropPixelsOnceSent(colorTex, maskTex);
        }
        else if (maskTex is not null && markTex is not null)
        {
            freeColorMaterialData.SetFreeColorMaterials(maskTex, markTex);
        }
        freePaintedCount = TotalSaveData.Instance.picSaveCells.Find(CurrentImage.id + AppConst.FreeColorOffsetID)?.m_filledCount ?? 0;
        if (colorTex is not null) SetQuadSize((colorTex.Width, colorTex.Height));
    }

    /// <summary>
    /// Reads the colour table, the picture's progress record, and builds the counters, the fill table and the
    /// fill-state texture from them.
    /// </summary>
    /// <exception cref="IOException">The table file cannot be read.</exception>
    /// <exception cref="EngineJsonException">The table is not valid JSON.</exception>
    /// <exception cref="InvalidDataException">The table file is empty.</exception>
    public void InitSaveData(string tableJsonPath, int id) => InitSaveData(ColorTable.ReadChecked(tableJsonPath), id);

    /// <summary>As <see cref="InitSaveData(string, int)"/> with a table already read and checked (the loader reads it on a worker).</summary>
    public void InitSaveData(ColorTable loaded, int id)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        table = loaded;
        saveData = LoadColorSaveData(id);
        materialData.InitSaveTexture(saveData);
        saveTable.Init(loaded, saveData);
        IndexTable(loaded, id);
        RebuildFillTable();
    }

    /// <summary>
    /// The progress record of a picture: its file's content, or a copy of <see cref="saveDataTemple"/> when the
    /// file is missing, empty or damaged (a damaged file is kept aside). See <see cref="ColorSaveData.Load"/>.
    /// </summary>
    public ColorSaveData LoadColorSaveData(int id) => ColorSaveData.Load(id, saveDataTemple);

    /// <summary>Installs a table with an empty progress record (the authoring tool's local test).</summary>
    public void InitForTest(ColorTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        this.table = table;
        saveData = saveDataTemple.Clone();
        saveData.picID = CurrentImage.id;
        saveTable.Init(table, saveData);
        materialData.InitSaveTexture(saveData);
        IndexTable(table, CurrentImage.id);
        RebuildFillTable();
    }

    // ---- fills ----------------------------------------------------------------------------------------

    /// <summary>
    /// Records one filled region: appended to the record, counted, set on the fill-state texture and in the
    /// fill table, and credited as one piece. Nothing (false) without a picture, for a pair already recorded,
    /// or for a pair that is not a region of the table.
    /// </summary>
    public bool AddNewSave((int x, int y) pair)
    {
        var save = saveData;
        if (save is null || !IsRegion(pair.x, pair.y)) return false;
        SyncFilledCount();
        if (!save.Add(pair)) return false;
        _filledRegionCount++;
        _countedLength = save.posList.Count;
        saveTable.AddFinishCount(pair.x);
        materialData.SavePaintClick(pair);
        paintingData.SetFillState(pair.x, pair.y);
        AddFinishPicPieces();
        return true;
    }

    /// <summary>
    /// The paint bucket: records every unfilled region of the colour in index order, crediting one piece each,
    /// and marks the colour finished. The fill-state texture is left for <see cref="ShowPaintBucketAni"/>.
    /// Nothing without a picture or for a finished colour. Answers the number of regions recorded.
    /// </summary>
    public int AddBucketSave(int roomNum)
    {
        var save = saveData;
        if (save is null || saveTable.IsFinish(roomNum)) return 0;
        var count = saveTable.GetRoomState(roomNum).cellCount;
        SyncFilledCount();
        var added = 0;
        for (var k = 0; k < count; k++)
        {
            if (!save.Add((roomNum, k))) continue;
            if (IsRegion(roomNum, k)) _filledRegionCount++;
            paintingData.SetFillState(roomNum, k);
            AddFinishPicPieces();
            added++;
        }
        _countedLength = save.posList.Count;
        saveTable.AddFinishRoom(roomNum);
        return added;
    }

    /// <summary>Marks every region of the colour filled on the fill-state texture (when the bucket's animation arrives).</summary>
    public void ShowPaintBucketAni(int roomNum) => materialData.SavePaintBucket(roomNum);

    /// <summary>
    /// Replaces the progress by the first <paramref name="finishCount"/> regions in table order and rebuilds
    /// counters, fill table and fill-state texture. No pieces are credited.
    /// </summary>
    public void SetFinishCount(int finishCount)
    {
        if (saveData is null || table is null) return;
        saveData.SetFinishCount(table, finishCount);
        saveTable.SetFinishCount(table, finishCount);
        RebuildFillTable();
        materialData.InitSaveTexture(saveData);
    }

    /// <summary>Credits one coloured piece to the player (total, experience, level check).</summary>
    public void AddFinishPicPieces() => TotalSaveData.Instance.FinishOnePieces(1);

    // ---- queries --------------------------------------------------------------------------------------

    /// <summary>
    /// A picture is loaded and every region of its table is filled (the region count computed from the
    /// table's lists; a differing <c>totalCellCount</c> in the file was logged at load).
    /// </summary>
    public bool IsFinish => saveData is not null && table is not null && FilledRegionCount >= totalCellCount;

    /// <summary>Distinct filled regions of the table.</summary>
    public int FilledRegionCount
    {
        get
        {
            SyncFilledCount();
            return _filledRegionCount;
        }
    }

    /// <summary>The pair is a region of the table (its number has a colour with more than <paramref name="region"/> regions).</summary>
    public bool IsRegion(int num, int region) =>
        table is not null && (uint)num <= 255 && region >= 0 && region < _cellCountByNum[num];

    /// <summary>The region is filled; O(1).</summary>
    public bool IsFilled(int num, int region) => saveData is not null && saveData.Contains(num, region);

    /// <summary>The mark image's pixel (x, y), clamped into the image; clear without a mark image.</summary>
    public Color GetMarkColor((int x, int y) pos) => markTex is { IsReadable: true } m ? m.GetPixel(pos.x, pos.y) : Color.Clear;

    /// <summary>The pair (colour number, region index) under mark pixel (x, y); no allocation.</summary>
    public (int x, int y) GetMarkPair(int px, int py) =>
        markTex is { } m ? PaintUtil.MarkPairAt(m, px, py) : (-PaintUtil.MarkOffset, -PaintUtil.MarkOffset);

    /// <summary>The mark pixels around (x, y) (see <see cref="PaintUtil.GetColors"/>).</summary>
    public Color[] GetMarkColors((int x, int y) pos, int range) =>
        markTex is { } m ? PaintUtil.GetColors(m, pos.x, pos.y, range) : Array.Empty<Color>();

    /// <summary>The number of fills in the free-colour record.</summary>
    public int FreeColorPaintNum => freeColorMaterialData.freedomColorSaveData?.posList.Count ?? 0;

    /// <summary>Free-colour fills per region of the picture (can exceed 1); 0 without regions.</summary>
    public float freeColorProgress => totalCellCount == 0 ? 0f : FreeColorPaintNum / (float)totalCellCount;

    /// <summary>"SaveDatas/&lt;id&gt;/SaveData.json" under the persistent data folder.</summary>
    public string CurrentSaveDataPath(int id) => ColorSaveData.PathFor(id);

    // ---- saving ---------------------------------------------------------------------------------------

    /// <summary>Writes the progress record to its file; nothing without one. A failed write is logged; the old file stays.</summary>
    public bool SafeSaveDataToJson()
    {
        if (saveData is null) return false;
        try
        {
            saveData.SaveToJson();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[progress] cannot write the progress of picture {saveData.picID}: {e.Message}");
            return false;
        }
    }

    /// <summary>Free colour: updates the picture's progress summary, writes its save file and its painted preview.</summary>
    public void SafeSaveFreeDataToJson()
    {
        TotalSaveData.Instance.SaveFillProgress(ChooseModeType.colorByFree);
        freeColorMaterialData.SavFreeSaveDataToJson();
        freeColorMaterialData.SavePreviewImg();
    }

    // ---- replay ---------------------------------------------------------------------------------------

    /// <summary>Prepares the replay's fill state.</summary>
    public void InitPlayBack() => materialData.CreatePlayBackRT();

    /// <summary>The replay routine over the progress record.</summary>
    public IEnumerator PlayBack() => materialData.ReplayPaint(saveData);

    // ---- free colour ----------------------------------------------------------------------------------

    /// <summary>Free colour: one fill of region <paramref name="pair"/> with the chosen colour at the tapped texture position.</summary>
    public void AddNewSaveFree((int x, int y) pair, (float, float, float) clickUV)
    {
        var radius = paintingData.GetRegion(pair.x, pair.y)?.radius ?? 0;
        freePaintedCount = 1;
        var gradient = EventManager.colorChoice == ColorChoice.gradient ? 1 : 0;
        freeColorMaterialData.SaveFreePaintClick(pair, selectColor, clickUV, radius, gradient, 0, false, true);
    }

    /// <summary>Free colour: undo.</summary>
    public void OnSelectLastStep() => freeColorMaterialData.OnSelectLastStep();

    /// <summary>Free colour: redo.</summary>
    public void OnSelectNextStep() => freeColorMaterialData.OnSelectNextStep();

    // ---- labels ---------------------------------------------------------------------------------------

    /// <summary>Remembers a region whose label retired, once per (number, region).</summary>
    public void AddSuccessPoint(ColorNumberInfo data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_pointKeys.Count != PaintingPoints.Count)
        {
            _pointKeys.Clear();
            foreach (var p in PaintingPoints) _pointKeys.Add((p.num, p.roomIndex));
        }
        if (_pointKeys.Add((data.num, data.roomIndex))) PaintingPoints.Add(data);
    }

    // ---- clearing -------------------------------------------------------------------------------------

    /// <summary>Leaves the picture: colour 1 selected, no table or record, labels forgotten, textures released.</summary>
    public void ClearData()
    {
        if (selectNum.Value == 1) selectNum.ForceNotify();
        else selectNum.Value = 1;
        table = null;
        saveData = null;
        PaintingPoints.Clear();
        _pointKeys.Clear();
        _filledRegionCount = 0;
        _countedList = null;
        _countedLength = -1;
        ReleaseTex();
    }

    /// <summary>
    /// Destroys the picture's textures and the drawing state's targets; once they are gone (a few frames later) the
    /// graphics driver's freed memory goes back to the system.
    /// </summary>
    public void ReleaseTex()
    {
        var held = colorTex is not null || maskTex is not null || markTex is not null;
        DestroyTexture(ref colorTex);
        DestroyTexture(ref maskTex);
        DestroyTexture(ref markTex);
        materialData.ClearSaveRT();
        freeColorMaterialData.ClearFreeRt();
        if (held) ColorMaterialData.TrimNativeHeapLater();
    }

    /// <summary>Deletes the folder "SaveDatas" under the persistent data folder with all progress files.</summary>
    public void ClearSaveData()
    {
        var folder = Path.Combine(Application.PersistentDataPath, ColorSaveData.FolderName);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[progress] cannot delete " + folder + ": " + e.Message);
        }
    }

    // ---- inner workings -------------------------------------------------------------------------------

    private void SetQuadSize((int w, int h) size)
    {
        if (quadSize.Value == size) quadSize.ForceNotify();
        else quadSize.Value = size;
    }

    private void IndexTable(ColorTable t, int id)
    {
        Array.Clear(_cellCountByNum);
        var seen = new bool[256];
        totalCellCount = 0;
        foreach (var room in t.roomList)
        {
            totalCellCount += room.cellList.Count;
            if ((uint)room.num > 255)
            {
                Log.Warning($"[EnterGame] picture {id}: colour number {room.num} cannot appear in a mark image; its regions can never be filled");
                continue;
            }
            if (seen[room.num]) continue;
            seen[room.num] = true;
            _cellCountByNum[room.num] = Math.Min(room.cellList.Count, 256);
            for (var i = 0; i < room.cellList.Count; i++)
            {
                if (room.cellList[i].index == i) continue;
                Log.Warning($"[EnterGame] picture {id}: colour {room.num} lists region {room.cellList[i].index} at position {i}");
                break;
            }
        }
        if (t.totalCellCount != totalCellCount)
            Log.Warning($"[EnterGame] picture {id}: the table states {t.totalCellCount} regions but lists {totalCellCount}; the listed count is used");
    }

    private void RebuildFillTable()
    {
        if (table is null || saveData is null) return;
        paintingData.InitData(saveData, table);
        _countedList = null;
        SyncFilledCount();
    }

    /// <summary>Recounts the filled regions when the record's list was changed outside the model.</summary>
    private void SyncFilledCount()
    {
        var save = saveData;
        if (save is null) return;
        if (ReferenceEquals(_countedList, save.posList) && _countedLength == save.posList.Count) return;
        _filledRegionCount = CountDistinctRegions(save);
        _countedList = save.posList;
        _countedLength = save.posList.Count;
    }

    /// <summary>Filled regions of the table, each once whatever the list holds (one grid look-up per region).</summary>
    private int CountDistinctRegions(ColorSaveData save)
    {
        var n = 0;
        for (var num = 0; num < 256; num++)
            for (var r = 0; r < _cellCountByNum[num]; r++)
                if (save.Contains(num, r)) n++;
        return n;
    }

    private static void ReleaseReplaced(Texture2D? old, Texture2D? a, Texture2D? b, Texture2D? c)
    {
        if (old is null || ReferenceEquals(old, a) || ReferenceEquals(old, b) || ReferenceEquals(old, c)) return;
        if (!old.IsDestroyed) EngineObject.Destroy(old);
    }

    private static void DestroyTexture(ref Texture2D? texture)
    {
        if (texture is not null && !texture.IsDestroyed) EngineObject.Destroy(texture);
        texture = null;
    }
}

/// <summary>Switches of the painting effects; remote configuration sets them once per run.</summary>
public static class EffectsModel
{
    public static bool isShowWinEffect = true;
    public static bool isShowClickEffect = true;
    public static bool isShwoFirstScale = true;

    static EffectsModel() => FrameworkReset.Register(static () => isShowWinEffect = isShowClickEffect = isShwoFirstScale = true);
}

/// <summary>The paint bucket tool; the timed bucket offer is not shown while <see cref="isShow"/> is false.</summary>
public sealed class PaintBucketModel : Model<PaintBucketModel>
{
    /// <summary>The setting that holds the bucket stock.</summary>
    public const string PrefKey = "PaintBucketFreeCount";
    /// <summary>-1 until the bucket's explaining window has been opened once, then 1.</summary>
    public const string OpenTimeKey = "PaintBucketOpenTime";

    public bool isShow = true;

    /// <summary>The bucket stock; observers hear every change.</summary>
    public readonly R3.ReactiveProperty<int> bucketCount = new(Tintaro.Engine.Prefs.GetInt(PrefKey, 0));

    /// <summary>Reads the stock from its setting (once at start-up).</summary>
    public void LoadCount() => bucketCount.Value = Tintaro.Engine.Prefs.GetInt(PrefKey, 0);

    /// <summary>Adds (or, negative, spends) buckets and stores the stock.</summary>
    public void ChangeBucket(int count)
    {
        bucketCount.Value += count;
        Tintaro.Engine.Prefs.SetInt(PrefKey, bucketCount.Value);
        Tintaro.Engine.Prefs.Save();
    }
}

/// <summary>The events of the hint stock and the timed two-hint offer.</summary>
public static class DoubleHintEvent
{
    /// <summary>The two-hint offer slid away unclicked.</summary>
    public static GameEvent OnHideNotice = new();
    /// <summary>The hint stock was set; carries the new stock.</summary>
    public static GameEvent<int> OnHintChanged = new();

    static DoubleHintEvent() => FrameworkReset.Register(static () =>
    {
        OnHideNotice = new();
        OnHintChanged = new();
    });
}

/// <summary>
/// The hint stock, one counter for the whole game, kept in "HintData.json" and written on every change;
/// the timed two-hint offer is not shown while <see cref="isShow"/> is false.
/// </summary>
public sealed class HintTwiceModel : Model<HintTwiceModel>
{
    /// <summary>The stock file's name ("HintData.json" in the data folder).</summary>
    public const string FileName = "HintData";

    /// <summary>Hints a new player owns.</summary>
    public const int StartStock = 3;

    public bool isShow = true;

    private int hintCount = StartStock;

    /// <summary>The hint stock; setting it tells <see cref="DoubleHintEvent.OnHintChanged"/> and writes the file.</summary>
    public int HintCount
    {
        get => hintCount;
        set
        {
            hintCount = value;
            DoubleHintEvent.OnHintChanged.Invoke(value);
            SaveData();
        }
    }

    /// <summary>Hints cost nothing: the unlimited-hints perk, the tutorial, or the painting screen's temporary grant.</summary>
    public static bool IsFree =>
        Tintaro.Game.Ads.VIPManager.Instance.HasFlag(Tintaro.Game.Ads.VipFlag.isInfnite)
        || Tintaro.Game.Progression.Guide.GuideController.Instance.IsTutorial
        || (Tintaro.Game.Colouring.Screens.GamingUICtr.Instance is { IsDestroyed: false } ctr && ctr.isTempInfnite);

    /// <summary>Adds hints to the stock and tells the hint displays.</summary>
    public void AddHintCount(int count)
    {
        HintCount += count;
        EventManager.OnHintChange.Invoke(count, true, EChangeType.Collect);
        EventManager.OnUpdateHintCount.Invoke();
    }

    /// <summary>Spends hints unless they are free (never below 0); the displays are told in both cases.</summary>
    public void DecreaseHint(int count)
    {
        if (!IsFree) HintCount = Math.Max(0, HintCount - count);
        EventManager.OnHintChange.Invoke(count, true, EChangeType.Use);
        EventManager.OnUpdateHintCount.Invoke();
    }

    /// <summary>Writes the stock file: {"isShow":…,"HintCount":…}.</summary>
    public void SaveData()
    {
        var file = Tintaro.Game.Data.Records.DataManager.GetFile(FileName);
        if (file is null) return;
        var text = "{\"isShow\":" + (isShow ? "true" : "false") + ",\"HintCount\":"
            + hintCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        try { Tintaro.Game.Data.Records.DataManager.StoreFileWithJson(file, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tintaro.Engine.Log.Warning("[hints] the hint stock was not written: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the stock file (once at start-up). A missing or empty file leaves the stock as it is; so does
    /// a file that does not read as the record or holds a negative stock.
    /// </summary>
    public void LoadData()
    {
        string? text;
        try { text = Tintaro.Game.Data.Records.DataManager.OpenFile(Tintaro.Game.Data.Records.DataManager.GetFile(FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tintaro.Engine.Log.Warning("[hints] the hint stock was not read: " + e.Message);
            return;
        }
        if (Tintaro.Game.Data.Records.DataManager.IsBlank(text)) return;
        try
        {
            var o = Newtonsoft.Json.Linq.JObject.Parse(text!);
            if (o["HintCount"] is { Type: Newtonsoft.Json.Linq.JTokenType.Integer } n && (long)n is >= 0 and <= int.MaxValue)
                HintCount = (int)n;
            else Tintaro.Engine.Log.Warning("[hints] HintData.json holds no usable stock");
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Tintaro.Engine.Log.Warning("[hints] HintData.json is damaged: " + e.Message);
        }
    }
}
