using R3;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Base of the views and pop-ups of the older view and pop-up managers: open and close hooks and a
/// stream that fires once when the view closes.
/// </summary>
public class BaseView : Behaviour
{
    private Subject<Unit>? closeSubject;

    public virtual void OnOpen() { }

    /// <summary>Fires the close stream (once, then completes) and destroys the view's object.</summary>
    public virtual void OnClose()
    {
        if (closeSubject is not null)
        {
            closeSubject.OnNext(Unit.Default);
            closeSubject.OnCompleted();
        }
        Destroy(GameObject);
    }

    public Observable<Unit> ClosesObservable() =>
        (closeSubject ??= new Subject<Unit>()).ThrottleFirstFrame(2, Tintaro.Engine.Reactive.EngineFrame.Provider);
}
