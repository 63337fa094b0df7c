/*
 * Runs the rating prompt, whose template is built in code and registered under Path when the
 * module loads. The builder fills the fields that OnInit wires up. A tapped star goes through
 * UpdateRate, which keeps the choice in currentRate, and the commit button makes OnSubmit branch
 * on that value. The close button, the back key and a submitted rating end in CloseView, whose
 * flag lets the finish event go out once.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.RateUs;

/// <summary>
/// Five stars asking for a rating of the game. Five stars open the game's store page (a web address, through
/// the desktop's opener) and stop all further offers; one to four close it, and an interstitial may follow;
/// none keeps it open and spins the last star. Closing it by any way raises <see cref="RateUsEvent.OnFinishRateUs"/>.
/// </summary>
[UIResPath(Path)]
public sealed class RateUsNoticeView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/RateUsNoticeView";
    public const string CountKey = "RateUsCount";

    public RectTransform? scaleTrans;
    public readonly List<Button> StarButtonImages = new();
    public Button? CommitButton, CloseButton;
    public Text? noticeText;
    /// <summary>
    /// Both the ceiling of a choice and the mark that opens the store page, so it has to match the
    /// number of stars BuildTemplate makes; with fewer stars a tap could not reach the store
    /// branch.
    /// </summary>
    public int rateMax = 5;
    public int currentRate;
    public int noticeTextId;
    public int RateUsCount { get; private set; }

    /// <summary>Opens a web address (only http and https; the desktop's opener, one argument). Tests replace it.</summary>
    internal static Func<string, bool> OpenUrl = static url => Application.OpenURL(url);

    private static readonly string[] NoticeKeys = { "RateUs.Notice1", "RateUs.Notice2" };
    private readonly CompositeDisposable _subs = new();
    private bool _closing;

    /// <summary>
    /// The field is static, so a replaced opener would outlive the test that set it; the reset puts
    /// the real one back.
    /// </summary>
    static RateUsNoticeView() => FrameworkReset.Register(static () => OpenUrl = static url => Application.OpenURL(url));

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        for (var i = 0; i < StarButtonImages.Count; i++)
        {
            // The closure needs its own copy: i is one variable shared by the whole loop and
            // stands at 5 by the time a star is tapped, so any star would send 6 and be clamped to
            // 5.
            var rate = i + 1;
            StarButtonImages[i].OnClick.AddListener(() => UpdateRate(rate));
        }
        CommitButton?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnSubmit()).AddTo(_subs);
        CloseButton?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);
        ShowStars(0);
        Log.Info("[rate-us] prompt shown");
        RateUsCount = Prefs.GetInt(CountKey, 0) + 1;
        Prefs.SetInt(CountKey, RateUsCount);
        Prefs.Save();
        noticeTextId = System.Random.Shared.Next(NoticeKeys.Length);
        if (noticeText is not null) noticeText.Value = LocalizationManager.Localize(NoticeKeys[noticeTextId]);
        StatisticManager.SendGAStatistic("RateUs_show:" + RateUsCount.ToString(CultureInfo.InvariantCulture) + ":" + noticeTextId.ToString(CultureInfo.InvariantCulture), 0);
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    private void ShowStars(int lit)
    {
        // lit is a count and i an index: 3 lights indexes 0 to 2, and 0 lights none. Each button
        // must have a Text beneath it, or this throws.
        for (var i = 0; i < StarButtonImages.Count; i++)
            StarButtonImages[i].GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Color = i < lit ? UIStyle.Gold : UIStyle.Divider;
    }

    public void UpdateRate(int rate)
    {
        currentRate = Math.Clamp(rate, 0, rateMax);
        ShowStars(currentRate);
        StatisticManager.SendGAStatistic("RateUs_click:" + currentRate.ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>The store page of the game, as a web address.</summary>
    public static string StoreAddress() => Panel_Update.StorePageAddress();

    public void OnSubmit()
    {
        Log.Info("current rate:" + currentRate.ToString(CultureInfo.InvariantCulture));
        if (currentRate >= rateMax)
        {
            var url = StoreAddress();
            if (!OpenUrl(url)) Log.Warning("[rate-us] the store page did not open: " + url);
            // Saved before CloseView, so listeners of the finish event already find the stamp in
            // the preferences. It is written whether or not the page opened.
            Prefs.SetString(RateUsController.RatedKey, RateUsController.RatedStamp(DateTime.Now));
            Prefs.Save();
            CloseView();
            StatisticManager.SendGAStatistic("RateUs_close:5", 0);
            return;
        }
        if (currentRate <= 0)
        {
            // Nothing chosen: the last star turns once, and its angle goes back to 0 so that the
            // next press starts from the same place. The window stays open and no statistic is
            // sent.
            if (StarButtonImages.Count > 0)
                StarButtonImages[^1].Transform.DOLocalRotateZ(360f, 0.4f).SetUpdate(true)
                    .OnComplete(() => StarButtonImages[^1].Transform.LocalEulerAngles = Vector3.Zero);
            return;
        }
        // CloseView raises the finish event before it returns, so its listeners run ahead of the
        // ad request.
        CloseView();
        StatisticManager.SendGAStatistic("RateUs_close:" + currentRate.ToString(CultureInfo.InvariantCulture), 0);
        ShowAD();
    }

    public static void ShowAD()
    {
        // Without a Configs instance the left side is null and counts as true, so the ad is still
        // asked for.
        if (Configs.Instance?.data.adsSetting.InterHome ?? true) AdsManager.ShowInter(AdsPlacementType.inter_home);
    }

    public void CloseView()
    {
        // The flag is set before the event goes out, so a listener or a second tap that calls in
        // again returns here and the event is not raised twice.
        if (_closing) return;
        _closing = true;
        RateUsEvent.OnFinishRateUs.Invoke();
        Close(true);
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupOpen2(scaleTrans, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupClose2(scaleTrans, onComplete);
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("RateUsNoticeView", 620, 560);
        var shade = UIBuilder.CreateImage(root, "Shade", new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Stretch();
        // The shade is created after the card, and later siblings draw on top; as first sibling it
        // lies behind the card.
        shade.Transform.SetAsFirstSibling();
        var w = root.GameObject.AddComponent<RateUsNoticeView>();
        w.scaleTrans = card;
        PopupWindows.AddTitle(card, LocalizationManager.Localize("RateUs.Title"), -64);
        w.noticeText = PopupWindows.AddBody(card, "", 110, -130);
        var row = UIBuilder.CreateRect(card, "Stars");
        row.WithAnchor(AnchorPreset.TopCenter).WithSize(520, 96).WithPosition(0, -260);
        for (var i = 0; i < 5; i++)
        {
            var star = UIStyle.CreateButton(row, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), "★", UIStyle.Panel, UIStyle.Divider, 96, 96);
            // Centres the row on the third star: x runs −208, −104, 0, 104, 208. Stars 96 wide
            // leave gaps of 8, and the 512 in all fits the row's 520.
            star.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition((i - 2) * 104, 0);
            star.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 68;
            w.StarButtonImages.Add(star);
        }
        w.CommitButton = PopupWindows.AddBottomButton(card, "Commit", LocalizationManager.Localize("RateUs.Commit"), UIStyle.Accent, Color.White, 0, 40, 480);
        w.CloseButton = UIStyle.CreateButton(card, "Close", "×", UIStyle.Background, UIStyle.TextPrimary, 72, 72);
        w.CloseButton.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-20, -20);
        return PopupWindows.Finish(root);
    }
}
