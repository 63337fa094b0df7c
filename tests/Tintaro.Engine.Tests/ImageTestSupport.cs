using System.Buffers.Binary;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Tests.Images;

/// <summary>A graphics device that only records texture uploads; installed for the length of a using block.</summary>
internal sealed class UploadRecorder : IGraphicsDevice, IDisposable
{
    private readonly IGraphicsDevice? _previous;

    public UploadRecorder()
    {
        _previous = GraphicsDevice.Current;
        GraphicsDevice.Current = this;
    }

    public List<(Texture Texture, byte[] Pixels, TextureFormat Format, int Width, int Height)> Uploads { get; } = new();

    public int ScreenWidth => 100;
    public int ScreenHeight => 100;

    public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format)
    {
        if (texture.NativeHandle == 0) texture.NativeHandle = (uint)(Uploads.Count + 1);
        Uploads.Add((texture, pixels.ToArray(), format, texture.Width, texture.Height));
    }

    /// <summary>Row uploads: the texture, its first row and the row count.</summary>
    public List<(Texture Texture, int FirstRow, int RowCount)> RowUploads { get; } = new();

    public void UploadTextureRows(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format, int firstRow, int rowCount) =>
        RowUploads.Add((texture, firstRow, rowCount));

    public void ReleaseTexture(Texture texture) => texture.NativeHandle = 0;
    public void ReleaseShader(Shader shader) { }
    public void DrawQuad(in Quad quad) { }
    public void SetClip(Rect? screenRect) { }
    public void BeginTarget(RenderTarget target, Color? clear) { }
    public void EndTarget() { }
    public byte[] ReadPixels(RenderTarget target) => new byte[target.Width * target.Height * 4];
    public void Flush() { }

    public void Dispose() => GraphicsDevice.Current = _previous;
}

/// <summary>
/// Builds a minimal TrueType font in memory: one glyph, a filled square, mapped from one code point.
/// Used as a fallback face covering something the bundled Inter lacks.
/// </summary>
internal static class TinyFont
{
    public const int UnitsPerEm = 1000;
    public const int Advance = 800;

    /// <summary>The square spans x 100..700 and y 0..600 font units.</summary>
    public static byte[] Build(int codepoint)
    {
        if (codepoint is <= 0 or >= 0xFFFF) throw new ArgumentOutOfRangeException(nameof(codepoint), "a BMP code point");
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(codepoint),
            ["glyf"] = Glyf(out var glyphLength),
            ["head"] = Head(),
            ["hhea"] = Hhea(),
            ["hmtx"] = Be(0, 0, Advance, 100), // .notdef: advance 0; square: 800, lsb 100
            ["loca"] = Be(0, 0, glyphLength / 2),
            ["maxp"] = Maxp(),
            ["post"] = Post(),
        };

        var count = tables.Count;
        var header = 12 + 16 * count;
        var offset = header;
        var offsets = new Dictionary<string, int>();
        foreach (var (tag, data) in tables)
        {
            offsets[tag] = offset;
            offset += (data.Length + 3) & ~3;
        }
        var font = new byte[offset];
        var w = font.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(w, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(w[4..], (ushort)count);
        var pow = 1;
        var log = 0;
        while (pow * 2 <= count) { pow *= 2; log++; }
        BinaryPrimitives.WriteUInt16BigEndian(w[6..], (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(w[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(w[10..], (ushort)(count * 16 - pow * 16));
        var rec = 12;
        foreach (var (tag, data) in tables)
        {
            for (var i = 0; i < 4; i++) w[rec + i] = (byte)tag[i];
            BinaryPrimitives.WriteUInt32BigEndian(w[(rec + 4)..], Checksum(data));
            BinaryPrimitives.WriteUInt32BigEndian(w[(rec + 8)..], (uint)offsets[tag]);
            BinaryPrimitives.WriteUInt32BigEndian(w[(rec + 12)..], (uint)data.Length);
            data.CopyTo(w[offsets[tag]..]);
            rec += 16;
        }
        return font;
    }

    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        var padded = new byte[(data.Length + 3) & ~3];
        data.CopyTo(padded, 0);
        for (var i = 0; i < padded.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(i));
        return sum;
    }

    /// <summary>Big-endian 16-bit values.</summary>
    private static byte[] Be(params int[] values)
    {
        var b = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i * 2), unchecked((ushort)values[i]));
        return b;
    }

    private static byte[] Head() => Be(
        1, 0, // version 1.0
        1, 0, // font revision
        0, 0, // checksum adjustment
        0x5F0F, 0x3CF5, // magic
        0x000B, // flags: baseline at y=0, lsb at x=0, integer scaling
        UnitsPerEm,
        0, 0, 0, 0, 0, 0, 0, 0, // created, modified
        100, 0, 700, 600, // bounding box
        0, 8, 2, // mac style, lowest ppem, direction hint
        0, 0); // short loca, glyph data format

    private static byte[] Hhea() => Be(
        1, 0, 800, -200, 0, // version, ascender, descender, line gap
        Advance, 0, 100, 700, // max advance, min lsb, min rsb, max extent
        1, 0, 0, 0, 0, 0, 0, // caret slope rise/run/offset, reserved ×4
        0, 2); // metric data format, number of h-metrics

    private static byte[] Maxp() => Be(1, 0, 2, 4, 1, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0);

    private static byte[] Post() => Be(3, 0, 0, 0, -100, 50, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    private static byte[] Glyf(out int length)
    {
        var header = Be(1, 100, 0, 700, 600, 3, 0); // one contour, bbox, last point 3, no instructions
        byte[] flags = { 1, 1, 1, 1 }; // on-curve points, coordinates as 16-bit deltas
        var coords = Be(100, 600, 0, -600, 0, 0, 600, 0); // x deltas, then y deltas
        var g = header.Concat(flags).Concat(coords).ToArray();
        if (g.Length % 2 == 1) g = g.Append((byte)0).ToArray();
        length = g.Length;
        return g;
    }

    private static byte[] Cmap(int cp)
    {
        // format 4 with two segments: [cp, cp] → glyph 1, and the closing 0xFFFF segment
        var sub = Be(4, 32, 0, 4, 4, 1, 0, cp, 0xFFFF, 0, cp, 0xFFFF, (1 - cp) & 0xFFFF, 1, 0, 0);
        return Be(0, 1, 3, 1, 0, 12).Concat(sub).ToArray();
    }
}
