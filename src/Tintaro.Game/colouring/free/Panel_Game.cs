/*
 * Runs the free-colour painting screen and the popup that switches between solid colours and
 * gradients. Each window registers a builder under its Path when the module loads; the builder
 * assembles the hierarchy in code and sets the public fields that OnInit later wires to handlers.
 * While the screen is open, streams for zoom and for undo and redo set its buttons, and clicks go
 * out through EventManager and FreeGameController. The popup stores its choice in
 * EventManager.colorChoice, which Panel_Game reads again when the popup closes. Leaving and
 * finishing both close the window and then save through PaintModel.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// The free-colour screen over the picture: leave, "Done", undo and redo (dimmed while there is nothing to undo or
/// redo), reset zoom (above 1.5), the colour mode (solid or gradient, with a badge while gradients are chosen) and the
/// palette of colour groups. Buttons take every click.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_Game : BaseWindow
{
    /// <summary>
    /// UIResPath and RegisterTemplate both use this key, so the window finds its builder only while
    /// the two agree.
    /// </summary>
    public const string Path = "Prefabs/Views/FreeGame/Panel_Game";
    public const float ResetZoomThreshold = 1.5f;
    public const float DimmedAlpha = 0.3f;

    /// <summary>
    /// BuildTemplate fills these in. OnInit checks each one for null, so a layout that lacks a
    /// control still opens, only without that control.
    /// </summary>
    public Button? backBtn, fingerBtn, finshBtn, lastBtn, nextBtn, chooseColorModeBtn, resetBtn;
    public Image? lastImg, nextImg, vipImage;
    public RectTransform? colorSelectorRoot, pageRoot;
    public ColorSelector? colorSelector;
    public FreeColorSelectorRoot? pages;
    public FloatValue? scaleValue;

    /// <summary>
    /// Collects the subscriptions made in OnInit and OpenColorMode. Their sources live outside this
    /// window, so without the disposal in OnDestroyWindow they could go on calling a destroyed one.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        backBtn?.OnClick.AddListener(Leave);
        fingerBtn?.OnClick.AddListener(Leave);
        finshBtn?.OnClick.AddListener(Finish);
        // Undo and redo only raise an event here. The buttons change their look later, when the
        // step streams subscribed below report what is available.
        lastBtn?.OnClick.AddListener(static () => EventManager.OnSelectLastStep.Invoke());
        nextBtn?.OnClick.AddListener(static () => EventManager.OnSelectNextStep.Invoke());
        chooseColorModeBtn?.OnClick.AddListener(OpenColorMode);
        resetBtn?.OnClick.AddListener(OnResetZoom);

        // The controller can be null. The palette then falls back to the default one, and with no
        // zoom value to follow the reset button stays hidden.
        var controller = FreeGameController.Instance;
        if (colorSelector is not null) colorSelector.Fill(controller?.colorConfig ?? FreePalette.Default());
        pages?.Init();

        // Hidden first, because only a zoom value above the threshold may show it.
        resetBtn?.GameObject.SetActive(false);
        // A zoom value assigned before OnInit is kept; the controller's is only the fallback.
        scaleValue ??= controller?.scaleValue;
        // Negative zoom values are dropped and leave the button as it was. The window is passed in
        // as state, which lets the lambda be static and capture nothing.
        scaleValue?.prop.Where(static z => z >= 0f).Subscribe(this, static (z, w) =>
        {
            // The comparison is strict: 1.5 keeps the button hidden, 1.6 shows it. SetActive runs
            // only when the state differs, so a long pinch does not repeat it for every value.
            var show = z > ResetZoomThreshold;
            if (w.resetBtn is { } b && b.GameObject.ActiveSelf != show) b.GameObject.SetActive(show);
        }).AddTo(_subscriptions);
        ShowVip();

        var free = PaintModel.Instance.freeColorMaterialData;
        free.isShowNextStepBoolValue.Subscribe(this, static (on, w) => SetStep(w.nextBtn, w.nextImg, on)).AddTo(_subscriptions);
        free.isShowLastStepBoolValue.Subscribe(this, static (on, w) => SetStep(w.lastBtn, w.lastImg, on)).AddTo(_subscriptions);

        StatisticManager.SendFireBaseStatistic("fb_enter_freecolor", "");
        // True when the paint count is still 0 as the window initialises; painting done afterwards
        // does not change it here.
        GameConfig.IsFreeColorGameFirstEnter = PaintModel.Instance.FreeColorPaintNum == 0;
        StatisticManager.SendTAStatistic("enter_free_color", "state", GameStaticState.Enter.ToString());
    }

    /// <summary>
    /// The loading view goes just before this window shows, so it covers the screen until then.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData) => UIManager.InstanceNotAutoCreate?.DestroyWindow<EnterGameLoadingView>();

    protected override void OnAfterShow(UIWindowContextData? showData) => FreeSceneReport.WriteIfAsked();

    protected override void OnAndroidBackDown()
    {
        // The back key takes the same route as the back button, prompt included, but is ignored
        // while the window is inactive.
        if (GameObject.ActiveInHierarchy) Leave();
    }

    protected override void OnDestroyWindow() => _subscriptions.Dispose();

    /// <summary>Undo or redo available: the button takes clicks and shows in full; otherwise it is dimmed to 0.3 and takes none.</summary>
    private static void SetStep(Button? button, Image? image, bool on)
    {
        if (button is null) return;
        // Clicks are blocked here; the alpha below only changes the look.
        button.Interactable = on;
        // A CanvasGroup fades the disc and the icon on it together. The image is the fallback for
        // a layout without a group, and there only the disc fades.
        if (button.GetComponent<CanvasGroup>() is { } group) group.Alpha = on ? 1f : DimmedAlpha;
        else if (image is not null) image.Color = Color.White.WithAlpha(on ? 1f : DimmedAlpha);
    }

    /// <summary>
    /// Nothing here watches colorChoice, so this has to be called again whenever the choice may
    /// have changed.
    /// </summary>
    private void ShowVip() => vipImage?.GameObject.SetActive(EventManager.colorChoice == ColorChoice.gradient);

    private void OpenColorMode()
    {
        var view = UIManager.Instance?.ShowWindow<Panel_ChooseColor>();
        // The badge is refreshed on any close, whether or not a choice was made. The check on the
        // window covers a popup that closes after this screen has been destroyed.
        view?.ClosesObservable().Subscribe(this, static (_, w) => { if (w) w.ShowVip(); }).AddTo(_subscriptions);
    }

    private void OnResetZoom()
    {
        // Only the scale is reset here. The button hides itself once the zoom stream reports 1.5
        // or less.
        FreeGameController.Instance?.ResetMainTextureScale();
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.scale, 1);
    }

    /// <summary>Leave: the leave prompt first while the setting asks for it, else at once.</summary>
    public void Leave()
    {
        // The setting defaults to 1, so the prompt appears until something stores another value.
        // With no UIManager or no preloaded prompt the code falls through to Quit, so the player
        // can still leave.
        if (Prefs.GetInt(GamingUI.QUIT_GAME_NOTICE_SWICH, 1) == 1 && UIManager.Instance is { } ui && ui.PreLoadWindow<QuitGameNoticeView>() is { } prompt)
        {
            // The prompt is preloaded so that its quit handler is in place before it becomes
            // visible.
            prompt.OnClickQuite = Quit;
            ui.ShowWindow<QuitGameNoticeView>();
            return;
        }
        Quit();
    }

    /// <summary>Saves the work and goes back to the library.</summary>
    public void Quit()
    {
        Close(true);
        var model = PaintModel.Instance;
        // The save comes before ClearData, so it works on the data still held by the model.
        model.SafeSaveFreeDataToJson();
        EventManager.OnBackToMain.Invoke();
        model.ClearData();
        StatisticManager.SendGAStatistic("image_quit:free:" + CurrentImage.id.ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>Saves the work and shows the finish screen with the free-colour picture.</summary>
    public void Finish()
    {
        // Unlike Quit, this neither raises OnBackToMain nor clears the model, since the finish
        // screen still follows.
        Close(true);
        PaintModel.Instance.SafeSaveFreeDataToJson();
        UIManager.Instance?.ShowWindow<VictoryView>(new UIWindowContextData { [VictoryView.OpenTypeKey] = 0 });
        StatisticManager.SendGAStatistic("image_done:free:" + CurrentImage.id.ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendTAStatistic("save_free_color", "state", GameStaticState.Save.ToString());
    }

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        // A template already registered under this path wins, so the built-in one is only a
        // default.
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
    }

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("Panel_Game");
        // The root stays inactive until every field is set, so that no component starts up half
        // wired; it is activated at the very end.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<Panel_Game>();
        const float button = GamingUILayout.RoundButton;

        var top = UIBuilder.CreateRect(root, "TopBar");
        top.WithAnchor(AnchorPreset.StretchTop).WithSize(0, GamingUILayout.TopBarHeight).WithPosition(0, 0);
        // RoundButton pivots on its centre, so half a button is added to the margin to put the
        // disc's edge exactly on the margin.
        w.backBtn = RoundButton(top, "Back", AnchorPreset.MiddleLeft, new Vector2(UIStyle.Margin + button / 2f, 0), out _);
        Chevron(w.backBtn.RectTransform, left: true, UIStyle.TextPrimary);
        // Undo and redo sit half a button plus 12 to either side of the centre, which leaves a gap
        // of 24 between them.
        w.lastBtn = RoundButton(top, "Undo", AnchorPreset.MiddleCenter, new Vector2(-button / 2f - 12, 0), out var undoDisc);
        w.lastImg = undoDisc;
        UndoIcon(w.lastBtn.RectTransform, left: true);
        w.nextBtn = RoundButton(top, "Redo", AnchorPreset.MiddleCenter, new Vector2(button / 2f + 12, 0), out var redoDisc);
        w.nextImg = redoDisc;
        UndoIcon(w.nextBtn.RectTransform, left: false);
        foreach (var step in new[] { w.lastBtn, w.nextBtn })
        {
            // This is the group SetStep looks for when it dims a step button.
            step.GameObject.AddComponent<CanvasGroup>();
            step.Transition = SelectableTransition.Scale;
        }
        var done = UIStyle.CreateButton(top, "Done", LocalizationManager.Localize("FreeColor.Done"), UIStyle.Accent, Color.White, 160, 80);
        done.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-UIStyle.Margin - 80, 0);
        w.finshBtn = done;

        var palette = UIBuilder.CreatePanel(root, "Palette", UIStyle.Panel, 28);
        palette.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, FreePaletteLayout.Height).WithPosition(0, 0);
        UIStyle.AddShadow(palette.RectTransform, 28);

        var tabs = UIBuilder.CreateRect(palette.RectTransform, "ColorSelectorRoot");
        tabs.WithAnchor(AnchorPreset.StretchTop).WithSize(0, FreePaletteLayout.TabHeight).WithPosition(0, -8);
        w.colorSelectorRoot = tabs;
        w.colorSelector = tabs.GameObject.AddComponent<ColorSelector>();
        // The selector uses its own rect as content, and OnInit fills it with the colour groups.
        w.colorSelector.content = tabs;

        var pageRoot = UIBuilder.CreateRect(palette.RectTransform, "FreeColorSelectorRoot");
        pageRoot.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, 2 * FreePaletteLayout.RowHeight).WithPosition(0, 20);
        w.pageRoot = pageRoot;
        // Swipes anywhere on the page area, between the colours too.
        var swipe = UIBuilder.CreateImage(pageRoot, "SwipeArea", Color.White.WithAlpha(0f));
        // The image is fully transparent but still takes touches. It is created before the page,
        // so it lies behind the colours and catches only what they leave free.
        swipe.RectTransform.Stretch();
        var pages = pageRoot.GameObject.AddComponent<FreeColorSelectorRoot>();
        var pageRect = UIBuilder.CreateRect(pageRoot, "FreeColorSelector");
        pageRect.Stretch();
        var page = pageRect.GameObject.AddComponent<FreeColorSelector>();
        var up = UIBuilder.CreateRect(pageRect, "UpColor");
        up.WithAnchor(AnchorPreset.StretchTop).WithSize(0, FreePaletteLayout.RowHeight).WithPosition(0, 0);
        page.upColor = up.GameObject.AddComponent<UpColor>();
        var down = UIBuilder.CreateRect(pageRect, "DownColor");
        down.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, FreePaletteLayout.RowHeight).WithPosition(0, 0);
        // Both rows use the same UpColor component; only the rect it sits on differs.
        page.downColor = down.GameObject.AddComponent<UpColor>();
        pages.page = page;
        w.pages = pages;

        // Under the top bar, clear of the picture: the colour mode on the left (with the gradient badge), reset zoom on the right.
        var below = -(GamingUILayout.TopBarHeight + 16 + button / 2f);
        // The offset is negative because it runs down from the top edge: bar height, a gap of 16,
        // then half a button to reach the centre.
        w.chooseColorModeBtn = RoundButton(root, "ColorMode", AnchorPreset.TopLeft, new Vector2(UIStyle.Margin + button / 2f, below), out _);
        ModeIcon(w.chooseColorModeBtn.RectTransform);
        var badge = UIBuilder.CreateImage(w.chooseColorModeBtn.RectTransform, "Vip", UIStyle.Gold, UISprites.Circle());
        badge.RectTransform.WithAnchor(AnchorPreset.TopRight).WithSize(30, 30).WithPosition(-4, -4);
        // A tap on the badge passes through to the button's disc.
        badge.RaycastTarget = false;
        w.vipImage = badge;
        w.resetBtn = RoundButton(root, "Reset", AnchorPreset.TopRight, new Vector2(-UIStyle.Margin - button / 2f, below), out _);
        ResetIcon(w.resetBtn.RectTransform);

        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    private static Button RoundButton(RectTransform parent, string name, AnchorPreset anchor, Vector2 position, out Image disc)
    {
        var holder = UIBuilder.CreateRect(parent, name);
        // The pivot is set after the anchor, so that positions mean the button's centre whichever
        // anchor is used.
        holder.WithAnchor(anchor).WithPivot(0.5f, 0.5f).WithSize(GamingUILayout.RoundButton, GamingUILayout.RoundButton).WithPosition(position.X, position.Y);
        UIBuilder.CreateShadow(holder, "Shadow", GamingUILayout.RoundButton / 2f).RectTransform.Stretch();
        disc = UIBuilder.CreateImage(holder, "Disc", UIStyle.Panel, UISprites.Circle());
        disc.RectTransform.Stretch();
        var b = holder.GameObject.AddComponent<Button>();
        // The disc is the graphic the button works on, and it is also handed out so that callers
        // can dim it.
        b.TargetGraphic = disc;
        return b;
    }

    private static void Bar(RectTransform parent, string name, float w, float h, float x, float y, float angle, Color color)
    {
        // The position is an offset from the parent's centre and the angle is in degrees,
        // counter-clockwise. Bars take no touches, so icons never block their button.
        var bar = UIBuilder.CreatePill(parent, name, color);
        bar.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(w, h).WithPosition(x, y);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        bar.RaycastTarget = false;
    }

    private static void Chevron(RectTransform b, bool left, Color color)
    {
        // The sign mirrors the icon. Pointing left, the 26-long bars are centred at (-3, 8) and
        // (-3, -8) and turned 45 degrees, so each reaches about 9 to the left and they meet near
        // (-12, 0) as the tip.
        var s = left ? 1f : -1f;
        Bar(b, "Up", 26, 6, -3 * s, 8, 45 * s, color);
        Bar(b, "Down", 26, 6, -3 * s, -8, -45 * s, color);
    }

    /// <summary>An arrow: a shaft with a head pointing left (undo) or right (redo).</summary>
    private static void UndoIcon(RectTransform b, bool left)
    {
        // Pointing left, the shaft runs from x = -15 to 19, and the two head bars meet near x =
        // -16, just covering its end. For redo the sign flips every x and angle.
        var s = left ? 1f : -1f;
        Bar(b, "Shaft", 34, 6, 2 * s, 0, 0, UIStyle.TextPrimary);
        Bar(b, "HeadUp", 18, 6, -10 * s, 6, 45 * s, UIStyle.TextPrimary);
        Bar(b, "HeadDown", 18, 6, -10 * s, -6, -45 * s, UIStyle.TextPrimary);
    }

    private static void ModeIcon(RectTransform b)
    {
        var solid = UIBuilder.CreateImage(b, "Solid", UIStyle.Accent, UISprites.Circle());
        solid.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(34, 34).WithPosition(-8, 4);
        solid.RaycastTarget = false;
        // The pale disc is 60% of the way from the accent to white. Its centre is about 22 from
        // the solid disc's, less than the radii 17 + 15, so the two overlap.
        var soft = UIBuilder.CreateImage(b, "Soft", Color.Lerp(UIStyle.Accent, Color.White, 0.6f), UISprites.Circle());
        soft.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(30, 30).WithPosition(10, -8);
        soft.RaycastTarget = false;
    }

    private static void ResetIcon(RectTransform b)
    {
        var lens = UIBuilder.CreateImage(b, "Lens", UIStyle.TextPrimary, UISprites.Ring(34, 5));
        lens.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(34, 34).WithPosition(-4, 4);
        lens.RaycastTarget = false;
        // The ring's lower right edge lies near (8, -8), and the handle, 16 long at -45 degrees
        // around (14, -14), begins just there. Moving the lens means moving the handle and the
        // minus with it.
        Bar(b, "Handle", 16, 6, 14, -14, -45, UIStyle.TextPrimary);
        Bar(b, "Minus", 16, 4, -4, 4, 0, UIStyle.TextPrimary);
    }
}

/// <summary>Chooses solid colours or gradients for the palette; gradients need the VIP perk (without it the window stays).</summary>
[UIResPath(Path)]
public sealed class Panel_ChooseColor : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/FreeGame/Panel_ChooseColor";
    /// <summary>
    /// Used for the window's mask setting and for the opening animation alike, so both aim at the
    /// same darkness.
    /// </summary>
    public const float MaskAlpha = 0.5f;

    public Button? solidColorBtn, gradientBtn;
    public RectTransform? bg;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = MaskAlpha;
    }

    protected override void OnInit()
    {
        solidColorBtn?.OnClick.AddListener(() => Choose(ColorChoice.solid));
        gradientBtn?.OnClick.AddListener(() =>
        {
            // The perk is read at the moment of the click, so a change while the popup is open
            // counts.
            if (Ads.VIPManager.Instance.playerStateValue.vip.CurrentValue) Choose(ColorChoice.gradient);
            // Without the perk the choice is not made; there is no way to get the perk yet, so say so.
            else Toast.Show(LocalizationManager.Localize("FreeColor.GradientVip"), E_toastType.down, 1f);
        });
    }

    /// <summary>
    /// Closing by the mask or the back key makes no choice, so the colour mode stays as it was.
    /// </summary>
    protected override void OnClickBgMask() => Close(true);

    protected override void OnAndroidBackDown() => Close(true);

    private void Choose(ColorChoice choice)
    {
        // Listeners run before colorChoice is updated, so they must take the mode from the
        // argument.
        EventManager.OnChooseColorMode.Invoke(choice);
        // Has to be set before Close, because Panel_Game reads it for its badge when this window
        // closes.
        EventManager.colorChoice = choice;
        Close(true);
    }

    /// <summary>
    /// Both animations move the card in bg, so the builder must set that field.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, BgMask, MaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_ChooseColor", 600, 420);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("FreeColor.ChooseTitle"), -64);
        var solid = PopupWindows.AddBottomButton(panel, "Solid", LocalizationManager.Localize("FreeColor.Solid"), UIStyle.Background, UIStyle.TextPrimary, 0, 168, 480);
        var gradient = PopupWindows.AddBottomButton(panel, "Gradient", LocalizationManager.Localize("FreeColor.Gradient"), UIStyle.Accent, Color.White, 0, 56, 480);
        var badge = UIBuilder.CreateImage(gradient.RectTransform, "Vip", UIStyle.Gold, UISprites.Circle());
        badge.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(28, 28).WithPosition(-36, 0);
        // The badge only marks the option; the perk itself is checked in the click handler.
        badge.RaycastTarget = false;
        var w = root.GameObject.AddComponent<Panel_ChooseColor>();
        w.bg = panel;
        w.solidColorBtn = solid;
        w.gradientBtn = gradient;
        return PopupWindows.Finish(root);
    }
}
