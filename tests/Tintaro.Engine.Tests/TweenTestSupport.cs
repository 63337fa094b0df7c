using Tintaro.Engine;

namespace Tintaro.Engine.Tests;

/// <summary>Collects error lines written while a tween test runs, and keeps them off the console.</summary>
internal sealed class TweenLogCapture : IDisposable
{
    private readonly bool _console;
    public List<string> Errors { get; } = new();

    public TweenLogCapture()
    {
        _console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.LineWritten += OnLine;
    }

    private void OnLine(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ConsoleEnabled = _console;
    }
}

/// <summary>A float that tweens read and write, with a record of what happened when.</summary>
internal sealed class TweenProbe
{
    public float Value;
    public readonly List<string> Events = new();

    public TweenProbe(float value = 0) => Value = value;

    public Tweener<float> To(float end, float duration) =>
        Tween.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);

    public void Mark(string what) => Events.Add($"{what}@{Time.FrameCount}");
}
