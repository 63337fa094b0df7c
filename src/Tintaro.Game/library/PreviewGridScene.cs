/*
 * Builds a scrolling picture page in code and fills it from a catalogue that is loaded
 * asynchronously. Awake lays out the labels, the viewport and an empty grid; Start then launches
 * Run, which awaits the catalogue, picks up to thirty entries, makes their cells and starts their
 * preview loads together. LoadCell reports success as a bool, and Run swaps the grid for the error
 * label when no load succeeds. Objects can be destroyed during any await, so the code checks for
 * that before touching them again. RoundCorners supplies the cached frame that masks the corners
 * of the cells.
 */
using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The library page in its first shape: the catalogue fetched from the content server at the configured
/// API host, and the previews of its first pictures in a scrolling three-column grid, each loaded through
/// the preview cache (built in, disk, network) and handed to the texture cache.
/// </summary>
public static class PreviewGridScene
{
    public const string Name = "preview-grid";

    /// <summary>
    /// The page object is created inside the lambda, so this has to run before anything asks
    /// SceneManager for Name.
    /// </summary>
    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("Preview grid").AddComponent<PreviewGrid>());
}

/// <summary>Measures of the grid page, in canvas units of the 768-wide reference canvas.</summary>
public static class PreviewGridLayout
{
    public const int MaxPictures = 30;
    public const int Columns = 3;
    public const float Margin = 32;
    public const float Spacing = 16;
    /// <summary>
    /// Margin is a float, so the division is not an integer one: 768 - 64 - 32 = 672, and 672 / 3 =
    /// 224. Changing Columns, Margin or Spacing resizes the cells so that a row still fills the 768
    /// width.
    /// </summary>
    public const float Cell = (768 - 2 * Margin - (Columns - 1) * Spacing) / Columns; // 224
    public const float Radius = 20;
    public const float TitleTop = 40, TitleHeight = 56, SubtitleHeight = 32;
    public const float GridTop = 160;

    /// <summary>
    /// Also tints the corner frames in MakeCell; the cut corners blend in only while the cells lie
    /// on this same colour.
    /// </summary>
    public static readonly Color32 Background = Color.Hex("#F7F5F2");
    public static readonly Color32 Placeholder = Color.Hex("#ECE8E3");
    public static readonly Color32 TextPrimary = Color.Hex("#25232A");
    public static readonly Color32 TextSecondary = Color.Hex("#77737F");

    public const string UnreachableMessage = "Could not reach the content server";
}

/// <summary>One preview cell: a rounded placeholder, the preview over it, and the corners cut round.</summary>
public sealed class PreviewGridCell : Behaviour
{
    public int PictureId { get; internal set; }
    public RawImage Preview { get; internal set; } = null!;
    /// <summary>
    /// Disabled once the preview is shown, and left enabled when the load fails, so a failed cell
    /// keeps its plain panel.
    /// </summary>
    public Image Placeholder { get; internal set; } = null!;

    /// <summary>Whether the cell shows a loaded preview.</summary>
    public bool HasTexture => Preview.Texture is { IsDestroyed: false };
}

/// <summary>Builds the page and runs the catalogue start-up and the preview loads.</summary>
public sealed class PreviewGrid : Behaviour
{
    private readonly List<PreviewGridCell> _cells = new();
    /// <summary>
    /// Continuations run asynchronously, so code awaiting Completion does not execute inside the
    /// finally block of Run.
    /// </summary>
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RectTransform _content = null!;
    private Text _subtitle = null!;
    private Text _error = null!;
    private Font _regular = null!, _bold = null!;

    /// <summary>The cells made for the pictures, in catalogue order.</summary>
    public IReadOnlyList<PreviewGridCell> Cells => _cells;

    /// <summary>The label shown instead of the grid when the server could not be reached.</summary>
    public Text ErrorLabel => _error;

    /// <summary>Completes (never faults) once the catalogue and every preview load have ended.</summary>
    public Task Completion => _done.Task;

    /// <summary>
    /// Builds everything Run needs, with the error label present but inactive. A missing default
    /// font stops the page here, while a missing bold font falls back to the regular one.
    /// </summary>
    protected override void Awake()
    {
        _regular = Font.Default ?? throw new InvalidOperationException("fonts/Inter-Regular is missing");
        _bold = Font.Load("fonts/Inter-Bold") ?? _regular;

        var canvas = UIBuilder.CreateCanvas("Library UI");
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.RectTransform;
        UIBuilder.CreateOverlay(root, "Background", PreviewGridLayout.Background).RaycastTarget = false;

        var title = Label(root, "Title", "Library", 44, PreviewGridLayout.TextPrimary, _bold);
        TopStretch(title.RectTransform, PreviewGridLayout.TitleTop, PreviewGridLayout.TitleHeight);
        _subtitle = Label(root, "Subtitle", "Loading pictures…", 22, PreviewGridLayout.TextSecondary, _regular);
        // Starts 8 units under the title: 40 + 56 + 8 = 104, ending at 136, which leaves 24 units
        // before the grid at 160.
        TopStretch(_subtitle.RectTransform, PreviewGridLayout.TitleTop + PreviewGridLayout.TitleHeight + 8, PreviewGridLayout.SubtitleHeight);

        // The viewport: a clear image that catches the finger and clips the cells.
        var view = UIBuilder.CreateImage(root, "Scroll", new Color32(0, 0, 0, 0));
        view.RectTransform.Stretch(0, 0, 0, PreviewGridLayout.GridTop);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;

        _content = UIBuilder.CreateRect(view.RectTransform, "Grid");
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added
        // and the first row stays at the top.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = Vector2.Zero;
        var grid = _content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(PreviewGridLayout.Cell, PreviewGridLayout.Cell);
        grid.Spacing = new Vector2(PreviewGridLayout.Spacing, PreviewGridLayout.Spacing);
        grid.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        grid.ConstraintCount = PreviewGridLayout.Columns;
        grid.Padding = new RectOffset(PreviewGridLayout.Margin, PreviewGridLayout.Margin, 0, PreviewGridLayout.Margin);
        // Takes the height from the grid, which gives the scroll its range. Thirty cells make ten
        // rows: 10 * 224 + 9 * 16 + 32 of bottom padding = 2416 units.
        _content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = _content;

        _error = Label(root, "Error", PreviewGridLayout.UnreachableMessage, 28, PreviewGridLayout.TextSecondary, _regular, TextAnchor.MiddleCenter);
        _error.RectTransform.Stretch(PreviewGridLayout.Margin, 0, PreviewGridLayout.Margin, PreviewGridLayout.GridTop);
        _error.GameObject.SetActive(false);
    }

    /// <summary>
    /// The task is discarded, so nobody observes its exceptions; Run has to catch and log them
    /// itself.
    /// </summary>
    protected override void Start() => _ = Run();

    private async Task Run()
    {
        try
        {
            var owner = await SODataManager.StartUp(BuiltInCatalogue.Load(), true);
            // The page may have gone during the await. Returning here still passes through the
            // finally block, so Completion ends in this case too.
            if (IsDestroyed) return;
            var picked = PickPictures(owner);
            if (picked.Count == 0)
            {
                ShowError();
                return;
            }
            // Counts the pictures picked, not those loaded, so the number stands even if some
            // previews fail later.
            _subtitle.Value = string.Format(CultureInfo.InvariantCulture, "{0} pictures", picked.Count);
            foreach (var item in picked) _cells.Add(MakeCell(item.id));

            var loads = new Task<bool>[_cells.Count];
            // The loads are all started before any is awaited, so they can overlap. LoadCell turns
            // exceptions into false, which keeps one bad preview from faulting WhenAll and hiding
            // the others.
            for (var i = 0; i < _cells.Count; i++) loads[i] = LoadCell(_cells[i]);
            var results = await Task.WhenAll(loads);
            if (IsDestroyed) return;
            // A single success keeps the grid: false, true, false gives index 1. Only when no
            // entry is true does IndexOf return -1 and the error replace the grid.
            if (Array.IndexOf(results, true) < 0) ShowError();
        }
        catch (Exception e)
        {
            Log.Warning("library: " + e.Message);
            if (!IsDestroyed) ShowError();
        }
        finally
        {
            _done.TrySetResult();
        }
    }

    /// <summary>
    /// The first pictures of the catalogue that came from the server (their preview addresses are completed
    /// with its CDN root); none when the server answered no catalogue page.
    /// </summary>
    private static List<ResourcesItem> PickPictures(SODataManager owner)
    {
        var picked = new List<ResourcesItem>(PreviewGridLayout.MaxPictures);
        var datas = owner.totalPicUrlModel?.datas;
        if (datas is null) return picked;
        foreach (var item in datas)
        {
            if (picked.Count == PreviewGridLayout.MaxPictures) break;
            // Entries whose preview is null or has no scheme are skipped without using up a place,
            // so later entries can still fill the thirty. Catalogue order is kept.
            if (item.preview is { } p && p.Contains("://", StringComparison.Ordinal)) picked.Add(item);
        }
        return picked;
    }

    /// <summary>
    /// Loads one preview into its cell and returns true only if it is shown. Every failure,
    /// including an exception, ends as false with the preview still transparent over its
    /// placeholder.
    /// </summary>
    private async Task<bool> LoadCell(PreviewGridCell cell)
    {
        try
        {
            var manager = ResourceManager.Instance;
            if (manager is null) return false;
            var result = await manager.LoadPreviewFrom2LvAsync(cell.PictureId);
            if (cell.IsDestroyed || !cell.Preview)
            {
                // The cell vanished while loading, so nothing will display this texture; it is
                // destroyed here rather than left without an owner.
                if (result.tex is { IsDestroyed: false } orphan) EngineObject.DestroyImmediate(orphan);
                return false;
            }
            if (result.tex is null) return false;
            var shown = cell.Preview.LoadPictureSmart(result.url, result.tex, cell.PictureId);
            if (shown is null) return false;
            // Undoes the zero alpha set in MakeCell. This and hiding the placeholder wait until a
            // texture has been accepted, so the cell is never blank in between.
            cell.Preview.Color = Color.White;
            cell.Placeholder.Enabled = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"library: preview {cell.PictureId}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Creation order matters: placeholder, then preview, then corners, so that each lies over the
    /// one before and the frame covers the square corners of the picture.
    /// </summary>
    private PreviewGridCell MakeCell(int id)
    {
        var rect = UIBuilder.CreateRect(_content, "Cell " + id.ToString(CultureInfo.InvariantCulture));
        var placeholder = UIBuilder.CreatePanel(rect, "Placeholder", PreviewGridLayout.Placeholder, PreviewGridLayout.Radius);
        placeholder.RectTransform.Stretch();
        placeholder.RaycastTarget = false;
        var preview = UIBuilder.CreateRawImage(rect, "Preview", null);
        preview.RectTransform.Stretch();
        preview.RaycastTarget = false;
        preview.Color = new Color32(255, 255, 255, 0); // hidden until its texture comes
        var corners = UIBuilder.CreateImage(rect, "Corners", PreviewGridLayout.Background, RoundCorners.Frame(PreviewGridLayout.Radius));
        corners.Type = ImageType.Sliced;
        // Leaves out the middle slice, so only the border of the frame is drawn over the picture.
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;

        var cell = rect.GameObject.AddComponent<PreviewGridCell>();
        cell.PictureId = id;
        cell.Preview = preview;
        cell.Placeholder = placeholder;
        return cell;
    }

    /// <summary>
    /// Hides the grid without destroying it, so Cells still lists whatever was made before the
    /// failure.
    /// </summary>
    private void ShowError()
    {
        _subtitle.Value = "";
        _content.GameObject.SetActive(false);
        _error.GameObject.SetActive(true);
    }

    /// <summary>
    /// Pins a rect to the top edge across the parent's width, less the margins. Offsets are
    /// negative because y grows upwards: top 40 and height 56 give a lower edge at -96 and an upper
    /// edge at -40.
    /// </summary>
    private static void TopStretch(RectTransform rt, float top, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(PreviewGridLayout.Margin, -(top + height));
        rt.OffsetMax = new Vector2(-PreviewGridLayout.Margin, -top);
    }

    private static Text Label(Transform parent, string name, string value, float size, Color32 color, Font font, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = UIBuilder.CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }
}

/// <summary>
/// A frame that rounds the corners of whatever lies under it: white outside a rounded rectangle, clear
/// inside, to slice over a picture and tint with the colour behind it.
/// </summary>
internal static class RoundCorners
{
    private const int Density = 2;
    /// <summary>
    /// Keyed by the rounded radius. It is a plain Dictionary, so Frame must not be called from
    /// several threads at once.
    /// </summary>
    private static readonly Dictionary<int, ImageSource> Frames = new();

    public static ImageSource Frame(float radius)
    {
        // Whole radii from 1 to 128 bound the texture size: 20.4 shares the entry for 20, 0
        // becomes 1 and 300 becomes 128.
        var key = Math.Clamp((int)MathF.Round(radius), 1, 128);
        // A cached frame whose texture has been destroyed is not reused; it is built again and
        // replaces the old entry.
        if (Frames.TryGetValue(key, out var s) && s.Texture is { IsDestroyed: false }) return s;
        var r = key * Density;
        // Two extra texels leave a centre between the corners. Radius 20 gives r = 40, size = 82
        // and h = 41.
        var size = 2 * r + 2;
        var px = new byte[size * size * 4];
        var h = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var qx = MathF.Abs(x + 0.5f - h) - (h - r);
                var qy = MathF.Abs(y + 0.5f - h) - (h - r);
                var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
                // Signed distance to the rounded outline, negative inside. With r = 40, texel (0,
                // 0) has qx = qy = 39.5 and d of about 15.9, so it is opaque; texel (0, 41) has d
                // = -0.5, so the straight sides stay clear right to the edge.
                var d = outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
                // Spreads the edge over one texel for smoothing: d = 0 gives 0.5 and an alpha of
                // 128, while d of 0.5 or more is fully opaque.
                var inside = Math.Clamp(0.5f - d, 0f, 1f);
                var i = (y * size + x) * 4;
                // Colour is white even where alpha is 0, so bilinear filtering brings no dark
                // fringe and tinting gives exactly the tint colour.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round((1f - inside) * 255f);
            }
        }
        var tex = new UITexture($"library-corners-{key}", size, size, px) { FilterMode = FilterMode.Bilinear };
        // Borders of r texels on each side hold the whole curve, so slicing stretches only the
        // 2-texel middle and the corners keep their shape at any cell size.
        s = new ImageSource(tex, new Rect(0, 0, 1, 1), new Vector4(r, r, r, r), new Vector2(size, size), 100f * Density);
        Frames[key] = s;
        return s;
    }
}
