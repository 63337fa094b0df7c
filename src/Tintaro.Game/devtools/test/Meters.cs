using System.Diagnostics;
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.DevTools;

/// <summary>
/// The counting behind the frame-rate meter: frames are counted every frame; every half second of game time
/// the real time is read, and when more than half a second of real time passed since the last reading the
/// rate is worked out and the text becomes "FPS:" with two decimals. A shorter real interval keeps the old text.
/// </summary>
public sealed class FpsCounter
{
    public const float UpdateInterval = 0.5f;

    private double _lastInterval;
    private float _waited;

    public FpsCounter(double realNow) => _lastInterval = realNow;

    public int Frames { get; private set; }
    public float Fps { get; private set; }
    public string Text { get; private set; } = "FPS:";

    /// <summary>One frame of <paramref name="gameDelta"/> seconds of game time, ending at <paramref name="realNow"/>; true when the text changed.</summary>
    public bool Frame(float gameDelta, double realNow)
    {
        Frames++;
        _waited += gameDelta;
        if (_waited < UpdateInterval) return false;
        _waited = 0f;
        if (!(_lastInterval + UpdateInterval < realNow)) return false;
        Fps = (float)(Frames / (realNow - _lastInterval));
        Frames = 0;
        _lastInterval = realNow;
        Text = FormatFps(Fps);
        return true;
    }

    public static string FormatFps(float fps) => "FPS:" + fps.ToString("f2", CultureInfo.InvariantCulture);
}

/// <summary>
/// The frame-rate meter drawn over everything, with the CPU load under it: one text on an object that
/// survives scene changes. <see cref="OpenFps"/> makes one; the developer option of the app opens it.
/// </summary>
public sealed class FpsScript : Behaviour
{
    public Text? fpsText;
    public float updateInterval = FpsCounter.UpdateInterval;
    /// <summary>Above every window of the window manager (the file browser alone lies higher).</summary>
    public const int SortingOrder = 29000;
    private FpsCounter? _counter;

    /// <summary>The frames per second last shown.</summary>
    public float fps => _counter?.Fps ?? 0f;

    /// <summary>Makes the meter: a canvas above every window with the text at the bottom right, above the tab bar.</summary>
    public static FpsScript OpenFps()
    {
        var canvas = UIBuilder.CreateCanvas("fps_canvas", SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var text = UIStyle.CreateText(canvas.Transform, "Fps", "FPS:", 22, new Color(0.1f, 0.6f, 0.2f, 1f), UIStyle.Bold, TextAnchor.LowerRight);
        text.RectTransform.WithAnchor(AnchorPreset.BottomRight).WithSize(260, 64).WithPosition(-12, 140);
        var script = text.GameObject.AddComponent<FpsScript>();
        script.fpsText = text;
        return script;
    }

    protected override void Start()
    {
        _counter = new FpsCounter(Time.RealtimeSinceStartupAsDouble);
    }

    protected override void Update()
    {
        if (_counter is null) return;
        var changed = _counter.Frame(Time.DeltaTime, Time.RealtimeSinceStartupAsDouble);
        if (!changed || fpsText is null) return;
        var cpu = CPU.HasInstance ? CPU.Instance : null;
        fpsText.Value = cpu is null ? _counter.Text : _counter.Text + "\nCPU:" + cpu.AcceptedUsage.ToString("f2", CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>
/// Samples the processor time of every process the system lets it see, on a thread of its own below normal
/// priority. The sample is the time used since the last sample, in percent of <c>processorCount</c>
/// processors over the sampling period; the first sample covers all time used so far. A process that cannot
/// be read (gone, or not ours to read) is left out of the sum, and a failed listing skips one sample: the
/// thread keeps going until it is stopped. The one value shared with the main thread is the last sample, a
/// float exchanged whole.
/// </summary>
public sealed class CpuSampler : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<double> _readSeconds;
    private readonly Thread _thread;
    private int _usageBits;
    private int _samples, _failures;

    /// <param name="updateInterval">Seconds between samples.</param>
    /// <param name="processorCount">The processors the load is shared over (at least 1).</param>
    /// <param name="readSeconds">The processor time in use, in seconds (default: summed over all processes).</param>
    public CpuSampler(float updateInterval, int processorCount, Func<double>? readSeconds = null)
    {
        UpdateInterval = updateInterval > 0 ? updateInterval : 1f;
        ProcessorCount = Math.Max(1, processorCount);
        _readSeconds = readSeconds ?? SumProcessorSeconds;
        _thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "cpu-sampler" };
        _thread.Start();
    }

    public float UpdateInterval { get; }
    public int ProcessorCount { get; }

    /// <summary>The last sample, in percent (may lie outside 0 … 100).</summary>
    public float CpuUsage => BitConverter.Int32BitsToSingle(Volatile.Read(ref _usageBits));

    public int Samples => Volatile.Read(ref _samples);
    public int Failures => Volatile.Read(ref _failures);
    public bool IsRunning => _thread.IsAlive;

    /// <summary>Half the logical processors (at least one).</summary>
    public static int DefaultProcessorCount => Math.Max(1, Environment.ProcessorCount / 2);

    private void Run()
    {
        var token = _stop.Token;
        var previous = 0.0;
        var sleep = (int)Math.Round(UpdateInterval * 1000);
        while (!token.IsCancellationRequested)
        {
            try
            {
                var sum = _readSeconds();
                var usage = (sum - previous) * 100.0 / UpdateInterval / ProcessorCount;
                Volatile.Write(ref _usageBits, BitConverter.SingleToInt32Bits((float)usage));
                previous = sum;
                Interlocked.Increment(ref _samples);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (Interlocked.Increment(ref _failures) == 1) Log.Warning("[cpu] cannot read processor times: " + e.Message);
            }
            if (token.WaitHandle.WaitOne(sleep)) break;
        }
    }

    /// <summary>The processor time of every process that can be read, in seconds.</summary>
    public static double SumProcessorSeconds()
    {
        var sum = 0.0;
        foreach (var p in Process.GetProcesses())
        {
            try { sum += p.TotalProcessorTime.TotalSeconds; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException or UnauthorizedAccessException) { }
            finally { p.Dispose(); }
        }
        return sum;
    }

    /// <summary>Stops the thread and waits for it (a second at most).</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(1));
        _stop.Dispose();
    }
}

/// <summary>The CPU meter: runs a <see cref="CpuSampler"/> from its start until it is destroyed; each frame it accepts a new sample that lies within 0 … 100.</summary>
public sealed class CPU : ComponentSingleton<CPU>
{
    public float updateInterval = 1f;
    public int processorCount = CpuSampler.DefaultProcessorCount;
    private CpuSampler? _cpuThread;
    private float _lasCpuUsage;

    /// <summary>The last sample (percent), as the sampler left it.</summary>
    public float CpuUsage => _cpuThread?.CpuUsage ?? 0f;

    /// <summary>The last sample accepted on the main thread.</summary>
    public float AcceptedUsage => _lasCpuUsage;

    public CpuSampler? Sampler => _cpuThread;

    protected override void Start()
    {
        Application.RunInBackground = true;
        _cpuThread = new CpuSampler(updateInterval, processorCount);
    }

    protected override void Update() => _lasCpuUsage = Accept(_lasCpuUsage, CpuUsage);

    /// <summary>The value kept: the new sample unless it is about the same as the old one or outside 0 … 100.</summary>
    public static float Accept(float accepted, float sample)
    {
        if (float.IsNaN(sample) || sample < 0f || sample > 100f) return accepted;
        return MathF.Abs(sample - accepted) < 1e-5f ? accepted : sample;
    }

    protected override void OnDestroy()
    {
        _cpuThread?.Dispose();
        _cpuThread = null;
        base.OnDestroy();
    }
}
