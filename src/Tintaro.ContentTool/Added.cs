using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tintaro.ContentTool.Sources;
using Tintaro.Engine;

namespace Tintaro.ContentTool;

/// <summary>A picture an author added with <c>add</c>: its source files, kept in the content folder.</summary>
public sealed record AddedArt(string File, string? Lines, int Size, int Pieces, int MinHalfSize) : SampleArt;

/// <summary>
/// The pictures added with <c>add</c>: their sources are copied into "source/added/" and listed in
/// "source/added.json", so that <c>build-samples</c> makes them again with the samples and keeps them.
/// </summary>
public static class AddedPictures
{
    public const string RegistryFile = "source/added.json";
    public const string Folder = "source/added";

    /// <summary>The added pictures of a content folder, in id order.</summary>
    public static IReadOnlyList<Sample> Samples(string root)
    {
        var path = Path.Combine(root, RegistryFile);
        if (!File.Exists(path)) return Array.Empty<Sample>();
        JArray list;
        try { list = JArray.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new InvalidDataException($"{RegistryFile} is not a list of pictures: {e.Message}"); }
        var result = new List<Sample>();
        foreach (var e in list.OfType<JObject>())
        {
            var art = new AddedArt((string?)e["file"] ?? throw new InvalidDataException($"{RegistryFile}: a picture has no file"),
                (string?)e["lines"], (int?)e["size"] ?? 1024, (int?)e["pieces"] ?? 0, (int?)e["minHalfSize"] ?? RegionBuilder.MinVisibleRadius);
            result.Add(new Sample((int)e["id"]!, (string?)e["name"] ?? "", (int?)e["category"] ?? SampleCatalogue.Others, art)
            {
                Tags = e["tags"]?.Select(t => (string)t!).ToArray() ?? Array.Empty<string>(),
            });
        }
        return result.OrderBy(s => s.Id).ToList();
    }

    /// <summary>The colour image and line art of an added picture.</summary>
    public static (RgbaImage Colour, RgbaImage Lines) Load(string root, AddedArt art)
    {
        var file = Inside(root, art.File);
        RgbaImage colour, lines;
        if (art.File.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            (colour, lines) = SvgArt.RenderDocument(File.ReadAllText(file), art.Size);
        }
        else
        {
            var white = new Color32(255, 255, 255, 255);
            colour = RgbaImage.Decode(File.ReadAllBytes(file)).Over(white);
            lines = art.Lines is null
                ? RegionBuilder.LinesFromColourBorders(colour, width: Math.Max(2, colour.Width / 600))
                : RgbaImage.Decode(File.ReadAllBytes(Inside(root, art.Lines))).Over(white);
        }
        if (art.Pieces > 0) (colour, lines) = Mosaic.Make(colour, lines, art.Pieces, art.File.Length);
        return (colour, lines);
    }

    /// <summary>A source file of the registry, which must lie in the added pictures' folder.</summary>
    private static string Inside(string root, string relative)
    {
        var folder = Path.GetFullPath(Path.Combine(root, Folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(folder, StringComparison.Ordinal))
            throw new InvalidDataException($"{RegistryFile} names '{relative}', which is not in {Folder}/");
        return full;
    }

    /// <summary>Lists (or lists again) a picture in the registry, by id.</summary>
    public static void Register(string root, Sample sample, AddedArt art)
    {
        var path = Path.Combine(root, RegistryFile);
        var list = File.Exists(path) ? JArray.Parse(File.ReadAllText(path)) : new JArray();
        foreach (var old in list.OfType<JObject>().Where(o => (int?)o["id"] == sample.Id).ToList()) old.Remove();
        var entry = new JObject
        {
            ["id"] = sample.Id, ["name"] = sample.Name, ["category"] = sample.Category,
            ["tags"] = new JArray(sample.Tags.Cast<object>().ToArray()), ["file"] = art.File, ["size"] = art.Size,
            ["pieces"] = art.Pieces, ["minHalfSize"] = art.MinHalfSize,
        };
        if (art.Lines is not null) entry["lines"] = art.Lines;
        list.Add(entry);
        var sorted = new JArray(list.OfType<JObject>().OrderBy(o => (int)o["id"]!));
        ContentFiles.Write(root, RegistryFile, System.Text.Encoding.UTF8.GetBytes(sorted.ToString(Formatting.Indented) + "\n"));
    }
}
