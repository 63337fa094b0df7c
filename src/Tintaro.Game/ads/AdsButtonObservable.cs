using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// A rewarded-ad button as a stream: a click (one per second) while an ad of the placement is ready shows it
/// and emits once when it pays out; an ad that ends without paying ends the stream with an error after
/// reporting "RV_cancel". With no ad ready the click goes nowhere.
/// <para>
/// There is no ad network yet: <see cref="Provider"/> plays the ad (true = paid out). Without one no ad is
/// ever ready.
/// </para>
/// </summary>
public sealed class AdsButtonObservable : Behaviour
{
    /// <summary>Plays a rewarded ad of the placement and answers whether it paid out; null: no ad is ready.</summary>
    public static Func<AdsPlacementType, Task<bool>>? Provider { get; set; }

    static AdsButtonObservable() => FrameworkReset.Register(static () => Provider = null);

    public Button? adsBtn;
    public AdsPlacementType adsType = AdsPlacementType.RV_watermark;

    /// <summary>The stream of paid-out ads of this button.</summary>
    public Observable<Unit> OnClickAdObservable()
    {
        var button = adsBtn ?? GameObject.GetComponent<Button>();
        if (button is null) return Observable.Empty<Unit>();
        return Observable.Create<Unit>(observer =>
        {
            var busy = false;
            async void Play(Func<AdsPlacementType, Task<bool>> provider)
            {
                var paid = false;
                try { paid = await provider(adsType); }
                catch (Exception e) { Log.Warning("rewarded ad failed: " + e.Message); }
                busy = false;
                if (paid)
                {
                    observer.OnNext(Unit.Default);
                    return;
                }
                StatisticManager.SendGAStatistic("RV_cancel", 0);
                observer.OnCompleted(Result.Failure(new InvalidOperationException("the rewarded ad ended without a reward")));
            }
            return button.OnClickDelayAsObservable(1f).Subscribe(_ =>
            {
                var provider = Provider;
                if (provider is null || busy) return;
                busy = true;
                StatisticManager.SendGAStatistic("RV_click", 0);
                Play(provider);
            });
        });
    }
}
