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

    /// <summary>Walking, culling and transforming cached quads for 2,000 images, and batching them (no GPU).</summary>
    [Benchmark]
    public int RenderCpuSide()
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
