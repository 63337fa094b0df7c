using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>Helpers for window templates built in code.</summary>
public static class WindowTemplates
{
    /// <summary>
    /// The root of a window template: a full-screen rect with the window's own canvas. The canvas is
    /// added before the rect is stretched: a canvas made outside any other sizes itself to the screen,
    /// which must not stick once the window sits in its layer.
    /// </summary>
    public static RectTransform CreateWindowRoot(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        var rt = (RectTransform)go.Transform;
        rt.LocalScale = System.Numerics.Vector3.One;
        rt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.Stretch();
        return rt;
    }
}
