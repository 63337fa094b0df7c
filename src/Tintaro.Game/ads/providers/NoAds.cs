using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The desktop stand-in for every placement: rewarded ads pay after a second, interstitials close after a
/// second, readiness arrives five seconds after a preload. No ad SDK is needed. A closed or failed rewarded
/// or interstitial ad is preloaded again one second later (one reload per burst).
/// <para>
/// <see cref="Mode"/> lets tests and players try the other roads: <see cref="StubMode.Skip"/> closes every
/// rewarded ad without a reward; <see cref="StubMode.Delay"/> keeps rewarded placements not ready until a
/// preload's readiness arrives and stretches the readiness and every show to <see cref="DelaySeconds"/>.
/// The environment variable <see cref="ModeVariable"/> ("skip", "delay") sets it at start-up.
/// </para>
/// </summary>
public sealed class NoAds : AdsBase
{
    public enum StubMode { Normal = 0, Skip = 1, Delay = 2 }

    public const string ModeVariable = "TINTARO_STUB_ADS";
    public const float ReadySeconds = 5f;
    public const float ShowSeconds = 1f;
    public const float ReloadSeconds = 1f;

    /// <summary>How the stub answers; see the class remarks.</summary>
    public static StubMode Mode { get; set; } = ModeFromEnvironment();

    /// <summary>Seconds of readiness and shows under <see cref="StubMode.Delay"/>.</summary>
    public static float DelaySeconds { get; set; } = 20f;

    static NoAds() => FrameworkReset.Register(static () =>
    {
        Mode = ModeFromEnvironment();
        DelaySeconds = 20f;
    });

    /// <summary>The result reported for every show (Rewarded unless set otherwise).</summary>
    public AdsResult result = AdsResult.Rewarded;

    private readonly CompositeDisposable _life = new();
    private readonly CancellationTokenSource _destroyed = new();
    private readonly HashSet<AdsPlacementType> _readyRewarded = new();
    private readonly Dictionary<AdsPlacementType, int> _preloads = new();

    public static StubMode ModeFromEnvironment() => Environment.GetEnvironmentVariable(ModeVariable)?.Trim().ToLowerInvariant() switch
    {
        "skip" => StubMode.Skip,
        "delay" => StubMode.Delay,
        _ => StubMode.Normal,
    };

    protected override void Start() => StartRoutine().Forget();

    private async Task StartRoutine()
    {
        try
        {
            await FrameTask.WaitUntil(() => AdsManager.Instance is not { } ads || ads.IsInited(), _destroyed.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        stateSubject
            .Where(x => (x.state is AdsState.LoadFailed or AdsState.Closed) && (AdsManager.IsRv(x.type) || AdsManager.IsInter(x.type)))
            .ThrottleFirst(TimeSpan.FromSeconds(ReloadSeconds), EngineTime.Unscaled)
            .Delay(TimeSpan.FromSeconds(ReloadSeconds), EngineTime.Unscaled)
            .Subscribe(x => PreloadAd(x.type))
            .AddTo(_life);
    }

    public override bool IsReady(AdsPlacementType adsType)
    {
        if (AdsManager.IsRv(adsType)) return Mode != StubMode.Delay || _readyRewarded.Contains(adsType);
        return Application.Platform != RuntimePlatform.IPhonePlayer;
    }

    public override void PreloadAd(AdsPlacementType adsType)
    {
        rvReadySubject.OnNext((adsType, false));
        if (Mode == StubMode.Delay) _readyRewarded.Remove(adsType);
        var wait = Mode == StubMode.Delay ? DelaySeconds : ReadySeconds;
        // Only the latest preload of a placement makes it ready.
        var generation = _preloads[adsType] = _preloads.GetValueOrDefault(adsType) + 1;
        Observable.Timer(TimeSpan.FromSeconds(wait), EngineTime.Unscaled).Subscribe(_ =>
        {
            if (_preloads.GetValueOrDefault(adsType) == generation) _readyRewarded.Add(adsType);
            rvReadySubject.OnNext((adsType, true));
        }).AddTo(_life);
    }

    public override void ShowAd(AdsPlacementType adsType)
    {
        if (adsType == AdsPlacementType.native_banner) return;
        var wait = Mode == StubMode.Delay ? DelaySeconds : ShowSeconds;
        var outcome = Mode == StubMode.Skip ? AdsResult.Skip : result;
        if (Mode == StubMode.Delay) _readyRewarded.Remove(adsType);
        Observable.Timer(TimeSpan.FromSeconds(wait), EngineTime.Unscaled).Subscribe(_ =>
        {
            resultSubject.OnNext((adsType, outcome));
            stateSubject.OnNext((adsType, AdsState.Closed));
        }).AddTo(_life);
    }

    /// <summary>The loader of the last view filled.</summary>
    public NativeAdLoader? curLoader;

    /// <summary>
    /// Fills the view with an ad of the placement's first waterfall layer, loaded through the view's own
    /// loader (on the desktop that is the native stand-in, which serves our house ads); failures are ignored.
    /// </summary>
    public override void ShowNativeAd(AdsPlacementType adsType, GameObject? target) => ShowNative(adsType, target).Forget();

    private async Task ShowNative(AdsPlacementType adsType, GameObject? target)
    {
        try
        {
            var (filled, loader) = await NativeWaterfall.LoadFirstLayer(adsType, target);
            if (filled) curLoader = loader;
        }
        catch (Exception e)
        {
            Log.Warning("[AdTools] native stub failed: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        _life.Dispose();
        base.OnDestroy();
    }
}
