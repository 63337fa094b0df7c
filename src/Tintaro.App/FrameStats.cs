using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Backend;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.App;

/// <summary>
/// Frame times on the real clock, split by phase, for <c>--frame-stats</c> and the UI benchmark scene. Stamps
/// are taken by frame systems at the edges of the phases, so one frame runs from the start of its input phase
/// to the start of the next frame's:
/// <list type="bullet">
/// <item>logic: input, scene loads, Update, LateUpdate, tweens;</item>
/// <item>layout: the layout phase (canvas sizes, dirty rects, layout groups);</item>
/// <item>render: the render phase, the CPU side of drawing (of which <c>ui</c>: the canvases);</item>
/// <item>present: after the frame's systems until the next frame starts: the device sends its batch, the
/// buffers swap (with a software renderer this is where the pixels are drawn), events are polled and the
/// screen is cleared for the next frame.</item>
/// </list>
/// The first <see cref="WarmupFrames"/> frames (start-up, first glyphs, JIT) are left out.
/// </summary>
public static class FrameStats
{
    private const int Capacity = 1 << 16;

    private static readonly double[] Totals = new double[Capacity];
    private static double _logic, _layout, _render, _ui, _end, _present;
    private static int _count, _seen, _quads, _batchBreaks;
    private static long _s0, _s1, _s2, _s3, _s4, _s5, _s6;
    private static bool _inFrame;

    public static bool Enabled { get; private set; }

    /// <summary>More lines a benchmark scene adds to the report (its own figures beside their goals).</summary>
    public static Func<string>? Extra { get; set; }

    public static int WarmupFrames { get; set; } = 60;

    /// <summary>Frames measured so far (after the warm-up).</summary>
    public static int Count => _count;

    /// <summary>Starts measuring from the next frame.</summary>
    public static void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        EngineLoop.Register(new FrameSystem("stats.frame", FramePhase.Input, int.MinValue, BeginFrame));
        EngineLoop.Register(new FrameSystem("stats.layout", FramePhase.Layout, int.MinValue, () => _s1 = Stopwatch.GetTimestamp()));
        EngineLoop.Register(new FrameSystem("stats.render", FramePhase.Render, int.MinValue, () => _s2 = Stopwatch.GetTimestamp()));
        EngineLoop.Register(new FrameSystem("stats.ui", FramePhase.Render, 99, () => _s3 = Stopwatch.GetTimestamp()));
        EngineLoop.Register(new FrameSystem("stats.ui-done", FramePhase.Render, 101, () => _s4 = Stopwatch.GetTimestamp()));
        EngineLoop.Register(new FrameSystem("stats.render-done", FramePhase.EndOfFrame, int.MinValue, () => _s5 = Stopwatch.GetTimestamp()));
        EngineLoop.Register(new FrameSystem("stats.frame-done", FramePhase.EndOfFrame, int.MaxValue, EndFrame));
    }

    private static double Ms(long from, long to) => to <= from ? 0 : (to - from) * 1000.0 / Stopwatch.Frequency;

    private static void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (_inFrame && ++_seen > WarmupFrames && _count < Capacity)
        {
            Totals[_count++] = Ms(_s0, now);
            _logic += Ms(_s0, _s1);
            var rendered = _s2 >= _s1 && _s5 >= _s2;
            _layout += Ms(_s1, rendered ? _s2 : _s5);
            if (rendered)
            {
                _render += Ms(_s2, _s5);
                if (_s3 >= _s2 && _s4 >= _s3) _ui += Ms(_s3, _s4);
            }
            _end += Ms(_s5, _s6);
            _present += Ms(_s6, now);
        }
        _s0 = now;
        _s2 = _s3 = _s4 = 0;
        _inFrame = true;
    }

    private static void EndFrame()
    {
        _s6 = Stopwatch.GetTimestamp();
        if (GraphicsDevice.Current is RaylibGraphicsDevice d)
        {
            _quads = d.QuadsThisFrame;
            _batchBreaks = d.BatchBreaksThisFrame;
        }
    }

    /// <summary>Mean, percentiles and the phase split of the frames measured so far.</summary>
    public static string Report()
    {
        if (_count == 0) return $"frame stats: no frames measured (run more than {WarmupFrames} frames)";
        var sorted = Totals.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double Pct(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
        var mean = 0.0;
        foreach (var t in sorted) mean += t;
        mean /= sorted.Length;
        var n = (double)_count;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(inv, "frame time over {0} frames ({1} warm-up frames left out): mean {2:F2} ms, p50 {3:F2}, p95 {4:F2}, p99 {5:F2}, max {6:F2} ({7:F0} fps)",
            _count, WarmupFrames, mean, Pct(50), Pct(95), Pct(99), sorted[^1], 1000.0 / mean));
        sb.Append(string.Format(inv, "  mean per phase: logic {0:F3} ms, layout {1:F3}, render {2:F3} (ui {3:F3}), end of frame {4:F3}, present {5:F3}",
            _logic / n, _layout / n, _render / n, _ui / n, _end / n, _present / n));
        sb.Append(string.Format(inv, "\n  last frame: {0} graphics, {1} quads in {2} UI batches, {3} batch breaks on the device",
            UICanvasRenderer.LastGraphicCount, _quads, UICanvasRenderer.LastBatchCount, _batchBreaks));
        if (Extra?.Invoke() is { Length: > 0 } extra) sb.Append('\n').Append(extra);
        return sb.ToString();
    }
}
