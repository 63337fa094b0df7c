using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The sample picture packages of the checkout's content folder ("bundles/p_&lt;id&gt;.aba"), for the developer
/// scenes and the benchmarks: found, copied to where a download would put them in the data folder, and unpacked
/// there through the game's own code.
/// </summary>
public static class SamplePictures
{
    /// <summary>The content folder: TINTARO_CONTENT_DIR, else "content" beside the assets' checkout or above the working folder.</summary>
    public static string? FindContentDir()
    {
        var env = Environment.GetEnvironmentVariable("TINTARO_CONTENT_DIR");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory, Resources.AssetsRoot })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "bundles"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>Where the content folder keeps the picture's package (whether or not it is there).</summary>
    public static string PackagePath(string contentDir, int id) =>
        Path.Combine(contentDir, "bundles", "p_" + id.ToString(CultureInfo.InvariantCulture) + PicturePackage.Suffix);

    /// <summary>The picture's package in the content folder, or null when there is no content folder or no such package.</summary>
    public static string? FindPackage(int id)
    {
        var content = FindContentDir();
        if (content is null) return null;
        var source = PackagePath(content, id);
        return File.Exists(source) ? source : null;
    }

    /// <summary>The picture's package in the content folder (found when <paramref name="contentDir"/> is null); throws when there is none.</summary>
    public static string RequirePackage(int id, string? contentDir = null)
    {
        var content = contentDir ?? FindContentDir() ?? throw new InvalidOperationException("no content folder with bundles found (set TINTARO_CONTENT_DIR)");
        var package = PackagePath(content, id);
        if (!File.Exists(package)) throw new FileNotFoundException("no such sample package", package);
        return package;
    }

    /// <summary>Copies a package to the data folder's bundle path of the picture (replacing what is there); returns that path.</summary>
    public static string CopyToBundlePath(string source, int id)
    {
        var target = ResourceManager.BundleFilePath(id);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Copied beside and moved in, so the bundle path never holds half a package.
        var part = target + ".part";
        File.Copy(source, part, overwrite: true);
        File.Move(part, target, overwrite: true);
        return target;
    }

    /// <summary>Copies the content folder's package of the picture to its bundle path; throws when there is none.</summary>
    public static string CopyToBundlePath(int id, string? contentDir = null) => CopyToBundlePath(RequirePackage(id, contentDir), id);

    /// <summary>Copies the picture's sample package to its bundle path and unpacks it into the picture's folder.</summary>
    public static Task UnpackAsync(int id, string? contentDir = null)
    {
        CopyToBundlePath(id, contentDir);
        var rm = ResourceManager.Instance ?? throw new InvalidOperationException("no resource manager");
        return rm.LoadBytesFromBundleAsync(id);
    }
}
