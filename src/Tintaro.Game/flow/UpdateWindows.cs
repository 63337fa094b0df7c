using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Flow;

/// <summary>
/// The update prompt: "Later" closes it, "Update" opens the app's store page and leaves it open. The back
/// key does nothing, so only "Later" leaves it.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_Update : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/Panel_Update";

    public Button? closeBtn;
    public Button? goBtn;
    public RectTransform? bg;

    /// <summary>How many times this run opened the store page from the prompt.</summary>
    public static int StoreOpens { get; private set; }

    static Panel_Update() => FrameworkReset.Register(static () =>
    {
        StoreOpens = 0;
        OpenUrl = static url => Application.OpenURL(url);
    });

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_Update", 600, 600);
        PopupWindows.AddBadge(card, UIStyle.Accent, "Arrow", "↑");
        PopupWindows.AddTitle(card, LocalizationManager.Localize("Update.Title"), -176);
        PopupWindows.AddBody(card, LocalizationManager.Localize("Update.Body"), 96, -240);
        var w = root.GameObject.AddComponent<Panel_Update>();
        w.bg = card;
        (w.goBtn, w.closeBtn) = PopupWindows.AddButtonPair(card, "Go", LocalizationManager.Localize("Update.Go"), UIStyle.Accent, Color.White,
            "Close", LocalizationManager.Localize("Update.Later"));
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top2;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnStart()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Hide());
        goBtn?.OnClickDelayAsObservable().Subscribe(static _ => OpenStore());
    }

    /// <summary>Opens a web address (the desktop's opener; only http and https). Tests replace it.</summary>
    internal static Func<string, bool> OpenUrl = static url => Application.OpenURL(url);

    /// <summary>The app's own page in the store, as a web address.</summary>
    public static string StorePageAddress() => AppConst.STORE_PAGE_URL + "?id=" + Uri.EscapeDataString(AppConfig.Current.PackageId);

    /// <summary>Opens the app's store page with the desktop's opener.</summary>
    public static bool OpenStore()
    {
        StoreOpens++;
        var url = StorePageAddress();
        Log.Info("[remote] the update prompt opens the store page " + url);
        return OpenUrl(url);
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}

/// <summary>
/// The thank-you gift after an update to the version the remote settings name: 20 diamonds, 3 hints and 3
/// buckets. Either button or the back key takes the gift and closes the window; the gift is given once
/// per showing, however fast the taps come.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_UpdateAwards : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/Panel_UpdateAwards";
    public const int Diamonds = 20, Hints = 3, Buckets = 3;

    public Button? closeBtn;
    public Button? goBtn;
    public RectTransform? bg;
    private bool _given;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_UpdateAwards", 600, 600);
        PopupWindows.AddBadge(card, UIStyle.Gold, "Plus", "+");
        PopupWindows.AddTitle(card, LocalizationManager.Localize("UpdateAwards.Title"), -176);
        PopupWindows.AddBody(card, LocalizationManager.Localize("UpdateAwards.Body", Diamonds, Hints, Buckets), 96, -240);
        var w = root.GameObject.AddComponent<Panel_UpdateAwards>();
        w.bg = card;
        (w.goBtn, w.closeBtn) = PopupWindows.AddButtonPair(card, "Go", LocalizationManager.Localize("UpdateAwards.Collect"), UIStyle.Gold, UIStyle.TextPrimary,
            "Close", LocalizationManager.Localize("Common.Close"));
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top2;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnStart()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.GetAwards());
        goBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.GetAwards());
    }

    protected override void OnBeforeShow(UIWindowContextData? showData) => _given = false;

    protected override void OnAndroidBackDown() => GetAwards();

    /// <summary>Gives the gift (once per showing), reports each part and closes the window.</summary>
    public void GetAwards()
    {
        if (_given) return;
        _given = true;
        SeasonTaskModel.Instance.AddDiamodsCount(Diamonds);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Diamand, Diamonds, 0);
        UpdateAwardStock.AddHints(Hints);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Hint, Hints, 0);
        UpdateAwardStock.AddBuckets(Buckets);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Bucket, Buckets, 0);
        Log.Info("[remote] the update reward was given");
        Hide();
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}

/// <summary>
/// Where the update reward puts its hints and buckets: the hint stock and the bucket stock. Hints that earlier
/// builds noted as owed are paid at start-up (<see cref="Progression.Tasks.OwedHints"/>).
/// </summary>
public static class UpdateAwardStock
{
    public const string BucketStockKey = Colouring.Engine.PaintBucketModel.PrefKey;

    public static void AddBuckets(int n) => Colouring.Engine.PaintBucketModel.Instance.ChangeBucket(n);

    public static void AddHints(int n) => Colouring.Engine.HintTwiceModel.Instance.AddHintCount(n);
}
