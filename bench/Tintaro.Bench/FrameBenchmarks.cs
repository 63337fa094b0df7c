using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Bench;

/// <summary>
/// One headless frame (every phase but drawing) with an empty scene and with many behaviours that
/// each count in Update. Goal: well under 1 ms a frame for 10,000 behaviours, with nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;
    private CountingBehaviour[] _behaviours = Array.Empty<CountingBehaviour>();

    [Params(0, 10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _behaviours = new CountingBehaviour[Behaviours];
        for (var i = 0; i < Behaviours; i++)
            _behaviours[i] = new GameObject($"counter {i}").AddComponent<CountingBehaviour>();
        _host.Step(2); // Awake/Start out of the way: measure steady frames
    }

    [Benchmark]
    public void Frame() => _host.Step(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        var frames = Time.FrameCount - 2;
        foreach (var b in _behaviours)
            if (b.Count < frames) throw new InvalidOperationException($"a behaviour missed updates ({b.Count} of {frames})");
        _host.Dispose();
    }

    private sealed class CountingBehaviour : Behaviour
    {
        public int Count;

        protected internal override void Update() => Count++;
    }
}
