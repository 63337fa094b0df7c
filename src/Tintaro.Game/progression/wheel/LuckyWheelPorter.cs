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

    /// <summary>Turns the disc to the sector (the award is granted when it lands).</summary>
    void PlayWheelByAwardType(E_LuckyWheelAward award);
}

/// <summary>Raised by the lucky wheel; every event starts with no handler and raising never fails.</summary>
public static class LuckyWheelEvent
{
    /// <summary>The disc finished turning: the award is granted and flies out.</summary>
    public static GameEvent OnWheelRotateOver = new();
    public static GameEvent<int> OnFreeCountChange = new();
    public static GameEvent<int> OnDailyCountChange = new();
    /// <summary>The wheel window closed (every close raises it).</summary>
    public static GameEvent OnCloseLuckyWheel = new();
    public static GameEvent OnShowFreeSpin = new();
    public static GameEvent OnShowRVSpin = new();

    static LuckyWheelEvent() => FrameworkReset.Register(static () =>
    {
        OnWheelRotateOver = new GameEvent();
        OnFreeCountChange = new GameEvent<int>();
        OnDailyCountChange = new GameEvent<int>();
        OnCloseLuckyWheel = new GameEvent();
        OnShowFreeSpin = new GameEvent();
        OnShowRVSpin = new GameEvent();
    });
}

/// <summary>
/// The wheel's driver: draws a sector, turns the window's disc to it and grants the award when the disc
/// lands. The wheel window registers itself as <see cref="View"/> while it exists; the finish screen and
/// the intro badge open it through <see cref="StartLuckyWheel"/>.
/// </summary>
public static class LuckyWheelPorter
{
    private static ILuckyWheelView? _view;
    private static bool _subscribed;

    /// <summary>Opens the wheel window when none exists (the real window; tests put their own).</summary>
    public static Func<ILuckyWheelView?>? OpenView = LuckyWheelView.OpenWindow;

    /// <summary>The generator of the draw; tests seed their own.</summary>
    public static Random Random = new();

    static LuckyWheelPorter() => FrameworkReset.Register(static () =>
    {
        _view = null;
        _subscribed = false;
        OpenView = LuckyWheelView.OpenWindow;
        Random = new Random();
    });

    /// <summary>The wheel window (or none once it is gone).</summary>
    public static ILuckyWheelView? View
    {
        get => _view is EngineObject { IsDestroyed: true } ? null : _view;
        set => _view = value;
    }

    /// <summary>Grants each landing; subscribed once, when the first spin starts.</summary>
    private static void EnsureSubscribed()
    {
        if (_subscribed) return;
        _subscribed = true;
        LuckyWheelEvent.OnWheelRotateOver += ShowAward;
    }

    /// <summary>
    /// Shows the wheel: the window when it exists, else a new one. False (and "Not Init LuckyWheelView"
    /// logged) when no wheel can be shown, so nobody waits for a wheel that never comes.
    /// </summary>
    public static bool StartLuckyWheel()
    {
        var view = View;
        if (view is null && OpenView is { } open)
        {
            try { view = View = open(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, "lucky wheel");
                view = null;
            }
        }
        if (view is null)
        {
            Log.Error("Not Init LuckyWheelView");
            return false;
        }
        try
        {
            return view.StartWheel();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "lucky wheel");
            return false;
        }
    }

    /// <summary>The wheel is on screen.</summary>
    public static bool IsShowing => View is { IsWheelShowing: true };

    /// <summary>The draw over the sector table.</summary>
    public static E_LuckyWheelAward CheckRewardCondition() => LuckyWheelData.Instance.Draw(Random);

    /// <summary>Draws a sector, keeps it as the current award and turns the disc to it.</summary>
    public static void PlayLuckyWheel()
    {
        EnsureSubscribed();
        var award = CheckRewardCondition();
        LuckyWheelData.Instance.currentAward = award;
        ShowPlayingAnimation(award);
    }

    public static void ShowPlayingAnimation(E_LuckyWheelAward award)
    {
        var view = View;
        if (view is null)
        {
            Log.Error("Not Init LuckyWheelView");
            return;
        }
        view.PlayWheelByAwardType(award);
    }

    /// <summary>Grants the landed sector (on <see cref="LuckyWheelEvent.OnWheelRotateOver"/>).</summary>
    public static void ShowAward() => LuckyWheelData.Instance.GrantAward();

    /// <summary>Spins are left (free or daily).</summary>
    public static bool HasSpins => LuckyWheelData.Instance.FreeSpinCount > 0 || LuckyWheelData.Instance.DailySpinCount > 0;

    /// <summary>The finish screen offers the wheel once a local day ("LUCKY_WHEEL_OFFERED" + date); true the first time.</summary>
    public static bool TryMarkOfferedToday()
    {
        var key = OfferedKey + LuckyWheelData.TodayKey();
        if (Prefs.GetInt(key, 0) == 1) return false;
        Prefs.SetInt(key, 1);
        Prefs.Save();
        return true;
    }

    public const string OfferedKey = "LUCKY_WHEEL_OFFERED";

    /// <summary>
    /// The wheel's badge on the library: only with spins left, no picture being coloured and the wheel on.
    /// It opens on every return to the library; a tap opens the wheel.
    /// </summary>
    public static void OpenWheelIntro()
    {
        if (!Achievements.LuckyWheelRuler.Visible()) return;
        if (PopUpWindowManager.Instance is not { } pops || ViewManager.Instance is null) return;
        try
        {
            var go = pops.PopWindow(E_popWindowType.WheelIntroNoticer, E_ViewType.PopWindowView, false);
            go.GetComponent<Achievements.IntroNoticer>()?.Init(typeof(Achievements.LuckyWheelRuler), 0, new System.Numerics.Vector2(50, 180),
                Achievements.IntroImageType.luckyWheel, LuckyWheelData.Instance.DailySpinCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                static () => StartLuckyWheel());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[wheel] the wheel's badge could not open: " + e.Message);
        }
    }

    public static void CloseLuckyWheelIntroNotice() => PopUpWindowManager.Instance?.CloseWindow(E_popWindowType.WheelIntroNoticer);
}
