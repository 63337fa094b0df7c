using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Util;

namespace Tintaro.Game.Colouring.Tools;

/// <summary>The count badge of a tool button: a pill that widens for counts of three digits and more.</summary>
public static class ToolBadge
{
    /// <summary>The badge size for the label: 26 wide below three characters, else 13 per character.</summary>
    public static float Width(string text) => text.Length < 3 ? 26f : 13f * text.Length;

    public static void Show(GameObject? badge, RectTransform? rect, Text? label, string text)
    {
        badge?.SetActive(true);
        if (label is not null) label.Value = text;
        rect?.WithSize(Width(text) * ToolButtonsLayout.BadgeScale, 26f * ToolButtonsLayout.BadgeScale);
    }
}

public static class ToolButtonsLayout
{
    /// <summary>The badge is drawn larger than its nominal size on this screen's scale.</summary>
    public const float BadgeScale = 1.3f;
}

/// <summary>
/// What the hint buttons of the painting screen and of the jigsaw share: the badge (nothing while hints are free,
/// the ad badge, ready or not, on an empty stock, else the count), redrawn whenever the stock, the ad's readiness or
/// the player's VIP state changes, and the rewarded ad that refills an empty stock.
/// </summary>
public abstract class HintStockButton : AdsButton
{
    public Text? countText;
    public RectTransform? hintCountImgRect;
    public GameObject? adNoReadyGo, adReadyGo, hintCountGo;

    public bool isAdReady;
    private readonly CompositeDisposable _subscriptions = new();
    private bool _listening;

    protected HintStockButton()
    {
        adsType = AdsPlacementType.RV_hint;
        m_canReplay = true;
    }

    /// <summary>A round hint button with its rim, icon and three badges, at <paramref name="position"/> from the top centre of <paramref name="parent"/>.</summary>
    public static T Create<T>(RectTransform parent, Vector2 position) where T : HintStockButton, new()
    {
        var button = GamingUI.RoundButton(parent, "HintBtn", AnchorPreset.TopCenter, position);
        GamingUI.Rim(button.RectTransform);
        GamingUI.HintIcon(button.RectTransform);
        var h = button.GameObject.AddComponent<T>();
        h.adsBtn = button;
        (h.hintCountGo, h.hintCountImgRect, h.countText) = GamingUI.Badge(button.RectTransform, "Count", UIStyle.Accent, "3");
        (h.adReadyGo, _, _) = GamingUI.Badge(button.RectTransform, "AdReady", UIStyle.Success, "▶");
        (h.adNoReadyGo, _, _) = GamingUI.Badge(button.RectTransform, "AdNotReady", UIStyle.TextSecondary, "▶");
        return h;
    }

    protected override void OnEnable()
    {
        EventManager.OnGetTwiceHint += UpdateText;
        EventManager.OnUpdateHintCount += UpdateText;
        _listening = true;
        UpdateText();
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        EventManager.OnGetTwiceHint -= UpdateText;
        EventManager.OnUpdateHintCount -= UpdateText;
        _listening = false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (AdsManager.Instance is { } ads)
            ads.isRvReady.Subscribe(r => { isAdReady = r; UpdateText(); }).AddTo(_subscriptions);
        VIPManager.Instance.playerStateValue.vip.Where(static v => v).Subscribe(_ => UpdateText()).AddTo(_subscriptions);
        UpdateText();
    }

    /// <summary>Redraws the badge: nothing while hints are free, the ad badge on an empty stock, else the count.</summary>
    public void UpdateText()
    {
        adNoReadyGo?.SetActive(false);
        adReadyGo?.SetActive(false);
        hintCountGo?.SetActive(false);
        if (HintTwiceModel.IsFree) return;
        var count = HintTwiceModel.Instance.HintCount;
        if (count <= 0)
        {
            (isAdReady ? adReadyGo : adNoReadyGo)?.SetActive(true);
            return;
        }
        ToolBadge.Show(hintCountGo, hintCountImgRect, countText, count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        StopListening();
        _subscriptions.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// The painting screen's hint button. A click shows the next open region of the selected colour and spends
/// one hint; with no hint left (and hints not free) it asks for a rewarded ad that pays for the hint.
/// A click while the selected colour has nothing left to fill spends nothing.
/// </summary>
public sealed class HintOnceBtn : HintStockButton
{
    public HintOnceBtn() => rewardInterface = HintReward.Shared;

    public override void OnAds()
    {
        EventManager.OnRestartBucketBtnShake.Invoke();
        GuideController.Instance.SetViewState(-1);
        var model = PaintController.Live?.Model ?? PaintModel.Instance;
        if (!PaintController.SelectedHasOpenRegion(model))
        {
            UpdateText();
            return;
        }
        var hints = HintTwiceModel.Instance;
        if (hints.HintCount <= 0 && !HintTwiceModel.IsFree)
        {
            base.OnAds();
            StatisticManager.SendGAStatistic("RV_Hint", 0);
            StatisticManager.SendFireBaseStatistic("RV_Hint", "a");
        }
        else
        {
            base.OnAdsRewarded();
            hints.DecreaseHint(1);
            StatisticManager.SendTAPropUseEvent(TAPropUseType.Game, TAPropType.Hint, 1, hints.HintCount);
            PropsStatistic();
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.hint, 1);
        }
        SeasonDailyModel.Instance.AddUseHintCount(1);
        SeasonTaskModel.Instance.AddSeasonUserHintCount(1);
        UpdateText();
    }
}

/// <summary>
/// The painting screen's bucket button: a click fills every open region of the selected colour and spends
/// one bucket; with none left it asks for a rewarded ad that pays for one bucket used at once (the very first
/// time through the explaining window, <see cref="PaintBucketView"/>). Buckets are free while the tutorial
/// runs. A click while the selected colour has nothing left to fill spends nothing. After ten seconds without
/// fills or tool clicks, while a bucket can be had, the button starts to wiggle for attention.
/// </summary>
public sealed class PaintBuckeBtntVersion2 : AdsButton
{
    public const string ShakeId = "PaintBucketIdleShake";

    public Text? countText;
    public RectTransform? bucketCountImgRect;
    public GameObject? countObj;
    /// <summary>The still and shaking looks (either may be missing); <see cref="iconRoot"/> is what wiggles.</summary>
    public GameObject? idleImgGo, shakeImgGo;
    public RectTransform? iconRoot;

    /// <summary>A bucket can be had: the stock is above 0 or a rewarded ad is ready.</summary>
    public bool isAdReady;
    public bool isShaking;
    public float shakeCD = 10f;
    public float shakeStartTime;

    private bool _rvReady;
    private Sequence? _shake;
    private readonly CompositeDisposable _subscriptions = new();
    private bool _listening;

    public PaintBuckeBtntVersion2()
    {
        adsType = AdsPlacementType.RV_bucket;
        m_canReplay = true;
    }

    protected override void OnStart()
    {
        base.OnStart();
        EventManager.OnRestartBucketBtnShake += IdleReset;
        _listening = true;
        if (AdsManager.Instance is { } ads)
            ads.isRvReady.Subscribe(r => { _rvReady = r; UpdateReady(); }).AddTo(_subscriptions);
        PaintBucketModel.Instance.bucketCount.Subscribe(c => { UpdateBadge(c); UpdateReady(); }).AddTo(_subscriptions);
        IdleReset();
    }

    private void UpdateReady() => isAdReady = PaintBucketModel.Instance.bucketCount.Value > 0 || _rvReady;

    /// <summary>The badge: "∞" during the tutorial, else the stock when there is one.</summary>
    public void UpdateBadge(int count)
    {
        countObj?.SetActive(false);
        if (GuideController.Instance.IsTutorial) ToolBadge.Show(countObj, bucketCountImgRect, countText, "∞");
        else if (count > 0) ToolBadge.Show(countObj, bucketCountImgRect, countText, count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (isShaking || !isAdReady) return;
        shakeStartTime += Time.DeltaTime;
        if (shakeStartTime > shakeCD) StartShake();
    }

    private void StartShake()
    {
        isShaking = true;
        shakeImgGo?.SetActive(true);
        idleImgGo?.SetActive(false);
        if (iconRoot is null) return;
        _shake?.Kill();
        _shake = Utils.DoShakeAnimation(iconRoot, ShakeId, 0.6f, 14f, Ease.InOutSine, true, 1.2f);
    }

    /// <summary>Idle seconds back to 0, the still look.</summary>
    public void IdleReset()
    {
        shakeStartTime = 0f;
        isShaking = false;
        _shake?.Kill();
        _shake = null;
        if (iconRoot is not null && !iconRoot.IsDestroyed) iconRoot.LocalEulerAngles = Vector3.Zero;
        shakeImgGo?.SetActive(false);
        idleImgGo?.SetActive(true);
    }

    public override void OnAds()
    {
        var controller = PaintController.Live;
        var model = controller?.Model ?? PaintModel.Instance;
        model.isFirstClick = false;
        IdleReset();
        if (controller is null || !PaintController.SelectedHasOpenRegion(model)) return;
        var stock = PaintBucketModel.Instance;
        var tutorial = GuideController.Instance.IsTutorial;
        if (stock.bucketCount.Value > 0 || tutorial)
        {
            if (!tutorial)
            {
                stock.ChangeBucket(-1);
                StatisticManager.SendTAPropUseEvent(TAPropUseType.Game, TAPropType.Bucket, 1, stock.bucketCount.Value);
            }
            UseBucket(controller);
            return;
        }
        if (Prefs.GetInt(PaintBucketModel.OpenTimeKey, -1) == -1)
        {
            Explain();
            return;
        }
        base.OnAds();
    }

    /// <summary>The first empty-stock click: the explaining window, whose ad pays for one bucket.</summary>
    private void Explain()
    {
        Observable.TimerFrame(2, EngineFrame.Provider).Subscribe(_ => { if (this) GameObject.SetActive(false); }).AddTo(_subscriptions);
        PropsStatistic();
        var view = UIManager.Instance?.ShowWindow<PaintBucketView>();
        if (view is null)
        {
            GameObject.SetActive(m_canReplay);
            return;
        }
        view.OpenView(true);
        view.CloseBoolObservable().Take(1).Subscribe(watched =>
        {
            if (watched && this) OnAdsRewarded();
            else if (this) GameObject.SetActive(m_canReplay);
            Prefs.SetInt(PaintBucketModel.OpenTimeKey, 1);
            Prefs.Save();
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.paint, 1);
        }).AddTo(_subscriptions);
    }

    public override void OnAdsRewarded()
    {
        Log.Info("[AdTools] PaintBucketBtn reward");
        StatisticManager.SendGAStatistic("RV_Paintbucket", 0);
        StatisticManager.SendFireBaseStatistic("RV_Paintbucket", "a");
        StatisticManager.SendUseTool("bucket", 1);
        if (PaintController.Live is { } controller) UseBucket(controller);
        base.OnAdsRewarded();
        IdleReset();
    }

    private void UseBucket(PaintController controller)
    {
        PropsStatistic();
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.paint, 1);
        _ = controller.UsePaintBucket(Transform);
    }

    protected override void OnDestroy()
    {
        if (_listening) EventManager.OnRestartBucketBtnShake -= IdleReset;
        _listening = false;
        _shake?.Kill();
        _subscriptions.Dispose();
        base.OnDestroy();
    }
}
