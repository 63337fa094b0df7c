using System.Globalization;
using System.Text.Json;

namespace Tintaro.ContentServer;

/// <summary>
/// Picture sets laid over the manifest: "picture-sets.json" in the content folder, else the one shipped beside the
/// server. Each set lists its pictures in part order; they are served with the set tag jigsaw_&lt;set&gt;_&lt;parts&gt;_&lt;index&gt;
/// (replacing any set tag they had), the jigsaw label and the jigsaw category. A picture whose own tag names a listed
/// set without being listed loses that tag, so a set never mixes old and new parts. A set naming a picture the
/// manifest lacks is left out whole.
/// </summary>
public static class PictureSets
{
    public const string FileName = "picture-sets.json";
    public const int JigsawLabel = 2, JigsawCategory = 14;

    public sealed record Set(int Id, IReadOnlyList<int> Pictures);

    /// <summary>The sets of the content folder's file, else of the server's own; none when neither exists.</summary>
    public static IReadOnlyList<Set> Load(string contentRoot)
    {
        foreach (var file in new[] { Path.Combine(contentRoot, FileName), Path.Combine(AppContext.BaseDirectory, FileName) })
            if (File.Exists(file)) return Parse(File.ReadAllText(file), file);
        return Array.Empty<Set>();
    }

    public static IReadOnlyList<Set> Parse(string json, string where = FileName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var list = new List<Set>();
            if (!doc.RootElement.TryGetProperty("sets", out var sets) || sets.ValueKind != JsonValueKind.Array) return list;
            foreach (var s in sets.EnumerateArray())
            {
                var id = s.GetProperty("id").GetInt32();
                var pictures = s.GetProperty("pictures").EnumerateArray().Select(p => p.GetInt32()).ToList();
                if (id <= 0) throw new ContentCatalogException($"{where}: set id {id} must be positive");
                if (pictures.Count is < 2 or > 6) throw new ContentCatalogException($"{where}: set {id} has {pictures.Count} pictures, not 2..6");
                if (pictures.Distinct().Count() != pictures.Count) throw new ContentCatalogException($"{where}: set {id} lists a picture twice");
                list.Add(new Set(id, pictures));
            }
            if (list.Select(s => s.Id).Distinct().Count() != list.Count) throw new ContentCatalogException($"{where}: a set id is listed twice");
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new ContentCatalogException($"{where}: not a readable set list ({e.Message})");
        }
    }

    /// <summary>The set id a tag list names ("jigsaw_&lt;set&gt;_…" in its first jigsaw entry), or -1.</summary>
    public static int SetIdOf(IEnumerable<string> tags)
    {
        foreach (var t in tags)
        {
            if (!t.Contains("jigsaw", StringComparison.Ordinal)) continue;
            var parts = t.Split('_');
            return parts.Length == 4 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : -1;
        }
        return -1;
    }

    /// <summary>
    /// Applies the sets to pictures given as (id, tags, label, category) through the setter; answers the sets applied.
    /// </summary>
    internal static List<Set> Apply(IReadOnlyList<Set> sets, IReadOnlyCollection<int> ids,
        Func<int, List<string>> tagsOf, Action<int, List<string>, bool> write)
    {
        var applied = sets.Where(s => s.Pictures.All(ids.Contains)).ToList();
        var setIds = applied.Select(s => s.Id).ToHashSet();
        var listed = applied.SelectMany(s => s.Pictures).ToHashSet();
        foreach (var id in ids)
        {
            if (listed.Contains(id)) continue;
            var tags = tagsOf(id);
            if (setIds.Contains(SetIdOf(tags))) write(id, tags.Where(t => !t.Contains("jigsaw", StringComparison.Ordinal)).ToList(), false);
        }
        foreach (var set in applied)
            for (var k = 0; k < set.Pictures.Count; k++)
            {
                var id = set.Pictures[k];
                var tags = tagsOf(id).Where(t => !t.Contains("jigsaw", StringComparison.Ordinal)).ToList();
                tags.Insert(0, string.Create(CultureInfo.InvariantCulture, $"jigsaw_{set.Id}_{set.Pictures.Count}_{k}"));
                write(id, tags, true);
            }
        return applied;
    }
}
