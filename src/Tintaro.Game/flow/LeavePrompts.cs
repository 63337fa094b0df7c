/*
 * Builds and runs the cards that ask a player who is leaving a picture whether to stay or go. When
 * the module loads, a build function is registered under each window's path; that function makes
 * the card and fills the window component's fields, which OnStart and OnInit later use to hook the
 * buttons. The opener supplies the real exit work in OnClickQuite, and Leave runs it after closing
 * the card. Two prompts also switch EventManager.IsInPaint off while they are up, whereas the
 * rewarded offer leaves it alone.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Flow;

/// <summary>
/// The shared shape of the leave-picture prompts: a card over a black mask with "keep painting" and
/// "leave"; leave (and the back key) closes and runs <see cref="OnClickQuite"/>. The prompts' own rewards
/// and offers come with them; until then each is this plain choice.
/// </summary>
public abstract class LeavePromptBase : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// Set by the code that opens the prompt; while it is null, leaving only closes the card.
    /// </summary>
    public Action? OnClickQuite;
    public RectTransform? panel;
    public Button? stayBtn, leaveBtn;
    /// <summary>A mail to the feedback address about this picture (the first-leave and regular prompts).</summary>
    public Button? feedBackBtn;
    public Text? titleText, continueBtnText, quitBtnText;

    /// <summary>
    /// Read by OnInitProperty, so a prompt changes its layer by overriding this alone, as
    /// QuitGameNoticeView does.
    /// </summary>
    protected virtual UIWindowType Layer => UIWindowType.Popup5;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = Layer;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        // EnterAnimation passes this same value to the opening tween, so the mask's strength is
        // set only here.
        property.bgMaskAlpha = 0.6f;
    }

    /// <summary>
    /// Paired with the Invoke(true) in Stay and Leave. A subclass that overrides one of the three
    /// must keep the pair whole, or listeners are left with the wrong state.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData) => EventManager.IsInPaint.Invoke(false);

    /// <summary>
    /// The handlers call the virtual Stay and Leave, so a subclass changes the reaction by
    /// overriding and needs no subscription of its own. A button its template did not create is
    /// null and is skipped, as with feedback on the unlock card.
    /// </summary>
    protected override void OnStart()
    {
        stayBtn?.OnClickDelayAsObservable().Subscribe(_ => Stay());
        leaveBtn?.OnClickDelayAsObservable().Subscribe(_ => Leave());
        feedBackBtn?.OnClickDelayAsObservable().Subscribe(_ => OnFeedback());
    }

    /// <summary>The feedback mail's subject: the app's version and the picture being left.</summary>
    public static string FeedbackSubject(int pictureId) =>
        AppConst.EMAIL_SUBJECT + AppConst.CurrentVersion + " id:" + pictureId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void OnFeedback()
    {
        // The prompt stays open either way, so the player still has to choose; the toast appears
        // only when Open returns false.
        if (!MailLink.Open(AppConfig.Current.FeedbackEmail, FeedbackSubject(Colouring.Engine.CurrentImage.id)))
            Toast.Show(LocalizationManager.Localize("Settings.NoMail"), E_toastType.down, 1.5f);
    }

    protected virtual void Stay()
    {
        Close(true);
        EventManager.IsInPaint.Invoke(true);
    }

    /// <summary>
    /// The exit callback comes last, after the close request and the IsInPaint signal, so the work
    /// of leaving the picture starts with the prompt's own state already settled.
    /// </summary>
    protected virtual void Leave()
    {
        Close(true);
        EventManager.IsInPaint.Invoke(true);
        OnClickQuite?.Invoke();
    }

    protected override void OnAndroidBackDown() => Leave();

    /// <summary>
    /// Both animations need panel to be set, which Build does before it returns the window.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) =>
        UITweenHelper.PopupOpen(panel!, BgMask, WindowProperty.bgMaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) =>
        UITweenHelper.PopupClose(panel!, BgMask, onComplete);

    /// <summary>
    /// Uses the common title and button texts; a prompt may still replace them when it is shown, as
    /// Panel_QuiteGameNotice does.
    /// </summary>
    internal static GameObject Build<T>(string name, string bodyKey) where T : LeavePromptBase, new() =>
        Build<T>(name, bodyKey, "QuitNotice.Title", "QuitNotice.Keep", "QuitNotice.Leave");

    /// <summary>A prompt with a small "Send feedback" link under its two choices.</summary>
    internal static GameObject BuildWithFeedback<T>(string name, string bodyKey) where T : LeavePromptBase, new()
    {
        var go = Build<T>(name, bodyKey);
        var w = go.GetComponent<T>()!;
        var card = w.panel!;
        // The card grows by 80, from 460 to 540, and both choices rise by the same 80 (144 to 224
        // and 32 to 112). Their spacing is kept and the link gets the freed strip at the bottom.
        card.WithSize(600, 540);
        var link = UIBuilder.CreateRect(card, "Feedback");
        link.WithAnchor(AnchorPreset.BottomCenter).WithPivot(0.5f, 0.5f).WithSize(360, 64).WithPosition(0, 48);
        // A fully transparent image gives the button a target over the whole 360 by 64 area. The
        // label takes no raycasts, so it does not get in the way of that target.
        var hit = UIBuilder.CreateImage(link, "Hit", new Color(0, 0, 0, 0));
        hit.RectTransform.Stretch();
        var label = UIStyle.CreateText(link, "Label", LocalizationManager.Localize("Settings.Feedback"), UIStyle.CaptionSize + 2, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        var button = link.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        w.feedBackBtn = button;
        // The choices move up to make room.
        w.stayBtn!.RectTransform.WithPosition(0, 224);
        w.leaveBtn!.RectTransform.WithPosition(0, 112);
        return go;
    }

    /// <summary>
    /// The root is kept inactive until the panel, buttons and texts are assigned, so the window is
    /// never activated half built. Localised texts are read here, at build time, not at
    /// registration.
    /// </summary>
    internal static GameObject Build<T>(string name, string bodyKey, string titleKey, string stayKey, string leaveKey) where T : LeavePromptBase, new()
    {
        var root = WindowTemplates.CreateWindowRoot(name);
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<T>();
        var card = UIBuilder.CreateRect(root, "Card");
        card.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 460);
        UIBuilder.CreateShadow(card, "Shadow");
        UIBuilder.CreatePanel(card, "Panel", UIStyle.Panel, 28).RectTransform.Stretch();
        var title = UIStyle.CreateText(card, "Title", LocalizationManager.Localize(titleKey), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 56).WithPosition(0, -48);
        var body = UIStyle.CreateText(card, "Body", LocalizationManager.Localize(bodyKey), UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.Regular);
        body.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-80, 96).WithPosition(0, -120);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        w.stayBtn = UIStyle.CreateButton(card, "Stay", LocalizationManager.Localize(stayKey), UIStyle.Accent, Color.White, 520);
        w.stayBtn.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 96).WithPosition(0, 144);
        w.leaveBtn = UIStyle.CreateButton(card, "Leave", LocalizationManager.Localize(leaveKey), UIStyle.Divider, UIStyle.TextPrimary, 520);
        w.leaveBtn.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 96).WithPosition(0, 32);
        w.panel = card;
        w.titleText = title;
        // The true argument lets the search include inactive objects, which matters because the
        // root is still switched off at this point.
        w.continueBtnText = w.stayBtn.GameObject.GetComponentInChildren<Text>(true);
        w.quitBtnText = w.leaveBtn.GameObject.GetComponentInChildren<Text>(true);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>The rewarded offer's card: "finish it for me" above the two plain choices.</summary>
    private static GameObject BuildUnlock()
    {
        var go = Build<Panel_QuiteGameUnlock>("Panel_QuiteGameUnlock", "QuitNotice.Unlock");
        var w = go.GetComponent<Panel_QuiteGameUnlock>()!;
        var card = w.panel!;
        // The three buttons sit at 32, 144 and 256: a step of 112 is the 96 height plus a gap of
        // 16. The card is 100 taller than the plain one to hold the third.
        card.WithSize(600, 560);
        var finish = UIStyle.CreateButton(card, "FinishForMe", "▶  " + LocalizationManager.Localize("QuitNotice.FinishForMe"), UIStyle.Success, Color.White, 520);
        finish.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 96).WithPosition(0, 256);
        var rewarded = finish.GameObject.AddComponent<Tintaro.Game.Ads.AdsButton>();
        rewarded.adsBtn = finish;
        rewarded.adsType = Tintaro.Game.Ads.AdsPlacementType.RV_finishpic;
        // OnInit hooks the reward through this field and does nothing when it is null, so it must
        // be set before the window is initialised.
        w.getAllRewardBtn = rewarded;
        return go;
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// The runtime calls this by itself when the module is first used. Only delegates are stored,
    /// so no objects are made until a template is built.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplates()
    {
        Register(Panel_QuiteGameNotice.Path, () => BuildWithFeedback<Panel_QuiteGameNotice>("Panel_QuiteGameNotice", "QuitNotice.FirstBody"));
        Register(QuitGameNoticeView.Path, () => BuildWithFeedback<QuitGameNoticeView>("QuitGameNoticeView", "QuitNotice.Body"));
        Register(Panel_QuiteGameUnlock.Path, BuildUnlock);
    }

    private static void Register(string path, Func<GameObject> build)
    {
        // A template already registered under the path is kept, so an earlier registration wins
        // and a repeated call changes nothing.
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}

/// <summary>
/// The first-leave prompt, shown once per installation, with a reward for staying: by the variant in
/// "FIRST_QUIT_GAME_NOTICE_SWICH", two hints (1) or unlimited hints for the rest of this picture (2).
/// </summary>
[UIResPath(Path)]
public sealed class Panel_QuiteGameNotice : LeavePromptBase
{
    /// <summary>
    /// Must stay a constant because the attribute on the class uses it; registration uses the same
    /// value, so the two cannot drift apart.
    /// </summary>
    public const string Path = "Prefabs/Views/Panel_QuiteGameNotice";
    public const string SentShowKey = "IS_SEND_FIRSTQUITEGAME_STATICTS";

    /// <summary>The prompt variant.</summary>
    public int version = 2;

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        base.OnBeforeShow(showData);
        // This key limits the statistic to the first showing; it does not decide whether the
        // prompt appears.
        if (Prefs.GetInt(SentShowKey, 0) != 1)
        {
            Analytics.StatisticManager.SendGAStatistic("first_quit:show", 0);
            Prefs.SetInt(SentShowKey, 1);
            Prefs.Save();
        }
        // Each showing replaces the field's initial 2 with the stored variant, or with 1 when none
        // is stored. Stay reads the same field, so the reward matches the texts chosen here.
        version = Prefs.GetInt(Colouring.Screens.GamingUI.FIRST_QUIT_GAME_NOTICE_SWICH, 1);
        var (title, stay) = version switch
        {
            2 => ("FirstQuiteGame.Title1", "FirstQuiteGame.Try"),
            1 => ("FirstQuiteGame.Title", "FirstQuiteGame.Continue"),
            _ => (null, null),
        };
        // Any other variant, such as 0, keeps the texts from Build, and Stay then gives no reward.
        if (title is null) return;
        if (titleText is not null) titleText.Value = LocalizationManager.Localize(title);
        if (continueBtnText is not null) continueBtnText.Value = LocalizationManager.Localize(stay!);
        if (quitBtnText is not null) quitBtnText.Value = LocalizationManager.Localize("FirstQuiteGame.Leave");
    }

    protected override void Stay()
    {
        Analytics.StatisticManager.SendGAStatistic("first_quit:continue", 0);
        Prefs.SetInt("IS_CONTINUE_TO_FINISH_PIC", 1);
        Prefs.Save();
        // Closes the card and signals painting again before the hint events below are raised.
        base.Stay();
        if (version == 2)
        {
            // Without a live GamingUICtr the flag is not set, but both events are still raised.
            // This variant sends -1 where the other sends its count of 2.
            if (Colouring.Screens.GamingUICtr.Instance is { IsDestroyed: false } ctr) ctr.isTempInfnite = true;
            EventManager.GetHintInGameByAni.Invoke(-1);
            EventManager.OnGetTwiceHint.Invoke();
        }
        else if (version == 1)
        {
            // The count is raised before the events, so a listener that reads it finds the two new
            // hints included.
            Colouring.Engine.HintTwiceModel.Instance.AddHintCount(2);
            Analytics.StatisticManager.SendTAPropGetEvent(Analytics.TAPropGetType.QuitGame, Analytics.TAPropType.Hint, 2, 0);
            EventManager.OnGetTwiceHint.Invoke();
            EventManager.GetHintInGameByAni.Invoke(2);
        }
    }

    protected override void Leave()
    {
        // The exit callback runs inside this call, so the statistic is sent only after it has
        // returned.
        base.Leave();
        Analytics.StatisticManager.SendGAStatistic("first_quit:leave", 0);
    }
}

/// <summary>The regular leave prompt; the back key does nothing while it is open.</summary>
[UIResPath(Path)]
public sealed class QuitGameNoticeView : LeavePromptBase
{
    public const string Path = "Prefabs/Views/QuitGameNoticeView";
    protected override UIWindowType Layer => UIWindowType.Popup;

    protected override void OnAndroidBackDown() { }
}

/// <summary>
/// The offer made when at least half the picture is done: a rewarded ad fills the rest of it. "Keep
/// painting" only closes; "Leave" and the back key leave the picture.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_QuiteGameUnlock : LeavePromptBase
{
    public const string Path = "Prefabs/Views/Panel_QuiteGameUnlock";

    public Tintaro.Game.Ads.AdsButton? getAllRewardBtn;
    /// <summary>
    /// True only between a successful subscription in OnInit and its removal in OnDestroyWindow, so
    /// an unhooked window has nothing to remove.
    /// </summary>
    private bool _hooked;

    protected override void OnInit()
    {
        if (getAllRewardBtn is null) return;
        getAllRewardBtn.adsReward += OnAdReward;
        _hooked = true;
    }

    /// <summary>
    /// Deliberately skips the base signal; Stay and Leave below skip theirs too, so the three
    /// overrides must change together.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData) { }

    protected override void Stay() => Close(true);

    protected override void Leave()
    {
        Close(true);
        OnClickQuite?.Invoke();
        Analytics.StatisticManager.SendGAStatistic("first_quit:leave", 0);
    }

    /// <summary>The ad was watched to the end: the rest of the picture fills, one region a frame.</summary>
    public void OnAdReward()
    {
        // OnClickQuite is not run here, so the player remains in the picture while it fills.
        Close(true);
        // The result is discarded, so the statistics go out without waiting for the fill. With no
        // live controller nothing is painted, but they are still sent.
        if (Colouring.Screens.PaintController.Live is { } controller) _ = controller.PaintAll();
        Analytics.StatisticManager.SendTAStatistic("RV_Finish", null);
        Analytics.StatisticManager.SendGAStatistic("RV_Finish", 0);
    }

    protected override void OnDestroyWindow()
    {
        if (_hooked && getAllRewardBtn is not null) getAllRewardBtn.adsReward -= OnAdReward;
        _hooked = false;
    }
}
