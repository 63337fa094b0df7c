using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

/// <summary>
/// Base of the framework tests: every test starts from clean framework statics (xunit makes a new
/// instance per test), and each test then opens its own headless host.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    private readonly List<(LogLevel level, string text)> _log = new();
    private readonly Action<LogLevel, string> _sink;

    protected FrameworkTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tintaro-fw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetDataPath(DataFolder);
        FrameworkReset.ResetAll();
        Log.ConsoleEnabled = false;
        _sink = (level, text) => { lock (_log) _log.Add((level, text)); };
        Log.LineWritten += _sink;
    }

    /// <summary>A fresh persistent data folder (and so empty key-value settings) for this test.</summary>
    protected string DataFolder { get; }

    /// <summary>Log lines written during the test.</summary>
    protected IReadOnlyList<(LogLevel level, string text)> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public virtual void Dispose()
    {
        Log.LineWritten -= _sink;
        Log.ConsoleEnabled = true;
        FrameworkReset.ResetAll();
        Application.SetDataPath(null);
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
