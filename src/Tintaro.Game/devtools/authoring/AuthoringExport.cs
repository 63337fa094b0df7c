using System.Runtime.InteropServices;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>
/// Writes what the authoring tool made into a folder: the chosen colour image as "color" and the line art as
/// "mask", each with the extension of its real type (".png", ".jpg" or ".webp", read from the file's header,
/// whatever its name says), and the mark image as "mark.png". Everything is checked before the first byte
/// is written: both images are chosen and readable, have the same size, the mark image exists at that size
/// and holds at most <see cref="EditorCore.MaxColours"/> colours. An export replaces the files of an
/// earlier one, including a colour or line file of another type.
/// </summary>
public static class AuthoringExport
{
    public const string ColourName = "color", LineName = "mask", MarkFile = "mark.png";

    /// <summary>The image types an export takes, with their extensions.</summary>
    public static readonly IReadOnlyDictionary<ImageFileFormat, string> Extensions = new Dictionary<ImageFileFormat, string>
    {
        [ImageFileFormat.Png] = ".png",
        [ImageFileFormat.Jpeg] = ".jpg",
        [ImageFileFormat.WebP] = ".webp",
    };

    /// <summary>The header of an image file, or an <see cref="AuthoringInputException"/> naming <paramref name="what"/>.</summary>
    public static ImageInfo ReadInfo(string? path, string what)
    {
        if (string.IsNullOrEmpty(path)) throw new AuthoringInputException($"no {what} was chosen");
        if (!File.Exists(path)) throw new AuthoringInputException($"the {what} {path} does not exist");
        byte[] head;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            head = new byte[(int)Math.Min(file.Length, 64 * 1024)];
            file.ReadExactly(head);
        }
        if (!ImageCodec.TryReadInfo(head, out var info) || !Extensions.ContainsKey(info.Format))
            throw new AuthoringInputException($"the {what} {Path.GetFileName(path)} is not a PNG, JPEG or WebP image");
        return info;
    }

    /// <summary>The names the export would write, after every check; throws <see cref="AuthoringInputException"/> with the first failure.</summary>
    public static (string Colour, string Line) Check(string? colourFile, string? lineFile, Texture2D? mark, int colourCount)
    {
        var colour = ReadInfo(colourFile, "colour image");
        var line = ReadInfo(lineFile, "line art");
        if (colour.Width != line.Width || colour.Height != line.Height)
            throw new AuthoringInputException($"the colour image is {colour.Width}×{colour.Height} but the line art is {line.Width}×{line.Height}; both must be the same size");
        if (mark is null || mark.IsDestroyed) throw new AuthoringInputException("there is no mark image yet: dig out the picture first");
        if (mark.Width != colour.Width || mark.Height != colour.Height)
            throw new AuthoringInputException($"the mark image is {mark.Width}×{mark.Height}, not the images' {colour.Width}×{colour.Height}: dig out the picture again");
        if (colourCount > EditorCore.MaxColours)
            throw new AuthoringInputException($"the picture has {colourCount} colours; a mark image holds at most {EditorCore.MaxColours}");
        if (colourCount <= 0) throw new AuthoringInputException("the mark image has no colour");
        return (ColourName + Extensions[colour.Format], LineName + Extensions[line.Format]);
    }

    /// <summary>Checks, then writes the three files into <paramref name="folder"/> (made when missing); gives the paths written.</summary>
    public static IReadOnlyList<string> Export(string folder, string? colourFile, string? lineFile, Texture2D? mark, int colourCount)
    {
        var (colourName, lineName) = Check(colourFile, lineFile, mark, colourCount);
        var pixels = mark!.GetPixels32();
        var png = ImageCodec.Encode(MemoryMarshal.AsBytes(pixels.AsSpan()), mark.Width, mark.Height, TextureFormat.RGBA32, ImageEncodeOptions.Png);
        Directory.CreateDirectory(folder);
        foreach (var ext in Extensions.Values)
        {
            DeleteOther(folder, ColourName + ext, colourName);
            DeleteOther(folder, LineName + ext, lineName);
        }
        var written = new List<string>
        {
            Copy(colourFile!, Path.Combine(folder, colourName)),
            Copy(lineFile!, Path.Combine(folder, lineName)),
        };
        var markPath = Path.Combine(folder, MarkFile);
        File.WriteAllBytes(markPath + ".tmp", png);
        File.Move(markPath + ".tmp", markPath, overwrite: true);
        written.Add(markPath);
        Log.Info("[authoring] exported into " + folder);
        return written;
    }

    private static void DeleteOther(string folder, string name, string keep)
    {
        if (name == keep) return;
        var path = Path.Combine(folder, name);
        if (File.Exists(path)) File.Delete(path);
    }

    private static string Copy(string from, string to)
    {
        if (Path.GetFullPath(from) == Path.GetFullPath(to)) return to;
        File.Copy(from, to + ".tmp", overwrite: true);
        File.Move(to + ".tmp", to, overwrite: true);
        return to;
    }

    /// <summary>The colour image and the line art of an export folder (by their names of any accepted type), or none.</summary>
    public static (string? Colour, string? Line) FindImages(string folder)
    {
        string? Find(string name) => Extensions.Values.Select(e => Path.Combine(folder, name + e)).FirstOrDefault(File.Exists);
        return (Find(ColourName), Find(LineName));
    }
}
