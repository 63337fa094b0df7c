using System.IO.Compression;

namespace Tintaro.ContentTool;

/// <summary>
/// Writes the picture package "p_&lt;id&gt;.aba": a zip archive holding exactly four entries, "mark",
/// "color", "mask" and "table", in that order, whose bytes are the picture's four files (the images in their
/// stored form, the table as UTF-8 JSON). Entry times are fixed and the images are stored without
/// compression (they are compressed already), so the same files always give the same package bytes.
/// </summary>
public static class PackageWriter
{
    public const string MarkEntry = "mark";
    public const string ColorEntry = "color";
    public const string MaskEntry = "mask";
    public const string TableEntry = "table";

    /// <summary>The entry names in the order they are written.</summary>
    public static IReadOnlyList<string> EntryNames { get; } = new[] { MarkEntry, ColorEntry, MaskEntry, TableEntry };

    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The package bytes.</summary>
    public static byte[] Build(ReadOnlySpan<byte> storedMark, ReadOnlySpan<byte> storedColor, ReadOnlySpan<byte> storedMask, ReadOnlySpan<byte> table)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, MarkEntry, storedMark, CompressionLevel.NoCompression);
            Add(zip, ColorEntry, storedColor, CompressionLevel.NoCompression);
            Add(zip, MaskEntry, storedMask, CompressionLevel.NoCompression);
            Add(zip, TableEntry, table, CompressionLevel.Optimal);
        }
        return output.ToArray();
    }

    /// <summary>The package file name of a picture.</summary>
    public static string FileName(int id) => "p_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".aba";

    private static void Add(ZipArchive zip, string name, ReadOnlySpan<byte> bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
