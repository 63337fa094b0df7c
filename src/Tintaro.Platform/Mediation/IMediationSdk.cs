namespace Tintaro.Platform.Mediation;

/// <summary>What the mediation service tells about a loaded or shown ad.</summary>
public sealed record MediationAdInfo(string AdUnitId, string Format, string NetworkName, string Placement, double Revenue, string RevenuePrecision);

/// <summary>Where the one banner sits.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

/// <summary>
/// The callbacks of one ad format. Every subscriber of an event hears it (events are multicast); the
/// service raises them on the main thread.
/// </summary>
public sealed class MediationCallbacks
{
    public event Action<string, MediationAdInfo>? Loaded;
    /// <summary>Ad unit, error code, error message.</summary>
    public event Action<string, int, string>? LoadFailed;
    /// <summary>Ad unit, error code, error message, the ad.</summary>
    public event Action<string, int, string, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? Hidden;
    public event Action<string, MediationAdInfo>? RevenuePaid;
    /// <summary>Rewarded only: ad unit, reward label, reward amount, the ad.</summary>
    public event Action<string, string, int, MediationAdInfo>? ReceivedReward;
    /// <summary>Banner only.</summary>
    public event Action<string, MediationAdInfo>? Expanded;
    /// <summary>Banner only.</summary>
    public event Action<string, MediationAdInfo>? Collapsed;

    public void RaiseLoaded(string unit, MediationAdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, int code, string message) => LoadFailed?.Invoke(unit, code, message);
    public void RaiseDisplayFailed(string unit, int code, string message, MediationAdInfo info) => DisplayFailed?.Invoke(unit, code, message, info);
    public void RaiseDisplayed(string unit, MediationAdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseClicked(string unit, MediationAdInfo info) => Clicked?.Invoke(unit, info);
    public void RaiseHidden(string unit, MediationAdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, MediationAdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, string label, int amount, MediationAdInfo info) => ReceivedReward?.Invoke(unit, label, amount, info);
    public void RaiseExpanded(string unit, MediationAdInfo info) => Expanded?.Invoke(unit, info);
    public void RaiseCollapsed(string unit, MediationAdInfo info) => Collapsed?.Invoke(unit, info);
}

/// <summary>
/// The mediation ad service: interstitial, rewarded and banner ads by ad unit. Loads and shows answer later
/// through the format's <see cref="MediationCallbacks"/>, on the main thread.
/// </summary>
public interface IMediationSdk
{
    /// <summary>The account key; set before <see cref="Initialize"/>. Never recorded.</summary>
    void SetSdkKey(string key);
    void SetUserId(string userId);
    void Initialize();
    bool IsInitialized { get; }
    event Action? Initialized;

    MediationCallbacks Interstitial { get; }
    MediationCallbacks Rewarded { get; }
    MediationCallbacks Banner { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Creates the banner of the unit (hidden) and starts loading it.</summary>
    void CreateBanner(string adUnitId, BannerPosition position, string backgroundColour);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>The two-letter code of the region the service serves, empty before it knows.</summary>
    string CountryCode { get; }
}
