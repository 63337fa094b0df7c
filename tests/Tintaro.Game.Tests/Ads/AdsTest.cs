using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Tests.Analytics;

namespace Tintaro.Game.Tests.Ads;

/// <summary>
/// Base of the ad tests: frames of 1/8 s on the fake clock, no perks (every player holds them all by
/// default, which would hide every interstitial), the catalogue marked loaded, the SDK hub on its stand-ins
/// and the facade started, either on the desktop stub or on the mediation provider.
/// </summary>
public abstract class AdsTest : ServicesTest
{
    protected const float Frame = 0.125f;

    protected AdsTest() : base(frameSeconds: Frame) { }

    protected AdsManager Ads { get; private set; } = null!;

    protected NoAds Stub => (NoAds)Ads.m_ads[AdsManager.ID_NoAd];

    protected AdsPaintDefaultHandler Mediation => (AdsPaintDefaultHandler)Ads.m_ads[AdsManager.ID_Default];

    protected static float Now => Time.RealtimeSinceStartup;

    /// <summary>Starts the facade; <paramref name="desktop"/> false routes full-screen placements to the mediation provider.</summary>
    protected void StartAds(bool desktop = true, bool armed = false, VipFlag perks = VipFlag.None)
    {
        VIPManager.Instance.SetFlags(perks);
        AdsManager.IsDesktopPlatform = desktop;
        if (armed) Prefs.SetInt(AdsManager.HasEnabledInterAdKey, 1);
        SODataManager.Instance!.isInited = true;
        StartHub(waitReady: false);
        Ads = AdsManager.Instance!;
        Assert.True(Host.StepUntil(() => Ads.IsStarted, 20), "the facade did not start");
    }

    /// <summary>Steps frames until the clock reads at least <paramref name="seconds"/> since start-up.</summary>
    protected void StepTo(double seconds)
    {
        while (Time.RealtimeSinceStartupAsDouble < seconds - 1e-6) Host.Step(1);
    }

    protected static AdUnit Rewarded() => new(AdUnit.RewardedName, AdType.rewarded);

    protected static AdUnit Inter() => new(AdUnit.InterstitialName, AdType.inter);
}
