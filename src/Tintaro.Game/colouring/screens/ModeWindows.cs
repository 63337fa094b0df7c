using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The windows and steps of other modes that the finish and replay screens open: the free-colour unlock, the
/// jigsaw piece-count choice and jigsaw unlock, the task windows closed before an entry, and the session's
/// progress save. Their owners plug in here; until then each step only logs that it is not there.
/// </summary>
public static class ModeWindows
{
    /// <summary>Opens the free-colour unlock window of the current picture.</summary>
    public static Action? OpenFreeColorUnlock;
    /// <summary>Opens the jigsaw piece-count window of the current picture.</summary>
    public static Action? OpenChoosePuzzlePiece;
    /// <summary>Opens the jigsaw unlock window of the current picture.</summary>
    public static Action? OpenUnLockPuzzMode;
    /// <summary>Destroys the task panel and the weekly pictures window.</summary>
    public static Action? DestroyTaskWindows;
    /// <summary>Saves the progress of the picture in hand (the colouring session's safe save).</summary>
    public static Action? SafeSavePicData;
    /// <summary>Opens the VIP challenge pop-up.</summary>
    public static Action? OpenVipChallenge;
    /// <summary>Free colour: the finished picture drawn by the free-colour display at the colour image's size (the caller owns it).</summary>
    public static Func<Texture2D?>? BakeFreeColorResult;
    /// <summary>Free colour: writes the free-colour display as a PNG to the path; false when nothing was written.</summary>
    public static Func<string, bool>? SaveFreeColorScreenShot;

    static ModeWindows() => FrameworkReset.Register(static () =>
    {
        OpenFreeColorUnlock = OpenChoosePuzzlePiece = OpenUnLockPuzzMode = DestroyTaskWindows = SafeSavePicData = OpenVipChallenge = null;
        BakeFreeColorResult = null;
        SaveFreeColorScreenShot = null;
    });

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
