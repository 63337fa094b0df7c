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

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (panel is null) { onComplete(); return; }
        UITweenHelper.PopupOpen(panel, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (panel is null) { onComplete(); return; }
        UITweenHelper.PopupClose(panel, onComplete);
    }

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
    }

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("RestartView");
        root.GameObject.SetActive(false);
        var panel = UIStyle.CreatePanel(root, "Panel", 600, 400).RectTransform;
        UIStyle.AddShadow(panel);
        var title = UIStyle.CreateText(panel, "Title", LocalizationManager.Localize("RestartView.Title"), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 48).WithPosition(0, -48);
        var body = UIStyle.CreateText(panel, "Body", LocalizationManager.Localize("RestartView.Body"), UIStyle.BodySize, UIStyle.TextSecondary);
        body.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 96).WithPosition(0, -112);
        var no = UIStyle.CreateButton(panel, "No", LocalizationManager.Localize("RestartView.No"), UIStyle.Background, UIStyle.TextPrimary, 252, 88);
        no.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(-134, 40);
        var ok = UIStyle.CreateButton(panel, "Ok", LocalizationManager.Localize("RestartView.Ok"), UIStyle.Accent, Color.White, 252, 88);
        ok.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(134, 40);
        var w = root.GameObject.AddComponent<RestartView>();
        w.panel = panel;
        w.noButton = no;
        w.okButton = ok;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
