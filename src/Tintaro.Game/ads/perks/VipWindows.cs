/*
 * Two VIP popups and the progress bar that one of them holds, all built from code instead of
 * loaded assets. When the module loads, RegisterTemplate registers both window templates and sets
 * the callback through which ModeWindows opens the challenge notice. The builders only lay out the
 * cards and wire the component fields; the challenge's figures are read from VipPorterData later,
 * when the notice is shown and when the bar is enabled. Both windows route their button and the
 * back key into their own CloseView, which in the gift window also pays the diamonds.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The VIP daily gift's window: today's 5 hints were added; closing it adds 20 diamonds.</summary>
[UIResPath(TemplatePath)]
public sealed class VipDailyGiftWindowView : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/VipDailyGiftWindowView";

    public RectTransform? panel;
    public Button? closeBtn;
    private IDisposable? _click;
    /// <summary>
    /// Set by the first close and cleared on each show, so one showing pays the diamonds once even
    /// if the button and the back key both arrive.
    /// </summary>
    private bool _closed;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);
        PopupWindows.RegisterTemplate(VipChallengeNotice.TemplatePath, VipChallengeNotice.BuildTemplate);
        // With no live UIManager the call does nothing, since this lookup does not create one.
        ModeWindows.OpenVipChallenge = static () => UIManager.InstanceNotAutoCreate?.ShowWindow<VipChallengeNotice>();
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        // There is no mask behind this window, so it overrides no mask click: the button and the
        // back key are its ways into CloseView.
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    /// <summary>
    /// The window is passed as the subscription's state, which lets the lambda stay static. The
    /// subscription lasts until OnDestroyWindow, so hiding and showing the window again does not
    /// add a second one.
    /// </summary>
    protected override void OnInit() => _click = closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView());

    protected override void OnDestroyWindow() => _click?.Dispose();

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _closed = false;
        Log.Info("[vip] daily gift shown");
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void CloseView()
    {
        if (_closed) return;
        _closed = true;
        // The payment comes before Close, so it does not depend on the exit animation finishing.
        // Closing by a path that skips CloseView pays nothing.
        VipDailyGiftModel.GiveWindowDiamonds();
        Close(true);
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(panel, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(panel, onComplete);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("VipDailyGiftWindowView", 600, 560);
        var w = root.GameObject.AddComponent<VipDailyGiftWindowView>();
        w.panel = card;
        var crown = UIBuilder.CreateImage(card, "Badge", UIStyle.Gold, UISprites.Circle());
        crown.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -40).WithSize(120, 120);
        crown.RaycastTarget = false;
        var vip = UIStyle.CreateText(crown.RectTransform, "Text", "VIP", UIStyle.HeadingSize, Color.White, UIStyle.Bold);
        vip.RectTransform.Stretch();
        vip.RaycastTarget = false;
        PopupWindows.AddTitle(card, LocalizationManager.Localize("Vip.DailyGiftTitle"), -208);
        PopupWindows.AddBody(card, LocalizationManager.Localize("Vip.DailyGiftBody"), 96, -290);
        w.closeBtn = PopupWindows.AddBottomButton(card, "Close", LocalizationManager.Localize("Vip.DailyGiftClose"), UIStyle.Gold, UIStyle.TextPrimary, 0, 48, 440);
        return PopupWindows.Finish(root);
    }
}

/// <summary>
/// The VIP challenge's notice from the finish screen: the pictures to finish before the challenge ends and
/// its progress bar, or, once reached, when the next challenge starts.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class VipChallengeNotice : BaseWindow
{
    public const string TemplatePath = "Prefabs/PopUpWindows/VipChallenge";

    public RectTransform? panel;
    public GameObject? challengeGo, finishedGo;
    public Text? unlockTimeText, totalImageText, nextText;
    public Button? confirmBtn;
    public VipPorterProgressCtr? progress;
    private IDisposable? _click;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit() => _click = confirmBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView());

    protected override void OnDestroyWindow() => _click?.Dispose();

    /// <summary>The challenge's last day text: a blank, then MM/dd/yyyy.</summary>
    public static string EndText()
    {
        // The date is the start plus the length: a one-day challenge begun on 03/10 gives 03/11,
        // the day after the last day SwitchConditionDoor marks. With no readable start date
        // stored, today is the base; with no stored length, 0 days are added.
        var d = VipPorterData.Instance;
        return " " + VipPorterData.DateText(d.GetStartChallengeDate().AddDays(d.GetChallegeDays()));
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        var d = VipPorterData.Instance;
        // Only state 2 counts as reached. VipPorter.Check writes it when Accumulative is off; with
        // Accumulative on, the days keep their state and the notice still shows the challenge
        // part. Days without a state (0), running (1) and timed out (3) show that part too.
        var reached = d.GetChallengeState(DateManager.GetTodayDate()) == 2;
        finishedGo?.SetActive(reached);
        challengeGo?.SetActive(!reached);
        if (nextText is not null) nextText.Value = LocalizationManager.Localize("VipChallenge.NextChallenge") + EndText();
        if (unlockTimeText is not null) unlockTimeText.Value = LocalizationManager.Localize("VipChallenge.ChallengeUnlockTime") + EndText();
        // The localized sentence carries the literal "10" as its placeholder, and every occurrence
        // is replaced by the target. A translation without "10" would show no target from the
        // settings.
        if (totalImageText is not null)
            totalImageText.Value = LocalizationManager.Localize("VipChallenge.ChallengeTotalImageInfo").Replace("10", d.TotalUnlockNumber.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (panel is null) return;
        // The scale is set to zero first so that each showing grows from nothing, also after
        // CloseView has shrunk the card.
        panel.LocalScale = Vector3.Zero;
        panel.DOScale(1f, 0.167f);
    }

    protected override void OnClickBgMask() => CloseView();

    protected override void OnAndroidBackDown() => CloseView();

    public void CloseView()
    {
        // Without a panel there is no tween whose completion could close the window, so it closes
        // at once.
        if (panel is null) { Close(false); return; }
        panel.DOScale(0f, 0.168f).OnComplete(() => Close(false));
    }

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("VipChallenge", 620, 620);
        var w = root.GameObject.AddComponent<VipChallengeNotice>();
        w.panel = card;
        PopupWindows.AddTitle(card, LocalizationManager.Localize("VipChallenge.Title"), -64);
        // Challenge and Finished both stretch over the same card, so OnBeforeShow must keep
        // exactly one of them active.
        var challenge = UIBuilder.CreateRect(card, "Challenge");
        challenge.Stretch();
        w.challengeGo = challenge.GameObject;
        // The body texts start empty because OnBeforeShow fills them at each showing; the title is
        // localized just once, when the template is built.
        w.totalImageText = PopupWindows.AddBody(challenge, "", 80, -150);
        w.unlockTimeText = PopupWindows.AddBody(challenge, "", 48, -230);
        w.unlockTimeText.GameObject.Name = "UnlockTime";
        w.progress = VipPorterProgressCtr.Build(challenge, -320);
        var finished = UIBuilder.CreateRect(card, "Finished");
        finished.Stretch();
        w.finishedGo = finished.GameObject;
        w.nextText = PopupWindows.AddBody(finished, "", 120, -200);
        w.confirmBtn = PopupWindows.AddBottomButton(card, "Confirm", "OK", UIStyle.Accent, Color.White, 0, 48, 400);
        return PopupWindows.Finish(root);
    }
}

/// <summary>The challenge's progress: "finished/target" on a bar that fills in 0.5 s.</summary>
public sealed class VipPorterProgressCtr : Behaviour
{
    /// <summary>
    /// A constant id, shared by all instances of the bar; OnDisable uses it to stop the tween.
    /// </summary>
    public const string TweenId = "vipPorterProgressId";
    public RectTransform? fill;
    public Text? text;
    public GameObject? info;
    private float _value;

    public float Value => _value;

    public static VipPorterProgressCtr Build(RectTransform parent, float y)
    {
        var track = UIBuilder.CreatePill(parent, "Progress", UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, y).WithSize(480, 24);
        var bar = UIBuilder.CreatePill(track.RectTransform, "Fill", UIStyle.Gold);
        bar.RectTransform.Stretch();
        // A right anchor of 0 makes the bar empty. SetValue moves only this anchor, so 0.25
        // reaches 120 of the track's 480 units.
        bar.RectTransform.AnchorMax = new Vector2(0, 1);
        var label = UIStyle.CreateText(parent, "ProgressText", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        label.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, y - 40).WithSize(300, 36);
        var ctr = track.GameObject.AddComponent<VipPorterProgressCtr>();
        ctr.fill = bar.RectTransform;
        ctr.text = label;
        ctr.info = label.GameObject;
        return ctr;
    }

    /// <summary>The text at a bar value: the whole part of target × value, "/", the target.</summary>
    public static string TextAt(float value, int target) =>
        ((int)(target * value)).ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    private void SetValue(float v, int target)
    {
        // The tween's getter reads this field, so it must follow each value set. The label cuts
        // fractions off: 0.25 of a target of 10 shows "2/10".
        _value = v;
        if (fill is not null) fill.AnchorMax = new Vector2(Math.Clamp(v, 0f, 1f), 1);
        if (text is not null) text.Value = TextAt(v, target);
        // Nothing in SetValue shows the label again; OnEnable does that before it restarts the
        // bar.
        if (v > 0.99f) info?.SetActive(false);
    }

    protected override void OnEnable()
    {
        var d = VipPorterData.Instance;
        // At least 1, so that a target of 0 cannot cause a division by zero in the goal below.
        var t = Math.Max(1, d.TotalUnlockNumber);
        info?.SetActive(true);
        SetValue(0f, t);
        // Surplus pictures are capped: 12 of 10 gives 1, a full bar, and 3 of 10 gives 0.3.
        var goal = Math.Min(1f, d.UnlockedNumberCache / (float)t);
        Tween.To(() => _value, v => SetValue(v, t), goal, 0.5f).SetId(TweenId);
    }

    /// <summary>
    /// Stops a tween still running, so it does not go on writing to a disabled bar or compete with
    /// the one the next OnEnable starts.
    /// </summary>
    protected override void OnDisable() => Tweens.Kill(TweenId);
}
