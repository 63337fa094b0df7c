using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Unlocks jigsaw mode for the current picture with a rewarded ad: the painted preview, "No thanks" and "Watch
/// video". A paid-out ad sets the picture's jigsaw flag for good and opens the piece-count choice; an ad stream that
/// fails closes the window; with no ad to show a toast says so.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_UnLockPuzzMode : PictureUnlockWindow
{
    public const string Path = "Prefabs/Views/JigsawGame/Panel_UnLockPuzzMode";

    protected override void OnRewarded() => OnWatchVideoBtnClick();

    /// <summary>The ad paid out: jigsaw mode stays open for the picture, and the piece-count choice opens.</summary>
    public void OnWatchVideoBtnClick()
    {
        UIManager.Instance?.ShowWindow<Panel_ChoosePuzzlePiece>();
        CatalogueLookup.Current.dataStore.SetState(PictureId, StateFlag.isPuzzUnlock, true);
        StatisticManager.SendFireBaseStatistic("RV_jigsaw", "");
        StatisticManager.SendGAStatistic("RV_jigsaw", 0);
        Close(true);
    }

    protected override Task LoadPreview(int id) => PictureCards.ShowPreviewAsync(this, pic, id, () => PictureId, async manager =>
    {
        var path = Util.Utils.GetPaintedPreviewPath(id);
        return new UrlTexture(path, await manager.LoadImageFromFolderAsync(path));
    }, "[jigsaw] unlock preview");

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_UnLockPuzzMode", 600, 900);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("Jigsaw.UnlockTitle"), -72);
        var (_, picture) = PictureCards.AddPictureFrame(panel);
        PopupWindows.AddBody(panel, LocalizationManager.Localize("Jigsaw.UnlockBody"), 100, -560);
        var (watch, no) = PictureCards.AddWatchVideoButtons(panel);
        var w = root.GameObject.AddComponent<Panel_UnLockPuzzMode>();
        w.bg = panel;
        w.noBtn = no;
        w.watchVideoBtn = watch;
        w.pic = picture;
        return PopupWindows.Finish(root);
    }

#pragma warning disable CA2255 // the mode buttons of the finish screen and the replay pop-up are known as soon as the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterModeWindows()
    {
        InstallModeWindows();
        // The mode-window hooks are cleared with the framework's statics (between tests); they come back after.
        FrameworkReset.Register(InstallModeWindows);
    }

    private static void InstallModeWindows()
    {
        Colouring.Screens.ModeWindows.OpenChoosePuzzlePiece = static () => UIManager.Instance?.ShowWindow<Panel_ChoosePuzzlePiece>();
        Colouring.Screens.ModeWindows.OpenUnLockPuzzMode = static () => UIManager.Instance?.ShowWindow<Panel_UnLockPuzzMode>();
    }
}
