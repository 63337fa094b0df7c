using System.Text;
using Tintaro.Engine;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// Reading a record file with its backup behind it: a file that does not parse is logged and moved aside
/// (never left to be overwritten), then the backup of the last good write is tried.
/// </summary>
internal static class RecordRecovery
{
    /// <summary>Thrown by a parser for a file that exists but holds nothing (a write cut short).</summary>
    internal sealed class EmptyRecordException : Exception
    {
        public EmptyRecordException(string path) : base("the file is empty: " + path) { }
    }

    /// <summary>
    /// The record read from <paramref name="path"/> or, when that is missing, empty or damaged, from its
    /// backup; none when neither gives one. <paramref name="reportMain"/> is told why the main file failed
    /// (it writes the caller's own log line); the file is then moved aside unless it was merely unreadable
    /// or empty.
    /// </summary>
    public static T? Load<T>(string path, Func<string, T> parse, Action<Exception> reportMain) where T : class
    {
        if (File.Exists(path))
        {
            try
            {
                return parse(AtomicFile.ReadAllText(path));
            }
            catch (Exception e) when (IsDamage(e) || IsReadFailure(e))
            {
                reportMain(e);
                if (IsDamage(e) && e is not EmptyRecordException)
                {
                    var aside = AtomicFile.MoveAside(path);
                    if (aside is not null) Log.Warning($"[records] kept the damaged file as {Path.GetFileName(aside)}");
                }
            }
        }

        var backup = AtomicFile.BackupPath(path);
        if (!File.Exists(backup)) return null;
        try
        {
            var record = parse(AtomicFile.ReadAllText(backup));
            Log.Warning($"[records] {Path.GetFileName(path)}: restored from its backup");
            return record;
        }
        catch (Exception e) when (IsDamage(e) || IsReadFailure(e))
        {
            // An empty backup is only the placeholder of a file that was opened before it was first written.
            if (e is EmptyRecordException) return null;
            Log.Error($"[records] the backup {Path.GetFileName(backup)} is not usable either: {e.Message}");
            if (IsDamage(e)) AtomicFile.MoveAside(backup);
            return null;
        }
    }

    /// <summary>The text does not hold a record: malformed JSON, the wrong shape, an empty file.</summary>
    public static bool IsDamage(Exception e) =>
        e is EngineJsonException or Newtonsoft.Json.JsonException or EmptyRecordException or FormatException
            or InvalidCastException or OverflowException or DecoderFallbackException or ArgumentException;

    public static bool IsReadFailure(Exception e) => e is IOException or UnauthorizedAccessException;
}
