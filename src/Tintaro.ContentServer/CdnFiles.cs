namespace Tintaro.ContentServer;

/// <summary>
/// The content delivery paths: "/cdn/&lt;relative path&gt;" serves a file of the content folder. Only plain
/// relative paths are taken (no "." or ".." segment, no empty segment, no backslash, no drive or scheme colon,
/// no hidden name), only files of the known kinds, never a folder listing; and the resolved full path must
/// still lie inside the content folder, links followed.
/// </summary>
public sealed class CdnFiles
{
    public const string Prefix = "/cdn";

    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".aba"] = "application/octet-stream",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".webp"] = "image/webp",
    };

    private readonly string _root;

    public CdnFiles(string contentRoot)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)) + Path.DirectorySeparatorChar;
    }

    /// <summary>The content type served for a file name, or null for a kind that is not served.</summary>
    public static string? ContentTypeOf(string name) => ContentTypes.GetValueOrDefault(Path.GetExtension(name));

    /// <summary>
    /// Checks a relative path and writes it with "/" separators. False for an absolute path, a path with a
    /// "." or ".." or empty segment, a backslash, a colon, a control character or a hidden (dot) name.
    /// </summary>
    public static bool TryNormalise(string path, out string clean)
    {
        clean = "";
        if (string.IsNullOrEmpty(path) || path.Length > 512) return false;
        if (path[0] == '/' || Path.IsPathRooted(path)) return false;
        foreach (var ch in path)
            if (ch == '\\' || ch == ':' || char.IsControl(ch)) return false;
        var segments = path.Split('/');
        foreach (var segment in segments)
            if (segment.Length == 0 || segment[0] == '.' || segment.Trim().Length != segment.Length) return false;
        clean = string.Join('/', segments);
        return true;
    }

    /// <summary>
    /// The full path of a served file for the part of the request path after "/cdn/", or null when the path
    /// is refused or names no served file.
    /// </summary>
    public string? Resolve(string relative)
    {
        if (!TryNormalise(relative, out var clean) || ContentTypeOf(clean) is null) return null;
        // Walk the path one name at a time from the content folder, following every link on the way and
        // refusing any that leads outside.
        var current = Path.TrimEndingDirectorySeparator(_root);
        foreach (var segment in clean.Split('/'))
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) return null;
            if (info.LinkTarget is null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) return null;
            current = Path.GetFullPath(target.FullName);
            if (!Inside(current)) return null;
        }
        return Inside(current) && File.Exists(current) ? current : null;
    }

    private bool Inside(string full) => full.StartsWith(_root, StringComparison.Ordinal) && full.Length > _root.Length;

    /// <summary>Maps GET and HEAD of "/cdn/{**path}".</summary>
    public void Map(IEndpointRouteBuilder app)
    {
        app.MapMethods(Prefix + "/{**path}", new[] { HttpMethods.Get, HttpMethods.Head }, (HttpContext context, string? path) =>
        {
            var full = path is null ? null : Resolve(path);
            if (full is null) return Responses.Error(StatusCodes.Status404NotFound, "not found");
            var info = new FileInfo(full);
            return Results.File(full, ContentTypeOf(full), lastModified: info.LastWriteTimeUtc, enableRangeProcessing: true);
        });
    }
}
