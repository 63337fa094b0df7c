using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.ContentTool.Tests;

/// <summary>Base of the tool tests: clean framework statics before and after each test, quiet log.</summary>
public abstract class ToolTest : IDisposable
{
    protected ToolTest()
    {
        FrameworkReset.ResetAll();
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        FrameworkReset.ResetAll();
        GC.SuppressFinalize(this);
    }

    protected static readonly Color32 White = new(255, 255, 255, 255);
    protected static readonly Color32 Black = new(0, 0, 0, 255);
    protected static readonly Color32 Red = new(200, 30, 30, 255);
    protected static readonly Color32 Green = new(30, 160, 60, 255);
    protected static readonly Color32 Blue = new(40, 60, 200, 255);

    /// <summary>
    /// 16 × 16: a frame, a line at x = 8, a line at y = 8 on the left, lines at y = 5 and y = 10 on the right.
    /// Red: left bottom and right middle; green: left top and right top; blue: right bottom.
    /// </summary>
    /// <para>Every pixel of that drawing becomes <paramref name="scale"/> × <paramref name="scale"/> pixels.</para>
    protected static (RgbaImage Colour, RgbaImage Lines) FiveRegions(int scale = 1)
    {
        var colour = new RgbaImage(16 * scale, 16 * scale);
        var lines = new RgbaImage(16 * scale, 16 * scale);
        for (var sy = 0; sy < 16 * scale; sy++)
        for (var sx = 0; sx < 16 * scale; sx++)
        {
            int x = sx / scale, y = sy / scale;
            var line = x is 0 or 15 or 8 || y is 0 or 15 || (y == 8 && x < 8) || ((y == 5 || y == 10) && x > 8);
            lines[sx, sy] = line ? Black : White;
            colour[sx, sy] = line ? Black : (x, y) switch
            {
                ( < 8, < 8) => Red,
                ( < 8, _) => Green,
                (_, < 5) => Blue,
                (_, < 10) => Red,
                _ => Green,
            };
        }
        return (colour, lines);
    }
}
