using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Developer option for timing the way into a picture: with TINTARO_ENTER_PICTURE=ID[:VISITS] the game, once the
/// scene "Main" has been up for a second, enters picture ID exactly as a tap on its cell does
/// (<see cref="EnterGameManager.EnterGameById"/>), waits a second on the painting screen, goes back to the
/// library and repeats, VISITS times in all (default 2: the first visit downloads the package, later ones read it
/// from disk). Each visit logs "[session] picture ID: entry to the painting screen's first frame ..."; the loader's fixed
/// 0.5 s pause is set to 0 for these visits. With TINTARO_ENTER_PICTURE_QUIT=1 the game quits after the last visit.
/// A picture this start's catalogue does not hold (a server picture on the very first start) is waited for a few
/// seconds, then logged as "[session] picture ID is not in this start's catalogue" (and the game quits when asked).
/// With TINTARO_ENTER_PICTURE_MEMORY=1 every stay lasts <see cref="MemorySettleSeconds"/> seconds and ends with
/// the process's memory logged after a full collection ("[memory] library before visit 1: ..."; "[memory] painting
/// screen, visit 1: ..."; "[memory] library after visit 1: ..."), the last in "Main" after the last visit.
/// </summary>
public static class PictureEntryDriver
{
    public const string EnvName = "TINTARO_ENTER_PICTURE";

    private static int _id, _visitsLeft, _visit;
    private static bool _memory, _lastReported;

    /// <summary>How long each screen settles before its memory is logged (TINTARO_ENTER_PICTURE_MEMORY=1).</summary>
    public const float MemorySettleSeconds = 4f;
    private static float _mainSince = -1f, _gamingSince = -1f;
    private static long _unknownSince = -1;

    /// <summary>How long (real time) "Main" waits for a picture the catalogue does not hold yet.</summary>
    private const long CatalogueWaitMs = 5000;

    /// <summary>Reads "ID" or "ID:VISITS"; false for anything else.</summary>
    public static bool TryParse(string? text, out int id, out int visits)
    {
        id = 0;
        visits = 2;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(':');
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out id) || id <= 0) return false;
        return parts.Length == 1 || (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out visits) && visits > 0);
    }

#pragma warning disable CA2255 // a developer option read once when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        if (!TryParse(Environment.GetEnvironmentVariable(EnvName), out _id, out _visitsLeft)) return;
        _memory = Environment.GetEnvironmentVariable(EnvName + "_MEMORY") == "1";
        EngineLoop.Register(new FrameSystem("game.picture-entry-driver", FramePhase.LateUpdate, 0, Tick, static () =>
        {
            _mainSince = -1f;
            _gamingSince = -1f;
            _unknownSince = -1;
            _visit = 0;
            _lastReported = false;
        }));
    }

    /// <summary>
    /// The anchor of the entry's timing, measured in the same run on the painting screen: the picture's three images
    /// read, decoded at once on the thread pool (as the loader does) and uploaded, with nothing else. Logs
    /// "[session] picture ID: raw read, decode and upload of its three images N ms".
    /// </summary>
    private static async Task MeasureAnchorAsync(int id)
    {
        try
        {
            var folder = ResourceManager.BundleFolderPath(id);
            var scale = Engine.PaintModel.Instance.halfPara;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            Task<Tintaro.Engine.Graphics.DecodedImage> Decode(string file, Tintaro.Engine.Graphics.DecodeOptions options) => Task.Run(() =>
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, file));
                ArrayExtension.ReverseSomeBytes(bytes, AppConst.REVERSE_LENGTH);
                return Tintaro.Engine.Graphics.ImageCodec.Decode(bytes, options);
            });
            var mark = Decode("mark.pg", new Tintaro.Engine.Graphics.DecodeOptions { Format = Tintaro.Engine.Graphics.TextureFormat.RGB24 });
            var mask = Decode("mask.pf", new Tintaro.Engine.Graphics.DecodeOptions { Scale = scale });
            var colour = Decode("color.pf", new Tintaro.Engine.Graphics.DecodeOptions { Scale = scale });
            var images = await Task.WhenAll(mark, mask, colour);
            var textures = new List<Tintaro.Engine.Graphics.Texture2D>(3);
            foreach (var image in images) textures.Add(image.ToTexture()); // uploads when there is a device
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            foreach (var t in textures) EngineObject.Destroy(t);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[session] picture {0}: raw read, decode and upload of its three images {1:F1} ms", id, ms));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("[session] the entry's anchor could not be measured: " + e.Message);
        }
    }

    /// <summary>
    /// Logs the process's memory after a full, compacting collection: resident and private (anonymous) memory
    /// from /proc, the managed heap and what the collector keeps committed; then, after a collection that also gives
    /// the collector's free memory back to the system, the private memory the process still holds.
    /// </summary>
    public static void LogMemory(string where)
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var (rss, anon) = ProcessMemory();
        var managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var (_, held) = ProcessMemory();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[memory] {0}: rss {1:F1} MB, private {2:F1} MB, managed {3:F1} MB (committed {4:F1} MB); held {5:F1} MB once the collector gave back its free memory",
            where, rss, anon, managed, committed, held));
    }

    /// <summary>Resident and private (anonymous resident) memory in MB from /proc/self/status; -1 where unknown.</summary>
    private static (double rss, double anon) ProcessMemory()
    {
        double rss = -1, anon = -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = KiloBytes(line) / 1024.0;
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = KiloBytes(line) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (rss, anon);
    }

    private static long KiloBytes(string line)
    {
        var digits = new string(line.Where(char.IsDigit).ToArray());
        return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }

    private static void Tick()
    {
        var now = Time.UnscaledTime;
        var scene = SceneManager.ActiveScene.Name;
        var settle = _memory ? MemorySettleSeconds : 1f;
        if (_visitsLeft <= 0)
        {
            // The memory run ends with a settled stay in the library after the last visit.
            if (!_memory || _lastReported || _visit == 0 || scene != AppConst.MAIN_MENU_SCENE) return;
            if (_mainSince < 0f) _mainSince = now;
            if (now - _mainSince < settle) return;
            _lastReported = true;
            LogMemory("library after visit " + _visit.ToString(CultureInfo.InvariantCulture));
            if (Environment.GetEnvironmentVariable(EnvName + "_QUIT") == "1") EngineLoop.RequestQuit();
            return;
        }
        if (scene == AppConst.MAIN_MENU_SCENE)
        {
            _gamingSince = -1f;
            if (_mainSince < 0f) _mainSince = now;
            if (now - _mainSince < settle) return;
            if (Tintaro.Game.Data.Server.SODataManager.Instance?.GetItemData(_id) is null)
            {
                // A server picture on a first start: this start's catalogue is the built-in one. Wait a little on the
                // real clock for the server's, then say so (and quit when asked), so the next start can enter it.
                if (_unknownSince < 0) _unknownSince = Environment.TickCount64;
                if (Environment.TickCount64 - _unknownSince < CatalogueWaitMs) return;
                Log.Info("[session] picture " + _id.ToString(CultureInfo.InvariantCulture) + " is not in this start's catalogue");
                _visitsLeft = 0;
                if (Environment.GetEnvironmentVariable(EnvName + "_QUIT") == "1") EngineLoop.RequestQuit();
                return;
            }
            _mainSince = float.MaxValue; // once per stay in "Main"
            if (_memory) LogMemory(_visit == 0 ? "library before visit 1" : "library after visit " + _visit.ToString(CultureInfo.InvariantCulture));
            _visit++;
            Log.Info("[session] entering picture " + _id.ToString(CultureInfo.InvariantCulture) + " as a tap does");
            // The loader's fixed pause is left out of the timing: without a window it would pass in a few frames anyway.
            if (GamingLogic.Instance is { } session) session.loaderStartWaitSeconds = 0f;
            EnterGameManager.Instance?.EnterGameById(_id);
            return;
        }
        _mainSince = -1f;
        if (scene != AppConst.GAMING_SCENE || !GamingLogic.HasInstance || GamingLogic.Instance!.CurrentStateName != GamingLogic.GamingStateName) return;
        if (_gamingSince < 0f)
        {
            _gamingSince = now;
            if (!_memory) _ = MeasureAnchorAsync(_id);
        }
        if (now - _gamingSince < settle) return;
        _gamingSince = float.MaxValue;
        _visitsLeft--;
        if (_memory) LogMemory("painting screen, visit " + _visit.ToString(CultureInfo.InvariantCulture));
        if (_visitsLeft > 0 || _memory) EventManager.OnBackToMain.Invoke();
        else if (Environment.GetEnvironmentVariable(EnvName + "_QUIT") == "1") EngineLoop.RequestQuit();
    }
}
