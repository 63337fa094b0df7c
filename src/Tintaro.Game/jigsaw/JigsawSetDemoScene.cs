using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Developer scene "jigsaw-set-demo": the built-in catalogue's picture set with every part but the last finished
/// opens the set's progress window, then the last part finished opens the set finish window, through the same hook
/// the colouring session calls after a set picture is finished. Previews come from the CDN (TINTARO_CDN_HOST).
/// With TINTARO_JIGSAW_SHOTS (a folder) it writes "progress.png" and "finish.png" there; once the finish window
/// shows its parts it writes "jigsaw-set-demo.json" into the data folder with the save button's centre.
/// </summary>
public static class JigsawSetDemoScene
{
    public const string Name = "jigsaw-set-demo";
    public const string ReportFile = "jigsaw-set-demo.json";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        I18n.Instance.Init();
        new GameObject("Jigsaw set demo").AddComponent<JigsawSetDemo>();
    });
}

/// <summary>What the set demo wrote (screen pixels, top-left origin).</summary>
public sealed class JigsawSetDemoReport
{
    public List<int> set = new();
    public string progress = "";
    public Dictionary<string, int[]> buttons = new();
}

public sealed class JigsawSetDemo : Behaviour
{
    private readonly JigsawSetDemoReport _report = new();

    protected override void Start() => Run().Forget();

    private async Task Run()
    {
        try
        {
            await SODataManager.StartUp(BuiltInCatalogue.Load(), false);
            var set = SODataManager.Instance?.GetJigsawUnit(1009) ?? throw new InvalidOperationException("the built-in catalogue has no picture set");
            _report.set = set.Select(r => r.id).ToList();
            var shots = Environment.GetEnvironmentVariable("TINTARO_JIGSAW_SHOTS");
            var info = ServerPlayerPicInfoModel.Instance;
            for (var k = 0; k < set.Count - 1; k++) info.SetPicInfoState(set[k].id, PlayerPicInfoState.Finished);

            GamingLogic.ChargeIsOpenJigsawView(set[^2].id);
            var ui = UIManager.Instance!;
            var progress = ui.GetWindow<Panel_JigsawView>(false, false) ?? throw new InvalidOperationException("no set progress window");
            await Until(() => progress.IsShown && progress.grid!.Textures(set.Count) is not null);
            _report.progress = progress.desText?.Value ?? "";
            await Shot(shots, "progress");
            progress.Close(false);

            info.SetPicInfoState(set[^1].id, PlayerPicInfoState.Finished);
            GamingLogic.ChargeIsOpenJigsawView(set[^1].id);
            var finish = ui.GetWindow<Panel_JigsawFinish>(false, false) ?? throw new InvalidOperationException("no set finish window");
            await Until(() => finish.IsShown && finish.grid!.Textures(set.Count) is not null);
            await Shot(shots, "finish");
            _report.buttons["save"] = Centre(finish.downloadBtn);
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, JigsawSetDemoScene.ReportFile), JsonConvert.SerializeObject(_report, Formatting.Indented));
            Log.Info("jigsaw set demo: finish window up with " + set.Count.ToString(CultureInfo.InvariantCulture) + " parts");
        }
        catch (Exception e)
        {
            Log.Exception(e, "jigsaw set demo");
        }
    }

    private static async Task Until(Func<bool> condition)
    {
        var end = Time.RealtimeSinceStartup + 30f;
        while (!condition())
        {
            if (Time.RealtimeSinceStartup > end) throw new TimeoutException("the set window's previews did not arrive");
            await FrameTask.NextFrame();
        }
        for (var k = 0; k < 20; k++) await FrameTask.NextFrame(); // the pop-up's animation settles
    }

    private static async Task Shot(string? folder, string name)
    {
        if (string.IsNullOrEmpty(folder) || GraphicsDevice.Current is not { } device) return;
        Directory.CreateDirectory(folder);
        var done = new TaskCompletionSource<bool>();
        device.CaptureScreenshot(Path.Combine(folder, name + ".png"), ok => done.TrySetResult(ok));
        await done.Task;
    }

    private static int[] Centre(Button? b)
    {
        if (b is null) return Array.Empty<int>();
        var r = RectTransformUtility.GetScreenRect((RectTransform)b.Transform);
        return new[] { (int)MathF.Round(r.X + r.Width / 2), (int)MathF.Round(r.Y + r.Height / 2) };
    }
}
