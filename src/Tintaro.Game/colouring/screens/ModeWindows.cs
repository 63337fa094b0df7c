using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The windows and steps of other modes that the finish and replay screens open: the free-colour unlock, the
/// jigsaw piece-count choice and jigsaw unlock, the task windows closed before an entry, and the session's
/// progress save. Their owners plug in here. The progress save and the task windows' close are the session's
/// and the window manager's own; the jigsaw steps, until the jigsaw mode lands, save the progress and say in
/// a toast that the mode is still to come, leaving the player where they were.
/// </summary>
public static class ModeWindows
{
    /// <summary>Opens the free-colour unlock window of the current picture.</summary>
    public static Action? OpenFreeColorUnlock;
    /// <summary>Opens the jigsaw piece-count window of the current picture.</summary>
    public static Action? OpenChoosePuzzlePiece = JigsawStillToCome;
    /// <summary>Opens the jigsaw unlock window of the current picture.</summary>
    public static Action? OpenUnLockPuzzMode = JigsawStillToCome;
    /// <summary>Destroys the task panel and the weekly pictures window.</summary>
    public static Action? DestroyTaskWindows = CloseTaskWindows;
    /// <summary>Saves the progress of the picture in hand (the colouring session's safe save).</summary>
    public static Action? SafeSavePicData = SaveSession;
    /// <summary>Opens the VIP challenge pop-up.</summary>
    public static Action? OpenVipChallenge;
    /// <summary>Free colour: the finished picture drawn by the free-colour display at the colour image's size (the caller owns it).</summary>
    public static Func<Texture2D?>? BakeFreeColorResult;
    /// <summary>Free colour: writes the free-colour display as a PNG to the path; false when nothing was written.</summary>
    public static Func<string, bool>? SaveFreeColorScreenShot;

    static ModeWindows() => FrameworkReset.Register(static () =>
    {
        OpenFreeColorUnlock = OpenVipChallenge = null;
        OpenChoosePuzzlePiece = OpenUnLockPuzzMode = JigsawStillToCome;
        DestroyTaskWindows = CloseTaskWindows;
        SafeSavePicData = SaveSession;
        BakeFreeColorResult = null;
        SaveFreeColorScreenShot = null;
    });

    /// <summary>The toast text of a feature that is still to come.</summary>
    public const string StillToComeKey = "Common.ComingSoon";

    /// <summary>The colouring session's progress and summary are written (nothing without a session).</summary>
    private static void SaveSession()
    {
        if (GamingLogic.HasInstance) GamingLogic.Instance?.SafeSavePicData();
    }

    private static void CloseTaskWindows()
    {
        var ui = UIManager.InstanceNotAutoCreate;
        if (ui is null) return;
        ui.DestroyWindow<Progression.Tasks.Panel_Task>();
        ui.DestroyWindow<Progression.Tasks.WeeklyTaskView>();
    }

    private static void JigsawStillToCome() => StillToCome("the jigsaw mode");

    /// <summary>A feature that is not there yet: the progress is written first, then a toast says so; the player stays where they are.</summary>
    public static void StillToCome(string what)
    {
        Run(SafeSavePicData, "saving the picture");
        Log.Info("[finish] " + what + " is still to come");
        Toast.Show(LocalizationManager.Localize(StillToComeKey));
    }

    internal static void Run(Action? step, string name)
    {
        if (step is null) Log.Info(name + " is not available yet");
        else step();
    }

    /// <summary>The "PicEnter" statistics of an entry: the design event by id block and the Firebase event.</summary>
    public static void SendPicEnter(int id)
    {
        var text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StatisticManager.SendGAStatistic("PicEnter:" + StatisticManager.GetStatisticIdArea(id) + ":" + text, 0);
        StatisticManager.SendFireBaseStatistic("PicEnter", text);
    }
}
