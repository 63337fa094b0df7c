using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Platform.NativeAds;

namespace Tintaro.Game.Ads;

/// <summary>
/// The direct native provider: one ad-service loader per placement, made on its first preload; loads ahead,
/// keeps the last loaded ad of each placement and hands it to the view that asks. Preloads of a placement are
/// throttled to one per <see cref="PreloadThrottleSeconds"/>; a failed load is tried again
/// <see cref="RetrySeconds"/> later, at most one retry start a second across all native placements.
/// </summary>
public sealed class AdsAdmobNative : AdsBase
{
    public const float PreloadThrottleSeconds = 5f;
    public const float RetrySeconds = 10f;

    public NativeAdCfg nativeAdCfg = NativeAdCfg.BuiltIn();
    public readonly Dictionary<AdsPlacementType, INativeAdLoader> loaderDic = new();
    public readonly Dictionary<AdsPlacementType, NativeAd> nativeAdDic = new();
    public readonly Dictionary<AdsPlacementType, bool> isLoadedDic = new();

    private readonly CompositeDisposable _life = new();
    private readonly Dictionary<AdsPlacementType, int> _pending = new();

    /// <summary>Loads started, by placement (what reached the ad service).</summary>
    public int LoadsStarted { get; private set; }

    protected override void Start()
    {
        NativeAdService.Sdk?.Initialize();
        stateSubject
            .Where(x => x.state == AdsState.LoadFailed && AdsManager.IsNative(x.type))
            .ThrottleFirst(TimeSpan.FromSeconds(1), EngineTime.Unscaled)
            .Delay(TimeSpan.FromSeconds(RetrySeconds), EngineTime.Unscaled)
            .Subscribe(x => PreloadAd(x.type))
            .AddTo(_life);
    }

    public override void PreloadAd(AdsPlacementType adsType)
    {
        if (AdsManager.Setting.ad_main_menu_native_ad == 0) return;
        Init(adsType);
        if (!IsOkPreloadAd(adsType, PreloadThrottleSeconds)) return;
        if (!loaderDic.TryGetValue(adsType, out var loader)) return;
        LoadsStarted++;
        _pending[adsType] = _pending.GetValueOrDefault(adsType) + 1;
        var generation = _pending[adsType];
        loader.Load(NativeAdTestDevice.Ids);
        // A load the service never answers counts as failed, so the retry still comes.
        WatchTimeOut(adsType, generation).Forget();
    }

    private async Task WatchTimeOut(AdsPlacementType adsType, int generation)
    {
        await FrameTask.Delay(NativeAdService.LoadTimeoutSeconds, ignoreTimeScale: true);
        if (!this || _pending.GetValueOrDefault(adsType) != generation) return;
        _pending[adsType] = 0;
        OnFailed(adsType);
    }

    /// <summary>Makes the placement's loader when it has a unit id and none exists yet.</summary>
    public void Init(AdsPlacementType adsType)
    {
        if (loaderDic.ContainsKey(adsType)) return;
        var unit = nativeAdCfg.GetPlacementID(NativePlatform.admob, adsType);
        if (string.IsNullOrEmpty(unit) || NativeAdService.Sdk is not { } sdk) return;
        var loader = sdk.CreateLoader(unit);
        loaderDic[adsType] = loader;
        loader.Loaded += c =>
        {
            _pending[adsType] = 0;
            nativeAdDic[adsType] = new NativeAd(c, loader);
            isLoadedDic[adsType] = true;
            stateSubject.OnNext((adsType, AdsState.Loaded));
        };
        loader.Failed += (_, _) =>
        {
            _pending[adsType] = 0;
            OnFailed(adsType);
        };
        loader.Clicked += () =>
        {
            StatisticManager.SendGAStatistic("Native:" + GameObject.Name + ":click", 0);
            if (AdsManager.HasInstance) AdsManager.Instance!.SaveClose();
        };
        loader.Impression += () => stateSubject.OnNext((adsType, AdsState.Started));
        loader.Closed += () =>
        {
            stateSubject.OnNext((adsType, AdsState.Closed));
            if (AdsManager.HasInstance) AdsManager.Instance!.SaveClose();
        };
    }

    private void OnFailed(AdsPlacementType adsType)
    {
        isLoadedDic[adsType] = false;
        if (adsType == AdsPlacementType.native_banner && AdsManager.HasInstance) AdsManager.Instance!.native_bannerFailCount.Value++;
        stateSubject.OnNext((adsType, AdsState.LoadFailed));
    }

    public override bool IsReady(AdsPlacementType adsType) =>
        nativeAdDic.ContainsKey(adsType) && isLoadedDic.GetValueOrDefault(adsType);

    /// <summary>Fills the view under <paramref name="target"/> with the cached ad; a cached ad is offered as ready once.</summary>
    public override void ShowNativeAd(AdsPlacementType adsType, GameObject? target)
    {
        if (nativeAdDic.TryGetValue(adsType, out var ad))
        {
            stateSubject.OnNext((adsType, AdsState.Started));
            target?.GetComponent<AdmobNativeAd>()?.ShowAd(adsType, ad);
        }
        isLoadedDic[adsType] = false;
    }

    public override void Dispose(AdsPlacementType type)
    {
        if (!nativeAdDic.Remove(type)) return;
        stateSubject.OnNext((type, AdsState.Closed));
    }

    protected override void OnDestroy()
    {
        _life.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// The waterfall native provider: loads nothing ahead. When a view asks, it takes the first layer of the
/// placement in the live waterfall configuration and loads through the view's own <see cref="NativeAdLoader"/>;
/// when the view stays empty it raises <see cref="Framework.EventManager.NativeFailToShowBanner"/> so the
/// mediation banner can take its place.
/// </summary>
public sealed class AdsNativeWaterFall : AdsBase
{
    public NativeAdLoader? curLoader;

    protected override void Start() => NativeAdService.Sdk?.Initialize();

    public override bool IsReady(AdsPlacementType adsType) => true;

    public override void ShowNativeAd(AdsPlacementType adsType, GameObject? target) => Show(adsType, target).Forget();

    private async Task Show(AdsPlacementType adsType, GameObject? target)
    {
        bool filled;
        try
        {
            filled = await TryLoadAsync(adsType, target);
        }
        catch (Exception e)
        {
            Log.Warning("[AdTools] native waterfall failed: " + e.Message);
            return;
        }
        if (!filled) Framework.EventManager.NativeFailToShowBanner.Invoke();
    }

    /// <summary>Whether the view was filled.</summary>
    public async Task<bool> TryLoadAsync(AdsPlacementType adsType, GameObject? parent)
    {
        var (filled, loader) = await NativeWaterfall.LoadFirstLayer(adsType, parent);
        if (filled) curLoader = loader;
        return filled;
    }
}

/// <summary>The waterfall load shared by the waterfall provider and the desktop stub.</summary>
public static class NativeWaterfall
{
    /// <summary>The unit id of the placement's first layer, trimmed; none without a layer.</summary>
    public static string? FirstUnit(AdsPlacementType adsType)
    {
        var layers = NativeWaterfallCfgManager.Instance.banner?.layers;
        if (layers is null) return null;
        foreach (var layer in layers)
            if (layer is not null && layer.adsPlacementType == adsType) return (layer.admobId ?? "").Trim();
        return null;
    }

    /// <summary>Loads the first layer of the placement through the view's loader and fills the view.</summary>
    public static async Task<(bool filled, NativeAdLoader? loader)> LoadFirstLayer(AdsPlacementType adsType, GameObject? parent)
    {
        var unit = FirstUnit(adsType);
        if (unit is null || parent is null || !parent) return (false, null);
        if (parent.GetComponent<NativeAdLoader>() is not { } loader) return (false, null);
        var ad = await loader.LoadAsync(unit, adsType);
        if (!loader) return (false, null);
        var view = loader.GetComponent<AdmobNativeAd>();
        if (ad is not null && view is not null)
        {
            view.ShowAd(adsType, ad);
            return (true, loader);
        }
        view?.SetShowNativeStatus(false);
        return (false, null);
    }
}
