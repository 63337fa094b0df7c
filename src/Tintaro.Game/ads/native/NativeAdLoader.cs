using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Platform.NativeAds;

namespace Tintaro.Game.Ads;

/// <summary>Where native loads find the ad service and how long they may take.</summary>
public static class NativeAdService
{
    /// <summary>Seconds of real time after which a native load that has not answered ends with no ad.</summary>
    public static float LoadTimeoutSeconds { get; set; } = 15f;

    /// <summary>Tests put a service here in place of the one the SDK hub started.</summary>
    public static INativeAdSdk? Override { get; set; }

    static NativeAdService() => FrameworkReset.Register(static () =>
    {
        LoadTimeoutSeconds = 15f;
        Override = null;
    });

    /// <summary>The native ad service in use; none before the SDK hub has started its services.</summary>
    public static INativeAdSdk? Sdk =>
        Override ?? (IRSourceSdkManager.HasInstance ? IRSourceSdkManager.Instance?.Services?.NativeAds : null);

    /// <summary>Runs <paramref name="onTimeOut"/> (which ends the load) unless <paramref name="load"/> has ended within the time-out.</summary>
    internal static async Task TimeOut(Task load, Action onTimeOut)
    {
        await Task.WhenAny(load, FrameTask.Delay(LoadTimeoutSeconds, ignoreTimeScale: true));
        if (!load.IsCompleted) onTimeOut();
    }
}

/// <summary>
/// The loader of a native ad template: one pending load at a time, whose task yields the loaded ad or none.
/// A load that does not answer within <see cref="NativeAdService.LoadTimeoutSeconds"/> ends with none, and a
/// load that a newer one replaces, or whose loader goes, ends with none too, so no caller waits for ever.
/// </summary>
public sealed class NativeAdLoader : Behaviour
{
    public TaskCompletionSource<NativeAd?>? utcs;
    public AdsPlacementType type;
    public DateTime clickTime;
    public bool isClick;
    public AdmobNativeAd? parent;
    public INativeAdLoader? adLoader;

    /// <summary>Loads one ad of the unit for the placement; the ad, or none on failure, time-out or abandonment.</summary>
    public Task<NativeAd?> LoadAsync(string placementId, AdsPlacementType adsType)
    {
        type = adsType;
        parent = GetComponent<AdmobNativeAd>();
        parent?.SetShowNativeStatus(false);
        Detach();
        // The load this one replaces ends now instead of never.
        utcs?.TrySetResult(null);
        var source = utcs = new TaskCompletionSource<NativeAd?>();
        if (NativeAdService.Sdk is not { } sdk || string.IsNullOrWhiteSpace(placementId))
        {
            Log.Info("[AdTools] no native ad service or unit for " + adsType + ": no ad");
            source.TrySetResult(null);
            return source.Task;
        }
        INativeAdLoader loader;
        try
        {
            loader = sdk.CreateLoader(placementId.Trim());
        }
        catch (Exception e)
        {
            Log.Warning("[AdTools] native loader failed: " + e.Message);
            source.TrySetResult(null);
            return source.Task;
        }
        adLoader = loader;
        loader.Loaded += OnLoaded;
        loader.Failed += OnFailed;
        loader.Clicked += OnClicked;
        loader.Closed += OnClosed;
        loader.Impression += OnNothing;
        loader.LeftApplication += OnNothing;
        loader.Opened += OnNothing;
        NativeAdService.TimeOut(source.Task, () =>
        {
            Log.Info("[AdTools] native load timed out: " + adsType);
            if (ReferenceEquals(utcs, source)) Detach();
            source.TrySetResult(null);
        }).Forget();
        try
        {
            loader.Load(NativeAdTestDevice.Ids);
        }
        catch (Exception e)
        {
            Log.Warning("[AdTools] native load failed: " + e.Message);
            Detach();
            source.TrySetResult(null);
        }
        return source.Task;
    }

    private void Detach()
    {
        if (adLoader is not { } l) return;
        l.Loaded -= OnLoaded;
        l.Failed -= OnFailed;
        l.Clicked -= OnClicked;
        l.Closed -= OnClosed;
        l.Impression -= OnNothing;
        l.LeftApplication -= OnNothing;
        l.Opened -= OnNothing;
    }

    private void OnLoaded(NativeAdContent content)
    {
        var ad = new NativeAd(content, adLoader);
        if (ad.GetIconTexture() is not null && ad.GetImageTextures().Count > 0) parent?.SetShowNativeStatus(true);
        utcs?.TrySetResult(ad);
        var name = "NativeShow_" + type;
        StatisticManager.SendAppsflyerStatistic(name, new Dictionary<string, string>());
        StatisticManager.SendGAStatistic(name, 0);
        StatisticManager.SendFireBaseStatistic(name, "");
        isClick = false;
    }

    private void OnFailed(int code, string message)
    {
        utcs?.TrySetResult(null);
        isClick = false;
    }

    private void OnClosed()
    {
        if (AdsManager.HasInstance) AdsManager.Instance!.SaveClose();
        isClick = false;
    }

    private void OnClicked()
    {
        StatisticManager.SendGAStatistic("Native:NativeBannerAd(Clone):click", 0);
        if (AdsManager.HasInstance) AdsManager.Instance!.SaveClose();
        StatisticManager.CountPerDay("native");
        StatisticManager.SendOnceOverPermit("native");
        var name = "NativeClick_" + type;
        StatisticManager.SendAppsflyerStatistic(name, new Dictionary<string, string>());
        StatisticManager.SendGAStatistic(name, 0);
        StatisticManager.SendFireBaseStatistic(name, "");
        isClick = true;
        Prefs.SetInt(AppConst.DAILY_NATIVE_BANNER_CLICK_COUNT, Prefs.GetInt(AppConst.DAILY_NATIVE_BANNER_CLICK_COUNT, 0) + 1);
        clickTime = DateTime.Now;
    }

    private static void OnNothing() { }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || !isClick) return;
        var s = (long)Math.Max(0, (DateTime.Now - clickTime).TotalSeconds);
        var text = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var name = "NativeBack_" + type;
        StatisticManager.SendAppsflyerStatistic(name, new Dictionary<string, string> { ["time"] = text });
        StatisticManager.SendGAStatistic(name, s);
        StatisticManager.SendFireBaseStatistic(name, text);
    }

    protected override void OnDestroy()
    {
        Detach();
        utcs?.TrySetResult(null);
    }
}

/// <summary>A loader of one ad unit without a view; a failure ends its task with <see cref="NativeAdFailedException"/>.</summary>
public sealed class NativeAdmobLoader
{
    public readonly INativeAdLoader? adLoader;
    public TaskCompletionSource<NativeAd>? utcs;

    public NativeAdmobLoader(string placementId)
    {
        if (NativeAdService.Sdk is { } sdk && !string.IsNullOrWhiteSpace(placementId)) adLoader = sdk.CreateLoader(placementId.Trim());
        if (adLoader is null) return;
        adLoader.Loaded += c => utcs?.TrySetResult(new NativeAd(c, adLoader));
        adLoader.Failed += (_, message) => utcs?.TrySetException(new NativeAdFailedException(message));
    }

    /// <summary>The loaded ad; fails with <see cref="NativeAdFailedException"/> on failure or time-out. A newer load ends the older one.</summary>
    public Task<NativeAd> LoadAsync()
    {
        utcs?.TrySetException(new NativeAdFailedException("Replaced by a newer load"));
        var source = utcs = new TaskCompletionSource<NativeAd>();
        if (adLoader is null)
        {
            source.TrySetException(new NativeAdFailedException("No native ad unit"));
            return source.Task;
        }
        NativeAdService.TimeOut(source.Task, () => source.TrySetException(new NativeAdFailedException("Timed out"))).Forget();
        adLoader.Load(NativeAdTestDevice.Ids);
        return source.Task;
    }

    public void Dispose() { }
}
