using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>Helpers for window templates built in code.</summary>
public static class WindowTemplates
{
    private static GameObject? _staging;

#pragma warning disable CA2255 // a new world (a new headless host) needs a new holder
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset() =>
        EngineLoop.Register(new FrameSystem("game.window-templates", FramePhase.EndOfFrame, 0, static () => { }, static () => _staging = null));

    /// <summary>
    /// The root of a window template: a full-screen rect with the window's own canvas. It is built under
    /// a hidden holder canvas, so its canvas never counts as a root canvas (which would size its rect to
    /// the screen) before the window manager moves it into its layer.
    /// </summary>
    public static RectTransform CreateWindowRoot(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(Staging().Transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        rt.LocalScale = Vector3.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.Stretch();
        return rt;
    }

    /// <summary>The holder: a canvas that shows nothing and takes no taps, kept across scene loads.</summary>
    private static GameObject Staging()
    {
        if (_staging) return _staging!;
        var canvas = UIBuilder.CreateCanvas("[window templates]", sortingOrder: -1000);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        _staging = canvas.GameObject;
        return _staging;
    }
}
