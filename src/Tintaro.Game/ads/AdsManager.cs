using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The ad facade. A stand-in until ad providers exist: no ad is ever ready, interstitials complete at once
/// and every request is recorded as "AdsManager.Member:placement".
/// </summary>
public sealed partial class AdsManager : PlainSingleton<AdsManager>
{
    public bool IsReady(AdsPlacementType type) => false;

    /// <summary>The interstitial of the placement when its rules allow it; completes when it closes, or at once.</summary>
    public Task ShowInterAsync(AdsPlacementType type)
    {
        ServiceCalls.Record("AdsManager.ShowInterAsync:" + type);
        return Task.CompletedTask;
    }

    /// <summary>A pop-up was closed now (restarts the interstitial interval).</summary>
    public void SaveClose() => ServiceCalls.Record("AdsManager.SaveClose");

    /// <summary>Removes the banner shown.</summary>
    public void RemoveBanner() => ServiceCalls.Record("AdsManager.RemoveBanner");
}
