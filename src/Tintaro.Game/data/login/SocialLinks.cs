using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The social network's pages the game links to. The addresses come from the environment
/// (TINTARO_SOCIAL_PAGE_URL, TINTARO_SOCIAL_MORE_URL) and are opened with the desktop's opener, web
/// addresses only. Tests replace <see cref="Open"/>.
/// </summary>
public static class SocialLinks
{
    public static string GamePageUrl => Environment.GetEnvironmentVariable("TINTARO_SOCIAL_PAGE_URL") ?? "https://social.tintaro.example/tintaro";

    public static string MorePageUrl => Environment.GetEnvironmentVariable("TINTARO_SOCIAL_MORE_URL") ?? "https://social.tintaro.example/tintaro/more";

    internal static Func<string, bool> Open = static url => Application.OpenURL(url);

    static SocialLinks() => FrameworkReset.Register(static () => Open = static url => Application.OpenURL(url));
}

/// <summary>The invitation to the game's page on the social network: "Go" opens it, the other button closes.</summary>
[UIResPath(TemplatePath)]
public sealed class Panel_FaceBookLink : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/Views/Panel_FaceBookLink";

    public Button? goBtn;
    public Button? closeBtn;
    public RectTransform? bg;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_FaceBookLink", 600, 480);
        PopupWindows.AddTitle(card, LocalizationManager.Localize("FaceBookLink.Title"), -72);
        PopupWindows.AddBody(card, LocalizationManager.Localize("FaceBookLink.Body"), 96, -150);
        var w = root.GameObject.AddComponent<Panel_FaceBookLink>();
        w.bg = card;
        (w.goBtn, w.closeBtn) = PopupWindows.AddButtonPair(card, "Go", LocalizationManager.Localize("FaceBookLink.Go"), UIStyle.Accent, Color.White,
            "Close", LocalizationManager.Localize("Common.Close"));
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnStart()
    {
        goBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnGoClick());
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Close(true));
    }

    protected override void OnShow(UIWindowContextData? showData) => StatisticManager.SendGAStatistic("popup_fb:show", 1);

    protected override void OnAndroidBackDown() => Close(true);

    public void OnGoClick()
    {
        Close(true);
        SocialLinks.Open(SocialLinks.GamePageUrl);
        StatisticManager.SendGAStatistic("popup_fb:click", 1);
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, onComplete);
}

/// <summary>A button to the social network's second page; each click is reported.</summary>
public sealed class FaceBookAddBtn : Behaviour
{
    public Button? button;
    private bool _attached;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (_attached || button is null) return;
        _attached = true;
        button.OnClick.AddListener(FaceBookBtnClick);
    }

    public void FaceBookBtnClick()
    {
        SocialLinks.Open(SocialLinks.MorePageUrl);
        FaceBookFindMoreStatistic();
    }

    public static void FaceBookFindMoreStatistic() => StatisticManager.SendGAStatistic("bonus_click", 0);
}

/// <summary>Opens <see cref="Url"/> when the button on its object is clicked (repeat clicks within 0.5 s dropped).</summary>
public sealed class BtnOpenUrl : Behaviour
{
    public string Url = "";

    protected override void Start() =>
        GetComponent<Button>()?.OnClickDelayAsObservable().Subscribe(this, static (_, b) => SocialLinks.Open(b.Url));
}

/// <summary>A text that opens <see cref="Url"/> when tapped; nothing while no address is set.</summary>
public sealed class OpenUrl : Behaviour
{
    public Text? linkText;
    public string Url = "";

    protected override void Awake() => linkText ??= GetComponent<Text>();

    protected override void Start()
    {
        if (linkText is null) return;
        linkText.RaycastTarget = true;
        var button = linkText.GetComponent<Button>() ?? linkText.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(OpenUrls);
    }

    public void OpenUrls()
    {
        if (!string.IsNullOrEmpty(Url)) SocialLinks.Open(Url);
    }
}

/// <summary>
/// The login section of the settings view: its button opens the login offer or the log-out question, its
/// image shows the first sprite when logged in, the second otherwise.
/// </summary>
public sealed class LoginRoot : Behaviour
{
    public Button? loginBtn;
    public Image? loginImage;
    public IImageSource?[] loginSprite = new IImageSource?[2];
    private bool _initialised;

    /// <summary>Once per instance: the button's click.</summary>
    public void OnInit()
    {
        if (_initialised) return;
        _initialised = true;
        loginBtn?.OnClick.AddListener(OnLoginBtnClick);
    }

    public void RefreshView()
    {
        if (loginImage is null) return;
        var sprite = loginSprite.Length > 1 ? loginSprite[LoginHelper.CheckFBLoginStatus() ? 0 : 1] : null;
        if (sprite is not null) loginImage.SetSource(sprite);
    }

    public void OnLoginBtnClick() => FaceBookLoginRoot.OpenLoginWindows(RefreshView);
}
