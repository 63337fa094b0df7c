using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Developer scene "finish-demo": a sample picture package from content/bundles is unpacked and loaded into
/// the colouring model through the picture loader, marked fully coloured, and the finish screen opens on it
/// so its replay can be watched. Environment values: TINTARO_PICTURE_ID (default 1088, 146 regions),
/// TINTARO_FINISH_SHOTS (a folder: screenshots "start.png", "middle.png" and "end.png" of the replay are
/// written there), TINTARO_CONTENT_DIR (see <see cref="SamplePictures.FindContentDir"/>). Once the screen
/// is up it writes "finish-demo.json" into the data folder: where the picture and the buttons are on screen.
/// </summary>
public static class FinishDemoScene
{
    public const string Name = "finish-demo";
    public const int DefaultPictureId = 1088;
    public const string ReportFile = "finish-demo.json";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        I18n.Instance.Init();
        new GameObject("Finish demo").AddComponent<FinishDemo>();
    });
}

/// <summary>What the finish demo wrote about its screen (screen pixels, top-left origin).</summary>
public sealed class FinishDemoReport
{
    public int id;
    public int regions;
    public int width, height;
    /// <summary>The picture on screen: x, y, width, height.</summary>
    public int[] picture = new int[4];
    /// <summary>Button centres by name: "save", "share", "wallpaper", "replay", "watermark", "continue".</summary>
    public Dictionary<string, int[]> buttons = new();
    /// <summary>Regions filled in the replay when each screenshot was taken, by shot name.</summary>
    public Dictionary<string, int> shots = new();
}

/// <summary>Loads the picture, opens the finish screen and watches its replay.</summary>
public sealed class FinishDemo : Behaviour
{
    private VictoryView? _view;
    private string? _shots;
    private bool _sawStart, _sawMiddle, _sawEnd, _reported;
    private int _regions;
    private int _doneFrames;
    private readonly FinishDemoReport _report = new();

    protected override void Start() => _ = Run();

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private async Task Run()
    {
        try
        {
            await Load();
        }
        catch (Exception e)
        {
            Log.Exception(e, "finish demo");
        }
    }

    private async Task Load()
    {
        var id = EnvInt("TINTARO_PICTURE_ID", FinishDemoScene.DefaultPictureId);
        _shots = Environment.GetEnvironmentVariable("TINTARO_FINISH_SHOTS");
        await SODataManager.StartUp(BuiltInCatalogue.Load(), false);
        var content = SamplePictures.FindContentDir() ?? throw new InvalidOperationException("no content folder with bundles found (set TINTARO_CONTENT_DIR)");
        var item = SODataManager.Instance?.GetItemData(id) ?? FromManifest(content, id);
        CurrentImage.id = id;
        CurrentImage.resItem = item;
        EventManager.chooseModeType = ChooseModeType.colorByNumber;

        await SamplePictures.UnpackAsync(id, content);

        var loader = GameObject.AddComponent<LevelResourceAsyncLoaderManager>();
        loader.startWaitSeconds = 0;
        await loader.LoadAsync(item, null, CancellationToken.None);
        if (IsDestroyed) return;

        // Coloured to the end, colour after colour, as a player would.
        var model = PaintModel.Instance;
        model.SetFinishCount(model.totalCellCount);
        _regions = model.saveData?.posList.Count ?? 0;
        Log.Info($"finish demo: picture {id}, {_regions} regions, finished {model.IsFinish}");
        _report.id = id;
        _report.regions = _regions;
        _view = UIManager.Instance!.ShowWindow<VictoryView>(new UIWindowContextData { [VictoryView.OpenTypeKey] = 0 });
    }

    /// <summary>A record for a sample picture that the built-in catalogue does not list, from the content manifest.</summary>
    private static ResourcesItem FromManifest(string content, int id)
    {
        var item = new ResourcesItem { id = id, name = "Picture " + id.ToString(CultureInfo.InvariantCulture) };
        var manifest = Path.Combine(content, "manifest.json");
        if (!File.Exists(manifest)) return item;
        var root = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(manifest));
        if (root["pictures"] is not Newtonsoft.Json.Linq.JArray pictures) return item;
        foreach (var p in pictures)
        {
            if ((int?)p["id"] != id) continue;
            item.name = (string?)p["name"] ?? item.name;
            item.category = (int?)p["category"] ?? 0;
            item.label = (int?)p["label"] ?? 0;
            item.tag = p["tags"] is Newtonsoft.Json.Linq.JArray tags ? string.Join(",", tags.Select(t => (string?)t)) : "";
            break;
        }
        return item;
    }

    private int ReplayFilled()
    {
        var bytes = PaintModel.Instance.materialData.PlaySaveBytes;
        var n = 0;
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] != 0) n++;
        return n;
    }

    protected override void LateUpdate()
    {
        if (_view is null || _view.IsDestroyed) return;
        if (!_reported && _view.IsShown && !_view.IsLock) WriteReport();
        if (_shots is null) return;
        var filled = ReplayFilled();
        if (!_sawStart && _view.IsReplaying && filled <= 1 && _view.IsShown && !_view.IsLock)
        {
            _sawStart = Shot("start", filled);
        }
        else if (_sawStart && !_sawMiddle && filled >= _regions / 2)
        {
            _sawMiddle = Shot("middle", filled);
        }
        else if (_sawMiddle && !_sawEnd && !_view.IsReplaying && ++_doneFrames > 2)
        {
            _sawEnd = Shot("end", filled);
        }
    }

    private bool Shot(string name, int filled)
    {
        var device = GraphicsDevice.Current;
        if (device is null) return true;
        _report.shots[name] = filled;
        device.CaptureScreenshot(Path.Combine(_shots!, name + ".png"));
        Log.Info($"finish demo: {name} shot with {filled} of {_regions} regions");
        WriteReport();
        return true;
    }

    private static int[] Box(RectTransform? rt)
    {
        if (rt is null) return new int[4];
        var r = RectTransformUtility.GetScreenRect(rt);
        return new[] { (int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height) };
    }

    private static int[] Centre(Button? b)
    {
        if (b is null || !b.GameObject.ActiveInHierarchy) return Array.Empty<int>();
        var box = Box((RectTransform)b.Transform);
        return new[] { box[0] + box[2] / 2, box[1] + box[3] / 2 };
    }

    private void WriteReport()
    {
        if (_view is null) return;
        _reported = true;
        var colour = PaintModel.Instance.colorTex;
        _report.width = colour?.Width ?? 0;
        _report.height = colour?.Height ?? 0;
        _report.picture = Box(_view.m_resultImg?.RectTransform);
        _report.buttons["save"] = Centre(_view.downloadBtn);
        _report.buttons["share"] = Centre(_view.shareBtn);
        _report.buttons["wallpaper"] = Centre(_view.wallPaperBtn);
        _report.buttons["replay"] = Centre(_view.replayBtn);
        _report.buttons["watermark"] = Centre(_view.warterMarkBtn);
        _report.buttons["continue"] = Centre(_view.continueBtn);
        try
        {
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, FinishDemoScene.ReportFile), JsonConvert.SerializeObject(_report, Formatting.Indented));
        }
        catch (IOException e)
        {
            Log.Warning("finish demo report: " + e.Message);
        }
    }
}
