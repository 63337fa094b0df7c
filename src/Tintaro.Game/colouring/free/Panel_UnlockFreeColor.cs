using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// Unlocks free colour for the current picture with a rewarded ad: the picture's preview, "No thanks", close and
/// "Watch video". A paid-out ad sets the picture's free-colour flag for good and opens it in free colour; an ad
/// without a reward closes the window; with no ad to show a toast says so.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_UnlockFreeColor : PictureUnlockWindow
{
    public const string Path = "Prefabs/Views/FreeGame/Panel_UnlockFreeColor";

    public Button? closeBtn;
    public GameObject? loadingImage;

    protected override void OnInit()
    {
        base.OnInit();
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Close(true)).AddTo(ForLife);
    }

    protected override void OnRewarded() => Unlock();

    protected override async Task LoadPreview(int id)
    {
        loadingImage?.SetActive(true);
        try
        {
            await PictureCards.ShowPreviewAsync(this, pic, id, () => PictureId, manager => manager.LoadPreviewFrom2LvAsync(id), "[free] unlock preview");
        }
        finally
        {
            if (this) loadingImage?.SetActive(false);
        }
    }

    /// <summary>The ad paid out: free colour stays open for the picture from now on, and the picture opens in it.</summary>
    public void Unlock()
    {
        var id = PictureId;
        CatalogueLookup.Current.dataStore.SetState(id, StateFlag.isFreeUnlock, true);
        StatisticManager.SendFireBaseStatistic("RV_freecolor", "");
        StatisticManager.SendGAStatistic("RV_freecolor", 0);
        EnterPicture(id);
        Close(true);
    }

    /// <summary>Closes what lies over or under the entry, and enters the picture in free colour.</summary>
    public static void EnterPicture(int id)
    {
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Progression.Tasks.Panel_Task>();
        ui?.DestroyWindow<Progression.Tasks.WeeklyTaskView>();
        ui?.DestroyWindow<ReplayView>();
        if (ui?.GetWindow<VictoryView>(false, false) is { } victory) victory.Close(true);
        FlowHooks.HideMainMenu();
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        EnterGameManager.Instance?.EnterGameById(id);
        var text = id.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendGAStatistic("image_enter:free:" + text + "isRv:" + GameConfig.pic_rv_unlock.ToString(CultureInfo.InvariantCulture), 0);
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_UnlockFreeColor", 600, 900);
        var close = PopupWindows.AddCloseCross(panel);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("FreeColor.UnlockTitle"), -72);
        var (frame, picture) = PictureCards.AddPictureFrame(panel);
        var loading = UIStyle.CreateText(frame, "Loading", "…", UIStyle.HeadingSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        loading.RectTransform.Stretch();
        PopupWindows.AddBody(panel, LocalizationManager.Localize("FreeColor.UnlockBody"), 100, -560);
        var (watch, no) = PictureCards.AddWatchVideoButtons(panel);
        var w = root.GameObject.AddComponent<Panel_UnlockFreeColor>();
        w.bg = panel;
        w.closeBtn = close;
        w.noBtn = no;
        w.watchVideoBtn = watch;
        w.pic = picture;
        w.loadingImage = loading.GameObject;
        return PopupWindows.Finish(root);
    }
}
