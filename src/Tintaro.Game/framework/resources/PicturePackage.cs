using System.IO.Compression;

namespace Tintaro.Game.Framework;

/// <summary>
/// The picture package "p_&lt;id&gt;.aba": a zip archive holding exactly four entries, "mark", "color", "mask"
/// and "table" (exact, case-sensitive), whose bytes are the picture's four files. The images are stored
/// with the byte exchange already applied (<see cref="PictureBytes"/>); the table is plain UTF-8 JSON.
/// Entry names are looked up in <see cref="FileNameOf"/> and are never used as paths: an entry with any
/// other name is left in the archive and never written anywhere.
/// </summary>
public static class PicturePackage
{
    public const string Suffix = ".aba";

    public const string MarkEntry = "mark";
    public const string ColorEntry = "color";
    public const string MaskEntry = "mask";
    public const string TableEntry = "table";

    public const string MarkFile = "mark.pg";
    public const string ColorFile = "color.pf";
    public const string MaskFile = "mask.pf";
    public const string TableFile = "table.json";

    /// <summary>The four unpacked file names, in entry order.</summary>
    public static IReadOnlyList<string> FileNames { get; } = new[] { MarkFile, ColorFile, MaskFile, TableFile };

    /// <summary>
    /// The largest image entry we unpack (decompressed). A 2048² picture's files are a few megabytes; anything
    /// near this is a damaged or hostile archive, not a picture.
    /// </summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>The four files together, decompressed, at most.</summary>
    public const long MaxPictureBytes = 64L * 1024 * 1024;

    /// <summary>The colour table at most (the fullest table the fill grid allows is a few megabytes).</summary>
    public const long MaxTableBytes = 16L * 1024 * 1024;

    /// <summary>Entries an archive may hold at all (ours hold four).</summary>
    public const int MaxEntries = 64;

    /// <summary>A package download is stopped past this many bytes.</summary>
    public const long MaxDownloadBytes = 65L * 1024 * 1024;

    /// <summary>A picture image is at most this many pixels a side.</summary>
    public const int MaxImageSide = 4096;

    /// <summary>
    /// The most bytes an image file of this size can honestly need: every pixel stored raw with four
    /// channels, a filter byte a row, plus a little for headers, chunks and blocks of an incompressible encoding.
    /// </summary>
    public static long MaxImageFileBytes(int width, int height) => (long)height * (1 + 4L * width) * 102 / 100 + 64 * 1024;

    /// <summary>
    /// Checks a stored image file (byte exchange applied) by its header, reading only its ends: at most
    /// <see cref="MaxImageSide"/> a side, and no more bytes than its size can need.
    /// Null when it passes, else the reason.
    /// </summary>
    public static string? CheckStoredImage(string path, int reverseLength)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var length = file.Length;
        var headLength = (int)Math.Min(length, 64 * 1024);
        var head = new byte[headLength];
        file.ReadExactly(head);
        // The first min(N, L-N) bytes traded places with the last ones; put the first ones back.
        var pairs = (int)Math.Min(Math.Max(reverseLength, 0), Math.Max(0, length - reverseLength));
        if (pairs > 0)
        {
            var tail = new byte[Math.Min(pairs, headLength)];
            file.Seek(length - tail.Length, SeekOrigin.Begin);
            file.ReadExactly(tail);
            for (var i = 0; i < tail.Length; i++) head[i] = tail[tail.Length - 1 - i];
        }
        // A file without a readable header is left to the decoder, which reports a broken picture its own way.
        if (!Tintaro.Engine.Graphics.ImageCodec.TryReadInfo(head, out var info)) return null;
        if (info.Width > MaxImageSide || info.Height > MaxImageSide)
            return $"the image is {info.Width}×{info.Height} (at most {MaxImageSide} a side)";
        var most = MaxImageFileBytes(info.Width, info.Height);
        if (length > most) return $"{length} bytes is more than a {info.Width}×{info.Height} image needs ({most})";
        return null;
    }

    /// <summary>Fixed entry time, so the same files always make the same package bytes.</summary>
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The file an entry unpacks to, or null for a name that is not one of the four.</summary>
    public static string? FileNameOf(string entryName) => entryName switch
    {
        MarkEntry => MarkFile,
        ColorEntry => ColorFile,
        MaskEntry => MaskFile,
        TableEntry => TableFile,
        _ => null,
    };

    /// <summary>
    /// Writes a package. The images are taken as stored (the caller has applied the byte exchange) and
    /// kept without compression (they are compressed already, and unpacking is then a plain copy); the
    /// table is deflated. Deterministic: the same bytes give the same package.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<byte> storedMark, ReadOnlySpan<byte> storedColor,
        ReadOnlySpan<byte> storedMask, ReadOnlySpan<byte> table)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        Add(zip, MarkEntry, storedMark, CompressionLevel.NoCompression);
        Add(zip, ColorEntry, storedColor, CompressionLevel.NoCompression);
        Add(zip, MaskEntry, storedMask, CompressionLevel.NoCompression);
        Add(zip, TableEntry, table, CompressionLevel.Optimal);
    }

    /// <summary>Writes a package file (through a temporary name, so a reader never sees half of it).</summary>
    public static void Write(string path, ReadOnlySpan<byte> storedMark, ReadOnlySpan<byte> storedColor,
        ReadOnlySpan<byte> storedMask, ReadOnlySpan<byte> table)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            Write(file, storedMark, storedColor, storedMask, table);
        File.Move(temp, path, overwrite: true);
    }

    private static void Add(ZipArchive zip, string name, ReadOnlySpan<byte> bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
