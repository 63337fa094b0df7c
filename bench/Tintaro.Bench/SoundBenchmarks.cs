using BenchmarkDotNet.Attributes;
using Tintaro.Game.Framework;

namespace Tintaro.Bench;

/// <summary>What writing the sounds costs the worker thread at first start: each sound made and encoded as a wave file.</summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    [Params("pop", "finish", "music1")]
    public string Name { get; set; } = "pop";

    [Benchmark]
    public int MakeAndEncode() => SoundSynth.ToWav(SoundSynth.Make(Name)!).Length;
}
