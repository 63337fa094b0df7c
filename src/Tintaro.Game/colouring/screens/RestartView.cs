using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>Asks before a picture's progress is thrown away and the picture entered again from scratch.</summary>
[UIResPath(Path)]
public sealed class RestartView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/RestartView";

    public Button? noButton, okButton;
    public int m_id;
    public RectTransform? panel;

    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup4;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    /// <summary>The picture the confirmation is about.</summary>
    public void SetOkButtonClickCallback(int imageId) => m_id = imageId;

    protected override void OnStart()
    {
        noButton?.OnClick.AddListener(() => Close(true));
        okButton?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Confirm()).AddTo(_subscriptions);
    }

    protected override void OnAndroidBackDown() => Close(true);

    protected override void OnDestroyWindow() => _subscriptions.Dispose();

    /// <summary>Removes the picture's progress in the mode in force, enters it again and closes.</summary>
    public void Confirm()
    {
        RemoveProgress(m_id, EventManager.chooseModeType);
        ModeWindows.Run(ModeWindows.DestroyTaskWindows, "closing the task windows");
        EnterGameManager.Instance?.EnterGameById(m_id);
        ModeWindows.SendPicEnter(m_id);
        Close(true);
    }

    /// <summary>
    /// A restart's removal. Colour by number: the save file, the summary, the awards, the finished marks and
    /// the painted preview (which would otherwise still show the old colouring in the library). Free colour:
    /// the same for the free-colour save folder and preview. A jigsaw restart removes only the puzzle's own
    /// save and summary, never the colouring saves. The summaries file is written at once, so a restart
    /// survives the app ending before the next save point.
    /// </summary>
    public static void RemoveProgress(int id, ChooseModeType mode)
    {
        var total = TotalSaveData.Instance;
        if (mode == ChooseModeType.jigsaw)
        {
            var save = System.IO.Path.Combine(Application.PersistentDataPath, "SaveDatas", id.ToString(CultureInfo.InvariantCulture), "PuzzelSaveData.json");
            if (File.Exists(save)) AtomicFile.Delete(save);
            total.puzzleSaveCellS.m_datas.RemoveAll(c => c.imgID == id);
        }
        else
        {
            total.picSaveCells.RemoveData(id, mode);
            var preview = mode == ChooseModeType.colorByNumber
                ? Util.Utils.GetPaintedPreviewPath(id)
                : Util.Utils.GetPaintedFreeColorPreviewPath(id);
            try { if (File.Exists(preview)) File.Delete(preview); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("cannot delete the painted preview: " + e.Message); }
        }
        total.SaveToJson();
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(panel, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(panel, onComplete);

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("RestartView", 600, 400);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("RestartView.Title"), -48);
        PopupWindows.AddBody(panel, LocalizationManager.Localize("RestartView.Body"), 96, -112);
        var no = PopupWindows.AddBottomButton(panel, "No", LocalizationManager.Localize("RestartView.No"), UIStyle.Background, UIStyle.TextPrimary, -134, 40, 252, 88);
        var ok = PopupWindows.AddBottomButton(panel, "Ok", LocalizationManager.Localize("RestartView.Ok"), UIStyle.Accent, Color.White, 134, 40, 252, 88);
        var w = root.GameObject.AddComponent<RestartView>();
        w.panel = panel;
        w.noButton = no;
        w.okButton = ok;
        return PopupWindows.Finish(root);
    }
}
