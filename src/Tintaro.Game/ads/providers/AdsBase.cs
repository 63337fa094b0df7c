using R3;
using Tintaro.Engine;

namespace Tintaro.Game.Ads;

/// <summary>What happened to a placement.</summary>
public enum AdsState { Loaded = 0, LoadFailed = 1, Started = 2, Closed = 3 }

/// <summary>The outcome of a rewarded ad.</summary>
public enum AdsResult { Rewarded = 0, Skip = 1 }

/// <summary>
/// Base of the ad providers: answers readiness, preloads and shows placements, and reports through three
/// streams (states, results, rewarded readiness). The base is never ready and does nothing; its streams are
/// filtered to exactly the placement asked for. Everything runs on the main thread.
/// </summary>
public abstract class AdsBase : Behaviour
{
    public readonly Subject<(AdsPlacementType type, AdsResult result)> resultSubject = new();
    public readonly Subject<(AdsPlacementType type, AdsState state)> stateSubject = new();
    public readonly Subject<(AdsPlacementType type, bool ready)> rvReadySubject = new();
    protected readonly Dictionary<AdsPlacementType, float> rvLoadTimeDic = new();

    /// <summary>Real time since start-up in seconds: ad clocks keep running while game time stands still.</summary>
    public static float Now => Time.RealtimeSinceStartup;

    public virtual bool IsInited() => true;

    /// <summary>The preload throttle: false while the last accepted preload of the placement is at most <paramref name="loadInterval"/> seconds old.</summary>
    public virtual bool IsOkPreloadAd(AdsPlacementType adsType, float loadInterval)
    {
        var now = Now;
        if (rvLoadTimeDic.TryGetValue(adsType, out var last) && now - last <= loadInterval) return false;
        rvLoadTimeDic[adsType] = now;
        return true;
    }

    public virtual bool IsReady(AdsPlacementType adsType) => false;
    public virtual void ShowAd(AdsPlacementType adsType) { }
    public virtual void ShowNativeAd(AdsPlacementType adsType, GameObject? target) { }
    public virtual void PreloadAd(AdsPlacementType adsType) { }
    public virtual Observable<bool> RvReadyOb(AdsPlacementType adsType) => rvReadySubject.Where(x => x.type == adsType).Select(x => x.ready);
    public virtual Observable<AdsState> StateOb(AdsPlacementType adsType) => stateSubject.Where(x => x.type == adsType).Select(x => x.state);
    public virtual Observable<AdsResult> ResultOb(AdsPlacementType adsType) => resultSubject.Where(x => x.type == adsType).Select(x => x.result);
    public virtual void Dispose(AdsPlacementType type) { }
    public virtual bool IsOutCapOkShow(AdsPlacementType type) => true;

    protected override void OnDestroy()
    {
        resultSubject.Dispose();
        stateSubject.Dispose();
        rvReadySubject.Dispose();
    }
}

/// <summary>Providers named after other ad networks; they keep the base behaviour (never ready, do nothing).</summary>
public sealed class AdsFB : AdsBase { }

public sealed class AdsFBNative : AdsBase { }

public sealed class AdsIronSource : AdsBase
{
    public override void ShowAd(AdsPlacementType adsType) { }
}

public sealed class AdsSpareNetwork : AdsBase { }

public sealed class AdsUPSDK : AdsBase { }
