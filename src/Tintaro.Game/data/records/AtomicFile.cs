using System.Globalization;
using System.Text;
using Tintaro.Engine;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// Whole-file writes of small record files that survive a crash at any point. A write goes to
/// "NAME.tmp", is flushed to the disk and only then renamed over NAME; the file it replaces is kept as
/// "NAME.bak". NAME therefore always holds either the old or the new complete text, and the backup the
/// one before it. A damaged file is never overwritten in place: <see cref="MoveAside"/> keeps it as
/// "NAME.corrupt-&lt;UTC time&gt;" for a later look.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string CorruptMarker = ".corrupt-";

    /// <summary>How many moved-aside copies of one file are kept; older ones are deleted.</summary>
    public const int KeptCorruptCopies = 3;

    /// <summary>UTF-8 without a byte-order mark, the encoding of every record file.</summary>
    public static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string BackupPath(string path) => path + BackupSuffix;

    // One writer at a time per file, and the version of the newest text written (or deletion) per file,
    // so a late write of an older snapshot (an autosave on a worker) never replaces a newer text.
    private sealed class FileState
    {
        public long Written;
    }

    private static readonly Dictionary<string, FileState> States = new(StringComparer.Ordinal);
    private static long _versions;

    /// <summary>
    /// A version for a text taken now: higher than every version handed out before. Take it when the
    /// snapshot is taken (on the main thread), write with it later.
    /// </summary>
    public static long NextVersion() => Interlocked.Increment(ref _versions);

    private static FileState StateOf(string path)
    {
        var key = Path.GetFullPath(path);
        lock (States)
        {
            if (!States.TryGetValue(key, out var state)) States[key] = state = new FileState();
            return state;
        }
    }

    public static string TempPath(string path) => path + TempSuffix;

    /// <summary>
    /// Writes <paramref name="text"/> as the whole of <paramref name="path"/>, creating its folder. The old
    /// file (when there is one) becomes the backup. Errors of the file system reach the caller; the old file
    /// is then still in place.
    /// </summary>
    public static void WriteAllText(string path, string text) => WriteAllText(path, text, NextVersion());

    /// <summary>
    /// As <see cref="WriteAllText(string, string)"/> for a text of the given version (see <see cref="NextVersion"/>):
    /// written only when no newer text was written to the file (or the file deleted) since; answers whether
    /// it was written. Safe from any thread: writers of one file take turns.
    /// </summary>
    public static bool WriteAllText(string path, string text, long version)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(text);
        var state = StateOf(path);
        lock (state)
        {
            if (version <= state.Written) return false;
            state.Written = version;
            WriteLocked(path, text);
            return true;
        }
    }

    private static void WriteLocked(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var tmp = TempPath(path);
        var bytes = Utf8NoBom.GetBytes(text);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        if (!File.Exists(path))
        {
            File.Move(tmp, path, overwrite: true);
            return;
        }
        try
        {
            File.Replace(tmp, path, BackupPath(path), ignoreMetadataErrors: true);
        }
        catch (IOException) when (File.Exists(tmp) && File.Exists(path))
        {
            // A file system without hard links: copy the old file to the backup, then rename over it.
            File.Copy(path, BackupPath(path), overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
    }

    /// <summary>Reads a whole text file, detecting a byte-order mark (UTF-8 when there is none).</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    /// <summary>Deletes the file together with its backup and any leftover temporary file.</summary>
    public static void Delete(string path)
    {
        var state = StateOf(path);
        lock (state)
        {
            state.Written = NextVersion();
            File.Delete(path);
            File.Delete(BackupPath(path));
            File.Delete(TempPath(path));
        }
    }

    /// <summary>
    /// Renames a damaged file to "NAME.corrupt-&lt;UTC time&gt;" (a free name is found when that exists) and
    /// returns the new path, or null when the file is gone or cannot be moved. Only the newest
    /// <see cref="KeptCorruptCopies"/> such copies of one file are kept.
    /// </summary>
    public static string? MoveAside(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var target = path + CorruptMarker + stamp;
            // Names sort in the order the copies were made (pruning relies on it), even within one millisecond.
            var copies = CorruptCopies(path);
            if (copies.Length > 0 && string.CompareOrdinal(target, copies[^1]) <= 0) target = copies[^1] + "-1";
            File.Move(path, target);
            PruneCorruptCopies(path);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[records] could not move the damaged file {path} aside: {e.Message}");
            return null;
        }
    }

    private static void PruneCorruptCopies(string path)
    {
        var copies = CorruptCopies(path);
        for (var i = 0; i < copies.Length - KeptCorruptCopies; i++)
        {
            try { File.Delete(copies[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The moved-aside copies of the file, oldest first.</summary>
    private static string[] CorruptCopies(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return Array.Empty<string>();
        var copies = Directory.GetFiles(folder, Path.GetFileName(path) + CorruptMarker + "*");
        Array.Sort(copies, StringComparer.Ordinal);
        return copies;
    }
}
