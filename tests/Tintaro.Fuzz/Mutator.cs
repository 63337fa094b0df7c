/*
 * Makes damaged inputs from good seeds. Bytes, Json, Image and Package are the entry points; Json
 * and Image sometimes go through Bytes, and Package can rebuild an archive with one entry passed
 * through Json or Image. Each returns the new input with a short label of the steps taken, which
 * the runner prints beside a fault. All choices come from the Random passed in, so a fixed seed
 * repeats a run, and adding, removing or reordering a draw changes the cases after it. Seeds are
 * shared between cases and must not be written to, so in-place edits work on copies.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Tintaro.Fuzz;

/// <summary>
/// Seeded mutations: byte flips, cuts, splices, repeats; for text, numbers that are huge or negative,
/// values of the wrong type, deep nesting; for PNG, headers that lie with correct checksums; for
/// zip archives, sizes, counts and offsets that lie, and entries mutated inside a well-formed archive.
/// </summary>
public static partial class Mutator
{
    /// <summary>No mutation makes an input larger than this.</summary>
    public const int MaxInput = 8 << 20;

    private static readonly byte[] InterestingBytes = { 0x00, 0xFF, 0x7F, 0x80, 0x01, 0xFE };
    /// <summary>
    /// Values around the limits of signed and unsigned 16-bit and 32-bit fields, plus sizes large
    /// enough to tempt a reader into a big allocation.
    /// </summary>
    private static readonly uint[] InterestingWords = { 0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFF, 0x10000, 8192, 65536, 1u << 30 };
    /// <summary>
    /// Just past common limits: 2147483648 is one more than an int holds, 1e308 fits a double but
    /// not a float, and the row of nines is too large for a 64-bit integer. NaN is not a JSON
    /// number at all.
    /// </summary>
    private static readonly string[] InterestingNumbers =
    {
        "0", "-1", "1", "255", "256", "65535", "65536", "2147483647", "2147483648", "-2147483649", "4294967296",
        "99999999999999999999999", "1e308", "-1e308", "1.5", "0.0000001", "NaN", "-0", "10000000",
    };
    /// <summary>
    /// Each of these is valid JSON, so a reader gets past the syntax and meets the wrong type.
    /// </summary>
    private static readonly string[] WrongValues = { "{}", "[]", "null", "true", "\"x\"", "\"\"", "[1,2,3]", "{\"a\":1}", "\"9999999999\"" };

    // ---- bytes ---------------------------------------------------------------------------------------

    /// <summary>One to four byte-level mutations.</summary>
    public static (byte[], string) Bytes(byte[] seed, Random rng, IReadOnlyList<byte[]> seeds)
    {
        // Some steps below write into the array they are given, so the shared seed is copied
        // first.
        var data = (byte[])seed.Clone();
        var steps = new List<string>();
        var n = 1 + rng.Next(4);
        // Each step works on the result of the one before, so positions in the label refer to the
        // data as it stood at that step.
        for (var i = 0; i < n; i++) data = OneByteMutation(data, rng, seeds, steps);
        return (data, string.Join(",", steps));
    }

    private static byte[] OneByteMutation(byte[] data, Random rng, IReadOnlyList<byte[]> seeds, List<string> steps)
    {
        // An earlier cut or delete can leave nothing, and the cases below index into the data; one
        // random byte gives them something to work on.
        if (data.Length == 0) { steps.Add("grow"); return new[] { (byte)rng.Next(256) }; }
        switch (rng.Next(8))
        {
            case 0:
            {
                var flips = 1 + rng.Next(8);
                // The same bit may be drawn twice and flip back, so the count in the label is the
                // number of flips tried.
                for (var k = 0; k < flips; k++) data[rng.Next(data.Length)] ^= (byte)(1 << rng.Next(8));
                steps.Add("flip" + flips);
                return data;
            }
            case 1:
                data[rng.Next(data.Length)] = InterestingBytes[rng.Next(InterestingBytes.Length)];
                steps.Add("byte");
                return data;
            case 2:
            {
                // Too short for a 32-bit word: the data comes back unchanged and no step is
                // recorded.
                if (data.Length < 4) return data;
                // The upper bound is exclusive, so the last start is Length - 4 and the four bytes
                // fit; with exactly 4 bytes the start is 0.
                var at = rng.Next(data.Length - 3);
                BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at), InterestingWords[rng.Next(InterestingWords.Length)]);
                // Half the time a second, separately drawn word replaces the first in big-endian
                // order, so both little-endian formats such as zip and big-endian ones such as PNG
                // meet meaningful values.
                if (rng.Next(2) == 0) BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), InterestingWords[rng.Next(InterestingWords.Length)]);
                steps.Add("word@" + at);
                return data;
            }
            case 3:
            {
                // The cut lies between 0 and Length - 1, so at least one byte goes and the result
                // may be empty.
                var cut = rng.Next(data.Length);
                steps.Add("cut@" + cut);
                return data[..cut];
            }
            case 4:
            {
                // The donor may be the seed being mutated or another one. Up to 4,096 of its bytes
                // go in, and the position may be the very end, which appends.
                var other = seeds[rng.Next(seeds.Count)];
                if (other.Length == 0) return data;
                var from = rng.Next(other.Length);
                var len = Math.Min(other.Length - from, 1 + rng.Next(4096));
                var at = rng.Next(data.Length + 1);
                steps.Add("splice@" + at);
                return Concat(data.AsSpan(0, at), other.AsSpan(from, len), data.AsSpan(at));
            }
            case 5:
            {
                var from = rng.Next(data.Length);
                var len = Math.Min(data.Length - from, 1 + rng.Next(256));
                // Half the draws stay at 16 repeats or fewer; the other half go up to 4,096.
                var times = 1 + rng.Next(rng.Next(2) == 0 ? 16 : 4096);
                // Keeps the result within MaxInput. With 8,000,000 bytes of data and a 256-byte
                // chunk, (8,388,608 - 8,000,000) / 256 allows 1,518 repeats. Data already at the
                // limit still gets one.
                times = Math.Max(1, Math.Min(times, (MaxInput - data.Length) / Math.Max(1, len)));
                var chunk = data.AsSpan(from, len).ToArray();
                var repeated = new byte[len * times];
                for (var t = 0; t < times; t++) chunk.CopyTo(repeated, t * len);
                steps.Add($"repeat{len}x{times}");
                // The copies follow the original chunk, so it appears times + 1 times in a row.
                return Concat(data.AsSpan(0, from + len), repeated, data.AsSpan(from + len));
            }
            case 6:
            {
                var from = rng.Next(data.Length);
                // Limited to what is left after the start, so a delete from position 0 can empty
                // short data.
                var len = Math.Min(data.Length - from, 1 + rng.Next(512));
                steps.Add("delete" + len);
                return Concat(data.AsSpan(0, from), data.AsSpan(from + len));
            }
            default:
            {
                var len = 1 + rng.Next(64);
                var noise = new byte[len];
                rng.NextBytes(noise);
                var at = rng.Next(data.Length + 1);
                steps.Add("insert" + len);
                return Concat(data.AsSpan(0, at), noise, data.AsSpan(at));
            }
        }
    }

    /// <summary>
    /// The third part defaults to an empty span, which lets the delete step join just two pieces.
    /// </summary>
    private static byte[] Concat(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c = default)
    {
        var r = new byte[a.Length + b.Length + c.Length];
        a.CopyTo(r);
        b.CopyTo(r.AsSpan(a.Length));
        c.CopyTo(r.AsSpan(a.Length + b.Length));
        return r;
    }

    // ---- JSON text -----------------------------------------------------------------------------------

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Matches quoted text without a backslash in it. Property names match as well as values, so a
    /// replacement can also hit a name.
    /// </summary>
    [GeneratedRegex("\"[^\"\\\\]*\"")]
    private static partial Regex StringToken();

    /// <summary>Text mutations that keep it JSON-like most of the time; bytes now and then.</summary>
    public static (byte[], string) Json(byte[] seed, Random rng, IReadOnlyList<byte[]> seeds)
    {
        // One case in six skips the text steps, so broken encodings and binary noise are tried
        // too.
        if (rng.Next(6) == 0) return Bytes(seed, rng, seeds);
        var text = Encoding.UTF8.GetString(seed);
        var steps = new List<string>();
        var n = 1 + rng.Next(3);
        // Match positions are looked up afresh in every step, since the step before may have moved
        // the text.
        for (var i = 0; i < n; i++) text = OneJsonMutation(text, rng, steps);
        return (Encoding.UTF8.GetBytes(text), string.Join(",", steps));
    }

    private static string OneJsonMutation(string text, Random rng, List<string> steps)
    {
        switch (rng.Next(7))
        {
            case 0:
            case 1:
            {
                var numbers = NumberToken().Matches(text);
                // Without a number to replace, the step falls through to the junk case, so the
                // draw is not wasted. The other jumps to default do the same for missing strings,
                // objects or closing braces.
                if (numbers.Count == 0) goto default;
                var m = numbers[rng.Next(numbers.Count)];
                steps.Add("number@" + m.Index);
                return text[..m.Index] + InterestingNumbers[rng.Next(InterestingNumbers.Length)] + text[(m.Index + m.Length)..];
            }
            case 2:
            {
                // An even choice between strings and numbers, so both kinds of token get values of
                // another type.
                var tokens = rng.Next(2) == 0 ? StringToken().Matches(text) : NumberToken().Matches(text);
                if (tokens.Count == 0) goto default;
                var m = tokens[rng.Next(tokens.Count)];
                steps.Add("type@" + m.Index);
                return text[..m.Index] + WrongValues[rng.Next(WrongValues.Length)] + text[(m.Index + m.Length)..];
            }
            case 3:
            {
                // Repeat one list element (from a '{' to its matching '}') many times.
                var open = text.IndexOf('{', rng.Next(Math.Max(1, text.Length)));
                if (open < 0) goto default;
                // Matching gives -1 for text cut by an earlier step, where the object never
                // closes.
                var close = Matching(text, open);
                if (close < 0) goto default;
                var element = text.Substring(open, close - open + 1);
                // One draw in three may go up to 20,000 copies, which tests long lists; the rest
                // stay at 50 or fewer.
                var times = 1 + rng.Next(rng.Next(3) == 0 ? 20000 : 50);
                // The extra 1 is the comma before each copy. Text of 388,608 characters and an
                // element of 999 leaves room for 8,000,000 / 1,000 = 8,000 copies.
                times = Math.Max(1, Math.Min(times, (MaxInput - text.Length) / Math.Max(1, element.Length + 1)));
                steps.Add($"repeat-element x{times}");
                var sb = new StringBuilder(text.Length + times * (element.Length + 1));
                sb.Append(text, 0, close + 1);
                // With two copies, [{"a":1}] becomes [{"a":1},{"a":1},{"a":1}]. If the object
                // chosen is the root and not a list element, the result is several roots in a row,
                // which a strict reader should meet as well.
                for (var t = 0; t < times; t++) sb.Append(',').Append(element);
                sb.Append(text, close + 1, text.Length - close - 1);
                return sb.ToString();
            }
            case 4:
            {
                // Half the draws nest 100,000 deep, enough to exhaust the stack of a recursive
                // parser without a depth limit; the others stay between 1 and 300, around limits a
                // parser may set.
                var depth = rng.Next(2) == 0 ? 100_000 : 1 + rng.Next(300);
                steps.Add("nest" + depth);
                var numbers = NumberToken().Matches(text);
                var nested = new string('[', depth) + "1" + new string(']', depth);
                // Replaces the whole text in a third of the draws, or when there is no number to
                // swap; otherwise the nesting sits where a number was, inside a document that is
                // otherwise unchanged.
                if (numbers.Count == 0 || rng.Next(3) == 0) return nested;
                var m = numbers[rng.Next(numbers.Count)];
                return text[..m.Index] + nested + text[(m.Index + m.Length)..];
            }
            case 5:
            {
                var cut = rng.Next(text.Length + 1);
                steps.Add("cut@" + cut);
                return text[..cut];
            }
            default:
            {
                var at = rng.Next(text.Length + 1);
                // Stray quotes, separators and closers, control and special characters, and a
                // half-written escape. The bound of the draw must equal the number of entries in
                // this array.
                var junk = new[] { "\"", "\\", "\u0000", "\uFFFF", ",", ":", "]", "}", "\\u12", "\ud800" }[rng.Next(10)];
                steps.Add("junk@" + at);
                return text[..at] + junk + text[at..];
            }
        }
    }

    /// <summary>
    /// Finds the '}' that closes the '{' at open, or -1 if the text ends first. Braces inside
    /// strings do not count: in {"a":"}"} the search from 0 passes the one at 6 and returns 8.
    /// </summary>
    private static int Matching(string text, int open)
    {
        var depth = 0;
        var inString = false;
        for (var i = open; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                // A backslash skips the next character, so an escaped quote does not end the
                // string.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            else if (c == '{') depth++;
            else if (c == '}' && --depth == 0) return i;
        }
        return -1;
    }

    // ---- PNG -------------------------------------------------------------------------------------------

    /// <summary>Byte mutations, a header that claims another size, then every chunk checksum put right.</summary>
    public static (byte[], string) Image(byte[] seed, Random rng, IReadOnlyList<byte[]> seeds)
    {
        // A third of the cases leave the content alone, so a header change can be tested by
        // itself. Both branches give a copy, which the in-place writes below rely on.
        var (data, how) = rng.Next(3) == 0 ? ((byte[])seed.Clone(), "") : Bytes(seed, rng, seeds);
        // 33 bytes is the PNG signature (8) plus a whole IHDR chunk: length 4, type 4, content 13
        // and checksum 4.
        if (IsPng(data) && data.Length >= 33 && rng.Next(2) == 0)
        {
            var sides = new[] { 1, 2, 255, 4096, 4097, 8192, 16384, 65535, 1 << 20, int.MaxValue, 0 };
            // Width is at offset 16 and height at 20, both big-endian. Half the draws take a limit
            // value, including 0 and int.MaxValue; the others lie between 1 and 19,999.
            BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), rng.Next(2) == 0 ? sides[rng.Next(sides.Length)] : rng.Next(1, 20000));
            BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), rng.Next(2) == 0 ? sides[rng.Next(sides.Length)] : rng.Next(1, 20000));
            // Bit depth and colour type are each valid by themselves but drawn separately, so
            // pairs that PNG forbids, such as depth 1 with colour type 2, also occur.
            if (rng.Next(3) == 0) data[24] = new byte[] { 1, 2, 4, 8, 16 }[rng.Next(5)];
            if (rng.Next(3) == 0) data[25] = new byte[] { 0, 2, 3, 4, 6 }[rng.Next(5)];
            how += ",lying-header";
        }
        // Comes after the header edits, since the checksum covers them. The signature is tested
        // again because the byte mutations may have destroyed it.
        if (IsPng(data)) FixPngChecksums(data);
        return (data, how.TrimStart(','));
    }

    /// <summary>
    /// The length test covers the whole 8-byte signature, although just its first four bytes are
    /// compared; FixPngChecksums starts reading behind it.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> d) => d.Length >= 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G';

    /// <summary>Recomputes the CRC of every whole chunk, so a decoder reads past the checksums into the content.</summary>
    public static void FixPngChecksums(byte[] data)
    {
        var at = 8;
        // A chunk takes at least 12 bytes: length, type and checksum, with no content.
        while (at + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            // Compared unsigned, before the casts to int, so a huge claimed length cannot turn
            // negative. A chunk that runs past the end stops the walk and keeps its old checksum,
            // as does what follows it.
            if (length > (uint)(data.Length - at - 12)) return;
            // The checksum covers type and content but not the length. For an IHDR at 8 with
            // length 13 it spans bytes 12 to 28, is stored at 29, and the next chunk starts at 33.
            var body = data.AsSpan(at + 4, 4 + (int)length);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at + 8 + (int)length), Crc32(body));
            at += 12 + (int)length;
        }
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit: it starts from all ones, takes the lowest
    /// bit first, and is inverted at the end. The ASCII text 123456789 gives CBF43926 in
    /// hexadecimal.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    // ---- zip ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A package mutation: lying sizes, counts and offsets in the archive's headers; an entry mutated (as an
    /// image, as JSON, or as bytes) inside a well-formed archive; entries added or dropped; or plain bytes.
    /// </summary>
    public static (byte[], string) Package(byte[] seed, Random rng, IReadOnlyList<byte[]> seeds, Func<byte[], byte[]> unstore, Func<byte[], byte[]> store)
    {
        // A quarter plain bytes, a quarter lying headers, and half rebuilt archives, which get
        // past the zip reader to the loaders behind it.
        switch (rng.Next(4))
        {
            case 0:
                return Bytes(seed, rng, seeds);
            case 1:
                // Relies on tuple parts being evaluated from left to right: the call sets how
                // before the second part reads it.
                return (LyingZipFields(seed, rng, out var how), how);
            default:
                return Rezipped(seed, rng, seeds, unstore, store);
        }
    }

    private static byte[] LyingZipFields(byte[] seed, Random rng, out string how)
    {
        var data = (byte[])seed.Clone();
        var spots = new List<(int at, string what)>();
        // Looks for header signatures at every offset instead of following the archive's own
        // structure. The 46 bytes are the fixed part of a central header, whose last field used
        // here ends at i + 46, so later writes stay inside the array.
        for (var i = 0; i + 46 <= data.Length; i++)
        {
            var sig = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(i));
            if (sig == 0x04034b50) { spots.Add((i + 18, "local-csize")); spots.Add((i + 22, "local-size")); spots.Add((i + 26, "local-namelen")); }
            else if (sig == 0x02014b50) { spots.Add((i + 20, "central-csize")); spots.Add((i + 24, "central-size")); spots.Add((i + 42, "central-offset")); spots.Add((i + 28, "central-namelen")); }
        }
        // The end record has a fixed part of 22 bytes and a comment of up to 65,535, so it is
        // searched backwards over that distance and the last one found is used.
        for (var i = data.Length - 22; i >= 0 && i >= data.Length - 22 - 65557; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(i)) != 0x06054b50) continue;
            spots.Add((i + 8, "eocd-count16")); spots.Add((i + 10, "eocd-total16")); spots.Add((i + 12, "eocd-cdsize")); spots.Add((i + 16, "eocd-cdoffset"));
            break;
        }
        // Data with no known header comes back as a plain copy, and the label says so.
        if (spots.Count == 0) { how = "no-zip-fields"; return data; }
        var steps = new List<string>();
        var n = 1 + rng.Next(3);
        for (var k = 0; k < n; k++)
        {
            var (at, what) = spots[rng.Next(spots.Count)];
            var value = rng.Next(2) == 0 ? InterestingWords[rng.Next(InterestingWords.Length)] : (uint)rng.Next();
            // The label decides the width. Counts and name lengths are 16-bit fields, and a 32-bit
            // write would also damage the field after them. The cast keeps the low half, so
            // 0x10000 becomes 0 and 0xFFFFFFFF becomes 0xFFFF.
            if (what.EndsWith("16", StringComparison.Ordinal) || what.EndsWith("namelen", StringComparison.Ordinal))
                BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at), (ushort)value);
            else BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at), value);
            steps.Add(what);
        }
        how = string.Join(",", steps);
        return data;
    }

    /// <summary>
    /// Unpacks the seed, changes one entry and writes a new archive, so its sizes, offsets and
    /// checksums fit the changed content. unstore must turn a stored entry into an image and store
    /// must undo that; PackageFuzzTests passes Stored for both.
    /// </summary>
    private static (byte[], string) Rezipped(byte[] seed, Random rng, IReadOnlyList<byte[]> seeds, Func<byte[], byte[]> unstore, Func<byte[], byte[]> store)
    {
        var entries = new List<(string name, byte[] bytes)>();
        try
        {
            using var zip = new ZipArchive(new MemoryStream(seed), ZipArchiveMode.Read);
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                var ms = new MemoryStream();
                s.CopyTo(ms);
                entries.Add((e.FullName, ms.ToArray()));
            }
        }
        catch (InvalidDataException)
        {
            // A seed that is not a readable archive still yields a case, through plain byte
            // mutations.
            return Bytes(seed, rng, seeds);
        }
        // An empty archive has no entry to pick, and indexing the list would throw.
        if (entries.Count == 0) return Bytes(seed, rng, seeds);
        string how;
        var pick = rng.Next(entries.Count);
        var (name, bytes) = entries[pick];
        // One draw in five drops the entry, one duplicates it, and three mutate its content.
        switch (rng.Next(5))
        {
            case 0:
                entries.RemoveAt(pick);
                how = "drop " + name;
                break;
            case 1:
                // Half the time the archive holds the same name twice; otherwise the copy's name
                // climbs out of the target folder, which an unpacker has to handle.
                entries.Add((rng.Next(2) == 0 ? name : "../" + name, bytes));
                how = "duplicate " + name;
                break;
            default:
                if (name == "table")
                {
                    // The seeds passed on are whole packages, so a splice inside Json or Image
                    // puts archive bytes into the entry.
                    var (text, h) = Json(bytes, rng, seeds);
                    entries[pick] = (name, text);
                    how = "table:" + h;
                }
                else
                {
                    // The image is mutated in its open form and stored again, so the damage
                    // reaches the decoder instead of being scrambled into noise by the loader's
                    // own step.
                    var (image, h) = Image(unstore(bytes), rng, seeds);
                    entries[pick] = (name, store(image));
                    how = name + ":" + h;
                }
                break;
        }
        using var output = new MemoryStream();
        // The central directory is written when this inner using ends, so ToArray must come after
        // it; leaveOpen keeps the memory stream open until then.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (n, b) in entries)
            {
                // Drawn per entry, so stored and compressed entries mix in one archive. The
                // entry's stream closes at the end of each round, which a zip in create mode needs
                // before the next entry starts.
                var e = zip.CreateEntry(n, rng.Next(2) == 0 ? CompressionLevel.NoCompression : CompressionLevel.Fastest);
                using var s = e.Open();
                s.Write(b);
            }
        }
        return (output.ToArray(), how);
    }
}
