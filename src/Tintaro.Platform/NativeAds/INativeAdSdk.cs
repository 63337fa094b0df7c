namespace Tintaro.Platform.NativeAds;

/// <summary>One image of a native ad: RGBA pixels, row by row from the top.</summary>
public sealed record NativeAdImage(int Width, int Height, byte[] Rgba);

/// <summary>The texts and images of one native ad, drawn by the game in its own views.</summary>
public sealed record NativeAdContent(string AdUnitId, string Headline, string Body, string CallToAction, string Advertiser, string IconPath, string ImagePath)
{
    /// <summary>The ad's main images (one is shown).</summary>
    public IReadOnlyList<NativeAdImage> Images { get; init; } = Array.Empty<NativeAdImage>();
    public NativeAdImage? Icon { get; init; }
    /// <summary>The ad service's AdChoices mark.</summary>
    public NativeAdImage? AdChoicesLogo { get; init; }
}

/// <summary>One loader per ad unit; its events are raised on the main thread and reach every subscriber.</summary>
public interface INativeAdLoader
{
    string AdUnitId { get; }
    /// <summary>Requests one ad; <paramref name="testDeviceIds"/> mark the request as coming from a test device.</summary>
    void Load(IReadOnlyList<string>? testDeviceIds = null);
    event Action<NativeAdContent>? Loaded;
    /// <summary>Error code and message.</summary>
    event Action<int, string>? Failed;
    event Action? Impression;
    event Action? Clicked;
    event Action? Opened;
    event Action? Closed;
    /// <summary>The player left the game through the ad.</summary>
    event Action? LeftApplication;
    /// <summary>The game shows the ad in its views now (the service counts the impression).</summary>
    void RegisterViews(NativeAdContent ad);
}

/// <summary>The native ad service.</summary>
public interface INativeAdSdk
{
    void Initialize();
    INativeAdLoader CreateLoader(string adUnitId);
}
