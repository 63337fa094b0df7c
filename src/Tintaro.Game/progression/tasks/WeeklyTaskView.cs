/*
 * Puts two windows and a library button around the weekly sign-in. The button opens a card that
 * hosts the sign-in page next to the player's key count; a full-screen list shows the past weeks
 * and, on closing, brings the card back. Each window registers a template builder when the module
 * loads and is then driven by the show, hide and destroy callbacks of its base class. The list
 * rebuilds its rows from WeeklyTaskModel on every showing and stays registered in
 * WeeklyTaskController only while it is shown.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The weekly sign-in in a card of its own, opened from the library's calendar button: the key wallet, the
/// week's day cells, the chest and the past-weeks button. The task panel can host the same page as a tab.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class WeeklyTaskPanel : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// The same constant feeds UIResPath and RegisterTemplate; the two must agree for the window to
    /// find its layout.
    /// </summary>
    public const string TemplatePath = "Prefabs/PopUpWindows/SeasonTask/WeeklyTaskPanel";

    public WeeklyTask? page;
    public Text? keyText;
    public Button? closeBtn;
    private RectTransform? _panel;
    /// <summary>
    /// The subscription to the key count, held from OnBeforeShow to OnAfterHide so that a hidden
    /// card does not follow the wallet.
    /// </summary>
    private IDisposable? _keys;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("WeeklyTaskPanel", 720, 860);
        // The component is added before the widgets exist, so that each one can be stored in its
        // field as it is made.
        var w = root.GameObject.AddComponent<WeeklyTaskPanel>();
        w._panel = card;
        PopupWindows.AddTitle(card, LocalizationManager.Localize("WeeklyTask_Title"), -52);
        var hint = UIStyle.CreateText(card, "Hint", LocalizationManager.Localize("WeeklyTask_Hint"), UIStyle.CaptionSize, UIStyle.TextSecondary);
        // Under a stretching anchor the width is relative to the card: 720 - 64 leaves 656 units,
        // 32 free on each side.
        hint.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 60).WithPosition(0, -110);
        var keys = UIBuilder.CreatePill(card, "Keys", UIStyle.Background);
        keys.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-86, -52).WithSize(110, 48);
        var keyIcon = UIBuilder.CreateImage(keys.RectTransform, "Icon", UIStyle.Gold, FlyTip.KeyIcon());
        keyIcon.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(28, 0).WithSize(36, 36);
        keyIcon.RaycastTarget = false;
        w.keyText = UIStyle.CreateText(keys.RectTransform, "Count", "0", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold);
        w.keyText.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-30, 0).WithSize(50, 40);
        var body = UIBuilder.CreateRect(card, "Body");
        body.Stretch(0, 0, 0, 150);
        w.page = WeeklyTask.Create(body);
        w.closeBtn = PopupWindows.AddBottomButton(card, "Close", "Close", UIStyle.Panel, UIStyle.TextSecondary, 0, 36, 440, 72);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit() => closeBtn?.OnClickDelayAsObservable().Subscribe(_ => Close(true));

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // Without this, a second showing with no hide in between would leave two subscriptions
        // writing the same text.
        _keys?.Dispose();
        _keys = SeasonTaskModel.Instance.keyCount.Subscribe(k =>
        {
            if (keyText is not null) keyText.Value = k.ToString(CultureInfo.InvariantCulture);
        });
        // The page is not a window and gets no show callback of its own, so its host passes on
        // every showing, not just the first.
        page?.OnEnter();
    }

    protected override void OnAfterHide(UIWindowContextData? hideData)
    {
        _keys?.Dispose();
        _keys = null;
    }

    /// <summary>
    /// Covers a card destroyed while still shown, when OnAfterHide has not released the
    /// subscription.
    /// </summary>
    protected override void OnDestroyWindow() => _keys?.Dispose();

    protected override void OnClickBgMask() => Close(true);

    protected override void OnAndroidBackDown() => Close(true);

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(_panel, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(_panel, BgMask, onComplete);
}

/// <summary>
/// The past weeks: a title for each month and that month's pictures in rows of two, as the daily list shows
/// them. It slides in from the right over the library and hides the main menu; closing brings back the
/// weekly sign-in and the main menu.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class WeeklyTaskView : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/Views/WeeklyTaskView";

    public ScrollRect? scrollRect;
    public DailyList? loopListView;
    public Button? closeBtn;
    public RectTransform? content;
    /// <summary>
    /// The rows on display. UpdateData replaces the list and hands the same instance to the
    /// DailyList.
    /// </summary>
    public List<DailyViewBaseItemData> datas = new();
    /// <summary>
    /// False until the first fill; it decides whether filling the list also returns it to the top.
    /// </summary>
    public bool isInit;
    private readonly CompositeDisposable _subs = new();

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("WeeklyTaskView");
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<WeeklyTaskView>();
        w.content = page.RectTransform;
        var title = UIStyle.CreateText(page.RectTransform, "Title", LocalizationManager.Localize("WeeklyTask_PastWeeks"), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        // The width is the page's less 280, which keeps 140 units free on both sides: the back
        // button has room and the title stays centred. A page 720 wide gives a title of 440.
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 140, 56).WithPosition(0, -40);
        var listRoot = UIBuilder.CreateRect(page.RectTransform, "List");
        listRoot.Stretch(0, 0, 0, 140);
        w.loopListView = DailyList.Create(listRoot, GridViewType.WeeklyTask, new RectOffset(0, 0, 20, 60));
        w.scrollRect = w.loopListView.scrollRect;
        w.closeBtn = AlbumClassifyViewNew.BackButton(page.RectTransform);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseView()).AddTo(_subs);
    }

    /// <summary>
    /// Rows are computed before the list is redrawn, since UpdateView draws from what UpdateData
    /// stored. The view registers itself last, so the controller gets one that is already filled.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        UpdateData();
        UpdateView();
        WeeklyTaskController.Instance!.weeklyTaskView = this;
        Log.Info("[weekly] past weeks: " + datas.Count.ToString(CultureInfo.InvariantCulture) + " rows");
    }

    protected override void OnAfterHide(UIWindowContextData? hideData) => Unregister();

    /// <summary>
    /// Unregisters here as well, for a view destroyed without having been hidden; a second call
    /// finds nothing to clear.
    /// </summary>
    protected override void OnDestroyWindow()
    {
        _subs.Dispose();
        Unregister();
    }

    private void Unregister()
    {
        // Clears the controller's reference only if it still points to this view, so a late hide
        // cannot remove a newer view's registration. HasInstance is asked first because the
        // controller may be gone at shutdown.
        if (WeeklyTaskController.HasInstance && WeeklyTaskController.Instance is { } c && ReferenceEquals(c.weeklyTaskView, this)) c.weeklyTaskView = null;
    }

    /// <summary>The rows from the past-weeks list.</summary>
    public void UpdateData()
    {
        // The field is refreshed even when there is no list widget; the return that follows then
        // leaves isInit false, so a later first fill still resets the position.
        datas = DailyList.Rows(WeeklyTaskModel.Instance.datas);
        if (loopListView is null) return;
        loopListView.datas = datas;
        // The rows are assigned before the count, as the list builds its items from them. The
        // first fill passes resetPos true; later ones pass false and keep the player's scroll
        // position. For that reason isInit is set only after this call.
        loopListView.loopListView?.SetListItemCount(datas.Count, resetPos: !isInit);
        loopListView.isInit = true;
        isInit = true;
    }

    public void UpdateView() => loopListView?.UpdateView();

    protected override void OnAndroidBackDown() => CloseView();

    /// <summary>
    /// The shared exit of the back button and the Android back key. The sign-in card and the main
    /// menu are requested before Close, so they are already there when this page slides away; the
    /// menu has to be reopened because EnterAnimation hid it.
    /// </summary>
    public void CloseView()
    {
        scrollRect?.StopMovement();
        UIManager.Instance?.ShowWindow<WeeklyTaskPanel>();
        LibraryScene.OpenMainMenu();
        Close(true);
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        // The main menu is hidden only once the slide has ended and the page covers it; hiding it
        // earlier would show the library without its menu during the slide.
        UITweenHelper.ScreenRightToCenter(content, () =>
        {
            UIManager.InstanceNotAutoCreate?.HideWindow<MainMenu>();
            onComplete();
        });
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        // Without content there is nothing to slide, but onComplete is still called so that the
        // caller learns the exit is over.
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }
}

/// <summary>The library's way into the weekly sign-in: a round calendar button.</summary>
public static class WeeklySignInButton
{
    /// <summary>A calendar page, white on clear (tint it).</summary>
    public static ImageSource CalendarIcon() => TitleBandButton.CalendarIcon();

    /// <summary>A round button of <paramref name="size"/> canvas units that opens the weekly sign-in.</summary>
    public static Button Create(RectTransform parent, string name, float size)
    {
        var button = TitleBandButton.Create(parent, name, CalendarIcon(), size);
        // The window manager is looked up on each tap, not when the button is made; without one
        // the tap does nothing.
        button.OnClickDelayAsObservable().Subscribe(_ => UIManager.Instance?.ShowWindow<WeeklyTaskPanel>());
        return button;
    }
}
