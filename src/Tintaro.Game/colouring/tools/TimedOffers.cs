using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Colouring.Tools;

/// <summary>The events of the timed bucket offer.</summary>
public static class PaintBucketEvent
{
    /// <summary>The bucket offer slid away or its ad ended.</summary>
    public static GameEvent OnHideNotice = new();

    static PaintBucketEvent() => FrameworkReset.Register(static () => OnHideNotice = new());
}

/// <summary>
/// The turn-taking of the two timed offers of a painting screen: which slid in last, and whether the
/// two-hint offer can show at all in this run (not with the no-ads perk or its remote switch off).
/// </summary>
public sealed class GamingBtnManager : Behaviour
{
    public const string HintOffer = "HintTwiceBtn";
    public const string BucketOffer = "PaintBucketBtn";

    public static string lastShowBtn = "";
    public static bool isShowHintTwice = true;

    static GamingBtnManager() => FrameworkReset.Register(static () => { lastShowBtn = ""; isShowHintTwice = true; });

    protected override void Awake()
    {
        if (VIPManager.Instance.HasFlag(VipFlag.isNoads) || !HintTwiceModel.Instance.isShow) isShowHintTwice = false;
    }

    protected override void OnDestroy() => lastShowBtn = "";

    /// <summary>The two-hint offer's wait: long (two cooldowns and a showing) when it is its turn to rest.</summary>
    public static float HintWait(bool bucketOn, string last, float cooldown, float showing) =>
        bucketOn && (last == HintOffer || last.Length == 0) ? 2 * cooldown + showing : cooldown;

    /// <summary>The bucket offer's wait: long when the hint offer can show and the bucket slid in last.</summary>
    public static float BucketWait(bool hintPossible, string last, float cooldown, float showing) =>
        hintPossible && last == BucketOffer ? 2 * cooldown + showing : cooldown;
}

/// <summary>
/// The timer of one timed offer: after its cooldown, and once a rewarded ad is ready, the offer slides in.
/// The cooldown is one timer: each restart replaces the running one, so restarts never pile up offers.
/// </summary>
public abstract class TimedOfferController : Behaviour
{
    public TimedOfferButton? offerBtn;
    public GameObject? adsLoading;
    public float HintCD = 30f;
    public readonly ReactiveProperty<bool> isCoolOver = new(false);

    private IDisposable? _cooling;
    private readonly CompositeDisposable _subscriptions = new();
    private double _lastShown = double.NegativeInfinity;
    private bool _running;

    /// <summary>The source of rewarded-ad readiness (the ad facade's unless set).</summary>
    public Observable<bool>? readiness;

    protected static AdsSetting Setting => AdsManager.Setting;

    protected override void Awake() => HintCD = Setting.Hint2Cd;

    /// <summary>Whether the offer may show on this screen at all.</summary>
    protected abstract bool CanShow { get; }

    /// <summary>The wait of the next cooldown, in seconds.</summary>
    public abstract float WaitSeconds();

    protected abstract void Subscribe(Action restart, CompositeDisposable into);

    protected override void Start()
    {
        if (!CanShow)
        {
            adsLoading?.SetActive(false);
            return;
        }
        _running = true;
        isCoolOver.Subscribe(c => adsLoading?.SetActive(c)).AddTo(_subscriptions);
        var ready = readiness ?? AdsManager.Instance?.isRvReady ?? Observable.Return(false);
        ready.CombineLatest(isCoolOver, static (r, c) => r && c).Where(static b => b).Subscribe(_ =>
        {
            var now = Time.UnscaledTimeAsDouble;
            if (now - _lastShown < 2.0) return;
            _lastShown = now;
            offerBtn?.ShowOffer();
            isCoolOver.Value = false;
        }).AddTo(_subscriptions);
        Subscribe(StartCooling, _subscriptions);
        StartCooling();
    }

    /// <summary>(Re)starts the cooldown; a running one is cancelled first.</summary>
    public void StartCooling()
    {
        if (!_running || IsDestroyed) return;
        HintCD = Setting.Hint2Cd;
        _cooling?.Dispose();
        _cooling = Observable.Timer(TimeSpan.FromSeconds(WaitSeconds()), EngineTime.Scaled).Subscribe(_ => isCoolOver.Value = true);
    }

    protected override void OnDestroy()
    {
        _cooling?.Dispose();
        _subscriptions.Dispose();
        isCoolOver.Dispose();
    }
}

/// <summary>The two-hint offer's timer; never with the no-ads perk, its switch off, or in the tutorial.</summary>
public sealed class HintTwiceController : TimedOfferController
{
    protected override bool CanShow =>
        !VIPManager.Instance.HasFlag(VipFlag.isNoads) && HintTwiceModel.Instance.isShow && !GuideController.Instance.IsTutorial;

    public override float WaitSeconds() =>
        GamingBtnManager.HintWait(PaintBucketModel.Instance.isShow, GamingBtnManager.lastShowBtn, HintCD, Setting.Hint2Time);

    protected override void Subscribe(Action restart, CompositeDisposable into)
    {
        EventManager.OnGetTwiceHint += restart;
        DoubleHintEvent.OnHideNotice += restart;
        Disposable.Create(() =>
        {
            EventManager.OnGetTwiceHint -= restart;
            DoubleHintEvent.OnHideNotice -= restart;
        }).AddTo(into);
    }
}

/// <summary>The bucket offer's timer; never with its switch off or in the tutorial.</summary>
public sealed class PaintBucketController : TimedOfferController
{
    protected override bool CanShow => PaintBucketModel.Instance.isShow && !GuideController.Instance.IsTutorial;

    public override float WaitSeconds() =>
        GamingBtnManager.BucketWait(GamingBtnManager.isShowHintTwice, GamingBtnManager.lastShowBtn, HintCD, Setting.Hint2Time);

    protected override void Subscribe(Action restart, CompositeDisposable into)
    {
        PaintBucketEvent.OnHideNotice += restart;
        Disposable.Create(() => PaintBucketEvent.OnHideNotice -= restart).AddTo(into);
    }
}

/// <summary>
/// A timed offer's button: it slides in from its edge, pulses while a ring counts its showing time down
/// (green, then red from half time), and slides out again. A click shows a rewarded ad; the reward pays
/// the offer. Sliding out, or an ad closed without a reward, lets the timer start its next cooldown.
/// </summary>
public abstract class TimedOfferButton : AdsButton
{
    public RectTransform? rect;
    public Image? countDownImge;
    public Color greenColor = Color.Hex("#33B679"), redColor = Color.Hex("#FF6F61");
    /// <summary>The horizontal anchored position out of sight, and where the button stops.</summary>
    public float moveDis = 140f, targetX;
    public float showingTime = 5f, moveTime = 0.5f;

    private float _shownFor = -1f;
    private float _pulse;
    private Tween? _slide;

    /// <summary>Which offer this is (<see cref="GamingBtnManager.lastShowBtn"/>).</summary>
    protected abstract string OfferName { get; }

    /// <summary>Tells the timer the offer is gone.</summary>
    protected abstract void RaiseHidden();

    public bool IsShowing => _shownFor >= 0f;

    protected override void Awake()
    {
        rect ??= GameObject.GetComponent<RectTransform>();
        SetX(moveDis);
        GameObject.SetActive(false);
    }

    private void SetX(float x)
    {
        if (rect is not null) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    /// <summary>Slides the offer in; the countdown starts when it arrives.</summary>
    public void ShowOffer()
    {
        GameObject.SetActive(true);
        showingTime = AdsManager.Setting.Hint2Time;
        GamingBtnManager.lastShowBtn = OfferName;
        SetX(moveDis);
        Slide(targetX, () => { _shownFor = 0f; _pulse = 0f; });
    }

    private void Slide(float to, Action? done)
    {
        _slide?.Kill();
        if (rect is not { } r) { done?.Invoke(); return; }
        _slide = Tween.To(() => r.AnchoredPosition.X, SetX, to, moveTime).SetEase(Ease.OutCubic).SetTarget(this).OnComplete(done);
    }

    protected override void Update()
    {
        if (_shownFor < 0f) return;
        _shownFor += Time.DeltaTime;
        _pulse = (_pulse + Time.DeltaTime) % 1.7f;
        Transform.LocalScale = Vector3.One * PulseScale(_pulse);
        if (countDownImge is not null)
        {
            var fill = Math.Clamp(1f - _shownFor / Math.Max(0.01f, showingTime), 0f, 1f);
            countDownImge.FillAmount = fill;
            countDownImge.Color = fill < 0.5f ? redColor : greenColor;
        }
        if (_shownFor >= showingTime) SlideOut();
    }

    /// <summary>The pulse: to 1.1 in 0.3 s, to 0.9 in 0.4 s (in-out sine), then a second's rest.</summary>
    public static float PulseScale(float t)
    {
        static float S(float x) => -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
        if (t < 0.3f) return 1f + 0.1f * S(t / 0.3f);
        if (t < 0.7f) return 1.1f - 0.2f * S((t - 0.3f) / 0.4f);
        return 0.9f;
    }

    private void StopShowing()
    {
        _shownFor = -1f;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Slides the offer away and tells the timer.</summary>
    public void SlideOut()
    {
        StopShowing();
        Slide(moveDis, () => GameObject.SetActive(false));
        RaiseHidden();
    }

    public override void OnAds()
    {
        EventManager.OnRestartBucketBtnShake.Invoke();
        GuideController.Instance.SetViewState(-1);
        if (AdsManager.Instance?.IsReady(adsType) != true)
        {
            // The click is ignored without a ready ad; the countdown goes on.
            StatisticManager.SendOnceClick("RV_click", adsType, false);
            return;
        }
        StopShowing();
        base.OnAds();
        if (IsWatching)
        {
            SetX(moveDis);
            GameObject.SetActive(false);
        }
    }

    /// <summary>An ad closed without a reward: the offer is not lost for the screen; its timer starts again.</summary>
    protected override void OnAdsCancelled() => RaiseHidden();

    public override void OnAdsRewarded()
    {
        rewardInterface?.OnAdsReward(this);
        Pay();
        StopShowing();
        SetX(moveDis);
        GameObject.SetActive(false);
        RaiseHidden();
    }

    /// <summary>What the offer pays besides its reward object.</summary>
    protected virtual void Pay() { }
}

/// <summary>The timed offer of two hints for a rewarded ad.</summary>
public sealed class HintTwiceBtn : TimedOfferButton
{
    public HintTwiceBtn()
    {
        adsType = AdsPlacementType.RV_hint2;
        rewardInterface = HintTwiceReward.Shared;
    }

    protected override string OfferName => GamingBtnManager.HintOffer;

    // The two-hint reward raises OnGetTwiceHint, which restarts the timer; an offer sliding away says so here.
    protected override void RaiseHidden() => DoubleHintEvent.OnHideNotice.Invoke();

    protected override void Pay() => EventManager.GetHintInGameByAni.Invoke(2);
}

/// <summary>The timed offer of two buckets for a rewarded ad.</summary>
public sealed class PaintBucketBtn : TimedOfferButton
{
    public PaintBucketBtn() => adsType = AdsPlacementType.RV_bucket;

    protected override string OfferName => GamingBtnManager.BucketOffer;

    protected override void RaiseHidden() => PaintBucketEvent.OnHideNotice.Invoke();

    protected override void Pay()
    {
        PropsStatistic();
        PaintBucketModel.Instance.ChangeBucket(2);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Ad, TAPropType.Bucket, 2, PaintBucketModel.Instance.bucketCount.Value);
        EventManager.GetPaintBucketInGameByAni.Invoke();
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.paint, 2);
        StatisticManager.SendGAStatistic("RV_Paintbucket", 0);
        StatisticManager.SendFireBaseStatistic("RV_Paintbucket", "a");
    }
}
