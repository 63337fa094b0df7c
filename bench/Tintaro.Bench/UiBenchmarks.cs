using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;

namespace Tintaro.Bench;

/// <summary>
/// Headless UI costs for 2,000 images: four canvases, each a stretched grid of 500 cells (every other
/// cell a 9-sliced rounded panel). Layout is measured with everything dirty (a screen resize), the
/// raycast against the whole set, and the CPU side of drawing into a device that discards the quads.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private const int Canvases = 4;
    private const int PerCanvas = 500;

    private HeadlessHost _host = null!;
    private readonly List<RaycastResult> _results = new();
    private readonly NullDevice _device = new();
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        UIScreen.Size = new Vector2(720, 1280);
        for (var c = 0; c < Canvases; c++)
        {
            var canvas = UIBuilder.CreateCanvas($"Canvas {c}", sortingOrder: c);
            var grid = UIBuilder.CreateGrid(canvas.Transform, "Grid", new Vector2(56, 56), new Vector2(4, 4));
            grid.RectTransform.Stretch(8);
            grid.Padding = RectOffset.All(4);
            for (var i = 0; i < PerCanvas; i++)
            {
                var image = i % 2 == 0
                    ? UIBuilder.CreateImage(grid.RectTransform, $"Cell {i}", new Color(0.9f, 0.4f, 0.3f))
                    : UIBuilder.CreatePanel(grid.RectTransform, $"Cell {i}", Color.White, 12);
                image.RaycastTarget = true;
            }
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A screen resize: every root canvas, stretched rect and grid lays out again.</summary>
    [Benchmark]
    public void LayoutEverythingDirty()
    {
        _flip = !_flip;
        UIScreen.Size = new Vector2(_flip ? 721 : 720, 1280);
        Canvas.ForceUpdateCanvases();
    }

    [Benchmark]
    public int RaycastAll()
    {
        UIRaycaster.RaycastAll(new Vector2(360, 640), _results);
        return _results.Count;
    }

    /// <summary>Walking, culling and transforming cached quads for 2,000 images, and batching them (no GPU): a frame in
    /// which something switched on or off, so every canvas is walked again.</summary>
    [Benchmark]
    public int RenderCpuSide()
    {
        UICanvasRenderer.MarkStructureChanged();
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastBatchCount;
    }

    /// <summary>A frame in which nothing changed: the kept runs are sent again.</summary>
    [Benchmark]
    public int RenderQuietFrame()
    {
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastBatchCount;
    }

    /// <summary>The same sent in walk order: what the batching costs on the CPU (it saves far more in draw calls).</summary>
    [Benchmark]
    public int RenderCpuSideInWalkOrder()
    {
        UICanvasRenderer.ReorderBatching = false;
        try
        {
            UICanvasRenderer.MarkStructureChanged();
            UICanvasRenderer.Render(_device);
            return UICanvasRenderer.LastBatchCount;
        }
        finally { UICanvasRenderer.ReorderBatching = true; }
    }

    private sealed class NullDevice : IGraphicsDevice
    {
        public int ScreenWidth => 0;
        public int ScreenHeight => 0;
        public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format) { }
        public void ReleaseTexture(Texture texture) { }
        public void ReleaseShader(Shader shader) { }
        public void DrawQuad(in Quad quad) { }
        public void SetClip(Rect? screenRect) { }
        public void BeginTarget(RenderTarget target, Color? clear) { }
        public void EndTarget() { }
        public byte[] ReadPixels(RenderTarget target) => Array.Empty<byte>();
        public void Flush() { }
    }
}

/// <summary>
/// One UI frame's CPU side (layout and drawing into a device that discards the quads) for a screen of about 500
/// static nodes — a scroll view's grid of 120 cells, each a card, an icon and a label, under a header and a
/// fading badge's canvas group — with nothing changed, and with one node changing: its colour, its text, its
/// position, and the scroll content moving (every cell moves). Measures what a frame costs when little changes.
/// </summary>
[MemoryDiagnoser]
public class UiStaticFrameBenchmarks
{
    private const int Cells = 120;

    private HeadlessHost _host = null!;
    private readonly NullDevice _device = new();
    private Image _badge = null!;
    private Text _counter = null!;
    private RectTransform _content = null!;
    private int _frame;
    private static readonly Color Coral = Color.Hex("#FF6F61"), Sky = Color.Hex("#61A0FF");
    private static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        UIScreen.Size = new Vector2(720, 1280);
        var canvas = UIBuilder.CreateCanvas("Screen");
        var header = UIBuilder.CreatePanel(canvas.Transform, "Header", Color.White, 12);
        header.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1).WithSize(0, 120);
        _counter = UIBuilder.CreateRect(header.RectTransform, "Counter").GameObject.AddComponent<Text>();
        _counter.RectTransform.Stretch(16);
        _counter.FontSize = 32;
        _counter.Value = "0";
        var badge = UIBuilder.CreateRect(header.RectTransform, "Badge");
        badge.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        _badge = UIBuilder.CreateImage(badge, "Dot", Coral);
        _badge.RectTransform.WithSize(24, 24);

        var viewport = UIBuilder.CreateRect(canvas.Transform, "Viewport");
        viewport.Stretch(0, 0, 0, 120);
        viewport.GameObject.AddComponent<RectMask2D>();
        var grid = UIBuilder.CreateGrid(viewport, "Content", new Vector2(160, 200), new Vector2(12, 12));
        _content = grid.RectTransform;
        _content.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1).WithSize(0, 4000);
        for (var i = 0; i < Cells; i++)
        {
            var card = UIBuilder.CreatePanel(_content, $"Cell {i}", Color.White, 16);
            var icon = UIBuilder.CreateImage(card.RectTransform, "Icon", new Color(0.3f + i % 5 * 0.1f, 0.5f, 0.7f));
            icon.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 1).WithPosition(0, -8).WithSize(140, 140);
            var label = UIBuilder.CreateRect(card.RectTransform, "Label").GameObject.AddComponent<Text>();
            label.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithPivot(0.5f, 0).WithSize(0, 40);
            label.FontSize = 22;
            label.Value = $"Picture {i}";
        }
        _host.Step();
        UICanvasRenderer.Render(_device);
        UICanvasRenderer.Render(_device);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Nothing changed since the last frame.</summary>
    [Benchmark(Baseline = true)]
    public int NothingChanged()
    {
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastQuadCount;
    }

    /// <summary>One image changes colour.</summary>
    [Benchmark]
    public int OneColourChanges()
    {
        _badge.Color = (++_frame & 1) == 0 ? Coral : Sky;
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastQuadCount;
    }

    /// <summary>One label counts up (its glyphs and maybe its quad count change).</summary>
    [Benchmark]
    public int OneTextChanges()
    {
        _counter.Value = Numbers[++_frame % Numbers.Length];
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastQuadCount;
    }

    /// <summary>One image moves.</summary>
    [Benchmark]
    public int OneMoves()
    {
        _badge.RectTransform.AnchoredPosition = new Vector2((++_frame & 63) - 32, 0);
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastQuadCount;
    }

    /// <summary>The scroll content moves: every cell's world geometry changes.</summary>
    [Benchmark]
    public int ContentScrolls()
    {
        _content.AnchoredPosition = new Vector2(0, (++_frame & 255) * 2f);
        UICanvasRenderer.Render(_device);
        return UICanvasRenderer.LastQuadCount;
    }

    private sealed class NullDevice : IGraphicsDevice
    {
        public int ScreenWidth => 0;
        public int ScreenHeight => 0;
        public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format) { }
        public void ReleaseTexture(Texture texture) { }
        public void ReleaseShader(Shader shader) { }
        public void DrawQuad(in Quad quad) { }
        public void SetClip(Rect? screenRect) { }
        public void BeginTarget(RenderTarget target, Color? clear) { }
        public void EndTarget() { }
        public byte[] ReadPixels(RenderTarget target) => Array.Empty<byte>();
        public void Flush() { }
    }
}
