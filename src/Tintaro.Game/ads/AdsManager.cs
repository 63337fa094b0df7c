using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The kinds of banner the painting screen can ask for.</summary>
public enum BannerType
{
    none = 0,
    normal = 1,
    native = 2,
}

/// <summary>
/// The ad facade: every place that shows an ad names a placement and talks to this one object. It routes the
/// placement to its provider (on the desktop every placement goes to the stub <see cref="NoAds"/>; elsewhere
/// full-screen and banner placements go to the mediation provider), applies the interstitial pacing, keeps
/// the rewarded readiness that the hint buttons show, and follows the no-ads perk: while it is held,
/// interstitial, banner and native placements are never ready; rewarded placements are not affected.
/// <para>
/// Every request is also kept in <see cref="Calls"/> ("ShowAd:Banner", "RemoveBanner", ...) so the rules that
/// decide when ads are asked for can be checked.
/// </para>
/// </summary>
public sealed partial class AdsManager : ComponentSingleton<AdsManager>
{
    public const int ID_Default = 0;
    public const int ID_NoAd = 1;

    /// <summary>Set to "mediation" to serve full-screen and banner ads through the mediation provider (and its stand-in) on the desktop too.</summary>
    public const string ProviderVariable = "TINTARO_ADS_PROVIDER";

    /// <summary>True on the desktop: every placement is served by the stub. Tests switch it off to run the mediation provider.</summary>
    public static bool IsDesktopPlatform { get; set; } = DesktopFromEnvironment();

    static AdsManager() => FrameworkReset.Register(static () => IsDesktopPlatform = DesktopFromEnvironment());

    private static bool DesktopFromEnvironment() =>
        !string.Equals(Environment.GetEnvironmentVariable(ProviderVariable)?.Trim(), "mediation", StringComparison.OrdinalIgnoreCase);

    private readonly List<string> _calls = new();

    /// <summary>The full-screen providers: <see cref="ID_Default"/> the mediation provider, <see cref="ID_NoAd"/> the desktop stub.</summary>
    public AdsBase[] m_ads = Array.Empty<AdsBase>();

    /// <summary>The native provider of phones.</summary>
    public AdsBase? native_Admob;

    /// <summary>The banner kind the painting screen asked for.</summary>
    public readonly ReactiveProperty<BannerType> bannerType = new(BannerType.none);

    /// <summary>Failed native-banner loads.</summary>
    public readonly ReactiveProperty<int> native_bannerFailCount = new(0);

    /// <summary>The painting screen allows a standard banner.</summary>
    public bool isCanShowBanner;

    /// <summary>The remote native-banner switch (1 on).</summary>
    public int nativeBannerSwitch = 1;

    /// <summary>Tests answer native readiness here in place of the providers.</summary>
    public Func<AdsPlacementType, bool>? NativeReady;

    /// <summary>Whether native rows may be placed in lists: the no-ads perk is off.</summary>
    public bool IsNativeListEnabled => !NoAdsHeld;

    /// <summary>The requests made so far, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void ClearCalls() => _calls.Clear();

    public static bool IsInter(AdsPlacementType t) => t is >= AdsPlacementType.inter_home and <= AdsPlacementType.inter_paint;
    public static bool IsRv(AdsPlacementType t) => t is >= AdsPlacementType.RV_hint and <= AdsPlacementType.RV_finishpic;
    public static bool IsNative(AdsPlacementType t) => t == AdsPlacementType.native_banner || t is >= AdsPlacementType.native_album and <= AdsPlacementType.native_loop4;

    private static bool NoAdsHeld => VIPManager.Instance.HasFlag(VipFlag.isNoads);

    /// <summary>The remote ad settings (defaults until the remote record is read).</summary>
    public static AdsSetting Setting => Configs.HasInstance && Configs.Instance is { } c ? c.data.adsSetting : DefaultSetting;

    private static readonly AdsSetting DefaultSetting = new();

    protected override void Awake()
    {
        m_ads = new AdsBase[] { GameObject.AddComponent<AdsPaintDefaultHandler>(), GameObject.AddComponent<NoAds>() };
        native_Admob = GameObject.AddComponent<AdsNativeWaterFall>();
        AwakePacing();
    }

    /// <summary>The provider that serves the placement on this platform.</summary>
    public AdsBase GetAds(AdsPlacementType adsType)
    {
        if (IsDesktopPlatform) return m_ads[ID_NoAd];
        if (IsNative(adsType) && native_Admob is not null) return native_Admob;
        return m_ads[ID_Default];
    }

    /// <summary>The catalogue has finished loading and the mediation provider is up.</summary>
    public bool IsInited() => SODataManager.HasInstance && SODataManager.Instance!.isInited && m_ads.Length > 0 && m_ads[ID_Default].IsInited();

    /// <summary>False for interstitial, banner and native placements while the no-ads perk is held; otherwise the provider's answer.</summary>
    public bool IsReady(AdsPlacementType adsType)
    {
        if (NoAdsHeld && !IsRv(adsType) && adsType != AdsPlacementType.Unknown) return false;
        return GetAds(adsType).IsReady(adsType);
    }

    /// <summary>Shows the placement; callers test <see cref="IsReady"/> first. A rewarded show first reports Started.</summary>
    public void ShowAd(AdsPlacementType adsType)
    {
        _calls.Add("ShowAd:" + adsType);
        GameConfig.adsPlacementType = adsType;
        if (IsInter(adsType)) showInterAdTime = AdsBase.Now;
        else if (IsRv(adsType)) showRewardAdTime = AdsBase.Now;
        var provider = GetAds(adsType);
        if (IsInter(adsType) || IsRv(adsType)) BeginFullScreen(provider, adsType);
        if (IsRv(adsType)) provider.stateSubject.OnNext((adsType, AdsState.Started));
        provider.ShowAd(adsType);
    }

    /// <summary>A full-screen ad is up: from its show until its provider reports it closed or failed (the music pauses meanwhile).</summary>
    public readonly ReactiveProperty<bool> isFullScreenAdShowing = new(false);

    private IDisposable? _fullScreenEnd;

    private void BeginFullScreen(AdsBase provider, AdsPlacementType adsType)
    {
        _fullScreenEnd?.Dispose();
        var rewarded = IsRv(adsType);
        _fullScreenEnd = provider.stateSubject
            .Where(x => x.state is AdsState.Closed or AdsState.LoadFailed && (rewarded ? IsRv(x.type) : IsInter(x.type)))
            .Take(1)
            .Subscribe(_ => isFullScreenAdShowing.Value = false);
        isFullScreenAdShowing.Value = true;
    }

    /// <summary>Fills the native-ad view under <paramref name="target"/> through the placement's provider.</summary>
    public void ShowNativeAd(AdsPlacementType placement, GameObject? target)
    {
        GameConfig.adsPlacementType = placement;
        _calls.Add("ShowNativeAd:" + placement);
        GetAds(placement).ShowNativeAd(placement, target);
    }

    public void PreloadAd(AdsPlacementType adsType) => GetAds(adsType).PreloadAd(adsType);
    public Observable<AdsState> StateOb(AdsPlacementType adsType) => GetAds(adsType).StateOb(adsType);
    public Observable<AdsResult> ResultOb(AdsPlacementType adsType) => GetAds(adsType).ResultOb(adsType);
    public Observable<bool> RvReadyOb(AdsPlacementType adsType) => GetAds(adsType).RvReadyOb(adsType);

    /// <summary>The provider's raw state subject (where Started is pushed).</summary>
    public Subject<(AdsPlacementType type, AdsState state)> StateSub(AdsPlacementType adsType) => GetAds(adsType).stateSubject;

    public void Dispose(AdsPlacementType placement)
    {
        _calls.Add("Dispose:" + placement);
        GetAds(placement).Dispose(placement);
    }

    /// <summary>Removes the banner of the current kind (both kinds when none is set).</summary>
    public void RemoveBanner()
    {
        _calls.Add("RemoveBanner");
        Flow.ServiceCalls.Record("AdsManager.RemoveBanner");
        RemoveBannerCore();
    }

    private void RemoveBannerCore()
    {
        switch (bannerType.Value)
        {
            case BannerType.native: GetAds(AdsPlacementType.native_banner).Dispose(AdsPlacementType.native_banner); break;
            case BannerType.normal: GetAds(AdsPlacementType.Banner).Dispose(AdsPlacementType.Banner); break;
            default:
                GetAds(AdsPlacementType.native_banner).Dispose(AdsPlacementType.native_banner);
                GetAds(AdsPlacementType.Banner).Dispose(AdsPlacementType.Banner);
                break;
        }
    }

    /// <summary>False while the no-ads perk is held or the tutorial runs.</summary>
    public bool IsBannerEnable() =>
        !NoAdsHeld && !(Progression.Guide.GuideController.Instance.isInGuide);

    public bool IsNativeBannerEnable() => nativeBannerSwitch == 1;

    /// <summary>
    /// One value at once when a native ad of the placement is ready; otherwise a preload and one value per
    /// Loaded state. Empty under the no-ads perk, and ended by the first value that comes while it is held.
    /// </summary>
    public Observable<Unit> TryNative(AdsPlacementType placement)
    {
        _calls.Add("TryNative:" + placement);
        if (NoAdsHeld) return Observable.Empty<Unit>();
        return ShowNativeInternal(placement).TakeWhile(_ => !NoAdsHeld);
    }

    private Observable<Unit> ShowNativeInternal(AdsPlacementType placement)
    {
        var ready = NativeReady?.Invoke(placement) ?? IsReady(placement);
        if (ready) return Observable.Return(Unit.Default);
        PreloadAd(placement);
        return StateOb(placement).Where(static s => s == AdsState.Loaded).Select(static _ => Unit.Default);
    }

    /// <summary>The next placement of the list-ad rotation: native_loop2, 3, 4, 1, 2, ...</summary>
    public AdsPlacementType GetNativeAdsType()
    {
        nativeAdIndex = (nativeAdIndex + 1) % nativeAdsTypeArray.Length;
        return nativeAdsTypeArray[nativeAdIndex];
    }

    public int nativeAdIndex;

    public readonly AdsPlacementType[] nativeAdsTypeArray =
        { AdsPlacementType.native_loop1, AdsPlacementType.native_loop2, AdsPlacementType.native_loop3, AdsPlacementType.native_loop4 };

    protected override void OnSingletonDestory()
    {
        DestroyPacing();
        _fullScreenEnd?.Dispose();
        isFullScreenAdShowing.Dispose();
        bannerType.Dispose();
        native_bannerFailCount.Dispose();
    }
}
