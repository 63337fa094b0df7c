/*
 * Registers a scene by name and runs it from one component. Start launches an asynchronous set-up
 * that restores perks, loads the catalogue, touches the ad singletons, arms interstitials and only
 * then builds the screen. From there, clicks drive everything: the rewarded button goes through
 * AdsButton, the interstitial button through AdsManager.ShowInterAsync, and the hint label follows
 * EventManager.OnUpdateHintCount until OnDestroy. Update waits for the rewarded button to exist,
 * then writes the button positions to a JSON file.
 */
using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// Developer scene "ads-demo": the ad pipeline on its own. A rewarded button pays two hints through the
/// facade (the desktop stub pays a second after the show) and a second button asks for an interstitial
/// through the real gate, so the ad-break card can be seen; the demo arms interstitials as a finished
/// picture would. The perks come from the stored "PlayerStateValue" as in the game: with the default value
/// (every perk) no interstitial is ever shown. Once up it writes "ads-demo.json" into the data folder with
/// the button centres in screen pixels.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "ads-demo";
    public const string ReportFile = "ads-demo.json";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        I18n.Instance.Init();
        new GameObject("Ads demo").AddComponent<AdsDemo>();
    });
}

/// <summary>The demo's screen and its log lines ("[ads-demo] ...").</summary>
public sealed class AdsDemo : Behaviour
{
    private Text? _hints;
    private Text? _status;
    private Button? _rewarded;
    private Button? _inter;
    /// <summary>
    /// Counts updates from the moment the rewarded button exists, not from the start of the scene.
    /// </summary>
    private int _reportFrames;

    protected override void Start() => Run().Forget();

    /// <summary>
    /// Nothing awaits this task, so it catches and logs its own exceptions. If it fails before
    /// Build, the buttons stay null and Update never writes the report.
    /// </summary>
    private async Task Run()
    {
        try
        {
            VIPManager.Instance.RestoreFlags();
            // The facade's own start routine waits until SODataManager reports isInited, so its
            // preloads and readiness poll depend on this load.
            await SODataManager.StartUp(BuiltInCatalogue.Load(), false);
            // This and the next Instance are read only for the effect of the access; the values
            // are discarded.
            _ = IRSourceSdkManager.Instance;
            _ = AdsManager.Instance;
            // IsInterEnable requires exactly 1 here. Without it the facade would wait for
            // totalFinish to reach ad_insert_start before arming.
            Prefs.SetInt(AdsManager.HasEnabledInterAdKey, 1);
            Build();
            EventManager.OnUpdateHintCount += ShowHints;
            Log.Info("[ads-demo] up, perks " + ((int)VIPManager.Instance.Flags).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Log.Exception(e, "ads demo");
        }
    }

    private void Build()
    {
        var canvas = UIBuilder.CreateCanvas("Ads demo UI", 0, new System.Numerics.Vector2(AppConst.ScreenWidth, AppConst.ScrennHeight));
        var root = canvas.RectTransform;
        UIBuilder.CreateOverlay(root, "Background", UIStyle.Background).RaycastTarget = false;
        var title = UIStyle.CreateText(root, "Title", "Ads", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(600, 64).WithPosition(0, -120);
        // Read once while building, so a later perk change does not alter this label.
        var perks = VIPManager.Instance.HasFlag(VipFlag.isNoads) ? "No-ads perk held: interstitials are off" : "No perks: interstitials are on";
        var perkText = UIStyle.CreateText(root, "Perks", perks, UIStyle.BodySize, UIStyle.TextSecondary);
        perkText.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(700, 44).WithPosition(0, -190);

        var card = UIStyle.CreatePanel(root, "Card", 640, 620);
        card.RectTransform.WithPosition(0, -40);
        UIStyle.AddShadow(card.RectTransform);
        _hints = UIStyle.CreateText(card.RectTransform, "Hints", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        _hints.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(560, 56).WithPosition(0, -60);
        // The event is subscribed only after Build, so the first count has to be written here.
        ShowHints();

        _rewarded = UIStyle.CreateButton(card.RectTransform, "Rewarded", "Watch a video: +2 hints", UIStyle.Accent, Color.White, 520);
        _rewarded.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -190);
        var dot = UIBuilder.CreateImage(_rewarded.RectTransform, "Loading", new Color(1, 1, 1, 0.5f), UISprites.Circle());
        dot.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(22, 22).WithPosition(36, 0);
        // The dot and the play image lie on top of the button; with raycasts off, a click there is
        // left to the button.
        dot.RaycastTarget = false;
        var play = UIBuilder.CreateImage(_rewarded.RectTransform, "Play", Color.White, UISprites.Circle());
        play.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(22, 22).WithPosition(36, 0);
        play.RaycastTarget = false;
        var loading = _rewarded.GameObject.AddComponent<AdsLoading>();
        loading.adsLoading = dot.GameObject;
        loading.play = play.GameObject;
        var button = _rewarded.GameObject.AddComponent<AdsButton>();
        button.adsBtn = _rewarded;
        button.adsType = AdsPlacementType.RV_hint;
        button.rewardInterface = HintTwiceReward.Shared;
        // This handler only logs and grants nothing; the reward object is set separately on
        // rewardInterface.
        button.adsReward += () => Log.Info("[ads-demo] rewarded paid, hints " + HintTwiceModel.Instance.HintCount.ToString(CultureInfo.InvariantCulture));

        _inter = UIStyle.CreateButton(card.RectTransform, "Interstitial", "Show an interstitial", UIStyle.Background, UIStyle.TextPrimary, 520);
        _inter.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -330);
        _inter.OnClick.AddListener(() => ShowInter().Forget());

        // The 10 s follows from IsOkInterval: the clocks start at minus InterCD, and the rewarded
        // one adds 10. With an InterCD of 30 the gate is max(30 - 30, 30 - 30 + 10) = 10, and the
        // time must be strictly past it.
        _status = UIStyle.CreateText(card.RectTransform, "Status", "Interstitials can come 10 s after start-up.", UIStyle.CaptionSize, UIStyle.TextSecondary);
        _status.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(580, 80).WithPosition(0, -430);

        // The two windows in front of a picture-unlock ad, for a look at them.
        var loadingWindow = UIStyle.CreateButton(root, "LoadingWindow", "Ad loading window", UIStyle.Panel, UIStyle.TextPrimary, 300, 88);
        loadingWindow.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(-160, 160);
        loadingWindow.OnClick.AddListener(() => UIManager.Instance?.ShowWindow<AdLoadingWindowView>()?.InitData(0, AdsPlacementType.RV_unlock));
        var imageWindow = UIStyle.CreateButton(root, "AdImageWindow", "Ad-image pop-up", UIStyle.Panel, UIStyle.TextPrimary, 300, 88);
        imageWindow.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(160, 160);
        imageWindow.OnClick.AddListener(() => UIManager.Instance?.ShowWindow<AdImageView>()?.InitImage(0, null, null));
    }

    private void ShowHints()
    {
        if (_hints is not null) _hints.Value = "Hints: " + HintTwiceModel.Instance.HintCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// ShowInterAsync returns no outcome, so the result is read from the facade's call log. ShowAd
    /// adds "ShowAd:inter_home" only once the gate and readiness tests have passed: a count going
    /// from 1 to 2 means shown, 1 to 1 means held back. An ad that was not ready is preloaded by
    /// the refused request, so a later click can succeed.
    /// </summary>
    private async Task ShowInter()
    {
        if (AdsManager.Instance is not { } ads) return;
        var shows = ads.Calls.Count(c => c == "ShowAd:inter_home");
        Log.Info("[ads-demo] interstitial asked");
        await ads.ShowInterAsync(AdsPlacementType.inter_home);
        var shown = ads.Calls.Count(c => c == "ShowAd:inter_home") > shows;
        if (_status is not null) _status.Value = shown ? "The interstitial was shown and closed." : "No interstitial: its rules held it back.";
        Log.Info(shown ? "[ads-demo] interstitial closed" : "[ads-demo] interstitial held back");
    }

    protected override void Update()
    {
        // The null test comes first, so the counter stands still until Build has run. The report
        // is written on the sixth update after that, when the counter reads 5.
        if (_rewarded is null || _reportFrames++ != 5) return;
        var report = new Dictionary<string, int[]> { ["rewarded"] = Centre(_rewarded), ["inter"] = Centre(_inter) };
        // An IOException costs only the report: it is logged and not retried, because the counter
        // has already moved past 5.
        try
        {
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, AdsDemoScene.ReportFile), JsonConvert.SerializeObject(report));
            Log.Info("[ads-demo] report written");
        }
        catch (IOException e)
        {
            Log.Warning("ads demo report: " + e.Message);
        }
    }

    /// <summary>
    /// Returns x then y, rounded to whole pixels: a rect at X 100 with width 520 gives 360. A
    /// missing button gives an empty array, so its key still appears in the report.
    /// </summary>
    private static int[] Centre(Button? b)
    {
        if (b is null) return Array.Empty<int>();
        var r = RectTransformUtility.GetScreenRect((RectTransform)b.Transform);
        return new[] { (int)MathF.Round(r.X + r.Width / 2), (int)MathF.Round(r.Y + r.Height / 2) };
    }

    /// <summary>
    /// Removes the component from the shared event, which would otherwise go on calling it after
    /// destruction.
    /// </summary>
    protected override void OnDestroy() => EventManager.OnUpdateHintCount -= ShowHints;
}
