using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The interstitial pacing, the rewarded readiness poll and the rewarded click bursts. Interstitial clocks and
/// ad delays run on real time (they keep going while game time stands still); the readiness poll and the
/// click bursts run on game time.
/// </summary>
public sealed partial class AdsManager
{
    public const string HasEnabledInterAdKey = "HasEnabledInterAd";

    /// <summary>Seconds of game time between rewarded readiness polls.</summary>
    public const float RvPollSeconds = 8f;

    /// <summary>Seconds of game time without a click that end a click burst.</summary>
    public const float ClickBurstSeconds = 2.5f;

    /// <summary>Seconds of real time between the ad break coming up and the interstitial.</summary>
    public const float InterBreakSeconds = 0.6f;

    /// <summary>The longest an interstitial is waited for (real time); a provider that never reports can't hold the caller.</summary>
    public static float InterWaitLimitSeconds { get; set; } = 60f;

    /// <summary>The rewarded readiness of the last poll; told on every poll even when unchanged.</summary>
    public readonly ReactiveProperty<bool> isRvReady = new(false);

    /// <summary>Raised by picture cells that ask for a rewarded unlock.</summary>
    public event Action? watchRVEvent;

    /// <summary><see cref="watchRVEvent"/> with repeats within <see cref="watchRVInterval"/> dropped.</summary>
    public Observable<Unit> watchRvObservable { get; private set; } = Observable.Empty<Unit>();

    /// <summary><see cref="watchRvObservable"/> delayed by <see cref="watchRVInterval"/>.</summary>
    public Observable<Unit> watchRvResetObservable { get; private set; } = Observable.Empty<Unit>();

    /// <summary>Milliseconds.</summary>
    public float watchRVInterval = 500f;

    /// <summary>Real time of the last interstitial show, rewarded show and ad close.</summary>
    public float showInterAdTime, showRewardAdTime, closeAdTime;

    /// <summary>One value per rewarded click: whether the ad was ready.</summary>
    public readonly Subject<bool> sendOneClick = new();

    private readonly CompositeDisposable _life = new();
    private readonly CancellationTokenSource _destroyed = new();
    private readonly Subject<Unit> _watchRv = new();
    private readonly List<float> _clickBurst = new();
    private IDisposable? _armWatch;
    private bool _closeClockSubscribed;

    /// <summary>Each reported burst of rewarded clicks (the ready flags as 1 and 0).</summary>
    public event Action<IReadOnlyList<float>>? ClickBurst;

    /// <summary>How many times the close clock was subscribed (once a facade).</summary>
    public int CloseClockSubscriptions { get; private set; }

    /// <summary>The facade has started (clocks set, the perk watched, the poll running).</summary>
    public bool IsStarted { get; private set; }

    public void RaiseWatchRV() => watchRVEvent?.Invoke();

    private void AwakePacing()
    {
        watchRVEvent += () => _watchRv.OnNext(Unit.Default);
        var interval = TimeSpan.FromMilliseconds(watchRVInterval);
        watchRvObservable = _watchRv.ThrottleFirst(interval, EngineTime.Unscaled).Share();
        watchRvResetObservable = watchRvObservable.Delay(interval, EngineTime.Unscaled);
        StatisticManager.SendClickRv = SendClickRv;
        var cd = Setting.InterCD;
        showInterAdTime = showRewardAdTime = closeAdTime = -cd;
    }

    /// <summary>The ad-break card, made when the facade starts.</summary>
    public AdBreakUI? BreakView { get; private set; }

    protected override void Start()
    {
        BreakView = AdBreakView.Create();
        StartRoutine().Forget();
    }

    private async Task StartRoutine()
    {
        var cd = Setting.InterCD;
        showInterAdTime = showRewardAdTime = closeAdTime = -cd;
        try { await FrameTask.WaitUntil(IsInited, _destroyed.Token); }
        catch (OperationCanceledException) { return; }

        VIPManager.Instance.playerStateValue.noAds.Subscribe(on =>
        {
            if (on) RemoveBannerCore();
            else InitInterAd();
        }).AddTo(_life);
        PreloadAd(AdsPlacementType.RV_hint);
        Observable.Interval(TimeSpan.FromSeconds(RvPollSeconds), EngineTime.Scaled).Subscribe(_ => PollRvReady()).AddTo(_life);
        sendOneClick.Subscribe(v => _clickBurst.Add(v ? 1f : 0f)).AddTo(_life);
        sendOneClick.Debounce(TimeSpan.FromSeconds(ClickBurstSeconds), EngineTime.Scaled).Subscribe(_ =>
        {
            var burst = _clickBurst.ToArray();
            _clickBurst.Clear();
            StatisticManager.SendBufferThrottle(burst);
            ClickBurst?.Invoke(burst);
        }).AddTo(_life);
        IsStarted = true;
    }

    private void PollRvReady()
    {
        var ready = IsReady(AdsPlacementType.RV_hint);
        if (isRvReady.Value == ready) isRvReady.ForceNotify();
        else isRvReady.Value = ready;
    }

    public void SendClickRv(bool isReady) => sendOneClick.OnNext(isReady);

    // ---- interstitial rules -----------------------------------------------------------------------

    /// <summary>Now is strictly past the interval after the last close, the last interstitial and (10 s longer) the last rewarded show.</summary>
    public bool IsOkInterval(AdsPlacementType adsType)
    {
        var cd = Setting.InterCD;
        var gate = Math.Max(cd + closeAdTime, Math.Max(cd + showInterAdTime, cd + showRewardAdTime + 10));
        return AdsBase.Now > gate;
    }

    /// <summary>No no-ads perk, interstitials armed, and today's interstitial clicks within their cap.</summary>
    public bool IsInterEnable() =>
        !NoAdsHeld && Prefs.GetInt(HasEnabledInterAdKey, 0) == 1 && !StatisticManager.IsOverPermit("inter");

    /// <summary>The interstitial gate as a routine: the ad break, 0.6 s, then the ad.</summary>
    public static void ShowInter(AdsPlacementType adsType)
    {
        if (!HasInstance || Instance is not { } ads) return;
        ads.ShowInterAsync(adsType).Forget();
    }

    /// <summary>
    /// Shows the interstitial when its rules allow and it is ready (otherwise preloads it) and completes when the
    /// provider reports its next state: normally Closed, LoadFailed when the display fails. It also completes
    /// after <see cref="InterWaitLimitSeconds"/> of real time, when <paramref name="ct"/> is cancelled, or when
    /// the facade goes; it never throws for those.
    /// </summary>
    public async Task ShowInterAsync(AdsPlacementType type, CancellationToken ct = default)
    {
        _calls.Add("ShowInterAsync:" + type);
        Flow.ServiceCalls.Record("AdsManager.ShowInterAsync:" + type);
        if (!IsOkInterval(type) || !IsInterEnable()) return;
        if (!IsReady(type))
        {
            PreloadAd(type);
            return;
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, _destroyed.Token);
        var provider = GetAds(type);
        provider.stateSubject.OnNext((type, AdsState.Started));
        try
        {
            await FrameTask.Delay(InterBreakSeconds, ignoreTimeScale: true, linked.Token);
            if (IsDestroyed) return;
            var closed = new TaskCompletionSource();
            using var sub = StateOb(type).Take(1).Subscribe(_ => closed.TrySetResult());
            ShowAd(type);
            InterStatistics(type);
            var limit = FrameTask.Delay(InterWaitLimitSeconds, ignoreTimeScale: true, linked.Token);
            var first = await Task.WhenAny(closed.Task, limit);
            if (first != closed.Task && !linked.IsCancellationRequested)
                Log.Warning("[ads] no word from the interstitial of " + type + " after " + InterWaitLimitSeconds + " s; going on");
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static void InterStatistics(AdsPlacementType type)
    {
        StatisticManager.SendGAStatistic(type.ToString(), 0);
        VipStatisticPorter.RecordInter();
        EventManager.OnShowInterHome.Invoke();
    }

    // ---- arming -----------------------------------------------------------------------------------

    /// <summary>Arms interstitials once the finished-picture count reaches the threshold, then preloads them.</summary>
    private void InitInterAd()
    {
        if (Prefs.GetInt(HasEnabledInterAdKey, 0) != 0)
        {
            LoadInter();
            return;
        }
        if (_armWatch is not null) return;
        var store = SODataManager.HasInstance ? SODataManager.Instance?.dataStore : null;
        if (store is null) return;
        _armWatch = store.totalFinish.AsObservable()
            .Where(n => n >= Setting.ad_insert_start)
            .Take(1)
            .Subscribe(_ =>
            {
                Prefs.SetInt(HasEnabledInterAdKey, 1);
                LoadInter();
            }, _ => { });
        _armWatch.AddTo(_life);
    }

    private void LoadInter()
    {
        if (NoAdsHeld) return;
        PreloadAd(AdsPlacementType.inter_back);
        PreloadAd(AdsPlacementType.inter_home);
        PreloadAd(AdsPlacementType.inter_paint);
        // The close clock is watched once for the facade's life, however often the perk is reported off.
        if (_closeClockSubscribed) return;
        _closeClockSubscribed = true;
        CloseClockSubscriptions++;
        var inter = GetAds(AdsPlacementType.inter_back);
        var rv = GetAds(AdsPlacementType.RV_hint);
        void OnState((AdsPlacementType type, AdsState state) x)
        {
            if (x.state == AdsState.Closed && x.type is >= AdsPlacementType.inter_home and <= AdsPlacementType.RV_finishpic) closeAdTime = AdsBase.Now;
        }
        inter.stateSubject.Subscribe(OnState).AddTo(_life);
        if (!ReferenceEquals(inter, rv)) rv.stateSubject.Subscribe(OnState).AddTo(_life);
        rv.resultSubject.Subscribe(_ => closeAdTime = AdsBase.Now).AddTo(_life);
    }

    /// <summary>After this frame's late update the close clock is set to now.</summary>
    public void SaveClose()
    {
        _calls.Add("SaveClose");
        Flow.ServiceCalls.Record("AdsManager.SaveClose");
        SaveCloseLater().Forget();
    }

    private async Task SaveCloseLater()
    {
        try
        {
            await FrameTask.NextFrame(_destroyed.Token);
            closeAdTime = AdsBase.Now;
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void DestroyPacing()
    {
        if (BreakView is { IsDestroyed: false } view) EngineObject.Destroy(view.GameObject);
        _destroyed.Cancel();
        _life.Dispose();
        _watchRv.Dispose();
        sendOneClick.Dispose();
        isRvReady.Dispose();
        if (StatisticManager.SendClickRv == SendClickRv) StatisticManager.SendClickRv = static _ => { };
    }
}
