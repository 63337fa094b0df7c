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
/// </summary>
public static class PictureEntryDriver
{
    public const string EnvName = "TINTARO_ENTER_PICTURE";

    private static int _id, _visitsLeft;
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
        EngineLoop.Register(new FrameSystem("game.picture-entry-driver", FramePhase.LateUpdate, 0, Tick, static () =>
        {
            _mainSince = -1f;
            _gamingSince = -1f;
            _unknownSince = -1;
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

    private static void Tick()
    {
        if (_visitsLeft <= 0) return;
        var now = Time.UnscaledTime;
        var scene = SceneManager.ActiveScene.Name;
        if (scene == AppConst.MAIN_MENU_SCENE)
        {
            _gamingSince = -1f;
            if (_mainSince < 0f) _mainSince = now;
            if (now - _mainSince < 1f) return;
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
            _ = MeasureAnchorAsync(_id);
        }
        if (now - _gamingSince < 1f) return;
        _gamingSince = float.MaxValue;
        _visitsLeft--;
        if (_visitsLeft > 0) EventManager.OnBackToMain.Invoke();
        else if (Environment.GetEnvironmentVariable(EnvName + "_QUIT") == "1") EngineLoop.RequestQuit();
    }
}
