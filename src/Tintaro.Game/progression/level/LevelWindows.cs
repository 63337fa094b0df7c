/*
 * Shows the player's experience and level, and the windows that follow a level-up. SliderRoot.Play
 * animates the gain of the last painting session; after a level-up it opens Panel_GetExperience,
 * whose closing opens Panel_UnlockNewPic if a picture belongs to the new level. LevelUps answers
 * whether this chain is under way, from a count of running bars and the two windows' visibility.
 * All of it reads TotalSaveData and the LevelConfig rows, so the save must already hold the new
 * level and experience when a bar or window starts.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Level;

/// <summary>Whether a level-up is on its way to the screen or on it; the finish screen holds while it is.</summary>
public static class LevelUps
{
    /// <summary>
    /// Bars that have started a level-up run and not yet ended it. It is static, so it outlives any
    /// one bar and is put back to 0 through FrameworkReset.
    /// </summary>
    private static int _pendingBars;

    static LevelUps() => FrameworkReset.Register(static () => _pendingBars = 0);

    /// <summary>An experience bar is running towards its level-up window, or one of the two level windows shows.</summary>
    public static bool IsShowing()
    {
        // The count covers the seconds in which the bar still runs and no level window exists yet.
        if (_pendingBars > 0) return true;
        var ui = UIManager.InstanceNotAutoCreate;
        return ui is not null && (ui.IsWindowShown<Panel_GetExperience>() || ui.IsWindowShown<Panel_UnlockNewPic>());
    }

    /// <summary>Hands the finish screen this answer (at start-up).</summary>
    public static void Install() => LevelUpWindow.IsShowing = IsShowing;

    internal static void BarStarted() => _pendingBars++;

    /// <summary>
    /// Held at 0 or above: a bar that ends after a reset would otherwise leave -1, and the next
    /// bar's start would then bring the count only to 0 and go unseen by IsShowing.
    /// </summary>
    internal static void BarEnded() => _pendingBars = Math.Max(0, _pendingBars - 1);
}

/// <summary>
/// The experience bar with the level ("LV.n"). When it starts it runs from the experience before the last
/// picture's regions to the experience now; after a level-up it fills, empties, rises to the new level's
/// share and then opens the level-up window.
/// </summary>
public sealed class SliderRoot : Behaviour
{
    /// <summary>
    /// Seconds for the first fill in Play; the later steps there, and the whole of PlayGain, use
    /// fixed times.
    /// </summary>
    public float tweenTime = 1f;
    public TaskBar? slider;
    public Text? lv;
    public Text? expText;
    /// <summary>Not used.</summary>
    public Action? CanLevelUp;
    /// <summary>Set to false to start the bar by hand (<see cref="Play"/>).</summary>
    public bool playOnStart = true;

    private Sequence? _sequence;
    /// <summary>
    /// True while this bar's start is still counted in LevelUps. Both the last callback and
    /// OnDestroy release the count, and this flag keeps the second of them from releasing it again.
    /// </summary>
    private bool _holding;

    /// <summary>A bar of the width under the parent: the level text on the left, the experience on the right.</summary>
    public static SliderRoot Create(Transform parent, float width)
    {
        var rect = UIBuilder.CreateRect(parent, "SliderRoot");
        rect.WithSize(width, 64);
        var root = rect.GameObject.AddComponent<SliderRoot>();
        var badge = UIBuilder.CreatePill(rect, "Level", UIStyle.Accent);
        badge.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(108, 48).WithPosition(0, 0);
        badge.RaycastTarget = false;
        root.lv = TaskLook.Label(badge.RectTransform, "Lv", "LV.0", UIStyle.CaptionSize + 2, Color.White, UIStyle.Bold);
        root.lv.RectTransform.Stretch();
        // The bar starts at 124, clear of the 108 wide badge, and is 128 narrower than the whole,
        // so it ends 4 short of the right edge: at width 600 it runs from 124 to 596.
        var bar = TaskLook.Bar(rect, "Slider", width - 128, TaskLook.BarHeight);
        ((RectTransform)bar.Transform).WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithPosition(124, -10);
        root.slider = bar;
        root.expText = TaskLook.Label(rect, "Exp", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleRight);
        root.expText.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(width - 128, 28).WithPosition(124, 14);
        return root;
    }

    protected override void Start()
    {
        // A caller that wants to start the bar itself must clear playOnStart before Start runs.
        if (playOnStart) Play();
    }

    protected override void OnDestroy()
    {
        // Killing the sequence also stops its last callback, which would have released the hold,
        // so the hold is released here; otherwise IsShowing would stay true.
        _sequence?.Kill();
        if (_holding) LevelUps.BarEnded();
        _holding = false;
    }

    /// <summary>The current experience over the current level's need; 0 without a row.</summary>
    public static float GetSliderValue()
    {
        var row = LevelConfig.GetLevelConfigItemById(TotalSaveData.Instance.currentLevels);
        if (row is null) return 0f;
        // A row that needs nothing counts as full, which also avoids a division by zero. With 30
        // experience and a count of 120 the share is 0.25.
        return row.count <= 0 ? 1f : Math.Clamp((float)TotalSaveData.Instance.currentExperience / row.count, 0f, 1f);
    }

    /// <summary>The bar's run for the experience gained since the picture was entered (see the type's summary).</summary>
    public void Play()
    {
        _sequence?.Kill();
        var save = TotalSaveData.Instance;
        // Comes before the row check so that a player at the top of the table, who has no row,
        // still gets the level and the top text.
        ShowTexts();
        var row = LevelConfig.GetLevelConfigItemById(save.currentLevels);
        if (row is null || slider is null) return;
        var session = GamingLogic.HasInstance ? GamingLogic.Instance : null;
        float e = save.currentExperience, c = Math.Max(1, row.count);
        var g = session?.currentFinishPiece ?? 0;
        var levelUp = session?.isLevelUp ?? false;
        // After a level-up the save already names the new level, so its share is no target for the
        // first fill; the bar goes to full and reaches the new share at the end of the sequence.
        var end = levelUp ? 1f : Math.Clamp(e / c, 0f, 1f);
        // With no regions gained there is no earlier point to start from, so the bar simply fills
        // from empty to its target.
        if (g <= 0)
        {
            slider.Value = 0f;
            _sequence = Tween.Sequence().Append(slider.DOValue(end, tweenTime).SetEase(Ease.OutCubic));
            return;
        }
        // The start is the share before the gain: with 50 experience, 20 of it new, and a need of
        // 200, the bar runs from 0.15 to 0.25. If the gain exceeds the experience left after a
        // level-up, the clamp starts it at 0.
        slider.Value = Math.Clamp((e - g) / c, 0f, 1f);
        _sequence = Tween.Sequence().Append(slider.DOValue(end, tweenTime).SetEase(Ease.OutCubic));
        if (!levelUp) return;
        // While the bar fills, it is the level just left that fills; the new one shows after the drop.
        if (lv is not null) lv.Value = TaskLook.Format("LV.{0}", Math.Max(0, save.currentLevels - 1));
        // The level just left was completed, so its need is shown on both sides, such as "100/100
        // XP".
        if (expText is not null && LevelConfig.GetLevelConfigItemById(save.currentLevels - 1) is { } left)
            expText.Value = TaskLook.Format("{0}/{1}", left.count, left.count) + " XP";
        _holding = true;
        LevelUps.BarStarted();
        // With tweenTime 1 the window opens after 1 + 1 + 0.1 + 0.4 + 1 + 1.5 = 5 seconds.
        // ShowTexts runs while the bar is empty, so the new level appears with the drop.
        // GetSliderValue is read now, as the sequence is built, not when its step begins.
        _sequence.AppendInterval(1f)
            .Append(slider.DOValue(0f, 0.1f))
            .AppendCallback(ShowTexts)
            .AppendInterval(0.4f)
            .Append(slider.DOValue(GetSliderValue(), 1f).SetEase(Ease.OutCubic))
            .AppendInterval(1.5f)
            .AppendCallback(() =>
            {
                // The window is asked for before the hold is released, so the hold still counts
                // while it opens. Clearing isLevelUp keeps a later Play in the same session from
                // running the level-up again.
                UIManager.Instance?.ShowWindow<Panel_GetExperience>();
                if (GamingLogic.HasInstance && GamingLogic.Instance is { } s) s.isLevelUp = false;
                if (_holding) LevelUps.BarEnded();
                _holding = false;
            });
    }

    /// <summary>A grant while the bar is on screen (the task panel): the bar runs to the new share, through full after a level-up.</summary>
    public void PlayGain(bool levelUp)
    {
        if (slider is null) return;
        _sequence?.Kill();
        // Read from the save, so the grant must be booked before this call. After a level-up this
        // is already the new level's share.
        var to = GetSliderValue();
        if (!levelUp)
        {
            ShowTexts();
            _sequence = Tween.Sequence().Append(slider.DOValue(to, 0.5f).SetEase(Ease.OutCubic));
            return;
        }
        // Takes 0.5 + 0.3 + 0.1 + 0.2 + 0.6 = 1.7 seconds. The texts change at 0.8, while the bar
        // is full and just before it drops. Unlike Play, this run neither opens the level-up
        // window nor counts in LevelUps.
        _sequence = Tween.Sequence()
            .Append(slider.DOValue(1f, 0.5f).SetEase(Ease.OutCubic))
            .AppendInterval(0.3f)
            .AppendCallback(ShowTexts)
            .Append(slider.DOValue(0f, 0.1f))
            .AppendInterval(0.2f)
            .Append(slider.DOValue(to, 0.6f).SetEase(Ease.OutCubic));
    }

    private void ShowTexts()
    {
        var save = TotalSaveData.Instance;
        if (lv is not null) lv.Value = TaskLook.Format("LV.{0}", save.currentLevels);
        if (expText is null) return;
        var row = LevelConfig.GetLevelConfigItemById(save.currentLevels);
        // No row means no further level to reach, so a fixed text replaces the "experience/need"
        // pair.
        expText.Value = row is null
            ? LocalizationManager.Localize("Level.Top")
            : TaskLook.Format("{0}/{1}", save.currentExperience, row.count) + " XP";
    }
}

/// <summary>
/// The level-up window: the new level and its message with its author, fading in, then the button. Closing
/// it offers the picture that unlocks at the new level, when there is one.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_GetExperience : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/SeasonTask/Panel_GetExperience";

    public Button? closeBtn;
    public Text? countText;
    public TaskBar? slider;
    public RectTransform? bg;
    public Text? levelUpDes;
    public Text? levelText;
    public GameObject? normalRoot;
    /// <summary>
    /// Holds the close button. Its Interactable flag gates the back key too, so neither can close
    /// the window before the fade has ended.
    /// </summary>
    public CanvasGroup? btnRoot;
    public float tweenTime = 1f;
    public bool isLevelUp = true;
    public int cureentFinishPieces;

    /// <summary>
    /// Button subscriptions made in OnInit, disposed together when the window is destroyed.
    /// </summary>
    private readonly CompositeDisposable _subs = new();
    private Sequence? _fade;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_GetExperience", 620, 760);
        var w = root.GameObject.AddComponent<Panel_GetExperience>();
        w.bg = card;
        var (star, _) = TaskLook.Badge(card, "Star", 168, UIStyle.Gold, TaskIcons.Star(), 0.62f);
        star.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -56);
        var title = PopupWindows.AddTitle(card, LocalizationManager.Localize("LevelUp.Title"), -266);
        title.FontSize = UIStyle.TitleSize;
        w.levelText = TaskLook.Label(card, "Level", "", UIStyle.HeadingSize, UIStyle.Accent, UIStyle.Bold);
        w.levelText.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 44).WithPosition(0, -322);
        var des = UIStyle.CreateText(card, "LevelUpDes", "", UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.Regular);
        des.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-96, 200).WithPosition(0, -460);
        w.levelUpDes = des;
        var normal = UIBuilder.CreateRect(card, "NormalRoot");
        normal.GameObject.SetActive(false);
        w.normalRoot = normal.GameObject;
        var buttons = UIBuilder.CreateRect(card, "BtnRoot");
        buttons.WithAnchor(AnchorPreset.BottomCenter).WithSize(460, 96).WithPosition(0, 56);
        w.btnRoot = buttons.GameObject.AddComponent<CanvasGroup>();
        w.closeBtn = UIStyle.CreateButton(buttons, "Close", LocalizationManager.Localize("LevelUp.Ok"), UIStyle.Accent, Color.White, 420);
        ((RectTransform)w.closeBtn.Transform).WithAnchor(AnchorPreset.MiddleCenter);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        cureentFinishPieces = GamingLogic.HasInstance ? GamingLogic.Instance?.currentFinishPiece ?? 0 : 0;
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseWindow()).AddTo(_subs);
        if (btnRoot is not null)
        {
            // Hidden and unresponsive at first; the sequence in OnShow fades the group in and then
            // switches it on.
            btnRoot.Alpha = 0f;
            btnRoot.Interactable = false;
        }
        normalRoot?.SetActive(false);
    }

    protected override void OnShow(UIWindowContextData? showData)
    {
        var level = TotalSaveData.Instance.currentLevels;
        Log.Info("[level] level-up window shows level " + level.ToString(CultureInfo.InvariantCulture));
        if (levelText is not null) levelText.Value = TaskLook.Format("LV.{0}", level);
        if (levelUpDes is null) return;
        // Only the alpha is set to 0; the text keeps its colour, and the fade below brings it
        // back.
        levelUpDes.Color = levelUpDes.Color with { A = 0f };
        var row = LevelConfig.GetLevelConfigItemById(level);
        levelUpDes.Value = row is null ? "" : row.msg + "\n\u2014\u2014\u2014\n" + row.author;
        // With tweenTime 1 the message fades in for 1.5 seconds, rests for 1.5, and the button
        // fades in for 1, so it reacts after 4 seconds. An empty sequence fills the button's place
        // when there is no group.
        _fade = Tween.Sequence()
            .Append(levelUpDes.DOFade(1f, tweenTime * 1.5f))
            .AppendInterval(1.5f)
            .Append(btnRoot is null ? Tween.Sequence() : btnRoot.DOFade(1f, 1f))
            .AppendCallback(() => { if (btnRoot is not null) btnRoot.Interactable = true; });
    }

    protected override void OnAndroidBackDown()
    {
        // Without a button group there is nothing to wait for, so the back key closes at once.
        if (btnRoot is null || btnRoot.Interactable) CloseWindow();
    }

    /// <summary>Closes the window, then offers the picture of the new level when one unlocks at it.</summary>
    public void CloseWindow()
    {
        Close(true);
        // The same lookup that Panel_UnlockNewPic makes as it shows, so that window is opened only
        // when there is a picture for it to offer.
        if (SODataManager.Instance?.GetItemDataByLevel(TotalSaveData.Instance.currentLevels) is not null)
            UIManager.Instance?.ShowWindow<Panel_UnlockNewPic>();
    }

    protected override void OnDestroyWindow()
    {
        // The fade's steps write to the text and the button group, so it must stop before they go.
        _fade?.Kill();
        _subs.Dispose();
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete)
    {
        // With no card to slide, onComplete is still called, because it is the caller's only word
        // that the animation is over.
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(bg, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? data, Action onComplete)
    {
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(bg, onComplete);
    }
}

/// <summary>The window that offers the picture unlocked at the player's new level: colour it now, or later.</summary>
[UIResPath(TemplatePath)]
public sealed class Panel_UnlockNewPic : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/Views/MainMenuPage/HomePage/Panel_UnlockNewPic";

    public RawImage? pic;
    public Button? colorBtn, noBtn;
    /// <summary>
    /// The "…" label over the frame. Its active state doubles as the loading flag: OnColor refuses
    /// to enter the picture while it is shown.
    /// </summary>
    public GameObject? loadingImage;
    public RectTransform? bg;
    public ResourcesItem? m_item;

    private readonly CompositeDisposable _subs = new();

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_UnlockNewPic", 620, 860);
        var w = root.GameObject.AddComponent<Panel_UnlockNewPic>();
        w.bg = card;
        PopupWindows.AddTitle(card, LocalizationManager.Localize("UnlockNewPic.Title"), -60);
        var frame = UIBuilder.CreatePanel(card, "Frame", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(440, 440).WithPosition(0, -112);
        var image = UIBuilder.CreateRawImage(frame.RectTransform, "Pic", null);
        image.RectTransform.Stretch(12);
        image.RaycastTarget = false;
        // Kept off until LoadPreview has put a texture in it, so no blank image covers the frame
        // meanwhile.
        image.Enabled = false;
        w.pic = image;
        var loading = TaskLook.Label(frame.RectTransform, "Loading", "\u2026", UIStyle.TitleSize, UIStyle.TextSecondary);
        loading.RectTransform.Stretch();
        w.loadingImage = loading.GameObject;
        w.colorBtn = PopupWindows.AddBottomButton(card, "Color", LocalizationManager.Localize("UnlockNewPic.Color"), UIStyle.Accent, Color.White, 0, 148, 440);
        w.noBtn = PopupWindows.AddBottomButton(card, "No", LocalizationManager.Localize("UnlockNewPic.Later"), UIStyle.Panel, UIStyle.TextSecondary, 0, 44, 440, 80);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        noBtn?.OnClickDelayAsObservable().Subscribe(_ => Close(true)).AddTo(_subs);
        colorBtn?.OnClickDelayAsObservable().Subscribe(_ => OnColor()).AddTo(_subs);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // Looked up at each show, as the player's level may have changed since the last one.
        m_item = SODataManager.Instance?.GetItemDataByLevel(TotalSaveData.Instance.currentLevels);
        // The task is not awaited: LoadPreview logs its own failures and hides the loading label
        // itself.
        if (m_item is not null) _ = LoadPreview(m_item.id);
        else loadingImage?.SetActive(false);
    }

    private async Task LoadPreview(int id)
    {
        loadingImage?.SetActive(true);
        try
        {
            // This return, like the ones below, still passes through the finally block, so the
            // label goes and the colour button is not left blocked.
            if (ResourceManager.Instance is not { } manager) return;
            var result = await manager.LoadPreviewFrom2LvAsync(id);
            // During the await the window may have been destroyed or moved on to another record,
            // so the result is used only if the id still matches.
            if (!this || pic is null || m_item?.id != id)
            {
                // A texture that arrives too late has no taker here, so it is destroyed, unless it
                // is already gone or is the very one the image shows.
                if (result.tex is { IsDestroyed: false } orphan && !ReferenceEquals(orphan, pic?.Texture)) EngineObject.DestroyImmediate(orphan);
                return;
            }
            if (result.tex is null) return;
            pic.LoadPictureSmart(result.url, result.tex, CurrentImage.id);
            pic.Enabled = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[level] new picture preview " + id.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
        finally
        {
            // Also runs after a failed load, so a picture without a preview can still be entered.
            // The window itself is checked first, since it may have been destroyed by then.
            if (this) loadingImage?.SetActive(false);
        }
    }

    protected override void OnAndroidBackDown() => Close(true);

    /// <summary>Enters the new picture in colour by number; while its preview loads, a toast asks to wait.</summary>
    public void OnColor()
    {
        // With no picture at this level the button only closes the window.
        if (m_item is null) { Close(true); return; }
        if (loadingImage is { ActiveSelf: true })
        {
            Toast.Show(LocalizationManager.Localize("AdImagePopupView.LoadingPicture"), E_toastType.down);
            return;
        }
        // Held in a local so that the steps after Close work on the same record whatever becomes
        // of the field.
        var item = m_item;
        Close(true);
        var ui = UIManager.InstanceNotAutoCreate;
        // The finish screen, the level-up window and the task panel may still be open underneath;
        // they are destroyed before the new picture is entered. The manager is fetched without
        // creating one, and with none these steps are skipped.
        if (ui?.GetWindow<VictoryView>(false, false) is { } victory) ui.DestroyWindow(victory);
        ui?.DestroyWindow<Panel_GetExperience>();
        ui?.DestroyWindow<Panel_Task>();
        FlowHooks.HideMainMenu();
        // Set before EnterGameById, so that the chosen mode is already in place when the picture
        // is entered.
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        EnterGameManager.Instance?.EnterGameById(item.id);
        CurrentImage.resItem = item;
        CurrentImage.id = item.id;
        ModeWindows.SendPicEnter(item.id);
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    public void EnterAnimation(UIWindowContextData? data, Action onComplete)
    {
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(bg, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? data, Action onComplete)
    {
        // As on the way in, a missing card must not hold up the close, so completion is reported
        // straight away.
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(bg, onComplete);
    }
}
