using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tintaro.Engine;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Facts about the running application and the machine, and a few application-wide actions.</summary>
public static class Application
{
    /// <summary>Name of the data folder under the user's data home.</summary>
    public const string FolderName = "Tintaro";
    private const string DeviceIdFile = "device-id";

    private static readonly object Gate = new();
    private static string? _dataPathOverride;
    private static string? _dataPath;
    private static string? _deviceId;
    private static string? _deviceIdFolder;
    private static bool _developerFlag;
    private static string? _version;
    private static int _memoryMb;

    /// <summary>
    /// The per-user folder for saved data, created on first use: the folder given to <see cref="SetDataPath"/>,
    /// else $TINTARO_DATA_DIR, else $XDG_DATA_HOME/Tintaro, else ~/.local/share/Tintaro.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (Gate)
            {
                if (_dataPath is not null) return _dataPath;
                var path = ResolveDataPath();
                Directory.CreateDirectory(path);
                return _dataPath = path;
            }
        }
    }

    /// <summary>
    /// Moves the data folder (the App's --data-dir option; tests use a temporary folder); null goes back to the default.
    /// Meant for start-up: settings held in memory are dropped and read again from the new folder.
    /// </summary>
    /// <summary>Whether a data folder was chosen by <see cref="SetDataPath"/> or $TINTARO_DATA_DIR.</summary>
    internal static bool HasChosenDataPath
    {
        get
        {
            lock (Gate) return _dataPathOverride is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TINTARO_DATA_DIR"));
        }
    }

    public static void SetDataPath(string? directory)
    {
        lock (Gate)
        {
            _dataPathOverride = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);
            _dataPath = null;
            _deviceId = null;
            _deviceIdFolder = null;
        }
        Prefs.MarkStale();
    }

    /// <summary>A "cache" folder under the data folder for files that may be thrown away; created on use.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var path = Path.Combine(PersistentDataPath, "cache");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The game's version: the informational version of the Tintaro program that is running, else "1.0.0".</summary>
    public static string Version => _version ??= ReadVersion();

    /// <summary>The application's identifier.</summary>
    public static string Identifier => "com.tintaro.game";

    /// <summary>A GUID made once per install and kept in the data folder's "device-id" file.</summary>
    public static string DeviceId
    {
        get
        {
            var folder = PersistentDataPath;
            lock (Gate)
            {
                if (_deviceId is not null && _deviceIdFolder == folder) return _deviceId;
                _deviceId = LoadOrMakeDeviceId(folder);
                _deviceIdFolder = folder;
                return _deviceId;
            }
        }
    }

    /// <summary>Two-letter code of the user interface language ("en", "fr"...), from the current UI culture.</summary>
    public static string SystemLanguage
    {
        get
        {
            var c = CultureInfo.CurrentUICulture;
            return c.Name.Length == 0 ? "en" : c.TwoLetterISOLanguageName;
        }
    }

    /// <summary>Two-letter region code ("US", "FR"...), from the current culture; "US" when the culture names no region.</summary>
    public static string Region
    {
        get
        {
            var c = CultureInfo.CurrentCulture;
            if (c.Name.Length == 0) return "US";
            try
            {
                var specific = c.IsNeutralCulture ? CultureInfo.CreateSpecificCulture(c.Name) : c;
                if (specific.Name.Length == 0) return "US";
                return new RegionInfo(specific.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return "US";
            }
        }
    }

    /// <summary>The machine's memory in megabytes (MemTotal of /proc/meminfo, else what the runtime reports).</summary>
    public static int SystemMemoryMB
    {
        get
        {
            if (_memoryMb > 0) return _memoryMb;
            return _memoryMb = ReadMemoryMb();
        }
    }

    /// <summary>The platform the program runs on.</summary>
    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer :
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android :
        OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer :
        RuntimePlatform.LinuxPlayer;

    /// <summary>The platform's name, such as "LinuxPlayer".</summary>
    public static string PlatformName => Platform.ToString();

    /// <summary>Always false: there is no editor.</summary>
    public static bool IsEditor => false;

    /// <summary>Always true while the program runs.</summary>
    public static bool IsPlaying => true;

    /// <summary>True with TINTARO_DEV=1 in the environment or after <see cref="SetDeveloperBuild"/>(true) (the App's --dev flag).</summary>
    public static bool IsDeveloperBuild =>
        _developerFlag || Environment.GetEnvironmentVariable("TINTARO_DEV") == "1";

    /// <summary>Marks this run as a developer build (the App's --dev flag).</summary>
    public static void SetDeveloperBuild(bool on) => _developerFlag = on;

    /// <summary>Whether the window has the input focus.</summary>
    public static bool IsFocused => EngineLoop.IsFocused;

    /// <summary>Whether the game keeps running while the window is in the background (recorded for the host).</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>Frames a second the host aims for; -1 for as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => Time.TargetFrameRate;
        set => Time.TargetFrameRate = value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => EngineLoop.RequestQuit();

    /// <summary>
    /// Opens an absolute http or https address with the desktop's opener (xdg-open), given as one argument,
    /// never through a shell. Anything else is refused with a warning. Returns whether the opener started.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"OpenURL: refused '{Shorten(url)}'; only http and https addresses are opened");
            return false;
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (StartProcess(psi)) return true;
            Log.Warning($"OpenURL: {psi.FileName} did not start for {uri.AbsoluteUri}");
        }
        catch (Exception e)
        {
            Log.Warning($"OpenURL: could not start {psi.FileName}: {e.Message}");
        }
        return false;
    }

    /// <summary>Starts a process and says whether it started. Tests replace it to see what would run.</summary>
    internal static Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStartProcess;

    private static bool DefaultStartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    internal static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var c in url)
        {
            // A real address has its spaces and control characters escaped.
            if (c <= ' ' || char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static string Shorten(string? s) =>
        s is null ? "(null)" : s.Length <= 120 ? s : s[..120] + "…";

    private static string ResolveDataPath()
    {
        if (_dataPathOverride is not null) return _dataPathOverride;
        var env = Environment.GetEnvironmentVariable("TINTARO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", FolderName);
    }

    private static string LoadOrMakeDeviceId(string folder)
    {
        var file = Path.Combine(folder, DeviceIdFile);
        try
        {
            if (File.Exists(file))
            {
                if (Guid.TryParse(File.ReadAllText(file).Trim(), out var g)) return g.ToString("D");
                Log.Warning($"Application: {file} is damaged; making a new device id");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Application: could not read {file}: {e.Message}");
        }
        var id = Guid.NewGuid().ToString("D");
        try
        {
            Directory.CreateDirectory(folder);
            CrashSafeFile.WriteAllText(file, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Application: could not store the device id in {file}: {e.Message}");
        }
        return id;
    }

    private static string ReadVersion()
    {
        var entry = Assembly.GetEntryAssembly();
        // Under a test runner the entry assembly is the runner's, whose version says nothing about the game.
        if (entry?.GetName().Name?.StartsWith("Tintaro", StringComparison.Ordinal) != true) return "1.0.0";
        var v = entry.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return "1.0.0";
        var plus = v.IndexOf('+');   // "1.2.0+<commit>"
        return plus > 0 ? v[..plus] : v;
    }

    private static int ReadMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                    return (int)Math.Min(int.MaxValue, kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

#pragma warning disable CA2255 // the engine registers its own frame systems as it loads
    [ModuleInitializer]
    internal static void RegisterWithLoop() =>
        EngineLoop.Register(new FrameSystem("engine.application", FramePhase.EndOfFrame, 2000, static () => { }, ResetWithWorld));
#pragma warning restore CA2255

    /// <summary>A new world is a fresh start of the program: run-time switches go back to their defaults.</summary>
    private static void ResetWithWorld()
    {
        RunInBackground = false;
        StartProcess = DefaultStartProcess;
        lock (Gate)
        {
            _deviceId = null;
            _deviceIdFolder = null;
        }
    }
}
