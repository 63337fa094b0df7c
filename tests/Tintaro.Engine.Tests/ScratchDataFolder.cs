namespace Tintaro.Engine.Tests;

/// <summary>
/// A fresh temporary data folder for one test, set as the application's data folder, and a record of
/// the log lines written meanwhile. Disposing it deletes the folder.
/// </summary>
internal sealed class ScratchDataFolder : IDisposable
{
    private readonly bool _console;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public ScratchDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("tintaro-test-").FullName;
        Application.SetDataPath(Path);
        _console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.LineWritten += OnLine;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public List<string> Warnings
    {
        get { lock (_lines) return _lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList(); }
    }

    public void ClearLog()
    {
        lock (_lines) _lines.Clear();
    }

    private void OnLine(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ConsoleEnabled = _console;
        Application.SetDataPath(null);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
