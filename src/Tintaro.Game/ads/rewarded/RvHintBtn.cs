using R3;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Ads;

/// <summary>
/// A hint button that shows itself only while a hint can be had: hints in stock or a rewarded ad ready. With
/// unlimited hints (the perk, the painting screen's temporary grant or the tutorial) the readiness display is
/// switched off and the button stays as it is. A one-hint reward closes the shop window.
/// </summary>
public class RvHintBtn : AdsButton
{
    private bool _listening;

    protected override void Awake()
    {
        EventManager.IsShowHintOnceBtn += OnShowHintOnce;
        _listening = true;
    }

    protected override void OnStart()
    {
        base.OnStart();
        var loading = GameObject.GetComponent<AdsLoading>();
        if (loading is null) return;
        loading.stateChange += OnReadyState;
        var unlimited = VIPManager.Instance.HasFlag(VipFlag.isInfnite)
            || (GamingUICtr.Instance is { IsDestroyed: false } ctr && ctr.isTempInfnite)
            || GuideController.Instance.IsTutorial;
        if (unlimited)
        {
            loading.Enabled = false;
            Enabled = true;
        }
    }

    private void OnReadyState(bool ready) => GameObject.SetActive(HintTwiceModel.Instance.HintCount > 0 || ready);

    private static void OnShowHintOnce(bool show)
    {
        if (!show) return;
        var version = ShopSettingsModel.Instance.ShopVersion;
        if (version == 4) return;
        // The shop windows come with the shop; their closing is announced as it will be then.
        ServiceCalls.Record(version == 1 ? "ShopView.Close" : "ShopBView.Close");
        EventManager.OnShowShopView.Invoke(false);
        EventManager.IsInPaint.Invoke(true);
    }

    protected override void OnDestroy()
    {
        if (_listening) EventManager.IsShowHintOnceBtn -= OnShowHintOnce;
        _listening = false;
        base.OnDestroy();
    }
}

/// <summary>The shop's hint button; it behaves as <see cref="RvHintBtn"/>.</summary>
public sealed class RvShopBtn : RvHintBtn { }

/// <summary>A bucket button paid by a rewarded ad.</summary>
public class RvBucketBtn : AdsButton
{
    public RvBucketBtn() => adsType = AdsPlacementType.RV_bucket;
}
