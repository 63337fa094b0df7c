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
/// </summary>
public static class PictureEntryDriver
{
    public const string EnvName = "TINTARO_ENTER_PICTURE";

    private static int _id, _visitsLeft;
    private static float _mainSince = -1f, _gamingSince = -1f;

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
        }));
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
            _mainSince = float.MaxValue; // once per stay in "Main"
            Log.Info("[session] entering picture " + _id.ToString(CultureInfo.InvariantCulture) + " as a tap does");
            // The loader's fixed pause is left out of the timing: without a window it would pass in a few frames anyway.
            if (GamingLogic.Instance is { } session) session.loaderStartWaitSeconds = 0f;
            EnterGameManager.Instance?.EnterGameById(_id);
            return;
        }
        _mainSince = -1f;
        if (scene != AppConst.GAMING_SCENE || !GamingLogic.HasInstance || GamingLogic.Instance!.CurrentStateName != GamingLogic.GamingStateName) return;
        if (_gamingSince < 0f) _gamingSince = now;
        if (now - _gamingSince < 1f) return;
        _gamingSince = float.MaxValue;
        _visitsLeft--;
        if (_visitsLeft > 0) EventManager.OnBackToMain.Invoke();
        else if (Environment.GetEnvironmentVariable(EnvName + "_QUIT") == "1") EngineLoop.RequestQuit();
    }
}
