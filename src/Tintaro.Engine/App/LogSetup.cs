namespace Tintaro.Engine;

/// <summary>Opens the program's log file. The App calls <see cref="Start"/> once, after the data folder is known.</summary>
public static class LogSetup
{
    public const string FileName = "tintaro.log";

    /// <summary>
    /// Opens <paramref name="logFile"/> (default: logs/tintaro.log in the data folder) for the log, first moving
    /// the previous run's file aside to NAME.old.log. Returns the path, or null (with a warning) when it cannot.
    /// </summary>
    public static string? Start(string? logFile = null)
    {
        try
        {
            var path = logFile is null
                ? Path.Combine(Application.PersistentDataPath, "logs", FileName)
                : Path.GetFullPath(logFile);
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            Log.CloseFile();
            if (File.Exists(path))
                File.Move(path, OldPath(path), overwrite: true);
            Log.OpenFile(path);
            Log.Info($"Tintaro {Application.Version} ({Application.PlatformName}), data folder {Application.PersistentDataPath}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"LogSetup: no log file: {e.Message}");
            return null;
        }
    }

    /// <summary>Closes the log file.</summary>
    public static void Stop() => Log.CloseFile();

    /// <summary>Where the previous run's log goes: "tintaro.log" → "tintaro.old.log".</summary>
    public static string OldPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));
}
