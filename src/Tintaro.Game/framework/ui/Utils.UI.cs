using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Util;

// The helpers that stand on the window manager, the UI resources and the text widget.
public static partial class Utils
{
    /// <summary>The window manager's canvas size in canvas units when there is a manager (never made here); else the screen in pixels.</summary>
    public static Vector2 GetUICanvasSize() => UIManager.InstanceNotAutoCreate?.GetCanvasActiveSize() ?? UIScreen.Size;

    /// <summary>A tablet-shaped screen: width / height of the UI canvas is at least 0.65.</summary>
    public static bool IsPad()
    {
        var s = GetUICanvasSize();
        return s.Y > 0 && s.X / s.Y >= 0.65f;
    }

    /// <summary>Width / height of the window manager's canvas is at least 0.7.</summary>
    public static bool PlatformIsIpad()
    {
        var s = UIManager.Instance?.GetCanvasActiveSize() ?? UIScreen.Size;
        return s.Y > 0 && s.X / s.Y >= 0.7f;
    }

    public static bool IsIPhoneX() => false;

    /// <summary>Whether the screen point lies inside or on the edge of the rect's box as the camera shows it.</summary>
    public static bool IsOutOffRectrange(RectTransform rect, Vector2 screenPoint, Camera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[2]);
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minY = MathF.Min(a.Y, b.Y), maxY = MathF.Max(a.Y, b.Y);
        return screenPoint.X >= minX && screenPoint.X <= maxX && screenPoint.Y >= minY && screenPoint.Y <= maxY;
    }

    /// <summary>The tap effect under <paramref name="root"/> at a local position, one unit towards the viewer.</summary>
    public static GameObject ClickEffect(Vector2 position, Camera? camera, Transform root)
    {
        _ = camera;
        var fx = ResourceManager.LoadEffects(E_effectType.click, root, position);
        var p = fx.Transform.LocalPosition;
        fx.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z - 1f);
        return fx;
    }

    /// <summary>Counts an integer from start to end over the duration, writing each step into the text.</summary>
    public static Tween DoNum(Text text, int start, int end, float duration)
    {
        var value = start;
        text.Value = start.ToString(CultureInfo.CurrentCulture);
        return Tween.To(() => value, v =>
        {
            value = v;
            if (text) text.Value = v.ToString(CultureInfo.CurrentCulture);
        }, end, duration).SetTarget(text);
    }

    /// <summary>
    /// Writes the value, waits a frame for the layout, then, when fewer characters show than the value
    /// has and more than 2 do, shortens it to the shown ones less 2, followed by "...".
    /// </summary>
    public static async Task TruncateText(Text text, string value)
    {
        text.Value = value;
        await FrameTask.NextFrame();
        if (!text) return;
        var shown = ListPool<TextCharacterInfo>.Pop();
        var visible = text.GetCharacterRects(shown);
        ListPool<TextCharacterInfo>.Push(shown);
        if (visible < value.Length && visible > 2) text.Value = value[..(visible - 2)] + "...";
    }
}
