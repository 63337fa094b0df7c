using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// Makes the long-lived objects of the app once per process: <see cref="GameMode"/>, then the templates
/// of <see cref="m_loadInstance"/> in order, each kept across scene changes.
/// </summary>
public sealed class Loader : Behaviour
{
    /// <summary>Templates of long-lived objects.</summary>
    public readonly List<Func<GameObject>> m_loadInstance = new();

    protected override void Start()
    {
        if (!AppConst.IsInited)
        {
            _ = GameMode.Instance;
            foreach (var make in m_loadInstance)
            {
                var go = make();
                DontDestroyOnLoad(go);
            }
        }
        AppConst.IsInited = true;
    }
}

/// <summary>The launch screen: the game's name and a progress bar that fills while the start-up decides whether it syncs.</summary>
public sealed class LaunchView : Behaviour
{
    /// <summary>Seconds the bar takes to fill on a launch that syncs with the server.</summary>
    public const float SyncFillSeconds = 4f;

    public Text? loadingText;
    public Slider? slider;
    private Tween? _fill;

    protected override void Awake() => EventManager.ValideSyncServerAction += OnValideSyncServer;

    protected override void OnDestroy()
    {
        EventManager.ValideSyncServerAction -= OnValideSyncServer;
        _fill?.Kill();
    }

    protected override void Start()
    {
        if (GameObject.Find("UI Root") is { } uiRoot) DontDestroyOnLoad(uiRoot);
        Show(0.1f);
    }

    private void OnValideSyncServer()
    {
        if (slider is null) return;
        if (GameConfig.isSyncServerData)
        {
            _fill?.Kill();
            _fill = Tween.To(() => slider.Value, Show, 1f, SyncFillSeconds).SetEase(Ease.Linear).SetUpdate(true);
        }
        else
        {
            Show(1f);
        }
    }

    private void Show(float value)
    {
        if (slider is not null) slider.Value = value;
        if (loadingText is not null) loadingText.Value = MathF.Round(value * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>The game's scenes: the launch scene, "Main", "Game" and "FreeGame".</summary>
public static class FlowScenes
{
    /// <summary>The scene the app starts in.</summary>
    public const string LaunchScene = "Launch";

    /// <summary>A look at the loading window, held at a fixed progress (for checking its layout).</summary>
    public const string LoadingPreviewScene = "loading-window";

    /// <summary>Registers the four scenes (again after a world reset that cleared the factories), and the loading window's preview.</summary>
    public static void Register()
    {
        SceneManager.Register(LoadingPreviewScene, BuildLoadingPreview);
        SceneManager.Register(LaunchScene, BuildLaunch);
        SceneManager.Register(AppConst.MAIN_MENU_SCENE, BuildMain);
        SceneManager.Register(AppConst.GAMING_SCENE, BuildGame);
        SceneManager.Register(AppConst.FREE_GAME_SCENE, BuildFreeGame);
    }

#pragma warning disable CA2255 // the game's scenes exist as soon as its code is loaded
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    private static void BuildLaunch(Scene scene)
    {
        // The launch screen first: its bar must be at 10 % before the start-up can move it.
        BuildLaunchView();

        var root = new GameObject("Launch");
        _ = IRSourceSdkManager.Instance;
        Analytics.LiteManager.LiteInitialize();
        _ = AdsManager.Instance;
        VIPManager.Instance.RestoreFlags();
        root.AddComponent<Loader>().m_loadInstance.AddRange(StartUpObjects.Templates());
        GameInitResourceManager.Instance?.ArmStartUp();
    }

    private static void BuildLaunchView()
    {
        var canvas = UIBuilder.CreateCanvas("Launch UI", sortingOrder: 0, referenceResolution: new System.Numerics.Vector2(AppConst.ScreenWidth, AppConst.ScrennHeight));
        var root = canvas.RectTransform;
        root.GameObject.SetActive(false);
        UIBuilder.CreateOverlay(root, "Background", UIStyle.Background).RaycastTarget = false;
        var mark = UIBuilder.CreateImage(root, "Mark", UIStyle.Accent, UISprites.Circle());
        mark.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(120, 120).WithPosition(0, 150);
        mark.RaycastTarget = false;
        var dot = UIBuilder.CreateImage(mark.RectTransform, "Dot", UIStyle.Gold, UISprites.Circle());
        dot.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(44, 44).WithPosition(26, 26);
        dot.RaycastTarget = false;
        var title = UIStyle.CreateText(root, "Title", "Tintaro", UIStyle.TitleSize + 12, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 72).WithPosition(0, 30);
        var tagline = UIStyle.CreateText(root, "Tagline", "Colour by number", UIStyle.BodySize, UIStyle.TextSecondary);
        tagline.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 40).WithPosition(0, -26);

        var view = root.GameObject.AddComponent<LaunchView>();
        view.slider = FlowUI.CreateProgressBar(root, "Progress", 420, 16);
        view.slider.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 220);
        view.loadingText = UIStyle.CreateText(root, "Percent", "10%", UIStyle.CaptionSize, UIStyle.TextSecondary);
        view.loadingText.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(200, 32).WithPosition(0, 172);
        root.GameObject.SetActive(true);
    }

    private static void BuildLoadingPreview(Scene scene) => FlowTasks.Ignore(ShowLoadingPreview(), "loading window preview");

    private static async Task ShowLoadingPreview()
    {
        var owner = await Data.Server.SODataManager.StartUp(Data.Server.BuiltInCatalogue.Load(), false);
        EnterGameLoadingModel.Instance.ImageContainerID = owner.totalPicUrlModel?.datas is { Count: > 0 } d ? d[0].id : 0;
        EventManager.gridViewType = GridViewType.None;
        UIManager.Instance?.ShowWindow<EnterGameLoadingView>();
        LoadingProgressModel.Instance.progressArray[0].Value = 0.6f;
    }

    private static void BuildMain(Scene scene)
    {
        var root = new GameObject("Main Root");
        FlowHooks.BuildMainScene?.Invoke(scene, root);
    }

    private static void BuildGame(Scene scene)
    {
        var root = new GameObject("Game Root");
        FlowHooks.BuildGameScene?.Invoke(scene, root);
    }

    private static void BuildFreeGame(Scene scene)
    {
        var root = new GameObject("FreeGame Root");
        FlowHooks.BuildFreeGameScene?.Invoke(scene, root);
    }
}
