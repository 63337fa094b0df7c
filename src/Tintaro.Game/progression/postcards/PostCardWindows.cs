/*
 * Builds and runs two windows: an offer made from a finished picture, and the window it opens to
 * unlock that picture's post card. When the module loads, each class registers its template
 * builder under its resource path; the builder creates the object tree and fills the public
 * fields. OnInit then attaches the button handlers, and destroying the window disposes them. The
 * windows share no object state: the offer gets its texture from a caller, while the unlock window
 * reads the picture id from CurrentImage and the lock state from the catalogue's data store.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.PostCards;

/// <summary>
/// The finish screen's post-card offer: the finished picture with "Make a post card" (opens the post-card
/// window over it) and "Not now". A tap on the mask or the back key closes it.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_UnlockPostCard : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// Used by both the UIResPath attribute and RegisterTemplate, so the path the window declares
    /// and the key its builder is registered under stay the same.
    /// </summary>
    public const string Path = "Prefabs/PopUpWindows/Panel_UnlockPostCard";

    /// <summary>
    /// Filled by BuildTemplate. The code below tolerates a null in these fields, so a template
    /// lacking a button just loses that action.
    /// </summary>
    public RectTransform? bg;
    public Button? closeBtn, goBtn, noBtn;
    public RawImage? pic;
    private readonly CompositeDisposable _subs = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        // The window is passed as subscription state, which lets the handlers be static lambdas
        // that capture nothing. Adding each subscription to _subs ties it to the window's
        // lifetime.
        closeBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.Hide()).AddTo(_subs);
        noBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.Hide()).AddTo(_subs);
        goBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnGoBtnClick()).AddTo(_subs);
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    /// <summary>
    /// Does not hide this window, so the offer is still there beneath the post-card window. Without
    /// a UIManager the click does nothing.
    /// </summary>
    public void OnGoBtnClick() => UIManager.Instance?.ShowWindow<Panel_PostCard>();

    /// <summary>
    /// A null texture clears the picture and deactivates its object, so no blank rectangle is
    /// drawn; a later non-null texture activates it again.
    /// </summary>
    public void SetPicTexture(Texture? texture)
    {
        if (pic is null) return;
        pic.Texture = texture;
        pic.GameObject.SetActive(texture is not null);
    }

    protected override void OnClickBgMask() => Hide();

    protected override void OnAndroidBackDown() => Hide();

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// Runs at module load, so it only hands over the builder method and creates no UI objects
    /// here.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_UnlockPostCard", 600, 820, shadow: false);
        var w = root.GameObject.AddComponent<Panel_UnlockPostCard>();
        w.bg = card;
        PopupWindows.AddTitle(card, "Turn it into a post card?", -56);
        var image = UIBuilder.CreateRawImage(card, "Pic", null);
        // The 380-unit picture starts at -112 and so ends at -492, 24 units above the body text at
        // -516. Changing its size means moving the text too.
        image.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -112).WithSize(380, 380);
        image.RaycastTarget = false;
        // Starts inactive because there is no texture yet; SetPicTexture activates it.
        image.GameObject.SetActive(false);
        w.pic = image;
        PopupWindows.AddBody(card, "Send your picture as a post card.", 48, -516);
        w.goBtn = PopupWindows.AddBottomButton(card, "Go", "Make a post card", UIStyle.Accent, Color.White, 0, 136, 440);
        w.noBtn = PopupWindows.AddBottomButton(card, "No", "Not now", UIStyle.Panel, UIStyle.TextSecondary, 0, 40, 440, 72);
        var close = UIStyle.CreateButton(card, "Close", "×", UIStyle.Panel, UIStyle.TextSecondary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-16, -16);
        w.closeBtn = close;
        return PopupWindows.Finish(root);
    }
}

/// <summary>
/// The post-card window of the current picture: locked, a rewarded ad unlocks it (the picture is then marked
/// as a post card in the saved state flags and its progress summary); unlocked, only the "free" button
/// shows, which like share and save has nothing behind it yet and says so.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_PostCard : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/Panel_PostCard";

    public RectTransform? bg;
    public Button? closeBtn;
    public AdsButtonObservable? goBtn;
    public Button? freeGoBtn;
    public Text? bodyText;
    private const string LockedText = "Watch a short video to unlock the post card of this picture.";
    private const string UnlockedText = "The post card of this picture is yours.";
    private readonly CompositeDisposable _subs = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.postCard;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.Hide()).AddTo(_subs);
        freeGoBtn?.OnClickDelayAsObservable(0.5f).Subscribe(this, static (_, w) => w.OnFreeGoClick()).AddTo(_subs);
        SubscribeAd();
    }

    // The stream ends with an error when an ad closes without a reward; the button stays and listens again.
    private void SubscribeAd() =>
        goBtn?.OnClickAdObservable().Subscribe(this, static (_, w) => w.OnGoBtnClick(), static (_, w) => { }, static (r, w) =>
        {
            // Only a failed completion subscribes again; a successful one leaves the button
            // without a listener. The destroyed check keeps a closing window from starting a new
            // subscription, and each retry is added to _subs like the first.
            if (r.IsFailure && !w.IsDestroyed) w.SubscribeAd();
        }).AddTo(_subs);

    /// <summary>
    /// The lock state is read at each show rather than once in OnInit, because CurrentImage may be
    /// a different picture by then.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData) => ShowButtons(IsUnlocked(CurrentImage.id));

    public static bool IsUnlocked(int id) => CatalogueLookup.Current.dataStore.GetState(id, StateFlag.isUnlockPostCard);

    /// <summary>
    /// Keeps exactly one of the two buttons active. The template puts both at the same position, so
    /// they would overlap if both were active.
    /// </summary>
    private void ShowButtons(bool unlocked)
    {
        goBtn?.GameObject.SetActive(!unlocked);
        freeGoBtn?.GameObject.SetActive(unlocked);
        if (bodyText is not null) bodyText.Value = unlocked ? UnlockedText : LockedText;
    }

    /// <summary>The rewarded ad paid: the post card of the current picture is unlocked for good.</summary>
    public void OnGoBtnClick()
    {
        // Read once, so the summary, the flag and the log all refer to the same picture.
        var id = CurrentImage.id;
        // The progress summary is skipped when no TotalSaveData exists. The flag set next is what
        // IsUnlocked reads, so the unlock still shows on the next opening.
        if (TotalSaveData.Instance is { } total) total.SetPicCellIsPostCard(id, true);
        CatalogueLookup.Current.dataStore.SetState(id, StateFlag.isUnlockPostCard, true);
        // Switches the open window over at once, since OnBeforeShow only does so when the window
        // is shown.
        ShowButtons(true);
        SendLog(id);
    }

    /// <summary>
    /// Each service gets the id in a different shape. For id 42, AppsFlyer gets "send_postcard"
    /// with an id entry of "42", GA gets the single name "send_postcard42", and Firebase gets
    /// "send_postcard" with "42" as a separate argument.
    /// </summary>
    public static void SendLog(int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendAppsflyerStatistic("send_postcard", new Dictionary<string, string> { ["id"] = text });
        StatisticManager.SendGAStatistic("send_postcard" + text, 0);
        StatisticManager.SendFireBaseStatistic("send_postcard", text);
    }

    private void OnFreeGoClick()
    {
        OnSharePic();
        SavePostCard();
    }

    /// <summary>Sharing a post card is still to come.</summary>
    public void OnSharePic() => Toast.Show("Sending post cards is still to come");

    public void SavePostCard() { }

    protected override void OnAndroidBackDown() => Hide();

    protected override void OnDestroyWindow() => _subs.Dispose();

    public void EnterAnimation(UIWindowContextData? data, Action onComplete)
    {
        // With nothing to slide, onComplete is still called, so whoever waits for the animation to
        // end is not left waiting.
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(bg, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? data, Action onComplete)
    {
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(bg, onComplete);
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_PostCard", 600, 560);
        var w = root.GameObject.AddComponent<Panel_PostCard>();
        w.bg = card;
        PopupWindows.AddTitle(card, "Post card", -56);
        w.bodyText = PopupWindows.AddBody(card, LockedText, 120, -170);
        var go = PopupWindows.AddBottomButton(card, "Go", "Watch ad · Unlock", UIStyle.Accent, Color.White, 0, 48, 440);
        // The ad component sits on the button's own object and is given that button. The window's
        // goBtn holds this component, not the plain button, because SubscribeAd listens to its ad
        // stream.
        var ads = go.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = go;
        ads.adsType = AdsPlacementType.RV_finishpic;
        w.goBtn = ads;
        w.freeGoBtn = PopupWindows.AddBottomButton(card, "Free", "Send post card", UIStyle.Success, Color.White, 0, 48, 440);
        var close = UIStyle.CreateButton(card, "Close", "×", UIStyle.Panel, UIStyle.TextSecondary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-16, -16);
        w.closeBtn = close;
        return PopupWindows.Finish(root);
    }
}
