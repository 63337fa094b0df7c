using System.Runtime.CompilerServices;
using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Two-finger input belongs to the colouring scene: entering "Game" switches multi-touch on, entering another of
/// the game's scenes ("Main", "FreeGame", and any added to <see cref="SingleTouchScenes"/>) switches it off.
/// Developer scenes keep whatever was set.
/// </summary>
public static class MultiTouchRule
{
    public const string GameScene = "Game";

    /// <summary>The game's scenes without pinching.</summary>
    public static readonly HashSet<string> SingleTouchScenes = new(StringComparer.Ordinal) { "Main", "FreeGame" };

    private static Scene? _seen;

    /// <summary>Applies the rule to a scene that just became active.</summary>
    public static void Apply(Scene scene)
    {
        if (scene.Name == GameScene) Input.MultiTouchEnabled = true;
        else if (SingleTouchScenes.Contains(scene.Name)) Input.MultiTouchEnabled = false;
    }

    private static void Check()
    {
        var active = SceneManager.ActiveScene;
        if (ReferenceEquals(active, _seen) || active is null) return;
        _seen = active;
        Apply(active);
    }

#pragma warning disable CA2255 // registering with the frame loop when the game loads is the point
    [ModuleInitializer]
    internal static void Register() =>
        EngineLoop.Register(new FrameSystem("colouring.multitouch", FramePhase.SceneLoad, 10, Check, static () => _seen = null));
#pragma warning restore CA2255
}
