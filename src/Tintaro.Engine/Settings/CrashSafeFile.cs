using System.Text;

namespace Tintaro.Engine;

/// <summary>
/// Small-file writes that survive a crash: the text goes to "NAME.tmp", is flushed to the disk, and
/// only then renamed over NAME, so NAME always holds either the old or the new whole text.
/// </summary>
internal static class CrashSafeFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; with <paramref name="backupPath"/> the old file is kept there.</summary>
    public static void WriteAllText(string path, string text, string? backupPath = null)
    {
        var tmp = path + ".tmp";
        var bytes = Utf8NoBom.GetBytes(text);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        if (backupPath is not null && File.Exists(path))
            File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
        else
            File.Move(tmp, path, overwrite: true);
    }
}
