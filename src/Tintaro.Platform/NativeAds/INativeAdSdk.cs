namespace Tintaro.Platform.NativeAds;

/// <summary>The texts and images of one native ad, drawn by the game in its own views.</summary>
public sealed record NativeAdContent(string AdUnitId, string Headline, string Body, string CallToAction, string Advertiser, string IconPath, string ImagePath);

/// <summary>One loader per ad unit; its events are raised on the main thread and reach every subscriber.</summary>
public interface INativeAdLoader
{
    string AdUnitId { get; }
    void Load();
    event Action<NativeAdContent>? Loaded;
    /// <summary>Error code and message.</summary>
    event Action<int, string>? Failed;
    event Action? Impression;
    event Action? Clicked;
    event Action? Opened;
    event Action? Closed;
    /// <summary>The game shows the ad in its views now (the service counts the impression).</summary>
    void RegisterViews(NativeAdContent ad);
}

/// <summary>The native ad service.</summary>
public interface INativeAdSdk
{
    void Initialize();
    INativeAdLoader CreateLoader(string adUnitId);
}
