/*
 * Times one stepped frame under three tween loads. The benchmark bodies are identical, so the load
 * comes entirely from the setup whose Target names the benchmark; renaming or adding one means
 * pairing it with a setup that creates the host.
 */
using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Bench;

/// <summary>One headless frame with many tweens running: plain floats, transforms, and sequences of four.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    [Params(1000, 5000)]
    public int Count;

    private HeadlessHost _host = null!;
    /// <summary>
    /// Written by the float and sequence setters; stays null for TransformMoves, whose tweens move
    /// objects instead.
    /// </summary>
    private float[] _values = null!;

    [GlobalSetup(Target = nameof(FloatTweens))]
    public void SetUpFloats()
    {
        _host = new HeadlessHost();
        _values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // A copy per pass: the lambdas would otherwise share i, which ends at Count, outside
            // the array.
            var k = i;
            // Durations cycle from 0.5 (k = 0) to 2 (k = 6), so the tweens don't all turn
            // together.
            Tween.To(() => _values[k], v => _values[k] = v, 1f, 0.5f + k % 7 * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    [GlobalSetup(Target = nameof(TransformMoves))]
    public void SetUpTransforms()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var t = new GameObject("t" + i).Transform;
            t.DOLocalMove(new System.Numerics.Vector3(i, 10, 0), 1f + i % 5 * 0.3f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [GlobalSetup(Target = nameof(Sequences))]
    public void SetUpSequences()
    {
        _host = new HeadlessHost();
        _values = new float[Count];
        for (var i = 0; i < Count / 4; i++)
        {
            var s = Tween.Sequence();
            for (var j = 0; j < 4; j++)
            {
                // Each tween gets its own slot: i = 2, j = 3 gives 11.
                var k = i * 4 + j;
                s.Append(Tween.To(() => _values[k], v => _values[k] = v, 1f, 0.25f));
            }
            s.AppendCallback(() => { }).SetLoops(-1);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark]
    public void FloatTweens() => _host.Step(1, 1f / 60f);

    [Benchmark]
    public void TransformMoves() => _host.Step(1, 1f / 60f);

    [Benchmark]
    public void Sequences() => _host.Step(1, 1f / 60f);
}
