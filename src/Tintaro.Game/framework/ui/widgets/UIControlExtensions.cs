using R3;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Click and toggle streams that let the first event through and drop repeats for an interval, on the
/// unscaled clock (a paused game with a time scale of 0 does not hold them up).
/// </summary>
public static class UIControlExtensions
{
    public const float DefaultInterval = 0.5f;

    /// <summary>The button's clicks: one passes, then every click is dropped until <paramref name="interval"/> seconds have passed.</summary>
    public static Observable<Unit> OnClickDelayAsObservable(this Button button, float interval = DefaultInterval) =>
        button.OnClickAsObservable().ThrottleFirst(TimeSpan.FromSeconds(interval), EngineTime.Unscaled);

    /// <summary>The toggle's value changes, thinned the same way.</summary>
    public static Observable<bool> OnToggleDelayAsObservable(this Toggle toggle, float interval = DefaultInterval) =>
        toggle.OnValueChangedAsObservable().ThrottleFirst(TimeSpan.FromSeconds(interval), EngineTime.Unscaled);

    /// <summary>The toggle's value changes as a stream (listening while subscribed).</summary>
    public static Observable<bool> OnValueChangedAsObservable(this Toggle toggle) =>
        Observable.Create<bool, Toggle>(toggle, static (observer, t) =>
        {
            Action<bool> handler = observer.OnNext;
            t.OnValueChanged.AddListener(handler);
            return Disposable.Create(() => t.OnValueChanged.RemoveListener(handler));
        });
}
