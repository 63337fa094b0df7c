/*
 * Translates placements into ad units for the SDK hub and turns the hub's callbacks back into
 * streams. Start registers this object as the hub's listener, after which calls such as PreloadAd
 * and ShowAd go out by unit name and the listener methods queue what comes back. LateUpdate moves
 * the queued items into the subjects inherited from AdsBase. Subscriptions made in Start listen to
 * those same subjects and schedule the next preload, which closes the loop. OnDestroy undoes the
 * registration, the timers and the subscriptions before the base disposes the subjects.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Util;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The mediation provider: serves interstitial, rewarded and banner placements through the SDK hub and is
/// the hub's one listener. Callbacks only fill three queues; each late update releases at most one item per
/// queue, states before readiness before results, so subscribers never run inside an SDK callback and a
/// burst is spread over frames. A closed ad is preloaded again 1 s later, a failed one 3 s later (real time).
/// </summary>
public sealed class AdsPaintDefaultHandler : AdsBase, AdListerner
{
    /// <summary>
    /// Kept just below ReloadAfterFailure: a retry 3 s after a failure is more than 2.99 s after
    /// the preload that failed, so the throttle lets it pass.
    /// </summary>
    public const float RewardedPreloadInterval = 2.99f;
    public const float ReloadAfterClose = 1f;
    public const float ReloadAfterFailure = 3f;

    /// <summary>
    /// Filled by the listener methods and emptied in arrival order by LateUpdate; Started bypasses
    /// it, see ShowAd.
    /// </summary>
    public readonly Queue<(AdsPlacementType type, AdsState state)> stateQueue = new();
    public readonly Queue<(AdsPlacementType type, bool ready)> rvReadyQueue = new();
    public readonly Queue<(AdsPlacementType type, AdsResult result)> resultQueue = new();

    /// <summary>
    /// Owns the subscriptions and the pending reload timers, so disposing it also cancels reloads
    /// that have not fired yet.
    /// </summary>
    private readonly CompositeDisposable _life = new();
    private readonly CancellationTokenSource _destroyed = new();
    /// <summary>
    /// True only once the fallback handler is attached, so OnDestroy removes nothing that was never
    /// added.
    /// </summary>
    private bool _fallbackAdded;

    /// <summary>
    /// Null while no hub exists; the operations then return early or answer false.
    /// </summary>
    private static IRSourceSdkManager? Hub => IRSourceSdkManager.HasInstance ? IRSourceSdkManager.Instance : null;

    // ---- mappings ---------------------------------------------------------------------------------

    public static AdsPlacementType PlacementOf(AdUnit? unit) => unit?.name switch
    {
        AdUnit.BannerName => AdsPlacementType.Banner,
        AdUnit.RewardedName => AdsPlacementType.RV_unlock,
        AdUnit.InterstitialName => AdsPlacementType.inter_home,
        _ => AdsPlacementType.Unknown,
    };

    /// <summary>
    /// Many placements can share one format, and PlacementOf cannot undo that: an event of the
    /// rewarded unit comes back as RV_unlock, whichever rewarded placement was shown.
    /// </summary>
    public static AdType FormatOf(AdsPlacementType type) =>
        AdsManager.IsRv(type) ? AdType.rewarded : AdsManager.IsInter(type) ? AdType.inter : type == AdsPlacementType.Banner ? AdType.banner : AdType.unknown;

    /// <summary>
    /// IsReady, PreloadAd and ShowAd test the placement's class before using the name, so they do
    /// not hand the fallback name to the hub.
    /// </summary>
    public static string UnitNameOf(AdType format) => format switch
    {
        AdType.rewarded => AdUnit.RewardedName,
        AdType.inter => AdUnit.InterstitialName,
        AdType.banner => AdUnit.BannerName,
        _ => "",
    };

    // ---- start ------------------------------------------------------------------------------------

    protected override void Start()
    {
        if (IRSourceSdkManager.Instance is { } hub) hub.SetAdListener(this);
        stateSubject.Where(x => x.state == AdsState.Closed)
            .Subscribe(x => After(ReloadAfterClose, x.type))
            .AddTo(_life);
        stateSubject.Where(x => x.state == AdsState.LoadFailed)
            .Subscribe(x => After(ReloadAfterFailure, x.type))
            .AddTo(_life);
        // Sent once for each result released by LateUpdate, with a fixed payload that does not
        // depend on the placement.
        resultSubject.Subscribe(_ => StatisticManager.SendFireBaseStatistic("earn_virtual_currency", "{\"virtual_currency_name\":\"rv\",\"value\":\"1\"}"))
            .AddTo(_life);
        AddFallbackWhenReady().Forget();
    }

    /// <summary>
    /// PreloadAd runs its own checks when the timer fires, so a reload may still be refused by the
    /// throttle or by a hub that is not ready.
    /// </summary>
    private void After(float seconds, AdsPlacementType type) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds), EngineTime.Unscaled).Subscribe(_ => PreloadAd(type)).AddTo(_life);

    private async Task AddFallbackWhenReady()
    {
        // Cancelling in OnDestroy ends the wait with this exception; returning here leaves the
        // handler unattached and the flag false.
        try { await FrameTask.WaitUntil(IsInited, _destroyed.Token); }
        catch (OperationCanceledException) { return; }
        EventManager.NativeFailToShowBanner += OnNativeFailToShowBanner;
        _fallbackAdded = true;
    }

    protected override void OnDestroy()
    {
        // Cancelled first, so a wait still in progress ends instead of attaching the handler to a
        // destroyed object.
        _destroyed.Cancel();
        _life.Dispose();
        if (_fallbackAdded) EventManager.NativeFailToShowBanner -= OnNativeFailToShowBanner;
        // Clears the listener only if it is still this object; another one registered since then
        // stays in place.
        if (Hub is { } hub && ReferenceEquals(hub.adListerner, this)) hub.SetAdListener(null);
        stateQueue.Clear();
        rvReadyQueue.Clear();
        resultQueue.Clear();
        base.OnDestroy();
    }

    /// <summary>Releases at most one queued item of each kind: state, then readiness, then result.</summary>
    protected override void LateUpdate()
    {
        // Two states queued in the same frame go out in two successive late updates. Readiness
        // queued by a state subscriber can still leave in this same call if its queue was empty.
        if (stateQueue.TryDequeue(out var s)) stateSubject.OnNext(s);
        if (rvReadyQueue.TryDequeue(out var r)) rvReadySubject.OnNext(r);
        if (resultQueue.TryDequeue(out var x)) resultSubject.OnNext(x);
    }

    // ---- provider operations ----------------------------------------------------------------------

    public override bool IsInited() => Hub?.IsAdsReady() == true;

    public override bool IsReady(AdsPlacementType adsType)
    {
        if (!IsInited() || Hub is not { } hub) return false;
        var name = UnitNameOf(FormatOf(adsType));
        // Readiness belongs to the shared unit, so all rewarded placements give the same answer at
        // a given moment, and likewise all interstitial ones.
        if (AdsManager.IsRv(adsType)) return hub.IsRewardedVideoReady(name);
        if (AdsManager.IsInter(adsType)) return hub.IsInterstitialReady(name);
        return adsType == AdsPlacementType.Banner && hub.IsAdsReady();
    }

    public override void PreloadAd(AdsPlacementType adsType)
    {
        if (!IsInited() || Hub is not { } hub) return;
        var name = UnitNameOf(FormatOf(adsType));
        if (AdsManager.IsRv(adsType))
        {
            // The fixed RV_hint key gives all rewarded placements one common throttle, matching
            // their one unit. If a preload is accepted at 10.0 s, one for any rewarded placement
            // at 12.5 s is refused (2.5 <= 2.99) and one at 13.0 s is accepted.
            if (!IsOkPreloadAd(AdsPlacementType.RV_hint, RewardedPreloadInterval)) return;
            // Queued before the load starts, so the true from Ready always follows it. A throttled
            // call returns earlier and leaves the last flag standing.
            rvReadyQueue.Enqueue((adsType, false));
            hub.LoadRewardVideo(name);
        }
        else if (AdsManager.IsInter(adsType))
        {
            hub.LoadInterstitial(name);
        }
    }

    public override void ShowAd(AdsPlacementType adsType)
    {
        // Only the hub's existence is checked here; callers ask IsReady first, as AdsButton does.
        if (Hub is not { } hub) return;
        var name = UnitNameOf(FormatOf(adsType));
        if (AdsManager.IsRv(adsType))
        {
            // Sent directly, since this call comes from the game and not from an SDK callback:
            // subscribers see Started before the hub is asked to show. It carries the placement
            // asked for, while the later Closed carries the one from PlacementOf.
            stateSubject.OnNext((adsType, AdsState.Started));
            EventManager.OnShowRvEvent.Invoke();
            hub.ShowRewardedVideo(name);
        }
        else if (AdsManager.IsInter(adsType))
        {
            hub.LoadInterstitial(name);
            hub.ShowInterstitial(name);
            // Raised for interstitials too, despite its name, and here after the show call; no
            // Started state is sent for them.
            EventManager.OnShowRvEvent.Invoke();
        }
        else if (adsType == AdsPlacementType.Banner)
        {
            hub.ShowBanner(name);
        }
    }

    public override void Dispose(AdsPlacementType adsType)
    {
        if (adsType == AdsPlacementType.Banner) IRSourceSdkManager.RemoveBanner(AdUnit.BannerName);
    }

    /// <summary>Every readiness flag, whatever the placement.</summary>
    public override Observable<bool> RvReadyOb(AdsPlacementType adsType) => rvReadySubject.Select(x => x.ready);

    /// <summary>The states of the placement's whole class (rewarded or interstitial), otherwise of exactly it.</summary>
    public override Observable<AdsState> StateOb(AdsPlacementType adsType)
    {
        // Hub events name RV_unlock for every rewarded ad, so an exact filter on another rewarded
        // placement would miss its own close.
        if (AdsManager.IsRv(adsType)) return stateSubject.Where(x => AdsManager.IsRv(x.type)).Select(x => x.state);
        if (AdsManager.IsInter(adsType)) return stateSubject.Where(x => AdsManager.IsInter(x.type)).Select(x => x.state);
        return base.StateOb(adsType);
    }

    /// <summary>
    /// Widened for the same reason as StateOb: a reward arrives as RV_unlock and must reach whoever
    /// watches another rewarded placement.
    /// </summary>
    public override Observable<AdsResult> ResultOb(AdsPlacementType adsType) =>
        AdsManager.IsRv(adsType) ? resultSubject.Where(x => AdsManager.IsRv(x.type)).Select(x => x.result) : base.ResultOb(adsType);

    // ---- listener ---------------------------------------------------------------------------------

    public void Ready(AdUnit unit)
    {
        if (unit.type is not (AdType.rewarded or AdType.inter)) return;
        var p = PlacementOf(unit);
        stateQueue.Enqueue((p, AdsState.Loaded));
        if (unit.type == AdType.rewarded) rvReadyQueue.Enqueue((p, true));
    }

    /// <summary>
    /// Runs directly inside the hub's callback and only records statistics and daily counters,
    /// apart from the banner check; no state is queued.
    /// </summary>
    public void Shown(AdUnit unit)
    {
        switch (unit.type)
        {
            case AdType.rewarded:
                StatisticManager.SendOnce("RV_show", AdsPlacementType.Unknown);
                StatisticManager.SendFireBaseStatistic("fb_rv_view", "");
                // Each of these calls has its own count key, finish key and setting, so a new tier
                // needs all three.
                Utils.HandleDailyAFEvent("DAILY_WATCH_RV_COUNT", "DAILY_WATCH_RV_FINISH", GameConfig.af_daily_RV, "af_daily_RV", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_RV_COUNT_A", "DAILY_WATCH_RV_FINISH_A", GameConfig.af_daily_RV_a, "af_daily_rv_a", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_RV_COUNT_B", "DAILY_WATCH_RV_FINISH_B", GameConfig.af_daily_RV_b, "af_daily_rv_b", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_RV_COUNT_C", "DAILY_WATCH_RV_FINISH_C", GameConfig.af_daily_RV_c, "af_daily_rv_c", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_RV_COUNT_D", "DAILY_WATCH_RV_FINISH_D", GameConfig.af_daily_RV_d, "af_daily_rv_d", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_RV_COUNT_E", "DAILY_WATCH_RV_FINISH_E", GameConfig.af_daily_RV_e, "af_daily_rv_e", -1);
                break;
            case AdType.banner:
                StatisticManager.SendFireBaseStatistic("fb_banner_view", "");
                // A banner can appear after the player has left the painting screen, so it is
                // taken down again. A missing UIManager or window also counts as not being there.
                // The view is still counted below.
                if (UIManager.InstanceNotAutoCreate?.GetCurrentTopWindow() is not GamingUI)
                {
                    AdsManager.Instance?.RemoveBanner();
                    IRSourceSdkManager.RemoveBanner(AdUnit.BannerName);
                }
                Utils.HandleDailyAFEvent("DAILY_WATCH_BANNER_COUNT", "DAILY_WATCH_BANNER_FINISH", GameConfig.af_daily_banner, "af_daily_banner", -1);
                break;
            case AdType.inter:
                StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.inter_total, 1);
                StatisticManager.SendFireBaseStatistic("fb_inter_view", "");
                Utils.HandleDailyAFEvent("DAILY_WATCH_INTER_COUNT", "DAILY_WATCH_INTER_FINISH", GameConfig.af_daily_inter, "af_daily_inter", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_INTER_COUNT_A", "DAILY_WATCH_INTER_FINISH_A", GameConfig.af_daily_inter_a, "af_daily_inter_a", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_INTER_COUNT_B", "DAILY_WATCH_INTER_FINISH_B", GameConfig.af_daily_inter_b, "af_daily_inter_b", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_INTER_COUNT_C", "DAILY_WATCH_INTER_FINISH_C", GameConfig.af_daily_inter_c, "af_daily_inter_c", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_INTER_COUNT_D", "DAILY_WATCH_INTER_FINISH_D", GameConfig.af_daily_inter_d, "af_daily_inter_d", -1);
                Utils.HandleDailyAFEvent("DAILY_WATCH_INTER_COUNT_E", "DAILY_WATCH_INTER_FINISH_E", GameConfig.af_daily_inter_e, "af_daily_inter_e", -1);
                break;
        }
    }

    public void Opened(AdUnit unit)
    {
        if (unit.type == AdType.rewarded) StatisticManager.SendOnce("RV_opened", AdsPlacementType.Unknown);
    }

    public void Clicked(AdUnit unit) { }

    public void Closed(AdUnit unit)
    {
        // Banner closes are left out, so they never start a reload.
        if (unit.type is AdType.rewarded or AdType.inter) stateQueue.Enqueue((PlacementOf(unit), AdsState.Closed));
    }

    public void Error(AdUnit unit, int errorCode, string errorMessage)
    {
        if (unit.type is not (AdType.rewarded or AdType.inter)) return;
        // Every error of these two formats becomes LoadFailed, whatever its code, and so leads to
        // a preload 3 s after the state is released.
        stateQueue.Enqueue((PlacementOf(unit), AdsState.LoadFailed));
        if (unit.type == AdType.rewarded) StatisticManager.ReportADError(errorCode, errorMessage);
    }

    public void Rewared(AdUnit unit)
    {
        // Queued for any unit type; only rewarded units add to the total and the success event
        // below.
        resultQueue.Enqueue((PlacementOf(unit), AdsResult.Rewarded));
        if (unit.type != AdType.rewarded) return;
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.rv_total, 1);
        StatisticManager.SendOnce("RV_succeed", AdsPlacementType.Unknown);
    }

    public void Playended(AdUnit unit) { }

    /// <summary>The native banner could not be filled: the mediation banner takes its place on the painting screen.</summary>
    private void OnNativeFailToShowBanner()
    {
        // The failure may arrive while another window is on top, where no banner should appear.
        if (UIManager.InstanceNotAutoCreate?.GetCurrentTopWindow() is not GamingUI) return;
        if (AdsManager.Instance is not { } ads) return;
        // The manager's flag and banner type are set before the show call, so they already
        // describe the mediation banner when it is requested.
        ads.isCanShowBanner = true;
        ads.bannerType.Value = BannerType.normal;
        ShowAd(AdsPlacementType.Banner);
    }
}
