using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// The screen size the UI lays out for, in pixels: the graphics device's drawable area when there is
/// a device, else a fixed size (576×1026 unless set, e.g. by a test or the headless tools).
/// </summary>
public static class UIScreen
{
    public const int DefaultWidth = 576;
    public const int DefaultHeight = 1026;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;

    public static int Width
    {
        get { var d = GraphicsDevice.Current; return d is { ScreenWidth: > 0 } ? d.ScreenWidth : _width; }
        set => _width = Math.Max(1, value);
    }

    public static int Height
    {
        get { var d = GraphicsDevice.Current; return d is { ScreenHeight: > 0 } ? d.ScreenHeight : _height; }
        set => _height = Math.Max(1, value);
    }

    public static Vector2 Size
    {
        get => new(Width, Height);
        set { Width = (int)MathF.Round(value.X); Height = (int)MathF.Round(value.Y); }
    }

    internal static void Reset()
    {
        _width = DefaultWidth;
        _height = DefaultHeight;
    }
}
