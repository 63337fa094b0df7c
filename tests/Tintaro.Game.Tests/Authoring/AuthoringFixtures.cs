using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Devtools.Authoring;

namespace Tintaro.Game.Tests.Authoring;

/// <summary>Small colour images and line arts drawn pixel by pixel (y counts from the bottom row).</summary>
internal sealed class PixelPicture
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Red = new(200, 30, 30, 255);
    public static readonly Color32 Green = new(30, 160, 60, 255);
    public static readonly Color32 Blue = new(40, 60, 200, 255);

    public PixelPicture(int width, int height)
    {
        Width = width;
        Height = height;
        Colour = new Color32[width * height];
        Lines = new Color32[width * height];
        Colour.AsSpan().Fill(White);
        Lines.AsSpan().Fill(White);
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Colour { get; }
    public Color32[] Lines { get; }

    /// <summary>A black line pixel, in both images (the colour image shows the outlines too).</summary>
    public void Line(int x, int y)
    {
        Colour[x + Width * y] = Black;
        Lines[x + Width * y] = Black;
    }

    public void HLine(int y, int x0, int x1) { for (var x = x0; x <= x1; x++) Line(x, y); }
    public void VLine(int x, int y0, int y1) { for (var y = y0; y <= y1; y++) Line(x, y); }

    public void Frame()
    {
        HLine(0, 0, Width - 1);
        HLine(Height - 1, 0, Width - 1);
        VLine(0, 0, Height - 1);
        VLine(Width - 1, 0, Height - 1);
    }

    /// <summary>Fills the inclusive rectangle of the colour image.</summary>
    public void Fill(int x0, int y0, int x1, int y1, Color32 c)
    {
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                Colour[x + Width * y] = c;
    }

    public Texture2D ColourTexture() => Texture(Colour, "colour");
    public Texture2D LineTexture() => Texture(Lines, "lines");

    private Texture2D Texture(Color32[] px, string name)
    {
        var t = new Texture2D(Width, Height) { Name = name };
        t.SetPixels32(px);
        return t;
    }

    /// <summary>
    /// 16 × 16 with a frame, a vertical line at x = 8, a line at y = 8 on the left and lines at y = 5 and
    /// y = 10 on the right: five regions. Red: left bottom (7 × 7) and right middle; green: left top and
    /// right top; blue: right bottom.
    /// </summary>
    public static PixelPicture FiveRegions()
    {
        var p = new PixelPicture(16, 16);
        p.Fill(1, 1, 7, 7, Red);
        p.Fill(1, 9, 7, 14, Green);
        p.Fill(9, 1, 14, 4, Blue);
        p.Fill(9, 6, 14, 9, Red);
        p.Fill(9, 11, 14, 14, Green);
        p.Frame();
        p.VLine(8, 0, 15);
        p.HLine(8, 0, 8);
        p.HLine(5, 8, 15);
        p.HLine(10, 8, 15);
        return p;
    }
}

/// <summary>Sets up the editor data for a picture and runs the core on it.</summary>
internal static class Authoring
{
    public static EditorCore Core(PixelPicture picture, int colorMinPixels = 20, int detailMaxSize = 2)
    {
        var data = EditorData.Instance!;
        data.colorMinPixelNumber = colorMinPixels;
        data.detailMaxSize = detailMaxSize;
        data.SetColorImage(picture.ColourTexture());
        data.SetLineImage(picture.LineTexture());
        return new GameObject("authoring").AddComponent<EditorCore>();
    }

    /// <summary>Notices shown by the core.</summary>
    public sealed class Window : IAuthoringWindow
    {
        public List<Color> Notices { get; } = new();
        public void ShowClickNotice(Color colour) => Notices.Add(colour);
    }
}
