/*
 * Renders a finished picture as a PNG for checking by eye. It first tints every pixel from the
 * codes in the mark and darkens it by the line art, then draws the colour numbers from the table
 * on top, so a mismatch between mark and table becomes visible.
 */
using System.Globalization;
using SkiaSharp;
using Tintaro.Engine;

namespace Tintaro.ContentTool;

/// <summary>Pictures for looking at a made picture: its regions in false colours with their numbers.</summary>
public static class DebugViews
{
    /// <summary>
    /// The line art over the regions, each region in a pale tint of its palette colour, with the colour
    /// number at every region's centre sized by its radius.
    /// </summary>
    public static byte[] RegionsWithNumbers(PictureOutput picture, RgbaImage lines, string? fontPath)
    {
        var mark = picture.Mark;
        int w = mark.Width, h = mark.Height;
        var view = new RgbaImage(w, h);
        var px = view.Colours;
        var rooms = new Dictionary<int, TableRoom>();
        foreach (var room in mark.Table.Rooms) rooms[room.Num] = room;
        var lp = lines.Colours;
        for (var i = 0; i < w * h; i++)
        {
            // Undoes the offset of the run-time encoding: R = 9 is number 1, while an empty pixel
            // gives -8, which matches no room and stays white. A nonzero R without a room turns
            // magenta.
            var num = mark.Rgb[i * 3] - MarkConverter.ChannelOffset;
            var idx = mark.Rgb[i * 3 + 1] - MarkConverter.ChannelOffset;
            Color32 c = new(255, 255, 255, 255);
            if (rooms.TryGetValue(num, out var room))
            {
                // Varies the tint between regions of one colour: indices 0 to 4 give 0, 20, 40,
                // 10, 30. Half of that comes off a base of 170 to 255, so the bytes cannot wrap.
                var shade = (idx * 37 % 5) * 10;
                c = new Color32((byte)((room.R + 255 * 2) / 3 - shade / 2), (byte)((room.G + 255 * 2) / 3 - shade / 2), (byte)((room.B + 255 * 2) / 3 - shade / 2), 255);
            }
            else if (mark.Rgb[i * 3] != 0) c = new Color32(255, 0, 255, 255);
            // Only red is read, so the line art is treated as grey.
            var l = lp[i].R / 255f;
            px[i] = new Color32((byte)(c.R * l), (byte)(c.G * l), (byte)(c.B * l), 255);
        }
        using var bmp = view.ToBitmap();
        using (var canvas = new SKCanvas(bmp))
        {
            using var typeface = fontPath is not null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
            using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 40) };
            foreach (var room in mark.Table.Rooms)
            foreach (var cell in room.Cells)
            {
                // Radius 20 gives 24; the clamp keeps tiny regions legible.
                var size = Math.Clamp(cell.Radius * 1.2f, 6f, 60f);
                using var font = new SKFont(typeface, size);
                var text = room.Num.ToString(CultureInfo.InvariantCulture);
                var tw = font.MeasureText(text);
                // Table rows count from the bottom and canvas rows from the top, hence the flip;
                // the extra 0.35 of the size lowers the baseline to centre the digits.
                canvas.DrawText(text, cell.X - tw / 2, h - 1 - cell.Y + size * 0.35f, font, paint);
            }
        }
        return RgbaImage.FromBitmap(bmp).EncodePngOpaque();
    }
}
