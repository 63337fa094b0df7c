using System.Buffers.Binary;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Tests.Pictures;

/// <summary>Image files whose header lies about their size, with every checksum right.</summary>
internal static class HostileImages
{
    /// <summary>A real 2 × 2 PNG whose header claims <paramref name="width"/> × <paramref name="height"/> (the CRC fixed up).</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = ImageCodec.Encode(new byte[2 * 2 * 4], 2, 2, TextureFormat.RGBA32, ImageEncodeOptions.Png);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>The CRC-32 of PNG chunks.</summary>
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

    /// <summary>A real 16 × 16 JPEG whose frame header claims <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static byte[] JpegClaiming(int width, int height)
    {
        var jpeg = ImageCodec.Encode(new byte[16 * 16 * 3], 16, 16, TextureFormat.RGB24, ImageEncodeOptions.Jpeg());
        for (var i = 2; i + 9 < jpeg.Length; i++)
        {
            if (jpeg[i] != 0xFF || jpeg[i + 1] is not (0xC0 or 0xC1 or 0xC2)) continue;
            BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(i + 5), (ushort)height);
            BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(i + 7), (ushort)width);
            return jpeg;
        }
        throw new InvalidOperationException("no frame header in the encoded JPEG");
    }

    /// <summary>A smooth RGBA picture (it compresses well, so big sizes stay small files).</summary>
    public static byte[] Gradient(int width, int height, ImageEncodeOptions options)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(x * 255 / width);
                pixels[i + 1] = (byte)(y * 255 / height);
                pixels[i + 2] = 128;
                pixels[i + 3] = 255;
            }
        return ImageCodec.Encode(pixels, width, height, TextureFormat.RGBA32, options);
    }
}
