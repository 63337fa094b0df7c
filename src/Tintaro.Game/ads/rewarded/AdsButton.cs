using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// A rewarded-ad button: a click (repeats within a second dropped) shows the placement's ad when it is ready,
/// otherwise says so in a toast; a Rewarded result before the close runs the reward object, then the
/// callbacks, and hides the button unless <see cref="m_canReplay"/>.
/// </summary>
public class AdsButton : Behaviour
{
    public Button? adsBtn;
    public AdsPlacementType adsType = AdsPlacementType.RV_hint;
    public IAdsReward? rewardInterface;

    /// <summary>Callbacks run after the reward object.</summary>
    public event Action? adsReward;

    public bool m_canReplay = true;

    private IDisposable? _clicks;
    private IDisposable? _watch;

    /// <summary>A watch is running (the ad is being shown).</summary>
    public bool IsWatching => _watch is not null;

    protected override void Start() => OnStart();

    /// <summary>Subscribes the clicks; derived buttons extend it.</summary>
    protected virtual void OnStart()
    {
        var button = adsBtn ??= GameObject.GetComponent<Button>();
        if (button is null) return;
        _clicks?.Dispose();
        _clicks = button.OnClickDelayAsObservable(1f).Subscribe(_ => OnAds());
    }

    /// <summary>The rewarded click: statistics, then the ad and its watch, or the not-ready toast.</summary>
    public virtual void OnAds()
    {
        var ads = AdsManager.Instance;
        var ready = ads?.IsReady(adsType) == true;
        StatisticManager.SendOnceClick("RV_click", adsType, ready);
        StatisticManager.SendTAAdStartEvent("rv", adsType, ready);
        if (!ready || ads is null)
        {
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.top, 1f);
            return;
        }
        _watch?.Dispose();
        _watch = RewardWatch.Watch(adsType, () =>
        {
            _watch = null;
            if (IsDestroyed) return;
            OnAdsRewarded();
        }, () =>
        {
            _watch = null;
            StatisticManager.SendOnce("RV_cancel", adsType);
            if (!IsDestroyed) OnAdsCancelled();
        });
        ads.ShowAd(adsType);
    }

    /// <summary>The ad closed without a reward; derived buttons may react.</summary>
    protected virtual void OnAdsCancelled() { }

    /// <summary>The reward: the reward object, the callbacks, then the button stays only when it can replay.</summary>
    public virtual void OnAdsRewarded()
    {
        rewardInterface?.OnAdsReward(this);
        adsReward?.Invoke();
        GameObject.SetActive(m_canReplay);
    }

    /// <summary>The item statistics of hint and bucket buttons.</summary>
    public void PropsStatistic()
    {
        var id = CurrentImage.id;
        StatisticManager.StatisticGAByTitleAndId("PicItem", id);
        StatisticManager.SendFireBaseStatistic("PicItem", id.ToString(CultureInfo.InvariantCulture));
        StatisticManager.SendUseTool("hint", 1);
    }

    protected override void OnDestroy()
    {
        _clicks?.Dispose();
        _watch?.Dispose();
        _watch = null;
    }
}
