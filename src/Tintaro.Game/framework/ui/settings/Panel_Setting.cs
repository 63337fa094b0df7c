/*
 * Builds and runs the right-hand settings drawer. BuildTemplate assembles the window in code and
 * stores its controls in the fields; RegisterTemplate ties that builder to Path when the module
 * loads. OnInit then fills the switches from stored state and connects buttons, switches and the
 * list's swipe, and OnShow slides the panel in. The mask, the back key and the swipe all end in
 * SlideOutAndClose, where _closing lets one slide run at a time. The layout helpers share a
 * running y that starts at 0 and falls with each row, and its final value gives the scroll height.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Screens;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>
/// The settings drawer: music, sound effects, vibration, hiding finished pictures, clearing the image caches,
/// a feedback mail, the credits of every bundled asset and the app's version. It slides in from the right;
/// a tap on the mask, the back key or a left swipe on its list slides it out and closes it.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_Setting : BaseWindow
{
    /// <summary>
    /// Serves both as the UIResPath of the class and as the key the template is registered under,
    /// so the two cannot drift apart.
    /// </summary>
    public const string Path = "Prefabs/PopUpWindows/Panel_Setting";
    /// <summary>
    /// X positions of the panel's centre, measured from the screen's right edge. With a width of
    /// 520, a centre at -260 puts the panel's right edge exactly on the screen edge, so a change to
    /// PanelWidth needs a matching change to ShownX.
    /// </summary>
    public const float ShownX = -260f, HiddenX = 253f, SlideSeconds = 0.8f;
    public const float PanelWidth = 520f;
    public const float MaskAlpha = 0.6f;

    // Set with the layout.
    public RectTransform? bg;
    public Button? feedBackButton, clearCacheBtn;
    public Toggle? musicToggle, soudToggle, vibrationToggle, hideFinishPicToggle;
    public Text? verText;
    public ScrollRect? list;

    /// <summary>The music preference, taken at initialisation.</summary>
    public Musician? handler;

    /// <summary>
    /// Holds the button subscriptions made in OnInit; OnDestroyWindow disposes them together.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// Set by the first call to SlideOutAndClose and cleared by OnShow; while it is true, further
    /// close requests are ignored.
    /// </summary>
    private bool _closing;

    /// <summary>Whether the drawer is sliding out (it closes when the slide ends).</summary>
    public bool IsClosing => _closing;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        // A popup over a black mask; the mask's taps arrive in OnClickBgMask.
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = MaskAlpha;
    }

    protected override void OnInit()
    {
        // Taken before the switches are set up, because their listeners go through this field. If
        // it is null, a switch still moves but changes no sound or vibration setting.
        handler = Musician.Instance;
        SetUpSwitches();
        clearCacheBtn?.OnClickDelayAsObservable().Subscribe(_ => OnClearCacheBtnClick()).AddTo(_subscriptions);
        feedBackButton?.OnClickDelayAsObservable().Subscribe(_ => OnFeedback()).AddTo(_subscriptions);
        // The swipe is connected only when the list carries a ScollRectNest, which BuildTemplate
        // adds; a layout without one still closes by the mask or the back key.
        if (list is not null && list.GameObject.GetComponent<ScollRectNest>() is { } nest) nest.onSwipeLeft = SlideOutAndClose;
    }

    protected override void OnStart()
    {
        // Writes the version again on the live window, over the text the template was built with.
        if (verText is not null) verText.Value = "v" + AppConst.CurrentVersion;
    }

    /// <summary>The switches show the stored states first; only then do they listen, so opening changes nothing.</summary>
    private void SetUpSwitches()
    {
        // The audio flags say "muted" while the switches say "on", so each value is negated here
        // and negated back in the listeners. Without an audio manager the three switches show off.
        var audio = AudioManager.Instance;
        musicToggle?.SetIsOnWithoutNotify(audio is not null && !audio.IsMuteMusic);
        soudToggle?.SetIsOnWithoutNotify(audio is not null && !audio.IsMuteEffect);
        vibrationToggle?.SetIsOnWithoutNotify(audio is not null && !audio.IsMuteVibration);
        // A missing preference reads as 0, so finished pictures are shown until the player chooses
        // otherwise.
        hideFinishPicToggle?.SetIsOnWithoutNotify(Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 0) == 1);

        musicToggle?.OnValueChanged.AddListener(on => handler?.MuteMusic(!on));
        soudToggle?.OnValueChanged.AddListener(on => handler?.MuteAudioEffect(!on));
        vibrationToggle?.OnValueChanged.AddListener(on => handler?.MuteVibration(!on));
        hideFinishPicToggle?.OnValueChanged.AddListener(SetHideFinished);
    }

    /// <summary>Stores the hide-finished choice and tells the library lists to filter again.</summary>
    public static void SetHideFinished(bool hide)
    {
        // Stored as 1 or 0, the form SetUpSwitches compares with 1. The value is written and saved
        // before the notification, so a subscriber that reads the preference gets the new choice.
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, hide ? 1 : 0);
        Prefs.Save();
        Colouring.GamingLogic.Instance?.HideAllFinishPic.OnNext(Unit.Default);
    }

    protected override void OnShow(UIWindowContextData? showData)
    {
        // Lets a window that is shown again be closed again.
        _closing = false;
        if (bg is null) return;
        // Stops a slide still running on the panel, which would otherwise compete with the new one
        // for the same position.
        Tweens.Kill(bg);
        // The opening slide starts at 253 + 520 / 2 = 513. The panel's left edge is then 253 units
        // beyond the screen's right edge, so nothing of it shows on the first frame.
        bg.AnchoredPosition = new Vector2(HiddenX + PanelWidth / 2f, bg.AnchoredPosition.Y);
        // The panel is set as the tween's target so that Tweens.Kill(bg) can find it here, in
        // SlideOutAndClose and in OnDestroyWindow.
        bg.DOAnchorPosX(ShownX, SlideSeconds).SetEase(Ease.OutQuart).SetTarget(bg);
    }

    protected override void OnClickBgMask() => SlideOutAndClose();

    protected override void OnAndroidBackDown() => SlideOutAndClose();

    /// <summary>Slides the drawer out; the window closes (hidden, then destroyed) when the slide ends.</summary>
    public void SlideOutAndClose()
    {
        // A second tap on the mask or another back press during the slide would otherwise restart
        // it and schedule a second close.
        if (_closing) return;
        _closing = true;
        if (bg is not null)
        {
            // Closing during the opening slide starts from wherever the panel is now, since its
            // position is not reset.
            Tweens.Kill(bg);
            bg.DOAnchorPosX(HiddenX, SlideSeconds).SetEase(Ease.InQuart).SetTarget(bg);
        }
        // The close is timed separately from the slide, so it also happens when bg is null. The
        // window may be destroyed during the wait, and the check on this skips Close in that case.
        Tween.DelayedCall(SlideSeconds, () => { if (this) Close(true); });
    }

    // ---- clear cache ----------------------------------------------------------------------------------

    /// <summary>Runs the disk clean-up and reports what it freed in a toast.</summary>
    public void OnClearCacheBtnClick()
    {
        Log.Info("OnClearCacheBtnClick");
        float bytes;
        // Without a resource manager the result is 0, which is reported as "Nothing to clean".
        try { bytes = ResourceManager.Instance?.ClearDiskCaches() ?? 0f; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A disk error is logged and counted as 0 bytes, so the player still gets a toast
            // instead of an exception from a tap.
            Log.Warning("[settings] clear cache: " + e.Message);
            bytes = 0f;
        }
        var message = CacheReport(bytes);
        Log.Info("[settings] " + message);
        Toast.Show(message, E_toastType.down, 1f);
    }

    /// <summary>The clear-cache message for <paramref name="bytes"/> freed: "Clean 0.50 KB", "Clean 3.00 M" or "Nothing to clean".</summary>
    public static string CacheReport(float bytes)
    {
        // Each step divides by 1024: 512 bytes give 0.5 KB, and 3145728 bytes give 3072 KB and
        // then 3 M.
        var kb = bytes / 1024f;
        var mb = kb / 1024f;
        // Below one M the amount is shown in KB, and exactly 1048576 bytes already read "Clean
        // 1.00 M". Only a result of zero gives "Nothing to clean"; a single byte reads "Clean 0.00
        // KB". The invariant culture keeps the decimal point a dot in every language.
        if (mb < 1f)
            return mb == 0f ? "Nothing to clean" : string.Format(CultureInfo.InvariantCulture, "Clean {0} KB", kb.ToString("F2", CultureInfo.InvariantCulture));
        return string.Format(CultureInfo.InvariantCulture, "Clean {0} M", mb.ToString("F2", CultureInfo.InvariantCulture));
    }

    // ---- feedback -------------------------------------------------------------------------------------

    private static void OnFeedback()
    {
        // The version is appended to the subject, so a mail tells which build it is about. Open
        // returns false both for a refused address and for a mail program that did not start, and
        // the player sees the same toast for either.
        if (!MailLink.Open(AppConfig.Current.FeedbackEmail, AppConst.EMAIL_SUBJECT + AppConst.CurrentVersion))
            Toast.Show(LocalizationManager.Localize("Settings.NoMail"), E_toastType.down, 1.5f);
    }

    /// <summary>
    /// Ends what could still act on the window after it is gone: the slide on bg and the button
    /// subscriptions.
    /// </summary>
    protected override void OnDestroyWindow()
    {
        if (bg is not null) Tweens.Kill(bg);
        _subscriptions.Dispose();
    }

    // ---- template -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    /// <summary>
    /// Height of a switch or button row, and also the step by which y falls after one, so rows
    /// touch without a gap.
    /// </summary>
    private const float RowHeight = 96f;

    /// <summary>
    /// Returns a complete, active window. Every field the window's hooks use is assigned here, so a
    /// control added to the class also has to be created and stored here.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("Panel_Setting");
        // Stays inactive until the end, so that nothing that runs on activation meets a half-built
        // window with empty fields.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<Panel_Setting>();

        var bg = UIBuilder.CreateRect(root, "Bg");
        // Anchored to the full height of the right edge: the width is fixed at PanelWidth, and a
        // height delta of 0 follows the screen. The centred pivot is what the X constants count
        // from.
        bg.AnchorMin = new Vector2(1, 0);
        bg.AnchorMax = new Vector2(1, 1);
        bg.Pivot = new Vector2(0.5f, 0.5f);
        bg.SizeDelta = new Vector2(PanelWidth, 0);
        bg.AnchoredPosition = new Vector2(HiddenX + PanelWidth / 2f, 0);
        var shadow = UIBuilder.CreateShadow(bg, "Shadow", 0);
        shadow.RectTransform.Stretch();
        var panel = UIBuilder.CreateImage(bg, "Panel", UIStyle.Panel);
        panel.RectTransform.Stretch();
        w.bg = bg;

        var title = Label(bg, "Title", "Settings.Title", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 96).WithPosition(0, -48);

        // The list: the nest component first, so it sees a drag before the scroll view does.
        var listRect = UIBuilder.CreateRect(bg, "List");
        // Leaves 120 units free at the top for the title, which is 96 high.
        listRect.Stretch(0, 0, 0, 120);
        listRect.GameObject.AddComponent<RectMask2D>();
        // A fully transparent image behind the rows, giving drags something to hit where no row
        // lies.
        var catcher = UIBuilder.CreateImage(listRect, "Catcher", new Color(0, 0, 0, 0));
        catcher.RectTransform.Stretch();
        var nest = listRect.GameObject.AddComponent<ScollRectNest>();
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        // The list itself scrolls only up and down; sideways drags are left to the nest component,
        // whose left swipe closes the drawer.
        scroll.Horizontal = false;
        scroll.ForwardCrossAxisDrags = false;
        nest.scrollRect = scroll;
        w.list = scroll;

        var content = UIBuilder.CreateRect(listRect, "Content");
        // Pinned to the top with its pivot there, so the content grows downwards and row positions
        // are negative offsets from its upper edge.
        content.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f);
        scroll.Content = content;

        // Rows move y by reference because they return their control, while headings and credits
        // return the new y. The headings and six rows take 3 * 80 + 6 * 96 = 816 units, so the
        // credits start at y = -816.
        var y = 0f;
        y = Section(content, "Settings.Sound.Section", y);
        w.musicToggle = SwitchRow(content, "Music", "Settings.Music", ref y);
        w.soudToggle = SwitchRow(content, "Sound", "Settings.Sound", ref y);
        w.vibrationToggle = SwitchRow(content, "Vibration", "Settings.Vibration", ref y);
        y = Section(content, "Settings.Library.Section", y);
        w.hideFinishPicToggle = SwitchRow(content, "HideFinished", "Settings.HideFinished", ref y);
        w.clearCacheBtn = ButtonRow(content, "ClearCache", "Settings.ClearCache", ref y);
        w.feedBackButton = ButtonRow(content, "Feedback", "Settings.Feedback", ref y);
        y = Section(content, "Settings.Credits", y);
        foreach (var credit in AssetCredits.All) y = CreditRow(content, credit, y);
        var ver = UIStyle.CreateText(content, "Version", "v" + AppConst.CurrentVersion, UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.MiddleCenter);
        ver.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 72).WithPosition(0, y - 16);
        ver.RaycastTarget = false;
        w.verText = ver;
        // The version line starts 16 below y and is 72 high, so 88 units bring y exactly to its
        // lower edge.
        y -= 88;
        // The terms, the privacy page and the notice about the player's choices.
        var legal = UIStyle.CreateText(content, "Legal", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.MiddleCenter);
        legal.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 56).WithPosition(0, y);
        legal.GameObject.AddComponent<RichText>().localizationKey = "Settings.Legal";
        y -= 88;
        // y is negative by now, so its negation is the content's height: 816, plus 112 for each
        // credit, plus 88 twice. A row added without moving y would overlap the next one and be
        // missing from the scroll range.
        content.SizeDelta = new Vector2(0, -y);

        // Activated only now that the fields are set and the content has its height.
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>
    /// Adds a heading and returns the y for whatever follows: 8 units of space, 64 of text and 8
    /// more make the 80 it takes.
    /// </summary>
    private static float Section(RectTransform content, string key, float y)
    {
        var head = Label(content, "Section", key, UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.LowerLeft);
        head.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 64).WithPosition(0, y - 8);
        return y - 80;
    }

    /// <summary>
    /// Creates a row with a pill switch and lowers y by one row. The returned toggle has no
    /// listener yet; the window adds those after it has shown the stored state.
    /// </summary>
    private static Toggle SwitchRow(RectTransform content, string name, string key, ref float y)
    {
        var row = Row(content, name, key, y);
        var track = UIBuilder.CreatePill(row, "Switch", UIStyle.Divider);
        // The pivot is the centre of the 88-wide track, so the extra 44 puts its right edge one
        // margin from the row's edge.
        track.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPivot(0.5f, 0.5f).WithSize(88, 48).WithPosition(-UIStyle.Margin - 44, 0);
        var fill = UIBuilder.CreatePill(track.RectTransform, "On", UIStyle.Accent);
        fill.RectTransform.Stretch();
        // The fill and the knob ignore touches, so they do not take a tap meant for the row.
        fill.RaycastTarget = false;
        var knob = UIBuilder.CreateImage(track.RectTransform, "Knob", Color.White, UISprites.Circle());
        knob.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 40);
        knob.RaycastTarget = false;
        // The whole row switches; the track shows the state.
        var toggle = row.GameObject.AddComponent<Toggle>();
        // The toggle has no tint of its own; SwitchView receives the fill and the knob to display
        // the state.
        toggle.Transition = SelectableTransition.None;
        var view = row.GameObject.AddComponent<SwitchView>();
        view.toggle = toggle;
        view.fill = fill.GameObject;
        view.knob = knob.RectTransform;
        y -= RowHeight;
        return toggle;
    }

    /// <summary>
    /// Creates a tappable row with a chevron and lowers y by one row; the caller subscribes to the
    /// returned button.
    /// </summary>
    private static Button ButtonRow(RectTransform content, string name, string key, ref float y)
    {
        var row = Row(content, name, key, y);
        var chevron = UIStyle.CreateText(row, "Chevron", "›", UIStyle.HeadingSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.MiddleRight);
        chevron.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPivot(1f, 0.5f).WithSize(48, RowHeight).WithPosition(-UIStyle.Margin, 0);
        chevron.RaycastTarget = false;
        var button = row.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.ColorTint;
        // The row's own background image takes the press tint, so the whole row reacts and not
        // just the chevron.
        button.TargetGraphic = row.GameObject.GetComponent<Image>();
        y -= RowHeight;
        return button;
    }

    /// <summary>
    /// The common base of switch and button rows: background, label and divider. It does not move
    /// y; the callers do that after adding their own parts.
    /// </summary>
    private static RectTransform Row(RectTransform content, string name, string key, float y)
    {
        var row = UIBuilder.CreateImage(content, name, UIStyle.Panel);
        row.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(0, RowHeight).WithPosition(0, y);
        var label = Label(row.RectTransform, "Label", key, UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Regular, TextAnchor.MiddleLeft);
        // The 140 units on the right keep the label clear of the switch or chevron.
        label.RectTransform.Stretch(UIStyle.Margin, 0, 140, 0);
        var line = UIBuilder.CreateImage(row.RectTransform, "Divider", UIStyle.Divider);
        line.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithPivot(0.5f, 0f).WithSize(-2 * UIStyle.Margin, 2).WithPosition(0, 0);
        line.RaycastTarget = false;
        return row.RectTransform;
    }

    /// <summary>
    /// Adds two lines for one asset and returns the next y. The name covers 8 to 42 units below y
    /// and the detail 44 to 104, which leaves 8 before the next credit at 112.
    /// </summary>
    private static float CreditRow(RectTransform content, AssetCredit credit, float y)
    {
        var name = UIStyle.CreateText(content, "Credit", credit.Asset, UIStyle.CaptionSize + 2, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.UpperLeft);
        name.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 34).WithPosition(0, y - 8);
        name.RaycastTarget = false;
        var detail = UIStyle.CreateText(content, "CreditDetail", credit.Author + " · " + credit.Licence, UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.UpperLeft);
        detail.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, 60).WithPosition(0, y - 44);
        detail.RaycastTarget = false;
        return y - 112;
    }

    /// <summary>
    /// Creates a text that shows its translation at once and also keeps the key in a LocalizedText
    /// component. It ignores touches, so a tap on a row's label reaches the row.
    /// </summary>
    private static Text Label(Transform parent, string name, string key, float size, Color color, Tintaro.Engine.Graphics.Font? font, TextAnchor alignment)
    {
        var text = UIStyle.CreateText(parent, name, LocalizationManager.Localize(key), size, color, font, alignment);
        text.GameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        text.RaycastTarget = false;
        return text;
    }
}
