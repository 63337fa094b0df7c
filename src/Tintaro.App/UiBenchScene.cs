/*
 * Builds a scrolling grid of image-and-text cells and keeps it moving, so that each frame gives
 * the UI renderer work to measure. Awake switches the limiter off and the statistics on, makes the
 * thumbnails, then builds canvas, masked scroll view, grid and cells. Update drives the scroll
 * position from the clock, and OnDestroy frees the textures Awake made.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.App;

/// <summary>
/// The UI frame-time benchmark (<c>--scene bench-ui</c>, bench/ui-frame.sh): a full-screen scroll view
/// holding a grid of 60 cells, each an image and two texts (60 images, 120 texts), scrolling up and down
/// without pause. It turns the frame limiter off and measures every frame (<see cref="FrameStats"/>); the
/// app prints the figures when it quits (<c>--frames N</c>). TINTARO_BENCH_WALK_ORDER=1 turns the UI
/// batching off.
/// </summary>
public static class UiBenchScene
{
    public const string Name = "bench-ui";
    public const int Cells = 60;
    public const int Columns = 5;

    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("UI bench").AddComponent<UiBenchView>());
}

internal sealed class UiBenchView : Behaviour
{
    /// <summary>Seconds of one scroll down and back up.</summary>
    private const float Period = 3f;

    /// <summary>
    /// Holds the textures made in code, which this view owns and must destroy itself.
    /// </summary>
    private readonly List<Texture2D> _textures = new();
    private ScrollRect _scroll = null!;

    protected override void Awake()
    {
        Time.FrameLimiterHeldOff = true; // no frame limiter: as fast as it goes
        FrameStats.Enable();
        // TINTARO_BENCH_WALK_ORDER=1: send the quads in walk order, to see what batching saves.
        if (Environment.GetEnvironmentVariable("TINTARO_BENCH_WALK_ORDER") == "1") UICanvasRenderer.ReorderBatching = false;

        var regular = Font.Default ?? throw new InvalidOperationException("fonts/Inter-Regular is missing");
        var semiBold = Font.Load("fonts/Inter-SemiBold") ?? regular;
        var thumbnails = MakeThumbnails();

        var canvas = UIBuilder.CreateCanvas("Bench UI");
        canvas.Transform.SetParent(Transform, false);
        var view = UIBuilder.CreateImage(canvas.Transform, "Scroll view", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;

        // Five columns fill the 768-unit canvas exactly: 5 × 136 + 4 × 8 + 2 × 28 = 768. Sixty
        // cells make 12 rows, so the content is 12 × 120 + 11 × 8 + 2 × 24 = 1576 high.
        var grid = UIBuilder.CreateGrid(view.RectTransform, "Grid", new Vector2(136, 120), new Vector2(8, 8));
        grid.Padding = new RectOffset(28, 28, 24, 24);
        grid.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        grid.ConstraintCount = UiBenchScene.Columns;
        var content = grid.RectTransform;
        // Pinned to the view's top edge and as wide as the view; the height is left at zero here
        // because the size fitter sets it from the grid.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll.Content = content;

        var secondary = Color.Hex("#77737F");
        for (var i = 0; i < UiBenchScene.Cells; i++)
        {
            var cell = UIBuilder.CreateRect(content, $"Cell {i}");
            var image = UIBuilder.CreateImage(cell, "Thumbnail", Color.White, ImageSource.Whole(thumbnails[i % thumbnails.Length]));
            image.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -8).WithSize(64, 64);
            image.RaycastTarget = false;
            var title = Text(cell, "Title", $"Picture {i + 1}", 22, Color.Hex("#25232A"), semiBold);
            Top(title.RectTransform, 78, 28);
            // Spreads the percentages without randomness, so each run draws the same texts: cells
            // 0 to 3 show 0, 37, 74 and 11.
            var caption = Text(cell, "Caption", $"{(i * 37) % 100} % done", 18, secondary, regular);
            Top(caption.RectTransform, 104, 16);
        }
    }

    private static Text Text(Transform parent, string name, string value, float size, Color color, Font font)
    {
        var text = UIBuilder.CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Spans the cell's width at a distance below its top edge. Offsets count upwards from that
    /// edge, hence the minus signs: the title's 78 and 28 give a strip from -78 down to -106.
    /// </summary>
    private static void Top(RectTransform rt, float top, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(0, -top - height);
        rt.OffsetMax = new Vector2(0, -top);
    }

    private Texture2D[] MakeThumbnails()
    {
        const int size = 128;
        var result = new Texture2D[WidgetGalleryLayout.RowColors.Length];
        for (var c = 0; c < result.Length; c++)
        {
            var tex = new Texture2D(size, size) { Name = $"bench thumbnail {c}" };
            Color baseColour = WidgetGalleryLayout.RowColors[c];
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var stripe = ((x + y) / 16) % 2 == 0;
                var col = stripe ? baseColour : Color.Lerp(baseColour, Color.White, 0.3f);
                // dx and dy are the distances outside the inner 80 × 80 square, whose corners are
                // the centres of the 24-pixel rounding. A pixel in the middle of the left edge has
                // dx 23.5 and dy 0, so alpha 1; the corner pixel has 23.5 in both, about 33.2
                // away, so alpha 0.
                var dx = MathF.Max(MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - 24), 0);
                var dy = MathF.Max(MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - 24), 0);
                col.A = Math.Clamp(24.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                tex.SetPixel(x, y, col);
            }
            result[c] = tex;
            _textures.Add(tex);
        }
        return result;
    }

    protected override void Update()
    {
        if (Input.BackPressed) EngineLoop.RequestQuit();
        // Down and back up, never resting: every frame moves the content.
        var t = Time.UnscaledTime / Period;
        // The cosine takes the position from 1 to 0 and back within a period: 1 at 0 s, 0 at 1.5
        // s, 1 again at 3 s. Taken from the clock rather than a frame count, the scroll speed does
        // not depend on the frame rate.
        _scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(t * 2f * MathF.PI);
    }

    protected override void OnDestroy()
    {
        foreach (var t in _textures) DestroyImmediate(t);
    }
}
