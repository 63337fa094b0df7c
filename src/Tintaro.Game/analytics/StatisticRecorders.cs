/*
 * Measures loading and painting times from game events and passes them to StatisticManager and
 * StatisticInfoModel. TotalGameEmployee listens from InitStatistic until KillStatistic: the
 * loading window's start and end bracket a timer, menu and banner events set the entry page, and a
 * finished picture triggers the finish reports. FirstGamingEmployee times visits until the first
 * success, sends one event and detaches its own handlers. Both register a delay in the shared
 * CountDownTimer and add Time.DeltaTime in its callback, so a start must be paired with a stop
 * under the same id.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Analytics;

/// <summary>
/// Every run's recorder: how long each picture took to load (the day's first loading and slow ones go to
/// the day's record), from which page pictures are entered, and the reports of a finished picture.
/// </summary>
public sealed class TotalGameEmployee : IFirstStatistic
{
    public const int TimerId = -999999;

    /// <summary>
    /// True while the delay is registered; it also tells OnLoadingOver whether there is a
    /// measurement to report.
    /// </summary>
    public bool isCountingdown;
    public int currentCountdownId;
    public float loadingDurationSecond;
    public bool isLoading;
    /// <summary>
    /// Last page type chosen on the home page, kept apart from selectImageWay so that returning to
    /// the Gallery tab can restore it after Books or a banner changed the latter.
    /// </summary>
    public EnterImageType recentHomeCategoryType;
    public EnterImageType selectImageWay;
    private bool _subscribed;

    /// <summary>The recorder listens.</summary>
    public bool IsStarted => _subscribed;

    /// <summary>
    /// The handlers are kept in fields because -= needs a delegate equal to the one added; a lambda
    /// written again in KillStatistic would not match.
    /// </summary>
    private readonly Action _onStartShow, _onLoaded, _onQuit, _onFinish;
    private readonly Action<FootMenuType> _onTag;
    private readonly Action<int> _onHomeType;
    private readonly Action<string> _onBanner;
    private readonly Action<ResourcesItem> _onEnter;

    public TotalGameEmployee()
    {
        _onStartShow = OnStartShow;
        _onLoaded = OnLoadingOver;
        _onQuit = OnQuitLoading;
        _onFinish = OnPaintFinish;
        _onTag = OnTag;
        _onHomeType = t => recentHomeCategoryType = selectImageWay = (EnterImageType)t;
        _onBanner = _ => selectImageWay = EnterImageType.topBanner;
        // Records the enum name of the page selected last; the entered picture itself is ignored.
        _onEnter = _ => StatisticInfoModel.Instance.AddDataByStr(StatisticInfoType.first_enter_page, selectImageWay.ToString());
    }

    public void InitStatistic()
    {
        // A second call returns here, so no handler is attached twice and no report is doubled.
        if (_subscribed) return;
        _subscribed = true;
        LoadingViewAction.OnStartShow += _onStartShow;
        LoadingViewAction.OnGameLoadingOver += _onLoaded;
        EventManager.OnQuitGameWhenLoading += _onQuit;
        EventManager.OnPaintFinish += _onFinish;
        MainViewAction.OnSelectMainMenuTag += _onTag;
        HomePageViewEvent.OnSelectHomePageType += _onHomeType;
        BannerViewEvent.OnClickBannerViewButton += _onBanner;
        EventManager.OnEnterGameAction += _onEnter;
    }

    public void KillStatistic()
    {
        if (!_subscribed) return;
        _subscribed = false;
        LoadingViewAction.OnStartShow -= _onStartShow;
        LoadingViewAction.OnGameLoadingOver -= _onLoaded;
        EventManager.OnQuitGameWhenLoading -= _onQuit;
        EventManager.OnPaintFinish -= _onFinish;
        MainViewAction.OnSelectMainMenuTag -= _onTag;
        HomePageViewEvent.OnSelectHomePageType -= _onHomeType;
        BannerViewEvent.OnClickBannerViewButton -= _onBanner;
        EventManager.OnEnterGameAction -= _onEnter;
        // With the handlers gone no event could end a running measurement, so it is ended here.
        StopTimer();
    }

    private void OnTag(FootMenuType tag)
    {
        // Tags other than Gallery and Books leave the entry page as it was.
        if (tag == FootMenuType.Gallery) selectImageWay = recentHomeCategoryType;
        else if (tag == FootMenuType.Books) selectImageWay = EnterImageType.album;
    }

    private void OnStartShow()
    {
        isLoading = true;
        // A loading window shown again during a measurement continues it: the seconds so far are
        // kept and no second delay is added under the same id.
        if (isCountingdown) return;
        isCountingdown = true;
        currentCountdownId = TimerId;
        loadingDurationSecond = 0f;
        // Without a timer instance nothing is added up, and the loading is reported with 0
        // seconds.
        CountDownTimer.Instance?.AddDelay(new DelayData(currentCountdownId, () => loadingDurationSecond += Time.DeltaTime, -1f));
    }

    private void StopTimer()
    {
        if (!isCountingdown) return;
        isCountingdown = false;
        CountDownTimer.Instance?.DeleteDelay(currentCountdownId);
    }

    private void OnQuitLoading()
    {
        // An abandoned loading is dropped without a report: once the timer is stopped, a later
        // OnLoadingOver finds nothing to send.
        StopTimer();
        isLoading = false;
        loadingDurationSecond = 0f;
    }

    private void OnLoadingOver()
    {
        isLoading = false;
        if (!isCountingdown) return;
        // Stopping removes the delay but keeps loadingDurationSecond, which the next line reads.
        StopTimer();
        ReportLoading(loadingDurationSecond, CurrentImage.id);
    }

    /// <summary>One finished loading: "enter_info", the day's first loading and slow loadings, and the attribution events.</summary>
    public static void ReportLoading(float seconds, int pictureId)
    {
        // The stored number is that of the coming loading. On a new day 1 is stored, read as
        // count, and 2 is written back, so the next loading reads 2 and skips first_loading.
        if (DateManager.IsNewDay()) Prefs.SetInt("CurDayLoadingCount", 1);
        var count = Prefs.GetInt("CurDayLoadingCount", 1);
        Prefs.SetInt("CurDayLoadingCount", count + 1);
        // The cast drops the fraction: 2.7 seconds gives "2" here and 2 in first_loading, while
        // loading_time and ReportOpenPic keep 2.7.
        var whole = ((int)seconds).ToString(CultureInfo.InvariantCulture);
        var id = pictureId.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendFireBaseStatisticForDic("enter_info", new Dictionary<string, string>
        {
            ["country"] = RegionInfo.CurrentRegion.TwoLetterISORegionName,
            ["time"] = whole,
            ["devietype"] = "",
            ["connectype"] = "",
            ["picid"] = id,
        });
        var info = StatisticInfoModel.Instance;
        if (count == 1) info.AddDataByInt(StatisticInfoType.first_loading, (int)seconds);
        // Exactly 2 seconds does not count as slow. A slow first loading of the day is recorded
        // under both types.
        if (seconds > 2f) info.AddDataByFloat(StatisticInfoType.loading_time, seconds);
        StatisticManager.ReportOpenPic(new Dictionary<string, string> { [id] = seconds.ToString(CultureInfo.InvariantCulture) });
        StatisticManager.SendFireBaseStatisticForDic("af_achievement_unlock", new Dictionary<string, string> { ["pic_id"] = id });
    }

    private void OnPaintFinish()
    {
        // Without a painting controller there is no start time to subtract from, so nothing is
        // reported.
        if (PaintController.Instance is not { } paint) return;
        var now = (float)(DateManager.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        ReportFinish((int)(now - paint.PaintStartTime), TotalSaveData.Instance.GetPicFinishedCount(),
            CatalogueLookup.Current.dataStore.totalFinish.Value, CurrentImage.id);
    }

    /// <summary>A finished picture: its painting time and the player's counts, in the four reports.</summary>
    public static void ReportFinish(int paintSeconds, int finished, int total, int pictureId)
    {
        string T(int v) => v.ToString(CultureInfo.InvariantCulture);
        // The picture id is itself a key, with the painting seconds as its value. "af_level" holds
        // the finished count here but the total in the next event.
        StatisticManager.ReportAchievedPic(new Dictionary<string, string> { [T(pictureId)] = T(paintSeconds), ["af_level"] = T(finished) });
        StatisticManager.SendFireBaseStatisticForDic("af_level_achieved", new Dictionary<string, string> { ["af_level"] = T(total), ["pic_id"] = T(pictureId) });
        StatisticManager.SendFireBaseStatistic("image_done:number", T(pictureId));
        StatisticManager.SendFireBaseStatisticForDic("level_up", new Dictionary<string, string> { ["level"] = T(total) });
    }
}

/// <summary>The first run's first colour and first picture: "first_enter_win" with the seconds to the first finished picture.</summary>
public sealed class FirstGamingEmployee : IFirstStatistic
{
    public bool isFinishCountOneColor, isFinishOnePicture;
    public int colorCountdownId;
    /// <summary>
    /// True while this recorder's delay is registered, so StopCounting can be called at any time.
    /// </summary>
    private bool _counting;
    private readonly Action _onStart, _onBack, _onSucceed;
    private readonly Action<int> _onColour;

    public FirstGamingEmployee()
    {
        _onStart = StartCounting;
        _onBack = StopCounting;
        // Only the first completed colour matters, so the handler removes itself. It reads the
        // field when it runs, after the constructor has assigned it.
        _onColour = _ =>
        {
            isFinishCountOneColor = true;
            ColorCellEvent.OnCompleted -= _onColour!;
        };
        _onSucceed = OnSucceed;
    }

    /// <summary>The recorder was started.</summary>
    public bool IsStarted { get; private set; }

    public void InitStatistic()
    {
        // Stays true after OnSucceed has detached the handlers. Expects one call per recorder, as
        // OnSucceed removes each handler once.
        IsStarted = true;
        EventManager.OnStartPaint += _onStart;
        EventManager.OnBackToMain += _onBack;
        ColorCellEvent.OnCompleted += _onColour;
        EventManager.OnGameSucceed += _onSucceed;
    }

    private void StartCounting()
    {
        // A time not yet reached restarts with each visit instead of adding up. After 40 seconds
        // without a completed colour, the next visit counts from 0; a colour completed at 12
        // seconds keeps its 12.
        if (!isFinishCountOneColor) FirstGameStatisticData.firstFillOneColorTime = 0;
        if (!isFinishOnePicture) FirstGameStatisticData.finishFirstImageTime = 0;
        // Must come before the new id is drawn, because the old delay can only be deleted by the
        // id it was added with.
        StopCounting();
        _counting = true;
        // Drawn from 0 to 999999, so it cannot equal the negative TimerId the loading measurement
        // uses in the same timer.
        colorCountdownId = Util.Utils.Rng.Next(0, 1000000);
        CountDownTimer.Instance?.AddDelay(new DelayData(colorCountdownId, () =>
        {
            // The flag freezes the colour time while the picture time runs on.
            if (!isFinishCountOneColor) FirstGameStatisticData.firstFillOneColorTime += Time.DeltaTime;
            if (!isFinishOnePicture) FirstGameStatisticData.finishFirstImageTime += Time.DeltaTime;
        }, -1f));
    }

    private void StopCounting()
    {
        if (!_counting) return;
        _counting = false;
        CountDownTimer.Instance?.DeleteDelay(colorCountdownId);
    }

    private void OnSucceed()
    {
        // Ends the counting before the time is read. GamingLogic raises OnStartPaint before the
        // picture loads and OnGameSucceed after its completion waits, so the sent seconds include
        // both.
        StopCounting();
        StatisticManager.SendFireBaseStatistic("first_enter_win", FirstGameStatisticData.finishFirstImageTime.ToString(CultureInfo.InvariantCulture));
        isFinishOnePicture = true;
        // Detaching makes this a single report: later pictures neither start the timer nor send
        // the event again.
        EventManager.OnStartPaint -= _onStart;
        EventManager.OnBackToMain -= _onBack;
        ColorCellEvent.OnCompleted -= _onColour;
        EventManager.OnGameSucceed -= _onSucceed;
    }
}
