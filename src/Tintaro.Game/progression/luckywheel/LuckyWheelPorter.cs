using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.LuckyWheel;

/// <summary>The lucky-wheel window as the porter drives it.</summary>
public interface ILuckyWheelView
{
    /// <summary>Shows the wheel and starts it; false when it could not be shown.</summary>
    bool StartWheel();

    /// <summary>The wheel is on screen now.</summary>
    bool IsWheelShowing { get; }
}

/// <summary>Raised by the lucky wheel.</summary>
public static class LuckyWheelEvent
{
    /// <summary>The wheel has closed.</summary>
    public static GameEvent OnCloseLuckyWheel = new();

    static LuckyWheelEvent() => FrameworkReset.Register(static () => OnCloseLuckyWheel = new GameEvent());
}

/// <summary>
/// Starts the lucky wheel from outside its window: the wheel window registers itself as the porter's view
/// when it is created. Without a view nothing can be shown, and the caller is told so.
/// </summary>
public static class LuckyWheelPorter
{
    private static ILuckyWheelView? _view;

    static LuckyWheelPorter() => FrameworkReset.Register(static () => _view = null);

    /// <summary>The wheel window (or none once it is gone).</summary>
    public static ILuckyWheelView? View
    {
        get => _view is EngineObject { IsDestroyed: true } ? null : _view;
        set => _view = value;
    }

    /// <summary>Starts the wheel; false (and "Not Init LuckyWheelView" logged) when there is no wheel to show or it failed to start.</summary>
    public static bool StartLuckyWheel()
    {
        var view = View;
        if (view is null)
        {
            Log.Warning("Not Init LuckyWheelView");
            return false;
        }
        try
        {
            return view.StartWheel();
        }
        catch (Exception e)
        {
            Log.Exception(e, "lucky wheel");
            return false;
        }
    }

    /// <summary>The wheel is on screen.</summary>
    public static bool IsShowing => View is { IsWheelShowing: true };
}
