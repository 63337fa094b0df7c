using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;

namespace Tintaro.Bench;

/// <summary>
/// Headless text costs: 120 wrapped labels (two lines of body text each, some rich) on a 720×1280 canvas.
/// Measured: laying all of them out again after a width change, rebuilding their glyph quads alone (a colour
/// change), and one paragraph measured through <see cref="TextMeasure"/>. Glyphs are rasterised in the setup.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private const int Count = 120;
    private const string Body = "Tap a number, then the regions that share it. <b>Fill</b> every one to finish the <color=accent>picture</color>.";

    private HeadlessHost _host = null!;
    private readonly List<Text> _texts = new();
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        UIScreen.Size = new Vector2(720, 1280);
        var canvas = UIBuilder.CreateCanvas("Texts");
        for (var i = 0; i < Count; i++)
        {
            var t = UIBuilder.CreateRect(canvas.Transform, $"Text {i}").GameObject.AddComponent<Text>();
            t.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 1).WithPosition(32, -10 * i).WithSize(640, 80);
            t.Value = Body;
            t.FontSize = 28;
            _texts.Add(t);
        }
        foreach (var t in _texts) _ = t.GetQuads();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A new width: every label breaks its lines again and rebuilds its quads.</summary>
    [Benchmark]
    public int RelayoutAfterWidthChange()
    {
        _flip = !_flip;
        var n = 0;
        foreach (var t in _texts)
        {
            t.RectTransform.SizeDelta = new Vector2(_flip ? 600 : 640, 80);
            n += t.GetQuads().Length;
        }
        Canvas.ForceUpdateCanvases(); // what the frame's layout phase does with the rects marked dirty
        return n;
    }

    /// <summary>A new colour: the layout is kept, only the glyph quads are made again.</summary>
    [Benchmark]
    public int RebuildQuadsOnly()
    {
        _flip = !_flip;
        var n = 0;
        foreach (var t in _texts)
        {
            t.Color = _flip ? Color.Black : Color.Grey;
            n += t.GetQuads().Length;
        }
        return n;
    }

    [Benchmark]
    public Vector2 MeasureParagraph() => TextMeasure.Measure(Body, Font.Default, 28, 640, richText: true);
}
