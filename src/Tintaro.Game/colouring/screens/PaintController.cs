using System.Globalization;
using Newtonsoft.Json;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Awards;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The controller of the colour-by-number scene. It opens the painting view once the picture is in the model,
/// takes the consequences of every fill (<see cref="PaintOnce"/>: statistics, labels, progress summary,
/// completion bookkeeping, tutorial steps), raises the completion flag the colouring session polls
/// (<see cref="isPaintOver"/>), runs the hint zoom, the bucket and the fill-all helpers, and saves the
/// picture when the app pauses or quits. Every fill of the scene, whatever made it, ends in <see cref="PaintOnce"/>.
/// </summary>
public sealed class PaintController : Behaviour
{
    public const string FINISH_PIC_TIME = "FINISH_PIC_TIME";
    public const string CurDayPaintPic3Count = "CurDayPaintPic3Count";
    public const string CurDayPaintPicCount = "CurDayPaintPicCount";
    public const string DAILY_FINISHPICID = "DAILY_FINISHPICID";
    public const string DAILY_TASK_FINISHPICCOUNT = "DAILY_TASK_FINISHPICCOUNT";
    public const string COMPLETE_ALL_PIC_COUNT = GamingUI.COMPLETE_ALL_PIC_COUNT;
    public const string IS_CONTINUE_TO_FINISH_PIC = GamingUI.IS_CONTINUE_TO_FINISH_PIC;

    /// <summary>The live controller (set when it is created).</summary>
    public static PaintController? Instance;

    static PaintController() => FrameworkReset.Register(static () => Instance = null);

    /// <summary>The controller of the scene now: <see cref="Instance"/> unless it has been destroyed.</summary>
    public static PaintController? Live => Instance is { IsDestroyed: false } c ? c : null;

    // ---- set with the scene ----------------------------------------------------------------------

    /// <summary>Tap to fill; through it the gestures (<c>m_ui.m_DragCtrl</c>) and the labels (<c>m_ui.m_numbers</c>).</summary>
    public PaintingUI? m_ui;
    /// <summary>The picture's camera (the bucket animation projects label positions through it).</summary>
    public Camera? gameCam;
    /// <summary>The shared zoom value.</summary>
    public FloatValue? scaleValue;
    /// <summary>The bucket animation's time in seconds; the painting screen's mask blocks input that long.</summary>
    public FloatValue? paintBacketAniValue;
    /// <summary>The colouring model (the shared one when unset).</summary>
    public PaintModel? model;

    // ---- state -----------------------------------------------------------------------------------

    /// <summary>The view is ready; the colouring session reads and clears it.</summary>
    public bool IsPrepareOver;
    /// <summary>The picture is complete: every region of its table is filled.</summary>
    public bool isPaintOver;
    /// <summary>Fills of this visit.</summary>
    public int paintCount;
    /// <summary>This visit has reached its third fill; the painting screen clears it when it opens.</summary>
    public bool IsPaint3Count;
    /// <summary>When the painting screen opened, seconds since 1970-01-01 UTC (stamped by the screen).</summary>
    public float PaintStartTime;
    /// <summary>Returns to the starting view asked for this visit.</summary>
    public int ResetScaleCount;

    private readonly CompositeDisposable _subscriptions = new();
    private Action? _onViewInitReady;
    private bool _completionCounted;
    private Task _fillAll = Task.CompletedTask;

    /// <summary>The model in use.</summary>
    public PaintModel Model => model ?? PaintModel.Instance;

    /// <summary>The running fill-all routine (completed when none runs).</summary>
    public Task FillAllTask => _fillAll;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        _onViewInitReady ??= OnViewInitReady;
        EventManager.OnPaintInitReady += _onViewInitReady;
    }

    protected override void OnDisable()
    {
        if (_onViewInitReady is not null) EventManager.OnPaintInitReady -= _onViewInitReady;
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>
    /// Opens the painting view over the loaded picture: tap to fill comes up (and with it the view-ready step),
    /// the material follows the selected colour number, and the tutorial learns painting began.
    /// </summary>
    public void OpenView()
    {
        if (m_ui is { } ui) ui.InitPaintingUI();
        else OnViewInitReady();
        var m = Model;
        m.selectNum.Subscribe(n => m.materialData.SetRoom(n)).AddTo(_subscriptions);
        GuideController.Instance.SetViewState(GuideViewState.Paint);
    }

    /// <summary>The view is ready: the labels, the ready flag, the loading window's end, the progress awards.</summary>
    public void OnViewInitReady()
    {
        m_ui?.InitColorNumber();
        IsPrepareOver = true;
        LoadingViewAction.OnGameLoadingOver.Invoke();
        PaintProgressAwardController.Instance.InitCurrentData();
    }

    // ---- after a fill ------------------------------------------------------------------------------

    /// <summary>The consequences of one recorded fill (or of one bucket landing).</summary>
    public void PaintOnce()
    {
        PaintCountStatistic();
        EventManager.OnRestartBucketBtnShake.Invoke();
        UpdateMarkAndProgress();
        UpdateProgress();
        GuideController.Instance.SetPaintCount(paintCount);
        Autosave.OnFill(Time.UnscaledTimeAsDouble);
    }

    /// <summary>Writes the progress a few seconds after the last fill (see <see cref="ProgressAutosave"/>).</summary>
    public ProgressAutosave Autosave { get; } = ProgressAutosave.ForPaintModel();

    protected override void Update() => Autosave.Tick(Time.UnscaledTimeAsDouble);

    /// <summary>The labels, the progress bar and the palette check the record.</summary>
    public void UpdateMarkAndProgress() => NumberEvent.StartCheck.Invoke();

    /// <summary>The stroke counters and the third-fill events.</summary>
    public void PaintCountStatistic()
    {
        paintCount++;
        if (!Input.MultiTouchEnabled) Input.MultiTouchEnabled = true;
        if (paintCount < 3) return;
        if (!IsPaint3Count)
        {
            if (DateManager.IsNewDay()) Prefs.SetInt(CurDayPaintPic3Count, 0);
            // The day's first picture is ordinal 1, also right after the new-day reset to 0.
            var a = Prefs.GetInt(CurDayPaintPic3Count, -1);
            if (a <= 0) a = 1;
            if (a is >= 1 and <= 4 || (a is >= 5 and <= 50 && a % 5 == 0))
            {
                var now = (DateManager.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
                StatisticManager.SendGAStatistic(
                    "Day" + DateManager.GetPlayedDays().ToString(CultureInfo.InvariantCulture) + ":pic_color_" + a.ToString(CultureInfo.InvariantCulture),
                    now - PaintStartTime);
            }
            Prefs.SetInt(CurDayPaintPic3Count, a + 1);
            StatisticManager.SendTANumberGameData(GameStaticState.Color, "level_color");
        }
        SODataManager.Instance?.statisticsDataStore?.AddPicColorThreeStrokeID(CurrentImage.id);
        IsPaint3Count = true;
    }

    /// <summary>The progress summary in memory, the completion bookkeeping and the completion flag.</summary>
    public void UpdateProgress()
    {
        TotalSaveData.Instance.SaveFillProgress(ChooseModeType.colorByNumber);
        UpdateProressStatitic();
        isPaintOver = IsComplete(Model);
    }

    /// <summary>Every region of the picture's table is filled (never for a picture without regions).</summary>
    public static bool IsComplete(PaintModel m) =>
        m.totalCellCount > 0 && m.saveData is not null && m.FilledRegionCount >= m.totalCellCount;

    public bool IsPaintOver() => isPaintOver;

    /// <summary>Clears the completion flag (the session does it when painting begins and ends).</summary>
    public void InitPaintState() => isPaintOver = false;

    /// <summary>The first time this visit finds the picture complete: the finish is recorded and counted.</summary>
    private void UpdateProressStatitic()
    {
        var m = Model;
        if (_completionCounted || !IsComplete(m)) return;
        _completionCounted = true;
        var id = CurrentImage.id;
        var owner = SODataManager.Instance;
        var store = owner?.dataStore;
        if (store is not null)
        {
            store.SetState(id, StateFlag.isRecoverPicInfo, true);
            store.totalFinish.Value += 1;
            StatisticManager.SendTAUserEvent(0, "complete_pictures", store.totalFinish.Value);
        }
        StatisticManager.SendTANumberGameData(GameStaticState.Complete, "level_complete");
        var server = ServerPlayerPicInfoModel.Instance;
        server.SetPicInfoState(id, PlayerPicInfoState.Finished);

        var n = Prefs.GetInt(FINISH_PIC_TIME, 1);
        if (n is 1 or 2 or 3 or 5 or 10 or 15 or 20)
            StatisticManager.SendGAStatistic("first_finish_" + n.ToString(CultureInfo.InvariantCulture) + "pic:" + FirstGameStatisticData.selectImageWay, 0);
        Prefs.SetInt(FINISH_PIC_TIME, n + 1);

        EventManager.OnImageChange.Invoke(id, EChangeType.Color);

        var f = server.GetFinishedImages().Count;
        if (IsFinishMilestone(f)) StatisticManager.SendGAStatistic("FinishPic:" + f.ToString(CultureInfo.InvariantCulture), 0);

        Prefs.SetInt(CurDayPaintPicCount, Prefs.GetInt(CurDayPaintPicCount, 0) + 1);
        EventManager.OnPaintFinish.Invoke();
        AddToDailyFinishCount(id);

        if (Prefs.GetInt(IS_CONTINUE_TO_FINISH_PIC, 0) == 1)
        {
            StatisticManager.SendGAStatistic("first_quit:continue1", 0);
            Log.Info("[Send first_quit:continue1]");
            Prefs.SetInt(IS_CONTINUE_TO_FINISH_PIC, 0);
        }
        StatisticManager.SendFireBaseStatistic("post_score", server.GetFinishPicCount().ToString(CultureInfo.InvariantCulture));
        server.AddTag(CurrentImage.resItem?.tag);
    }

    /// <summary>Finished-picture counts that are reported: 1–4, every 5th to 29, every 10th to 49, every 50th after.</summary>
    public static bool IsFinishMilestone(int f) =>
        f is >= 1 and <= 4
        || (f is >= 5 and <= 29 && f % 5 == 0)
        || (f is >= 30 and <= 49 && f % 10 == 0)
        || (f >= 50 && f % 50 == 0);

    /// <summary>The day's list of finished ids ("DAILY_FINISHPICID"); a picture finished twice on a day counts once.</summary>
    public static void AddToDailyFinishCount(int id)
    {
        var list = ReadDailyFinishList();
        if (!list.plist.Contains(id))
        {
            list.plist.Add(id);
            Prefs.SetInt(DAILY_TASK_FINISHPICCOUNT, Prefs.GetInt(DAILY_TASK_FINISHPICCOUNT, 0) + 1);
            SeasonTaskModel.Instance.AddSeasonFinishPicCount(1);
            Prefs.SetInt(COMPLETE_ALL_PIC_COUNT, Prefs.GetInt(COMPLETE_ALL_PIC_COUNT, 0) + 1);
            SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();
        }
        Prefs.SetString(DAILY_FINISHPICID, JsonConvert.SerializeObject(list));
        Prefs.Save(); // the day's chests count from this at once, not only after a pause
        RecommendModel.Instance.AddSaveData(id);
    }

    /// <summary>Today's finished ids; an empty list for an empty or unreadable setting.</summary>
    public static DailyFinishPicList ReadDailyFinishList()
    {
        var text = Prefs.GetString(DAILY_FINISHPICID, "");
        if (string.IsNullOrWhiteSpace(text)) return new DailyFinishPicList();
        try
        {
            var list = JsonConvert.DeserializeObject<DailyFinishPicList>(text);
            list ??= new DailyFinishPicList();
            list.plist ??= new List<int>();
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning("[paint] unreadable " + DAILY_FINISHPICID + ": " + e.Message);
            return new DailyFinishPicList();
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>The animated return of the picture to its starting view.</summary>
    public void ResetMainTextureScale()
    {
        ResetScaleCount++;
        m_ui?.m_DragCtrl?.TweenResetView();
    }

    /// <summary>The hint: zooms to the first open region of the selected colour; fills nothing.</summary>
    public void UseHint()
    {
        var m = Model;
        var r = m.paintingData.GetNextColorNumber(m.selectNum.Value);
        if (r is null) return;
        var (x, y) = PaintUtil.GetPixelPosition(r.center, m.quadSize.Value, m.halfPara);
        if (x == 0f && y == 0f) return;
        m_ui?.m_DragCtrl?.TweenFocus(new System.Numerics.Vector3(x, y, 0f), r.radius);
    }

    /// <summary>The bucket time for a zoom: 2.05 s at zoom 0, otherwise 2 + 0.05 × (z, or 1 / z below 1).</summary>
    public static float BucketSeconds(float zoom)
    {
        if (zoom == 0f) return 2.05f;
        var k = zoom >= 1f ? zoom : 1f / zoom;
        return 2f + 0.05f * k;
    }

    /// <summary>
    /// The bucket: records every open region of the selected colour now, blocks input for the animation, and
    /// when the drops have landed runs one <see cref="PaintOnce"/> and shows the colour's fill.
    /// </summary>
    public Task UsePaintBucket(Transform? orginTran)
    {
        var m = Model;
        var n = m.selectNum.Value;
        var open = OpenRegions(m, n);
        m.AddBucketSave(n);
        if (paintBacketAniValue is not null) paintBacketAniValue.prop.Value = BucketSeconds(scaleValue?.prop.Value ?? 0f);
        var origin = orginTran is { IsDestroyed: false } t ? t.Position : System.Numerics.Vector3.Zero;
        var routine = PaintBucketFlyAsync(n, origin, open);
        return routine;
    }

    /// <summary>Seconds the bucket's colour takes to spread over all its regions.</summary>
    public const float BucketWaveSeconds = 0.6f;

    /// <summary>Whether the selected colour still has a region to fill (tools are charged only then).</summary>
    public static bool SelectedHasOpenRegion(PaintModel m) => m.paintingData.GetNextColorNumber(m.selectNum.Value) is not null;

    private static List<ColorNumberInfo> OpenRegions(PaintModel m, int n)
    {
        var open = new List<ColorNumberInfo>();
        for (var i = 0; m.paintingData.GetRegion(n, i) is { } r; i++)
            if (!r.isFill) open.Add(r);
        return open;
    }

    /// <summary>
    /// The order of the bucket's wave: regions by their distance from the middle of the open regions, each
    /// with the share of the wave's time (0..1) at which it fills.
    /// </summary>
    public static IReadOnlyList<(ColorNumberInfo region, float at)> WaveOrder(IReadOnlyList<ColorNumberInfo> regions)
    {
        if (regions.Count == 0) return Array.Empty<(ColorNumberInfo, float)>();
        double cx = 0, cy = 0;
        foreach (var r in regions) { cx += r.center.x; cy += r.center.y; }
        cx /= regions.Count;
        cy /= regions.Count;
        // The wave starts at the region nearest that middle and runs outwards from it.
        var start = regions.MinBy(r => Dist(r, cx, cy))!;
        var sorted = regions.Select(r => (region: r, d: Dist(r, start.center.x, start.center.y))).OrderBy(t => t.d).ToArray();
        var max = sorted[^1].d;
        return sorted.Select(t => (t.region, max > 0 ? (float)(t.d / max) : 0f)).ToArray();

        static double Dist(ColorNumberInfo r, double x, double y) => Math.Sqrt((r.center.x - x) * (r.center.x - x) + (r.center.y - y) * (r.center.y - y));
    }

    private async Task WaveFillAsync(int n, IReadOnlyList<ColorNumberInfo> open)
    {
        var order = WaveOrder(open);
        var material = Model.materialData;
        var next = 0;
        var elapsed = 0f;
        while (next < order.Count)
        {
            var share = elapsed / BucketWaveSeconds;
            while (next < order.Count && order[next].at <= share)
            {
                var r = order[next++].region;
                material.SavePaintClick((r.num, r.roomIndex));
            }
            if (next >= order.Count) break;
            await Tintaro.Engine.Tasks.FrameTask.NextFrame();
            if (IsDestroyed) return;
            elapsed += Time.DeltaTime;
        }
    }

    private async Task PaintBucketFlyAsync(int n, System.Numerics.Vector3 origin, IReadOnlyList<ColorNumberInfo> open)
    {
        try
        {
            if (m_ui?.m_DragCtrl is { } drag) await drag.TweenResetRoutine();
            for (var i = 0; i < 10; i++) await Tintaro.Engine.Tasks.FrameTask.NextFrame();
            if (GamingUICtr.Instance?.m_ui is { } screen) await screen.coPaintBucketFly(n, origin, 0.75f, 0.05f);
            if (IsDestroyed) return;
            PaintOnce();
            await WaveFillAsync(n, open);
            if (IsDestroyed) return;
            Model.ShowPaintBucketAni(n);
            SeasonDailyModel.Instance.AddfUseBucketCount(1);
            SeasonTaskModel.Instance.AddSeasonUseBucketCount(1);
        }
        catch (Exception e)
        {
            Log.Error("[PaintBucketFlyAsync] error:" + e.Message);
        }
    }

    /// <summary>Fills every open region, colour by colour in table order, one a frame.</summary>
    public Task PaintAll()
    {
        _fillAll = PaintAllRoutine();
        return _fillAll;
    }

    private async Task PaintAllRoutine()
    {
        var m = Model;
        foreach (var info in m.paintingData.colorCellInfos.ToArray())
        {
            foreach (var region in info.colorNumberInfos.ToArray())
            {
                if (IsDestroyed || m.saveData is null) return;
                if (region.isFill) continue;
                if (!m.AddNewSave((region.num, region.roomIndex))) continue;
                PaintOnce();
                await Tintaro.Engine.Tasks.FrameTask.NextFrame();
            }
        }
    }

    // ---- pause and quit ------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) SaveNow();
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("OnApplicationQuit savedata");
        SaveNow();
    }

    /// <summary>The picture's progress file, then its painted preview.</summary>
    public void SaveNow()
    {
        Autosave.Cancel();
        Model.SafeSaveDataToJson();
        if (GamingLogic.Instance is { } session) session.SavePreview();
    }
}

/// <summary>The stored list of pictures finished today ("DAILY_FINISHPICID").</summary>
public sealed class DailyFinishPicList
{
    public List<int> plist = new();
}
