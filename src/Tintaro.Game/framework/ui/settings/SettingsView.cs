/*
 * Runs the full-screen settings window and the developer scene that opens it. BuildTemplate
 * creates the window in code, using Panel_Setting's row helpers so both windows share one look,
 * and fills the fields that the hooks use. OnInit connects the buttons, OnStart connects the
 * switches and the log-in section, and OnBeforeShow refreshes the log-in section. Every way out
 * calls Close(true); the slides themselves are in EnterAnimation and ExitAnimation, which move
 * content and report back through a callback. SettingsViewScene registers a scene whose driver
 * shows the window in its Start.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Server;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>
/// The older, full-screen settings window: the same switches, clear cache and feedback as the drawer
/// (<see cref="Panel_Setting"/>), plus the log-in section, a share entry and the music choice. It slides in
/// from the right and back out; the close button, the mask and the back key close it. No entry of the game
/// opens it: the developer scene "settings-view" shows it.
/// </summary>
[UIResPath(Path)]
public sealed class SettingsView : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// Used for the UIResPath attribute and for registering the template, so both refer to the same
    /// key.
    /// </summary>
    public const string Path = "Prefabs/PopUpWindows/SettingsView";

    // Set with the layout.
    public Button? feedBackButton, closeBtn, clearCacheBtn, shareBtn, musicBtn;
    /// <summary>
    /// Assigned by BuildTemplate and handed to Panel_Setting.WireSwitches in OnStart; a layout may
    /// leave any of them null.
    /// </summary>
    public Toggle? musicToggle, soudToggle, vibrationToggle, hideFinishPicToggle;
    /// <summary>
    /// The slide moves content, which holds the whole visible window; bgRect is the background
    /// inside it and only has its position reset.
    /// </summary>
    public RectTransform? content, bgRect;
    public LoginRoot? loginRoot;
    /// <summary>Objects nothing reads (the phone layout's own).</summary>
    public List<GameObject> iosShowingObjs = new();
    /// <summary>Objects hidden whenever the window shows.</summary>
    public List<GameObject> closeObjs = new();
    public Text? verText;

    /// <summary>
    /// The music preference, fetched in OnStart just before the switches are wired.
    /// </summary>
    public Musician? handler;

    /// <summary>
    /// Holds the five button subscriptions until OnDestroyWindow disposes them.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        // Takes the drawer's mask strength, so both settings windows darken the game equally.
        property.bgMaskAlpha = Panel_Setting.MaskAlpha;
    }

    protected override void OnInit()
    {
        // Each button is optional: a missing one is skipped and the others still work. Clear cache
        // and feedback go to Panel_Setting, so a change there applies to this window as well.
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => Close(true)).AddTo(_subscriptions);
        clearCacheBtn?.OnClickDelayAsObservable().Subscribe(_ => Panel_Setting.ClearCache()).AddTo(_subscriptions);
        feedBackButton?.OnClickDelayAsObservable().Subscribe(_ => Panel_Setting.OnFeedback()).AddTo(_subscriptions);
        shareBtn?.OnClickDelayAsObservable().Subscribe(_ => OnShare()).AddTo(_subscriptions);
        musicBtn?.OnClickDelayAsObservable().Subscribe(_ => OpenBGMView()).AddTo(_subscriptions);
    }

    /// <summary>
    /// Done before the window appears, so the log-in row is up to date when the slide starts.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData) => loginRoot?.RefreshView();

    protected override void OnStart()
    {
        // Has to come before WireSwitches, which receives the value as an argument and would
        // otherwise be given null.
        handler = Musician.Instance;
        Panel_Setting.WireSwitches(musicToggle, soudToggle, vibrationToggle, hideFinishPicToggle, handler);
        if (verText is not null) verText.Value = "v" + AppConst.CurrentVersion;
        loginRoot?.OnInit();
    }

    protected override void OnShow(UIWindowContextData? showData)
    {
        // The list is empty in the window BuildTemplate makes, so this matters only for a layout
        // that fills it. The inner check skips objects that are null or already destroyed.
        foreach (var go in closeObjs)
            if (go) go.SetActive(false);
        // Puts the background back in place inside content; the slide moves its parent, so the two
        // do not conflict.
        if (bgRect is not null) bgRect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Closes through the same call as the close button, without a guard of its own.
    /// </summary>
    protected override void OnClickBgMask() => Close(true);

    protected override void OnAndroidBackDown() => Close(true);

    /// <summary>The share text: a line about the game, a line break and a space, then the store page.</summary>
    public static string ShareText() =>
        LocalizationManager.Localize("Settings.ShareText") + "\n " + AppConfig.Current.StoreUrl;

    /// <summary>Shares the game: the share text with the newest finished picture the player painted.</summary>
    public void OnShare()
    {
        // Looked up at each tap, so a picture painted since the window opened is found. With no
        // picture Share is not called at all, and the player gets the same toast as for a share
        // that failed.
        var image = NewestPaintedPreview();
        if (image is null || !FinishShare.Share(image, ShareText()))
            Toast.Show(LocalizationManager.Localize("VictoryView.ShareFailed"), E_toastType.down, 1.5f);
    }

    /// <summary>
    /// Full path of the most recently written PNG in the painted-preview folder, or null when there
    /// is none or the folder cannot be read.
    /// </summary>
    private static string? NewestPaintedPreview()
    {
        try
        {
            var folder = System.IO.Path.Combine(Application.PersistentDataPath, AppConst.PAINTED_PREVIEW_IMAGE_PATH);
            // A missing folder is treated as "no picture yet" and is not logged as an error.
            if (!Directory.Exists(folder)) return null;
            // Looks only at the folder itself, not at subfolders, and sorts by write time, so a
            // picture painted again counts as new. For files written at 10:00 and 12:00 the second
            // is returned; an empty folder gives null.
            return new DirectoryInfo(folder).EnumerateFiles("*.png").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure stays in the log; the caller sees null and shows its usual toast.
            Log.Warning("[settings] no picture to share: " + e.Message);
            return null;
        }
    }

    /// <summary>The music choice window.</summary>
    public void OpenBGMView() => UIManager.Instance?.ShowWindow<MusicianView>();

    /// <summary>
    /// Slides content in from the right and calls onComplete at the end.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // Without content there is nothing to move, but the callback still has to run, or a caller
        // waiting for it would never continue.
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, onComplete);
    }

    /// <summary>
    /// The counterpart of EnterAnimation with the same duty: onComplete is called at once when
    /// there is no content, and otherwise handed to the slide.
    /// </summary>
    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

    protected override void OnDestroyWindow()
    {
        // Stops a slide that still targets content, so it does not go on writing to a destroyed
        // object.
        if (content is not null) Tweens.Kill(content);
        _subscriptions.Dispose();
    }

    // ---- template -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    /// <summary>
    /// Builds the window from back to front: content with its background, the header card, then the
    /// scrolling rows. A new control needs its field set here and its listener added in OnInit or
    /// OnStart.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("SettingsView");
        // Kept inactive until the fields are filled, so nothing that runs on activation finds them
        // empty.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<SettingsView>();

        var content = UIBuilder.CreateRect(root, "Content");
        content.Stretch();
        // Everything visible is placed under content, so moving this one rectangle slides the
        // whole window.
        w.content = content;
        var bg = UIBuilder.CreateImage(content, "Bg", UIStyle.Background);
        bg.RectTransform.Stretch();
        w.bgRect = bg.RectTransform;

        // The header: the game's name in a warm gradient on a rounded accent card.
        var card = UIBuilder.CreateImage(content, "Header", UIStyle.Accent);
        // The card begins one margin below the top and is 200 high; the list's top inset further
        // down relies on both numbers.
        card.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 200).WithPosition(0, -UIStyle.Margin);
        var corners = card.GameObject.AddComponent<UICornerRadius>();
        corners.cornerRadius = 0.28f;
        corners.smooth = 0.02f;
        var name = UIStyle.CreateText(card.RectTransform, "Name", "Tintaro", 72, Color.White, UIStyle.Bold, TextAnchor.MiddleLeft);
        // The bottom inset of 76 is the title's offset of 28 plus its height of 48, so the name
        // sits directly above the title. The 140 on the right keeps it clear of the close button.
        name.RectTransform.Stretch(40, 76, 140, 14);
        name.RaycastTarget = false;
        var gradient = name.GameObject.AddComponent<GradientText>();
        gradient.OneColor = new Color32(255, 255, 255, 255);
        gradient.TwoColor = (Color32)UIStyle.Gold;
        gradient.m_Whole = Whole.Every;
        // Runs from white at the top to gold at the bottom, in place of the plain white the text
        // was created with.
        gradient.m_GradientType = GradientType.TopToDown;
        var title = Panel_Setting.Label(card.RectTransform, "Title", "Settings.Title", UIStyle.BodySize, new Color(1f, 1f, 1f, 0.9f), UIStyle.SemiBold, TextAnchor.MiddleLeft);
        title.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithPivot(0.5f, 0f).WithSize(-80, 48).WithPosition(0, 28);

        var close = UIBuilder.CreateRect(card.RectTransform, "Close");
        // Centred 60 units in from the card's top right corner, so the 88-unit tap area covers 16
        // to 104 units from the right edge.
        close.WithAnchor(AnchorPreset.TopRight).WithPivot(0.5f, 0.5f).WithSize(88, 88).WithPosition(-60, -60);
        var disc = UIBuilder.CreateImage(close, "Disc", new Color(1f, 1f, 1f, 0.25f), UISprites.Circle());
        disc.RectTransform.Stretch();
        var x = UIStyle.CreateText(close, "X", "×", UIStyle.TitleSize, Color.White, UIStyle.Regular, TextAnchor.MiddleCenter);
        x.RectTransform.Stretch();
        // The cross ignores touches, so a tap on it reaches the disc below, which also shows the
        // press tint.
        x.RaycastTarget = false;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = disc;
        w.closeBtn = closeButton;

        var listRect = UIBuilder.CreateRect(content, "List");
        // The top inset is the 200-high card plus a margin above and a margin below it. Change it
        // together with the card's height.
        listRect.Stretch(0, 0, 0, 200 + 2 * UIStyle.Margin);
        listRect.GameObject.AddComponent<RectMask2D>();
        var catcher = UIBuilder.CreateImage(listRect, "Catcher", new Color(0, 0, 0, 0));
        catcher.RectTransform.Stretch();
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        // Vertical scrolling only; unlike the drawer's list, this one has no swipe to close.
        scroll.Horizontal = false;
        var list = UIBuilder.CreateRect(listRect, "Rows");
        list.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f);
        scroll.Content = list;

        // Starts at the top of the list and falls with each helper call. Two headings and nine
        // rows take 2 * 80 + 9 * 96 = 1024 units, so y is -1024 when the version text is placed.
        var y = 0f;
        y = Panel_Setting.Section(list, "Settings.Sound.Section", y);
        w.musicToggle = Panel_Setting.SwitchRow(list, "Music", "Settings.Music", ref y);
        w.soudToggle = Panel_Setting.SwitchRow(list, "Sound", "Settings.Sound", ref y);
        w.vibrationToggle = Panel_Setting.SwitchRow(list, "Vibration", "Settings.Vibration", ref y);
        w.musicBtn = Panel_Setting.ButtonRow(list, "Tunes", "GamingSetting.Tunes", ref y);
        y = Panel_Setting.Section(list, "Settings.Library.Section", y);
        w.hideFinishPicToggle = Panel_Setting.SwitchRow(list, "HideFinished", "Settings.HideFinished", ref y);
        w.clearCacheBtn = Panel_Setting.ButtonRow(list, "ClearCache", "Settings.ClearCache", ref y);
        w.feedBackButton = Panel_Setting.ButtonRow(list, "Feedback", "Settings.Feedback", ref y);
        w.shareBtn = Panel_Setting.ButtonRow(list, "Share", "Settings.Share", ref y);
        var login = Panel_Setting.ButtonRow(list, "Login", "Settings.Login", ref y);
        // The log-in component sits on its own row and is given that row's button. OnInit connects
        // no click for it, because the window leaves the row to LoginRoot.
        var loginRoot = login.GameObject.AddComponent<LoginRoot>();
        loginRoot.loginBtn = login;
        w.loginRoot = loginRoot;
        var ver = UIStyle.CreateText(list, "Version", "v" + AppConst.CurrentVersion, UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.MiddleCenter);
        ver.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 72).WithPosition(0, y - 16);
        ver.RaycastTarget = false;
        w.verText = ver;
        // The version text begins 16 below y and is 72 high; the remaining 16 of the 104 are space
        // at the bottom.
        y -= 104;
        // The scroll height is the distance covered: 1024 + 104 = 1128 units.
        list.SizeDelta = new Vector2(0, -y);

        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}

/// <summary>Developer scene "settings-view": the older settings window over the library's background.</summary>
public static class SettingsViewScene
{
    /// <summary>
    /// The name the scene is registered under, and so the one to load it by.
    /// </summary>
    public const string SceneName = "settings-view";

    /// <summary>
    /// Only registers the scene; the body runs when the scene is loaded.
    /// </summary>
    public static void Register() => SceneManager.Register(SceneName, _ =>
    {
        // Done before the driver exists, since its Start opens a window full of localised labels.
        I18n.Instance.Init();
        // The sound switches act on the audio manager and the music choice; both are made here.
        if (AudioManager.Instance is null || Musician.Instance is null) Log.Warning("[settings] no audio manager");
        // The window is not opened here but in the driver's Start, once the scene is running.
        new GameObject("Settings view").AddComponent<SettingsViewDriver>();
    });
}

/// <summary>Opens the older settings window once the scene runs.</summary>
public sealed class SettingsViewDriver : Behaviour
{
    /// <summary>
    /// Shows nothing when there is no UI manager.
    /// </summary>
    protected override void Start() => UIManager.Instance?.ShowWindow<SettingsView>();
}
