/*
 * Builds and runs the picture grid of the main scene. The window's template is registered when the
 * assembly loads, and BuildTemplate later makes the hierarchy and hands the view its content and
 * subtitle. The first OnShow fills the grid: Fill turns catalogue entries into cells through
 * MakeCell, then starts one LoadCell per cell and gathers them in PreviewsLoaded. A loaded preview
 * makes its cell tappable, and a tap stores where it came from in shared state before it asks
 * EnterGameManager to enter the picture. Later shows reuse the same cells.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Flow;

/// <summary>
/// The main scene's stand-in until the main menu exists: the catalogue's pictures in a scrolling grid of
/// three columns, each preview through the preview store and the texture cache; a tap enters the picture
/// by id. It is shown and hidden through <see cref="FlowHooks.ShowMainMenu"/> and
/// <see cref="FlowHooks.HideMainMenu"/>, the places the main menu takes.
/// </summary>
[UIResPath(Path)]
public sealed class MainPictureGridView : BaseWindow
{
    public const string Path = "Prefabs/Views/MainPictureGridView";
    /// <summary>
    /// Caps the cells made, not the catalogue entries read: entries without a preview are skipped
    /// and do not count. If 5 of the first 65 entries have none, Fill reads all 65 to make 60
    /// cells.
    /// </summary>
    public const int MaxPictures = 60;

    /// <summary>
    /// Assigned by BuildTemplate. Fill makes no cells without it.
    /// </summary>
    public RectTransform? content;
    public Text? subtitle;

    private readonly List<GridCell> _cells = new();
    /// <summary>
    /// Set on the first show and not cleared in this class, so hiding and showing the window again
    /// neither doubles the cells nor restarts their loads.
    /// </summary>
    private bool _filled;

    /// <summary>One picture of the grid.</summary>
    public sealed class GridCell
    {
        public int id;
        /// <summary>
        /// The null! defaults only quiet the compiler; MakeCell sets every field in its
        /// initializer.
        /// </summary>
        public RectTransform rect = null!;
        public Button button = null!;
        public RawImage preview = null!;
        public Image placeholder = null!;
        /// <summary>
        /// False both before a texture is set and after the one set has been destroyed, so
        /// OnCellTapped ignores the cell in either case.
        /// </summary>
        public bool HasTexture => preview.Texture is { IsDestroyed: false };
    }

    /// <summary>The cells made so far, in catalogue order.</summary>
    public IReadOnlyList<GridCell> Cells => _cells;

    /// <summary>Completes when every cell's preview load has ended (loaded or not).</summary>
    public Task PreviewsLoaded { get; private set; } = Task.CompletedTask;

#pragma warning disable CA2255 // the template is registered when the game's code loads
    /// <summary>
    /// Runs once when the assembly is initialised, before other code in it is used, so the path is
    /// known before the window can be asked for. Only the BuildTemplate delegate is handed over
    /// here.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Path, BuildTemplate);

    /// <summary>The stand-in of <see cref="FlowHooks.ShowMainMenu"/>.</summary>
    public static void ShowStandIn() => UIManager.Instance?.ShowWindow<MainPictureGridView>();

    /// <summary>The stand-in of <see cref="FlowHooks.HideMainMenu"/>.</summary>
    public static void HideStandIn() => UIManager.InstanceNotAutoCreate?.HideWindow<MainPictureGridView>();

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("MainPictureGridView");
        // Kept inactive while the parts are added; it is activated at the end, once content and
        // subtitle are assigned, so the view does not become active half wired.
        root.GameObject.SetActive(false);
        UIBuilder.CreateOverlay(root, "Background", UIStyle.Background).RaycastTarget = false;

        var title = UIStyle.CreateText(root, "Title", "Tintaro", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        // With a stretched anchor the width is relative to the parent's, so −2 × Margin leaves one
        // Margin free on each side.
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 60).WithPosition(0, -72);
        var sub = UIStyle.CreateText(root, "Subtitle", "Loading pictures…", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.MiddleLeft);
        sub.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 32).WithPosition(0, -122);

        var view = UIBuilder.CreateImage(root, "Scroll", new Color32(0, 0, 0, 0));
        view.RectTransform.Stretch(0, 0, 0, PreviewGridLayout.GridTop);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;

        var grid = UIBuilder.CreateRect(view.RectTransform, "Grid");
        // Anchored across the top edge with its pivot there too, so the grid takes the viewport's
        // width (zero size delta) and grows downwards as rows are added.
        grid.AnchorMin = new Vector2(0, 1);
        grid.AnchorMax = new Vector2(1, 1);
        grid.Pivot = new Vector2(0.5f, 1);
        grid.SizeDelta = Vector2.Zero;
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(PreviewGridLayout.Cell, PreviewGridLayout.Cell);
        layout.Spacing = new Vector2(PreviewGridLayout.Spacing, PreviewGridLayout.Spacing);
        layout.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        layout.ConstraintCount = PreviewGridLayout.Columns;
        layout.Padding = new RectOffset(PreviewGridLayout.Margin, PreviewGridLayout.Margin, 0, PreviewGridLayout.Margin);
        // Takes the grid's height from its rows. The scroll rect uses this height as its scroll
        // range, so without the fitter the grid would keep a height of zero.
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = grid;

        var w = root.GameObject.AddComponent<MainPictureGridView>();
        w.content = grid;
        w.subtitle = sub;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnShow(UIWindowContextData? showData)
    {
        if (_filled) return;
        _filled = true;
        Fill();
    }

    /// <summary>Makes a cell for each of the first pictures of the catalogue and starts their preview loads.</summary>
    private void Fill()
    {
        // Without a catalogue or content the method ends early: the subtitle keeps the template's
        // text and PreviewsLoaded stays the completed task it began as.
        var datas = SODataManager.Instance?.totalPicUrlModel?.datas;
        if (datas is null || content is null) return;
        foreach (var item in datas)
        {
            if (_cells.Count == MaxPictures) break;
            if (string.IsNullOrEmpty(item.preview)) continue;
            _cells.Add(MakeCell(item.id));
        }
        if (subtitle is not null)
            subtitle.Value = _cells.Count == 0 ? "No pictures yet" : string.Format(CultureInfo.InvariantCulture, "{0} pictures", _cells.Count);
        // The loads start only after all cells exist, so the array has its final length. They run
        // side by side, and as LoadCell catches its own exceptions, one bad preview does not fault
        // the combined task.
        var loads = new Task[_cells.Count];
        for (var i = 0; i < _cells.Count; i++) loads[i] = LoadCell(_cells[i]);
        PreviewsLoaded = Task.WhenAll(loads);
    }

    /// <summary>
    /// Stacks placeholder, preview and corner frame in that order; later siblings draw on top.
    /// Needs content to be set, which Fill has checked.
    /// </summary>
    private GridCell MakeCell(int id)
    {
        var rect = UIBuilder.CreateRect(content!, "Cell " + id.ToString(CultureInfo.InvariantCulture));
        var placeholder = UIBuilder.CreatePanel(rect, "Placeholder", PreviewGridLayout.Placeholder, PreviewGridLayout.Radius);
        placeholder.RectTransform.Stretch();
        var preview = UIBuilder.CreateRawImage(rect, "Preview", null);
        preview.RectTransform.Stretch();
        preview.RaycastTarget = false;
        // Fully transparent until LoadCell has a texture, so the placeholder shows through instead
        // of a blank white square.
        preview.Color = new Color32(255, 255, 255, 0);
        // A frame in the page's background colour with an open centre: it covers the square
        // preview's corners so that they look round.
        var corners = UIBuilder.CreateImage(rect, "Corners", PreviewGridLayout.Background, RoundCorners.Frame(PreviewGridLayout.Radius));
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;
        var button = rect.GameObject.AddComponent<Button>();
        // Preview and corners take no raycasts, so the placeholder underneath receives the taps.
        // It must therefore stay in place after the preview has covered it.
        button.TargetGraphic = placeholder;
        var cell = new GridCell { id = id, rect = rect, button = button, preview = preview, placeholder = placeholder };
        button.OnClickDelayAsObservable().Subscribe(_ => OnCellTapped(cell));
        return cell;
    }

    /// <summary>A tap: remembers where the cell is (the loading window zooms from it) and enters the picture.</summary>
    public static void OnCellTapped(GridCell cell)
    {
        if (!cell.HasTexture) return; // the preview is not in yet
        // These shared values are set before EnterGameById, so whatever the entry runs sees this
        // tap's position and modes and not those of an earlier one.
        GameConfig.enterGamePicItem = new EnterGamePicItem { pos = cell.rect.Position, sizeDelta = cell.rect.Rect.Size };
        EventManager.gridViewType = GridViewType.MainView;
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        EnterGameManager.Instance?.EnterGameById(cell.id);
    }

    /// <summary>
    /// Loads one preview and swaps it in for the placeholder. Each early return leaves the
    /// placeholder visible.
    /// </summary>
    private static async Task LoadCell(GridCell cell)
    {
        try
        {
            var manager = ResourceManager.Instance;
            if (manager is null) return;
            var result = await manager.LoadPreviewFrom2LvAsync(cell.id);
            // The cell may have been destroyed during the await. No object would then hold the
            // texture, so it is destroyed here.
            if (!cell.preview)
            {
                if (result.tex is { IsDestroyed: false } orphan) EngineObject.DestroyImmediate(orphan);
                return;
            }
            if (result.tex is null) return;
            // A null result means there is nothing to show, so the colours are switched only after
            // this check.
            if (cell.preview.LoadPictureSmart(result.url, result.tex, cell.id) is null) return;
            cell.preview.Color = Color.White;
            // Made transparent instead of being removed, because it is still the button's target
            // graphic.
            cell.placeholder.Color = new Color32(0, 0, 0, 0);
        }
        catch (Exception e)
        {
            // A failure stays within its cell: it is logged and the other loads go on.
            Log.Warning($"[flow] preview {cell.id}: {e.Message}");
        }
    }
}
