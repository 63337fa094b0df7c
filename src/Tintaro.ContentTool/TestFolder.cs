using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Framework;

namespace Tintaro.ContentTool;

/// <summary>
/// Turns an export of the authoring tool ("color" and "mask" images, "mark.png" in the tool's encoding) into a
/// folder the game's local test loader reads: "color.webp", "mask.webp" and "mark.png.bytes" in their stored
/// form (leading bytes exchanged) and the plain "table.json", with the mark in the run-time encoding. The
/// colour of each number is the colour image's most common colour under that number's regions. Everything
/// is read and converted before the output folder is touched.
/// </summary>
public static class TestFolder
{
    public const string ColorFile = "color.webp", MaskFile = "mask.webp", MarkFile = "mark.png.bytes", TableFile = "table.json";

    public static RunTimeMark Convert(string exportFolder, string outFolder, int reverseLength)
    {
        var (colourPath, linePath) = AuthoringExport.FindImages(exportFolder);
        if (colourPath is null) throw new AuthoringInputException($"{exportFolder} holds no colour image (color.png, .jpg or .webp)");
        if (linePath is null) throw new AuthoringInputException($"{exportFolder} holds no line art (mask.png, .jpg or .webp)");
        var markPath = Path.Combine(exportFolder, AuthoringExport.MarkFile);
        if (!File.Exists(markPath)) throw new AuthoringInputException($"{exportFolder} holds no {AuthoringExport.MarkFile}");
        var colour = RgbaImage.Decode(File.ReadAllBytes(colourPath)).Over(new Color32(255, 255, 255, 255));
        var lines = RgbaImage.Decode(File.ReadAllBytes(linePath)).Over(new Color32(255, 255, 255, 255));
        var toolMark = RgbaImage.Decode(File.ReadAllBytes(markPath));
        if (colour.Width != lines.Width || colour.Height != lines.Height || toolMark.Width != colour.Width || toolMark.Height != colour.Height)
            throw new AuthoringInputException($"the colour image ({colour.Width}×{colour.Height}), the line art ({lines.Width}×{lines.Height}) and the mark ({toolMark.Width}×{toolMark.Height}) must have one size");

        var colours = ColoursOf(toolMark.Colours, colour.Colours);
        var mark = MarkConverter.Convert(toolMark.Colours, toolMark.Width, toolMark.Height, colours, PictureMaker.LineFlags(lines));
        var markPng = ImageCodec.Encode(mark.Rgb, mark.Width, mark.Height, TextureFormat.RGB24, ImageEncodeOptions.Png);
        var files = new Dictionary<string, byte[]>
        {
            [ColorFile] = StoredImage.ToStored(colour.EncodeWebPLossless(keepAlpha: false), reverseLength),
            [MaskFile] = StoredImage.ToStored(PictureMaker.MaskOf(lines).EncodeWebPLossless(keepAlpha: true), reverseLength),
            [MarkFile] = StoredImage.ToStored(markPng, reverseLength),
            [TableFile] = mark.Table.ToUtf8(),
        };
        Directory.CreateDirectory(outFolder);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(outFolder, name);
            File.WriteAllBytes(path + ".tmp", bytes);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        return mark;
    }

    /// <summary>
    /// The colours of the tool mark's numbers: the headers (pixel n − 1 with R = 2n and alpha 0) give how many
    /// there are; each takes the colour image's most common colour under its region pixels.
    /// </summary>
    public static IReadOnlyList<Color32> ColoursOf(ReadOnlySpan<Color32> toolMark, ReadOnlySpan<Color32> colour)
    {
        var count = 0;
        while (count < EditorCore.MaxColours && count < toolMark.Length
               && toolMark[count].A == 0 && toolMark[count].R == AppConst.ColorOffset * (count + 1)) count++;
        if (count == 0) throw new AuthoringInputException("the mark image has no colour headers: it is not a mark of the authoring tool");
        var tallies = new Dictionary<Color32, int>[count];
        for (var c = 0; c < count; c++) tallies[c] = new Dictionary<Color32, int>();
        for (var i = count; i < toolMark.Length; i++)
        {
            var p = toolMark[i];
            if (p.A == 0 || p.R % AppConst.ColorOffset != 0) continue;
            var number = p.R / AppConst.ColorOffset;
            if (number < 1 || number > count || (p.R == 255 && p.G == 255 && p.B == 255)) continue;
            var t = tallies[number - 1];
            t[colour[i]] = t.GetValueOrDefault(colour[i]) + 1;
        }
        var result = new Color32[count];
        for (var c = 0; c < count; c++)
            result[c] = tallies[c].Count == 0 ? new Color32(128, 128, 128, 255) : tallies[c].MaxBy(kv => kv.Value).Key;
        return result;
    }
}
