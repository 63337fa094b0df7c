using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Ads;

/// <summary>
/// Unlocks an ad-locked picture with a rewarded ad (placement <see cref="AdsPlacementType.RV_unlock"/>) and
/// enters it for colour by number. Many cells hold one, all listening to the facade's watch stream: a request
/// sets <see cref="isSelfRv"/> on the asking button only, and taps within the watch interval after a handled
/// request are dropped. Without a ready ad the ad loading window waits for one.
/// </summary>
public class UnLockImgAdsButton : Behaviour
{
    private static UnLockImgAdsButton? _shared;

    /// <summary>A button object for callers without one in their layout.</summary>
    public static UnLockImgAdsButton Shared => _shared is { IsDestroyed: false } s ? s : (_shared = new GameObject("[unlock ad]").AddComponent<UnLockImgAdsButton>());

    public AdsPlacementType adsType = AdsPlacementType.RV_unlock;
    public int id;
    public ResourcesItem? item;
    public bool isSelfRv;

    private readonly CompositeDisposable _life = new();
    private IDisposable? _watch;
    private TaskCompletionSource<bool>? _pending;

    protected override void Awake()
    {
        if (!AdsManager.HasInstance || AdsManager.Instance is not { } ads) return;
        ads.watchRvObservable.Subscribe(_ => { if (isSelfRv) Handle(); }).AddTo(_life);
        ads.watchRvResetObservable.Subscribe(_ => isSelfRv = false).AddTo(_life);
    }

    /// <summary>Asks for the ad; the answer is whether it paid out (and the picture was entered).</summary>
    public Task<bool> OnAds(int id, ResourcesItem item)
    {
        if (!AdsManager.HasInstance || AdsManager.Instance is not { } ads) return Task.FromResult(false);
        _pending?.TrySetResult(false);
        _pending = new TaskCompletionSource<bool>();
        var answer = _pending.Task;
        this.id = id;
        this.item = item;
        isSelfRv = true;
        ads.RaiseWatchRV();
        // The watch stream hands the request over at once, unless it came inside the interval after another.
        if (!_handling && !answer.IsCompleted) _pending.TrySetResult(false);
        return answer;
    }

    private bool _handling;

    private void Handle()
    {
        var ads = AdsManager.Instance!;
        _handling = true;
        var ready = ads.IsReady(adsType);
        StatisticManager.SendOnceClick("RV_click", adsType, ready);
        StatisticManager.SendTAAdStartEvent("rv", adsType, ready);
        if (!ready)
        {
            _handling = false;
            // No ad yet: the loading window waits for one and starts it itself.
            UIManager.Instance?.ShowWindow<AdLoadingWindowView>()?.InitData(id, adsType);
            _pending?.TrySetResult(false);
            return;
        }
        EnterGameLoadingModel.Instance.ImageContainerID = id;
        var (rid, ritem) = (id, item);
        _watch?.Dispose();
        _watch = RewardWatch.Watch(adsType, () =>
        {
            _watch = null;
            _handling = false;
            if (IsDestroyed) return;
            OnAdsRewarded(rid, ritem);
            _pending?.TrySetResult(true);
        }, () =>
        {
            _watch = null;
            _handling = false;
            StatisticManager.SendOnce("RV_cancel", adsType);
            _pending?.TrySetResult(false);
        });
        ads.ShowAd(adsType);
    }

    /// <summary>Unlocks the picture and enters it.</summary>
    public virtual void OnAdsRewarded(int id, ResourcesItem? item)
    {
        var enter = EnterGameManager.Instance;
        enter?.UnLockImg(id);
        // Told before the windows go: a weekly day cell signs its day on it, and it must still be there.
        EventManager.OnUnlockImage.Invoke(id);
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Panel_Task>();
        ui?.DestroyWindow<WeeklyTaskPanel>();
        ui?.DestroyWindow<WeeklyTaskView>();
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        enter?.EnterGameById(id);
        StatisticManager.StatisticGAByTitleAndId("PicEnter", id);
        StatisticManager.SendFireBaseStatistic("PicEnter", id.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        _life.Dispose();
        _watch?.Dispose();
        _pending?.TrySetResult(false);
    }
}
