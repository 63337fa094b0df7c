using System.Globalization;
using Newtonsoft.Json;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Developer scene "picture" (the App's <c>--picture ID</c>): one picture opened through the real loader into a bare
/// colouring scene — the picture built by <see cref="PaintSceneBuilder"/>, its number labels, tap to fill, and the
/// palette strip at the bottom to switch colours. No session, no progress saving, no painting screen.
/// <list type="bullet">
/// <item>The package: when the picture's files are not in the data folder yet and the checkout's content folder
/// holds "bundles/p_&lt;id&gt;.aba", that file is copied to where a download would put it (so this works without a
/// server, e.g. in CI); otherwise the loader downloads it from the content delivery network's address (the local
/// content server by default).</item>
/// <item>After every fill only <see cref="NumberEvent.StartCheck"/> is raised (the labels and the palette follow).</item>
/// <item>Keys: Escape quits, R returns to the starting view. The view is logged when a gesture ends and at quit
/// ("picture view: ..."), each fill as "picture tap filled N/R".</item>
/// <item>Once shown it writes "picture-scene.json" into the data folder (<see cref="PictureSceneReport"/>).</item>
/// <item>TINTARO_PICTURE_ZOOM (a number above 1) starts zoomed in, so labels show (the frame benchmark uses it).</item>
/// </list>
/// </summary>
public static class PictureScene
{
    public const string Name = "picture";
    public const string ReportFile = "picture-scene.json";
    public const int DefaultPictureId = 1003;

    /// <summary>The picture the scene opens (the App sets it from <c>--picture</c>).</summary>
    public static int PictureId = DefaultPictureId;

    public static void Register() => SceneManager.Register(Name, _ => new GameObject("Picture scene").AddComponent<PictureSceneRunner>());

    /// <summary>The package's address on the content delivery network.</summary>
    public static string PackageUrl(int id) =>
        AppConst.FETCH_DATA_URL_BASE + "bundles/p_" + id.ToString(CultureInfo.InvariantCulture) + PicturePackage.Suffix;

    /// <summary>
    /// Puts the checkout's copy of the package where a download would, unless the picture's files or its package are
    /// there already. Returns where the loader will find the picture: "unpacked", "package" (copied now or earlier)
    /// or "server" (no local copy: the loader downloads it).
    /// </summary>
    public static string StagePackage(int id)
    {
        if (ResourceManager.HasBundleFiles(id)) return "unpacked";
        if (File.Exists(ResourceManager.BundleFilePath(id))) return "package";
        if (SamplePictures.FindPackage(id) is not { } source) return "server";
        SamplePictures.CopyToBundlePath(source, id);
        return "package";
    }
}

/// <summary>What the picture scene wrote once the picture showed: enough to find any mark pixel on the screen.</summary>
public sealed class PictureSceneReport
{
    public int id;
    /// <summary>The colour image's size (the model's quadSize) and its decoding scale.</summary>
    public int width, height;
    public float halfPara;
    public int markWidth, markHeight;
    public int selectNum;
    public int regions;
    public string source = "";
    /// <summary>The screen in pixels and the camera: orthographic size and position.</summary>
    public int screenWidth, screenHeight;
    public float orthographicSize, cameraX, cameraY;
    /// <summary>The picture root's position and uniform scale (the zoom).</summary>
    public float rootX, rootY, zoom;
    /// <summary>Labels shown at this zoom, and on screen.</summary>
    public int shown, onScreen;
}

/// <summary>Loads the picture and runs the bare scene.</summary>
public sealed class PictureSceneRunner : Behaviour
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly CompositeDisposable _subscriptions = new();
    private Action? _onReady;
    private bool _wasBusy;
    private int _reportAtFrame = -1;
    private string _source = "";

    /// <summary>The built picture (null until loaded).</summary>
    public PaintScene? Scene { get; private set; }

    public ColorSelectorNew? Palette { get; private set; }

    /// <summary>The picture shows and takes taps.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The load failed (logged).</summary>
    public bool Failed { get; private set; }

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        var id = PictureScene.PictureId;
        var loader = GameObject.AddComponent<LevelResourceAsyncLoaderManager>();
        loader.startWaitSeconds = 0f; // no loading window to let open
        try
        {
            _source = PictureScene.StagePackage(id);
            var item = new ResourcesItem { id = id, name = "picture " + id.ToString(CultureInfo.InvariantCulture), mask = new Tintaro.Game.Data.Server.Mask { aba = PictureScene.PackageUrl(id) } };
            CurrentImage.id = id;
            CurrentImage.resItem = item;
            EventManager.chooseModeType = ChooseModeType.colorByNumber;
            await loader.LoadAsync(item, null, _cancel.Token);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            loader.ProcessData(e);
            Failed = true;
            Log.Error($"picture {id} could not be opened ({_source}): {e.GetType().Name}: {e.Message}");
            return;
        }
        if (IsDestroyed) return;
        Show();
    }

    private void Show()
    {
        var model = PaintModel.Instance;
        var scene = Scene = PaintSceneBuilder.Build(model);
        scene.UI.paintOnce = static () => NumberEvent.StartCheck.Invoke();
        scene.UI.onFilled = static (pair, _) => Log.Info($"picture tap filled {pair.number}/{pair.region}");
        _onReady = () => scene.UI.InitColorNumber();
        EventManager.OnPaintInitReady += _onReady;
        scene.UI.InitPaintingUI();
        model.selectNum.Subscribe(model.materialData, static (n, data) => data.SetRoom(n)).AddTo(_subscriptions);

        var canvas = UIBuilder.CreateCanvas("Palette", sortingOrder: 10);
        var strip = Resources.Instantiate(ColorSelectorNew.TemplatePath, canvas.Transform);
        Palette = strip.GetComponent<ColorSelectorNew>();
        Palette?.InitColorSelector(model.paintingData.colorCellInfos);

        if (float.TryParse(Environment.GetEnvironmentVariable("TINTARO_PICTURE_ZOOM"), NumberStyles.Float, CultureInfo.InvariantCulture, out var zoom) && zoom > 1f)
            scene.Root.Transform.LocalScale = new System.Numerics.Vector3(zoom);
        IsReady = true;
        _reportAtFrame = Time.FrameCount + 2;
        Log.Info($"picture {model.table?.roomList.Count ?? 0} colours, {model.totalCellCount} regions, {model.quadSize.Value.w}×{model.quadSize.Value.h} ({_source})");
    }

    /// <summary>The view as the log line writes it.</summary>
    public string Describe()
    {
        if (Scene is not { } s) return "picture view: none";
        var p = s.Drag.Transform.Position;
        return string.Format(CultureInfo.InvariantCulture, "picture view: x={0:0.###} y={1:0.###} zoom={2:0.###} shown={3} onscreen={4} filled={5}",
            p.X, p.Y, s.Drag.Zoom, s.Labels.ShownCount, s.Labels.OnScreen.Count, PaintModel.Instance.FilledRegionCount);
    }

    protected override void Update()
    {
        if (Input.BackPressed) EngineLoop.RequestQuit();
        if (Scene is not { } s) return;
        if (Input.GetKeyDown(Key.R)) s.Drag.TweenResetView();
        var busy = s.Drag.IsDown || s.Drag.IsGliding || s.Drag.IsZooming || s.Drag.IsFocusTweening || s.Drag.IsResetTweening;
        if (_wasBusy && !busy) Log.Info(Describe());
        _wasBusy = busy;
        if (Time.FrameCount == _reportAtFrame) WriteReport(s);
    }

    private void WriteReport(PaintScene s)
    {
        var model = PaintModel.Instance;
        var cam = s.Camera;
        var report = new PictureSceneReport
        {
            id = PictureScene.PictureId,
            width = model.quadSize.Value.w, height = model.quadSize.Value.h, halfPara = model.halfPara,
            markWidth = model.markTex?.Width ?? 0, markHeight = model.markTex?.Height ?? 0,
            selectNum = model.selectNum.Value, regions = model.totalCellCount, source = _source,
            screenWidth = cam.PixelWidth, screenHeight = cam.PixelHeight,
            orthographicSize = cam.OrthographicSize, cameraX = cam.Transform.Position.X, cameraY = cam.Transform.Position.Y,
            rootX = s.Root.Transform.Position.X, rootY = s.Root.Transform.Position.Y, zoom = s.Drag.Zoom,
            shown = s.Labels.ShownCount, onScreen = s.Labels.OnScreen.Count,
        };
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, PictureScene.ReportFile), JsonConvert.SerializeObject(report, Formatting.Indented));
        Log.Info("picture ready: " + Describe());
    }

    protected override void OnApplicationQuit() => Console.WriteLine(Describe());

    protected override void OnDestroy()
    {
        _cancel.Cancel();
        _subscriptions.Dispose();
        if (_onReady is not null) EventManager.OnPaintInitReady -= _onReady;
        _onReady = null;
    }
}
