namespace Tintaro.Game.Ads;

/// <summary>The ad formats of the SDK hub; the hub itself serves the first three.</summary>
public enum AdType
{
    rewarded = 0,
    inter = 1,
    banner = 2,
    offerwall = 3,
    native = 4,
    splash = 5,
    unknown = 6,
}

/// <summary>The ad a forwarded callback is about: a new record for every callback.</summary>
public sealed class AdUnit
{
    public const string RewardedName = "RewardedVideo";
    public const string InterstitialName = "Interstitial";
    public const string BannerName = "Banner";

    public string name;
    public AdType type;
    public string unit_id;

    public AdUnit(string name, AdType type)
    {
        this.name = name;
        this.type = type;
        unit_id = name;
    }

    public override string ToString() => name + "(" + type + ")";
}

/// <summary>The one listener of the SDK hub's ad callbacks (the device ad provider).</summary>
public interface AdListerner
{
    void Ready(AdUnit unit);
    void Shown(AdUnit unit);
    void Opened(AdUnit unit);
    void Clicked(AdUnit unit);
    void Closed(AdUnit unit);
    void Error(AdUnit unit, int errorCode, string errorMessage);
    void Rewared(AdUnit unit);
    void Playended(AdUnit unit);
}
