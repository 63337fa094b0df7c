using System.Globalization;
using R3;
using Tintaro.Engine.Tasks;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The progress of a picture set after one of its parts was finished: the parts as one picture (a finished part can no
/// longer be tapped), "… 1/4" under them, "Continue" opening the first unfinished part, and close back to where the
/// player came from. The ad badge tells whether that next part costs a video.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_JigsawView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/Panel_Jigsaw";
    public const float CellSide = 330f, SixCellSide = 280f;

    public RectTransform? bg;
    public GameObject? adImg;
    public SetPartsGrid? grid;
    public Text? desText;
    public Button? closeBtn, goOnBtn;
    public int itemCount = 4;
    private readonly CompositeDisposable _forLife = new();

    /// <summary>The set's pictures, set after the window is loaded and before it is shown.</summary>
    public List<ResourcesItem> rItemList = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnClose()).AddTo(_forLife);
        goOnBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnGoOn()).AddTo(_forLife);
        EventManager.OnEnterGameAction += OnEnterGame;
    }

    /// <summary>A part entered (through Continue or a cell) leaves the pop-up behind: the painting screen is not covered.</summary>
    private void OnEnterGame(ResourcesItem item)
    {
        if (IsShown) Close(false);
    }

    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        itemCount = rItemList.Count;
        var side = SetPartsGrid.FitSide(itemCount == 6 ? SixCellSide : CellSide, itemCount, 400f);
        grid?.Fill(rItemList, itemCount, side, GridComponentFlag.isJigsaw, static r => !IsFinished(r));
        if (bg is not null && grid is not null)
        {
            var size = SetPartsGrid.SizeFor(itemCount, side);
            bg.SizeDelta = new System.Numerics.Vector2(Math.Max(size.X + 80, 600), size.Y + 400);
            grid.root.AnchoredPosition = new System.Numerics.Vector2(0, -120);
        }
        if (desText is not null) desText.Value = LocalizationManager.Localize("Victory.Notice") + ProgressText(rItemList);
        var next = FirstUnfinished(rItemList);
        if (next >= 0) adImg?.SetActive(IsShowRV(rItemList[next]));
        Log.Info($"[jigsaw] set progress window:{ProgressText(rItemList)} parts finished");
    }

    private static bool IsFinished(ResourcesItem r) => ServerPlayerPicInfoModel.Instance.IsFinishedById(r.id);

    /// <summary>" {finished}/{parts}", as the progress line ends.</summary>
    public static string ProgressText(IReadOnlyList<ResourcesItem> set)
    {
        var done = 0;
        foreach (var r in set) if (IsFinished(r)) done++;
        return string.Format(CultureInfo.InvariantCulture, " {0}/{1}", done, set.Count);
    }

    /// <summary>The place of the first part not yet finished, or -1.</summary>
    public static int FirstUnfinished(IReadOnlyList<ResourcesItem> set)
    {
        for (var k = 0; k < set.Count; k++) if (!IsFinished(set[k])) return k;
        return -1;
    }

    /// <summary>The part is paid with a video: ad- or perk-locked, the pictures perk not held and no video watched for it.</summary>
    public static bool IsShowRV(ResourcesItem record) =>
        (record.isRv == 1 || record.isVip == 1)
        && !VIPManager.Instance.HasFlag(VipFlag.isUnlockImage)
        && !CatalogueLookup.Current.dataStore.GetState(record.id, StateFlag.isWatchedRv);

    /// <summary>Opens the first unfinished part through its cell's tap rules; nothing when every part is finished.</summary>
    public void OnGoOn()
    {
        var next = FirstUnfinished(rItemList);
        if (next < 0 || grid is null || next >= grid.cells.Count) return;
        grid.cells[next].BtnClick().Forget();
    }

    public void OnClose()
    {
        Close(true);
        Colouring.GamingLogic.ReopenViewOfOrigin(EventManager.gridViewType);
    }

    protected override void OnAndroidBackDown() => OnClose();

    protected override void OnDestroyWindow()
    {
        EventManager.OnEnterGameAction -= OnEnterGame;
        _forLife.Dispose();
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_JigsawView", 740, 1060);
        var w = root.GameObject.AddComponent<Panel_JigsawView>();
        w.bg = panel;
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("Jigsaw.SetTitle"), -64);
        w.grid = new SetPartsGrid(panel, "Parts");
        w.grid.root.AnchoredPosition = new System.Numerics.Vector2(0, -120);
        var text = UIStyle.CreateText(panel, "Progress", "", UIStyle.BodySize, UIStyle.TextSecondary);
        text.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(640, 56).WithPosition(0, 230);
        w.desText = text;
        var goOn = PopupWindows.AddBottomButton(panel, "GoOn", LocalizationManager.Localize("Jigsaw.GoOn"), UIStyle.Accent, Color.White, 0, 128, 460);
        w.goOnBtn = goOn;
        var ad = UIBuilder.CreatePill(goOn.RectTransform, "Ad", UIStyle.Success);
        ad.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(56, 40).WithPosition(-44, 0);
        ad.RaycastTarget = false;
        UIStyle.CreateText(ad.RectTransform, "Mark", "▶", UIStyle.CaptionSize, Color.White).RectTransform.Stretch();
        ad.GameObject.SetActive(false);
        w.adImg = ad.GameObject;
        var close = UIStyle.CreateButton(panel, "Close", "×", UIStyle.Background, UIStyle.TextPrimary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-52, -52);
        w.closeBtn = close;
        return PopupWindows.Finish(root);
    }
}
