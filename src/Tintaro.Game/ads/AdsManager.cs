using R3;
using Tintaro.Engine;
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
/// The ad facade. No ad network is wired in yet: every request is recorded in <see cref="Calls"/> (as
/// "ShowAd:Banner", "RemoveBanner", "ShowNativeAd:native_banner", ...) and nothing is shown, so the rules
/// that decide when ads are asked for can be checked. Banners follow the no-ads perk and the tutorial.
/// </summary>
public sealed partial class AdsManager : ComponentSingleton<AdsManager>
{
    private readonly List<string> _calls = new();

    /// <summary>The banner kind the painting screen asked for.</summary>
    public readonly ReactiveProperty<BannerType> bannerType = new(BannerType.none);

    /// <summary>The painting screen allows a standard banner.</summary>
    public bool isCanShowBanner;

    /// <summary>The remote native-banner switch (1 on).</summary>
    public int nativeBannerSwitch = 1;

    /// <summary>Whether a native ad is loaded for a placement; none until a provider is wired in.</summary>
    public Func<AdsPlacementType, bool> NativeReady = static _ => false;

    /// <summary>The requests made so far, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void ClearCalls() => _calls.Clear();


    public void ShowAd(AdsPlacementType placement) => _calls.Add("ShowAd:" + placement);

    public void Dispose(AdsPlacementType placement) => _calls.Add("Dispose:" + placement);

    /// <summary>Removes the banner of the current kind (both kinds when none is set).</summary>
    public void RemoveBanner()
    {
        _calls.Add("RemoveBanner");
        Flow.ServiceCalls.Record("AdsManager.RemoveBanner");
    }

    /// <summary>The interstitial of the placement when its rules allow it; completes when it closes, or at once.</summary>
    public Task ShowInterAsync(AdsPlacementType type)
    {
        _calls.Add("ShowInterAsync:" + type);
        Flow.ServiceCalls.Record("AdsManager.ShowInterAsync:" + type);
        return Task.CompletedTask;
    }

    /// <summary>A pop-up was closed now (restarts the interstitial interval).</summary>
    public void SaveClose()
    {
        _calls.Add("SaveClose");
        Flow.ServiceCalls.Record("AdsManager.SaveClose");
    }

    /// <summary>False while the no-ads perk is held or the tutorial runs.</summary>
    public bool IsBannerEnable() =>
        !VIPManager.Instance.HasFlag(VipFlag.isNoads) && !(Progression.Guide.GuideController.Instance.isInGuide);

    public bool IsNativeBannerEnable() => nativeBannerSwitch == 1;

    /// <summary>Fills the native-ad view under <paramref name="target"/> through the placement's provider.</summary>
    public void ShowNativeAd(AdsPlacementType placement, GameObject? target)
    {
        GameConfig.adsPlacementType = placement;
        _calls.Add("ShowNativeAd:" + placement);
    }

    /// <summary>Yields once when a native ad of the placement is ready; empty under the no-ads perk.</summary>
    public Observable<Unit> TryNative(AdsPlacementType placement)
    {
        _calls.Add("TryNative:" + placement);
        if (VIPManager.Instance.HasFlag(VipFlag.isNoads)) return Observable.Empty<Unit>();
        return NativeReady(placement) ? Observable.Return(Unit.Default) : Observable.Empty<Unit>();
    }

    protected override void OnSingletonDestory() => bannerType.Dispose();
}
