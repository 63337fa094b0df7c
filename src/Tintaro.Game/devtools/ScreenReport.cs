using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.DevTools;

/// <summary>
/// A developer report of what a player can tap on the screen right now, written on request so a window test can
/// drive the game the way a player does. With TINTARO_SCREEN_REPORT=1 the game looks for "screen-report.request"
/// in the data folder a few times a second; when it is there the game deletes it, writes "screen-report.json"
/// (the shown windows, every active button, text field, picture cell and picture image with its caption or picture id, its screen centre
/// and whether a tap at that centre reaches it) and logs "[screen] report N written".
/// </summary>
public static class ScreenReport
{
    public const string EnvName = "TINTARO_SCREEN_REPORT";
    public const string RequestFile = "screen-report.request", FileName = "screen-report.json";

    private const int CheckEveryFrames = 6;
    private static int _written;
    private static readonly List<RaycastResult> Hits = new();

#pragma warning disable CA2255 // a developer option read once when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        if (Environment.GetEnvironmentVariable(EnvName) != "1") return;
        EngineLoop.Register(new FrameSystem("game.screen-report", FramePhase.EndOfFrame, 0, Tick, static () => { }));
    }

    private static void Tick()
    {
        if (Time.FrameCount % CheckEveryFrames != 0) return;
        string folder;
        try { folder = Application.PersistentDataPath; }
        catch (InvalidOperationException) { return; }
        var request = Path.Combine(folder, RequestFile);
        if (!File.Exists(request)) return;
        try
        {
            File.Delete(request);
            var report = Build();
            report.serial = ++_written;
            var path = Path.Combine(folder, FileName);
            File.WriteAllText(path + ".tmp", JsonConvert.SerializeObject(report, Formatting.Indented));
            File.Move(path + ".tmp", path, true);
            Log.Info("[screen] report " + _written.ToString(CultureInfo.InvariantCulture) + " written");
        }
        catch (IOException e) { Log.Warning("[screen] report: " + e.Message); }
    }

    /// <summary>The report of the current frame.</summary>
    public static ScreenReportData Build()
    {
        var data = new ScreenReportData { scene = SceneManager.ActiveScene.Name };
        foreach (var w in Objects.FindObjectsOfType<BaseWindow>())
            if (w.IsShown) data.windows.Add(w.GetType().Name);
        foreach (var b in Objects.FindObjectsOfType<Button>())
        {
            if (b.GetComponentInParent<GridPhotoBtnCell>() is not null) continue; // reported as the cell
            var item = Item(b.GameObject, "button");
            item.caption = b.GameObject.GetComponentInChildren<Text>()?.Value ?? "";
            item.interactable = b.Interactable;
            data.items.Add(item);
        }
        foreach (var t in Objects.FindObjectsOfType<Toggle>())
        {
            var item = Item(t.GameObject, "toggle");
            item.caption = t.GameObject.GetComponentInChildren<Text>()?.Value ?? "";
            item.interactable = t.Interactable;
            item.on = t.IsOn;
            data.items.Add(item);
        }
        foreach (var s in Objects.FindObjectsOfType<Slider>())
        {
            var item = Item(s.GameObject, "slider");
            item.interactable = s.Interactable;
            data.items.Add(item);
        }
        foreach (var f in Objects.FindObjectsOfType<InputField>())
        {
            var item = Item(f.GameObject, "field");
            item.caption = f.Text;
            item.interactable = f.Interactable;
            data.items.Add(item);
        }
        foreach (var c in Objects.FindObjectsOfType<GridPhotoBtnCell>())
        {
            var item = Item(c.GameObject, "cell");
            item.id = c.ID;
            item.preview = c.IsPreviewShown;
            item.view = c.gridViewType.ToString();
            data.items.Add(item);
        }
        foreach (var n in Objects.FindObjectsOfType<Ads.AdmobNativeAd>())
        {
            if (!n.GameObject.ActiveInHierarchy) continue;
            var item = Item(n.GameObject, "native");
            item.id = n.GetComponent<RecyclingItem>()?.Index ?? -1;
            item.caption = n.isShowed ? n.advertiserName?.Value ?? "" : "";
            item.preview = n.isShowed && n.content is { ActiveSelf: true };
            data.items.Add(item);
        }
        foreach (var r in Objects.FindObjectsOfType<RawImage>())
        {
            if (r.Texture is null || !r.Enabled || r.GetComponentInParent<GridPhotoBtnCell>() is not null) continue;
            data.items.Add(Item(r.GameObject, "image"));
        }
        return data;
    }

    private static ScreenItem Item(GameObject go, string kind)
    {
        var item = new ScreenItem { kind = kind, name = go.Name, window = go.GetComponentInParent<BaseWindow>()?.GetType().Name ?? "" };
        if (go.Transform is not RectTransform rt) return item;
        var r = RectTransformUtility.GetScreenRect(rt);
        item.x = r.X + r.Width / 2f;
        item.y = r.Y + r.Height / 2f;
        item.w = r.Width;
        item.h = r.Height;
        Hits.Clear();
        UIRaycaster.RaycastAll(new Vector2(item.x, item.y), Hits);
        if (Hits.Count > 0)
            for (var t = Hits[0].GameObject.Transform; t is not null; t = t.Parent)
                if (t.GameObject == go) { item.hit = true; break; }
        return item;
    }
}

public sealed class ScreenReportData
{
    public int serial;
    public string scene = "";
    /// <summary>Type names of the windows shown.</summary>
    public List<string> windows = new();
    public List<ScreenItem> items = new();
}

public sealed class ScreenItem
{
    /// <summary>"button", "toggle", "cell", "native" (a native ad view: id its list index, caption its headline, preview whether the ad shows) or "image" (a raw image showing a texture outside the cells).</summary>
    public string kind = "";
    public string name = "";
    /// <summary>The window holding it, or empty.</summary>
    public string window = "";
    /// <summary>A button's first text.</summary>
    public string caption = "";
    /// <summary>A cell's picture id, the view it is in and whether its preview shows.</summary>
    public int id;
    public string view = "";
    public bool preview;
    public bool interactable = true;
    /// <summary>A toggle's state.</summary>
    public bool on;
    /// <summary>Centre and size on screen, pixels from the top-left.</summary>
    public float x, y, w, h;
    /// <summary>A tap at the centre reaches this item (nothing lies over it there).</summary>
    public bool hit;
}
