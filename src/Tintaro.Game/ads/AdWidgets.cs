using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Ads;

/// <summary>
/// The ad-break overlay: shown when an interstitial is about to start, hidden 2 s of game time later or when
/// the ad closes, whichever comes first. Rewarded ads never show it.
/// </summary>
public sealed class AdBreakUI : Behaviour
{
    public const float ShowSeconds = 2f;

    public GameObject? uiObj;

    private readonly CompositeDisposable _life = new();

    protected override void Start()
    {
        if (!AdsManager.HasInstance || AdsManager.Instance is not { } ads) return;
        ads.StateSub(AdsPlacementType.Unknown)
            .Where(x => AdsManager.IsInter(x.type))
            .Subscribe(x => OnInterState(x.state), _ => OnInterState(AdsState.Closed), _ => { })
            .AddTo(_life);
    }

    public void OnInterState(AdsState state)
    {
        switch (state)
        {
            case AdsState.Started:
                Log.Info("[ads] ad break shown");
                uiObj?.SetActive(true);
                Observable.Timer(TimeSpan.FromSeconds(ShowSeconds), EngineTime.Scaled).Subscribe(_ => uiObj?.SetActive(false)).AddTo(_life);
                break;
            case AdsState.Closed:
                uiObj?.SetActive(false);
                break;
        }
    }

    protected override void OnDestroy() => _life.Dispose();
}

/// <summary>Puts a random break tip on the overlay's label each time it is enabled (after the first).</summary>
public sealed class AdBreakTips : Behaviour
{
    public static readonly string[] Tips =
    {
        "Have a break.",
        "How about a coffee break?",
        "It's time to slack up a bit.",
        "Rest your eyes and look out the window.",
        "The view from the window is also wonderful.",
        "Let's take a break. Tea or coffee?",
        "Get some shut-eye.",
        "Take your ease a little bit.",
    };

    public Text? tipsText;
    public readonly List<string> tips = new();
    public Random random = new();

    protected override void Start() => tips.AddRange(Tips);

    protected override void OnEnable() => RefreshTips();

    public void RefreshTips()
    {
        if (tipsText is null) return;
        var i = random.Next(0, Math.Max(1, tips.Count));
        if (i < tips.Count) tipsText.Value = tips[i];
    }
}

/// <summary>Switches a rewarded button between its loading look and its play look by the rewarded readiness.</summary>
public sealed class AdsLoading : Behaviour
{
    public AdsPlacementType adsType = AdsPlacementType.RV_hint;
    public GameObject? adsLoading;
    public GameObject? play;

    /// <summary>Told of every readiness report.</summary>
    public event Action<bool>? stateChange;

    private IDisposable? _subscriptions;

    protected override void OnEnable()
    {
        if (!AdsManager.HasInstance || AdsManager.Instance is not { } ads) return;
        _subscriptions = Disposable.Combine(
            ads.RvReadyOb(adsType).Subscribe(ShowVedioReadyState),
            ads.isRvReady.Subscribe(ShowVedioReadyState));
    }

    protected override void OnDisable()
    {
        _subscriptions?.Dispose();
        _subscriptions = null;
    }

    public void ShowVedioReadyState(bool isReady)
    {
        adsLoading?.SetActive(!isReady);
        play?.SetActive(isReady);
        stateChange?.Invoke(isReady);
    }
}

/// <summary>Preloads one placement when its object comes up.</summary>
public sealed class AdsInitLoad : Behaviour
{
    public AdsPlacementType adsType = AdsPlacementType.RV_hint;
    public bool initOnAwake = true;

    protected override void Awake()
    {
        if (initOnAwake) Load();
    }

    protected override void Start()
    {
        if (!initOnAwake) Load();
    }

    public void Load()
    {
        if (!AdsManager.HasInstance || AdsManager.Instance is not { } ads) return;
        if (!ads.IsReady(adsType)) ads.PreloadAd(adsType);
    }
}

/// <summary>Binds a remaining count to a label.</summary>
public sealed class AdsLeftTime : Behaviour
{
    public Text? leftText;

    private IDisposable? _binding;

    public void Init(ReactiveProperty<int>? leftTime, string preContent)
    {
        if (leftTime is null || leftText is null) return;
        _binding?.Dispose();
        _binding = leftTime.Subscribe(v => leftText.Value = preContent + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy() => _binding?.Dispose();
}
