using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// Developer scene "fill-preview": one sample picture package from content/bundles unpacked into the data
/// folder, its images decoded, some colours filled, and the picture quad framed by a camera. Chosen by
/// environment values: TINTARO_PICTURE_ID (default 1005), TINTARO_FILL_COLOURS (colour numbers to fill,
/// default "1,2"), TINTARO_SELECT_NUM (the selected colour, default the first colour not filled),
/// TINTARO_CONTENT_DIR (default the checkout's content folder). Once shown it writes "fill-preview.json"
/// into the data folder: screen points inside filled, open and selected regions with what they should show,
/// and the painted preview "PreviewImagePainted/&lt;id&gt;.png" (with a device, also the same drawn by the
/// preview material, "&lt;id&gt;.device.png").
/// </summary>
public static class FillPreviewScene
{
    public const string Name = "fill-preview";
    public const int DefaultPictureId = 1005;
    public const string ReportFile = "fill-preview.json";

    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("Fill preview").AddComponent<FillPreview>());
}

/// <summary>What the scene wrote about the picture it shows.</summary>
public sealed class FillPreviewReport
{
    public int id;
    public int width, height;
    public int regions;
    public int selectNum;
    public List<int> filledColours = new();
    public string previewPath = "";
    /// <summary>The preview drawn by the device's preview material (none headless).</summary>
    public string devicePreviewPath = "";
    public List<FillPreviewPoint> points = new();
}

/// <summary>A screen point (pixels, top-left origin) inside one region and what it shows.</summary>
public sealed class FillPreviewPoint
{
    public int num, cell;
    public int x, y;
    /// <summary>The point on the picture, 0..1 from its bottom-left.</summary>
    public float u, v;
    /// <summary>"filled", "open" or "selected".</summary>
    public string state = "";
    /// <summary>The expected colour as RRGGBB: the table colour for a filled region, the open look otherwise.</summary>
    public string hex = "";
}

/// <summary>Runs the scene's loading and set-up.</summary>
public sealed class FillPreview : Behaviour
{
    private Camera _camera = null!;

    /// <summary>The drawing state of the picture shown.</summary>
    public ColorMaterialData MaterialData { get; } = new();

    public PaintPictureQuad? Quad { get; private set; }

    protected override void Awake()
    {
        _camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = Color.Hex("#F7F5F2");
        _camera.OrthographicSize = 5;
    }

    protected override void Start() => _ = Run();

    protected override void OnDestroy() => MaterialData.ClearSaveRT();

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
            Log.Exception(e, "fill preview");
        }
    }

    private async Task Load()
    {
        var id = EnvInt("TINTARO_PICTURE_ID", FillPreviewScene.DefaultPictureId);
        // Unpack through the game's own code: the package goes where a download would put it.
        var rm = ResourceManager.Instance ?? throw new InvalidOperationException("no resource manager");
        await SamplePictures.UnpackAsync(id);
        var folder = ResourceManager.BundleFolderPath(id);

        var colour = await rm.Webp2TexAsync(Path.Combine(folder, PicturePackage.ColorFile), 1);
        var mask = await rm.Webp2TexAsync(Path.Combine(folder, PicturePackage.MaskFile), 1);
        var mark = await rm.LoadImageFromFolderAsync(Path.Combine(folder, PicturePackage.MarkFile), 0, 0, true, default, TextureFormat.RGB24)
            ?? throw new InvalidDataException("the mark image cannot be read");
        var table = JsonConvert.DeserializeObject<ColorTable>(await File.ReadAllTextAsync(Path.Combine(folder, PicturePackage.TableFile)))
            ?? throw new InvalidDataException("the colour table is empty");

        var fillColours = new List<int>();
        foreach (var part in (Environment.GetEnvironmentVariable("TINTARO_FILL_COLOURS") ?? "1,2").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) fillColours.Add(n);

        var save = new ColorSaveData { picID = id };
        var regions = 0;
        foreach (var room in table.roomList)
        {
            regions += room.cellList.Count;
            if (!fillColours.Contains(room.num)) continue;
            for (var k = 0; k < room.cellList.Count; k++) save.posList.Add(new ColorCellPos(room.num, k));
        }
        var select = EnvInt("TINTARO_SELECT_NUM", FirstOpenColour(table, fillColours));

        MaterialData.SetMaterials(colour, mask, mark);
        MaterialData.InitSaveTexture(save);
        MaterialData.SetRoom(select);

        Quad = new GameObject("Picture").AddComponent<PaintPictureQuad>();
        Quad.Show(MaterialData);
        var scale = PaintPictureQuad.QuadScale(colour.Width, colour.Height);
        Frame(scale);

        var report = new FillPreviewReport
        {
            id = id, width = colour.Width, height = colour.Height, regions = regions, selectNum = select, filledColours = fillColours,
        };
        FindPoints(table, mark, mask, scale, fillColours, select, report.points);
        if (MaterialData.SavePaintedPreview(id, 0)) report.previewPath = Util.Utils.GetPaintedPreviewPath(id);
        // The same drawn by the preview material on the device, to compare the shader with its processor copy.
        if (MaterialData.RenderPaintedOnDevice(ColorMaterialData.PreviewWidth, ColorMaterialData.PreviewWidth) is { } drawn)
        {
            report.devicePreviewPath = Path.ChangeExtension(Util.Utils.GetPaintedPreviewPath(id), ".device.png");
            ResourceManager.StoreBytesToFile(report.devicePreviewPath,
                ImageCodec.Encode(drawn, ColorMaterialData.PreviewWidth, ColorMaterialData.PreviewWidth, TextureFormat.RGBA32, ImageEncodeOptions.Png));
        }
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, FillPreviewScene.ReportFile), JsonConvert.SerializeObject(report, Formatting.Indented));
        Log.Info($"fill preview: picture {id} {colour.Width}×{colour.Height}, {regions} regions, colours {string.Join(",", fillColours)} filled, {select} selected");
    }

    private static int FirstOpenColour(ColorTable table, List<int> filled)
    {
        foreach (var room in table.roomList)
            if (!filled.Contains(room.num) && room.cellList.Count > 0) return room.num;
        return -1;
    }

    /// <summary>Fits the picture in the view with a small margin.</summary>
    private void Frame(Vector2 scale)
    {
        var aspect = _camera.Aspect > 0 ? _camera.Aspect : 576f / 1026f;
        const float margin = 1.06f;
        _camera.OrthographicSize = MathF.Max(scale.Y / 2f, scale.X / 2f / aspect) * margin;
    }

    private const int PointsPerState = 4;

    /// <summary>
    /// For up to four regions of each state, a mark pixel whose neighbourhood lies wholly in the region and
    /// off the lines, given as a screen point.
    /// </summary>
    private void FindPoints(ColorTable table, Texture2D mark, Texture2D mask, Vector2 scale, List<int> filled, int select, List<FillPreviewPoint> into)
    {
        int w = mark.Width, h = mark.Height;
        var px = mark.GetRawData();
        var bpp = mark.BytesPerPixel;
        var maskPx = mask.GetRawData();
        var maskBpp = mask.BytesPerPixel;
        // A neighbourhood of two screen pixels around the point, so a 3 × 3 block of screen pixels is all region.
        var pixelsPerUnit = _camera.PixelHeight / (2f * _camera.OrthographicSize);
        var markPerScreen = w / (scale.X * pixelsPerUnit);
        var reach = Math.Max(2, (int)MathF.Ceiling(markPerScreen * 2));
        var step = Math.Max(1, reach / 2);
        var wanted = new Dictionary<string, int> { ["filled"] = 0, ["open"] = 0, ["selected"] = 0 };
        var seen = new HashSet<(int, int)>();
        var hexOf = new Dictionary<int, string>();
        foreach (var room in table.roomList) hexOf.TryAdd(room.num, room.hex);
        var openHex = Hex(ColorMaterialData.OpenColor);

        for (var y = reach; y < h - reach; y += step)
        {
            for (var x = reach; x < w - reach; x += step)
            {
                var i = (y * w + x) * bpp;
                int num = px[i] - 8, cell = px[i + 1] - 8;
                if (num < 0 || cell < 0 || seen.Contains((num, cell))) continue;
                var state = filled.Contains(num) ? "filled" : num == select ? "selected" : "open";
                if (wanted[state] >= PointsPerState) continue;
                if (!Clear(x, y)) continue;
                seen.Add((num, cell));
                wanted[state]++;
                var local = new Vector3(((x + 0.5f) / w - 0.5f) * scale.X, ((y + 0.5f) / h - 0.5f) * scale.Y, 0);
                var screen = _camera.WorldToScreenPoint(local);
                into.Add(new FillPreviewPoint
                {
                    num = num, cell = cell, x = (int)MathF.Floor(screen.X), y = (int)MathF.Floor(screen.Y), state = state,
                    u = (x + 0.5f) / w, v = (y + 0.5f) / h,
                    hex = state == "filled" ? hexOf.GetValueOrDefault(num, "") : openHex,
                });
            }
        }

        bool Clear(int cx, int cy)
        {
            var first = (cy * w + cx) * bpp;
            for (var yy = cy - reach; yy <= cy + reach; yy++)
            {
                for (var xx = cx - reach; xx <= cx + reach; xx++)
                {
                    var j = (yy * w + xx) * bpp;
                    if (px[j] != px[first] || px[j + 1] != px[first + 1]) return false;
                    if (maskBpp == 4 && maskPx[((yy * mask.Height / h) * mask.Width + xx * mask.Width / w) * 4 + 3] != 0) return false;
                }
            }
            return true;
        }
    }

    private static string Hex(Color c)
    {
        Color32 b = c;
        return $"{b.R:X2}{b.G:X2}{b.B:X2}";
    }
}
