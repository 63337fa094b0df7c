using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// A rewarded-ad button as a stream: a click (repeats within a second dropped) while the placement's ad is
/// ready shows it and yields once, two frames after the reward. A close without a reward (a failed load does
/// not end the wait) ends the stream with an error after reporting "RV_cancel"; the subscriber decides what
/// follows. A click while no ad is ready does nothing.
/// </summary>
public sealed class AdsButtonObservable : Behaviour
{
    public Button? adsBtn;
    public AdsPlacementType adsType = AdsPlacementType.RV_watermark;

    private Button? ButtonOrOwn => adsBtn ??= GameObject.GetComponent<Button>();

    private static bool Ready(AdsPlacementType type) => AdsManager.Instance?.IsReady(type) == true;

    /// <summary>The stream of paid-out ads of this button; each subscription is independent.</summary>
    public Observable<Unit> OnClickAdObservable()
    {
        var button = ButtonOrOwn;
        if (button is null) return Observable.Empty<Unit>();
        var type = adsType;
        return button.OnClickDelayAsObservable(1f)
            .Where(_ => Ready(type))
            .SelectMany(_ => RewardObservable(showFirst: true))
            .Do(onErrorResume: _ => StatisticManager.SendOnce("RV_cancel", type), onCompleted: r =>
            {
                if (r.IsFailure) StatisticManager.SendOnce("RV_cancel", type);
            });
    }

    /// <summary>Statistics of the click, then the ad.</summary>
    public void OnAds()
    {
        var ready = Ready(adsType);
        StatisticManager.SendOnceClick("RV_click", adsType, ready);
        StatisticManager.SendTAAdStartEvent("rv", adsType, ready);
        AdsManager.Instance?.ShowAd(adsType);
    }

    /// <summary>One value after the next reward of the placement; an error when the ad closes without one.</summary>
    public Observable<Unit> RewardObservable() => RewardObservable(showFirst: false);

    private Observable<Unit> RewardObservable(bool showFirst)
    {
        var type = adsType;
        return Observable.Create<Unit>(observer =>
        {
            var watch = RewardWatch.Watch(type,
                () => Observable.TimerFrame(2, EngineFrame.Provider).Subscribe(_ =>
                {
                    observer.OnNext(Unit.Default);
                    observer.OnCompleted();
                }),
                () => observer.OnCompleted(Result.Failure(new InvalidOperationException("the rewarded ad closed without a reward"))),
                endOnLoadFailed: false);
            if (showFirst) OnAds();
            return watch;
        });
    }

    /// <summary>Clicks that find the placement not ready.</summary>
    public Observable<Unit> OnAdsLoading()
    {
        var button = ButtonOrOwn;
        if (button is null) return Observable.Empty<Unit>();
        var type = adsType;
        return button.OnClickDelayAsObservable(1f).Where(_ => !Ready(type));
    }
}
