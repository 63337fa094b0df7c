/*
 * Checks encoding and decoding of PNG, JPEG and WebP images, from raw bytes up to textures and
 * sprites loaded by path. Two generators, Pattern and Halves, supply the pictures: Pattern for
 * byte-exact comparison in lossless round trips, Halves for tolerant comparison at points far from
 * colour edges. Texture row 0 is the bottom row while image files store the top row first, so many
 * assertions sample asymmetric pictures to catch a flip. Tests that create textures open a
 * HeadlessHost first, and the asynchronous one also needs it to pump frames.
 */
using Tintaro.Engine.Tasks;
using SkiaSharp;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class ImageCodecTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>Every pixel different; bottom-left red, some pixels semi-transparent.</summary>
    private static Texture2D Pattern(int w, int h, TextureFormat format = TextureFormat.RGBA32)
    {
        var tex = new Texture2D(w, h, format);
        // The byte casts wrap once a value passes 255, so x = 9 gives 275, stored as 19. Alpha
        // cycles through 255, 195 and 135. Large patterns therefore repeat colours, but stay
        // varied enough to expose shifted rows.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                tex.SetPixel32(x, y, new Color32((byte)(x * 30 + 5), (byte)(y * 40 + 5), (byte)(x * y * 7), (byte)(255 - ((x + y) % 3) * 60)));
        tex.SetPixel32(0, 0, Red);
        return tex;
    }

    /// <summary>Solid colour halves: red at the bottom, green at the top, a blue column at the right edge.</summary>
    private static Texture2D Halves(int w, int h)
    {
        var tex = new Texture2D(w, h);
        // The blue test comes first, so the column covers the full height. At 64 by 64, blue
        // starts at x = 48, and red fills y 0 to 31 to its left.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                tex.SetPixel32(x, y, x >= w * 3 / 4 ? new Color32(0, 0, 255, 255) : y < h / 2 ? Red : new Color32(0, 255, 0, 255));
        return tex;
    }

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance)
    {
        // The limit applies to the four channels separately, alpha included, and not to their sum.
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance &&
                    Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected} ±{tolerance}, got {actual}");
    }

    [Fact]
    public void WebP_lossless_round_trip_keeps_every_pixel_and_the_orientation()
    {
        using var host = new HeadlessHost();
        var tex = Pattern(8, 6);
        var webp = tex.EncodeToWebP(lossless: true);

        Assert.True(ImageCodec.TryReadInfo(webp, out var info));
        Assert.Equal(new ImageInfo(8, 6, ImageFileFormat.WebP, true), info);

        var decoded = ImageCodec.Decode(webp);
        Assert.Equal((8, 6, TextureFormat.RGBA32), (decoded.Width, decoded.Height, decoded.Format));
        // Comparing the raw bytes covers alpha and row order as well as colour.
        Assert.Equal(tex.GetRawData(), decoded.Pixels);
        Assert.Equal(Red, decoded.GetPixel32(0, 0));

        // The file itself is top row first: another reader sees the red pixel in its bottom-left corner.
        using var bmp = SKBitmap.Decode(webp);
        // SKBitmap counts rows from the top, so texture pixel (0,0) is found at y = 6 - 1 = 5.
        Assert.Equal(new SKColor(255, 0, 0, 255), bmp.GetPixel(0, 5));
    }

    [Fact]
    public void WebP_lossy_is_close()
    {
        using var host = new HeadlessHost();
        var tex = Halves(64, 64);
        var decoded = ImageCodec.Decode(tex.EncodeToWebP(lossless: false, quality: 90));
        // The three sample points lie several pixels inside their colour areas, because lossy
        // compression smears colours across the borders at x = 48 and y = 32.
        AssertNear(Red, decoded.GetPixel32(8, 8), 12);
        AssertNear(new Color32(0, 255, 0, 255), decoded.GetPixel32(8, 56), 12);
        AssertNear(new Color32(0, 0, 255, 255), decoded.GetPixel32(60, 8), 12);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.Alpha8)]
    public void Png_round_trip_is_exact_in_each_format(TextureFormat format)
    {
        using var host = new HeadlessHost();
        // The odd width gives rows of 21 bytes in RGB24 and 7 in Alpha8. Neither is a multiple of
        // four, so row padding leaking into the packed pixels would break the comparison.
        var tex = Pattern(7, 5, format);
        var png = tex.EncodeToPNG();
        // A PNG signature begins with the byte 0x89.
        Assert.Equal(0x89, png[0]);
        Assert.Equal((7, 5), ImageCodec.ReadSize(png));

        var same = ImageCodec.Decode(png, new DecodeOptions { Format = format });
        Assert.Equal(format, same.Format);
        Assert.Equal(tex.GetRawData(), same.Pixels);

        // Read as RGBA the pixels look like the texture samples: RGB24 opaque, Alpha8 white with alpha.
        var rgba = ImageCodec.Decode(png);
        Assert.Equal(tex.GetPixels32(), rgba.ToTexture().GetPixels32());
    }

    [Fact]
    public void Packed_decodes_stay_exact_after_their_kept_buffers_are_let_go()
    {
        using var host = new HeadlessHost();
        // The sizes are far apart on purpose: 300 × 200 × 3 is 180,000 bytes against 105 for the
        // small image, so a reused buffer is mostly leftover data.
        var big = Pattern(300, 200, TextureFormat.RGB24);
        var small = Pattern(7, 5, TextureFormat.RGB24);
        Assert.Equal(big.GetRawData(), ImageCodec.Decode(big.EncodeToPNG(), new DecodeOptions { Format = TextureFormat.RGB24 }).Pixels);
        ImageCodec.ReleaseScratch();
        // A fresh buffer after the release, and a smaller image into a buffer left from a larger one: no stale rows.
        Assert.Equal(small.GetRawData(), ImageCodec.Decode(small.EncodeToPNG(), new DecodeOptions { Format = TextureFormat.RGB24 }).Pixels);
        // Growing again after the small image shows that the buffer's size is not carried over
        // from the previous decode.
        Assert.Equal(big.GetRawData(), ImageCodec.Decode(big.EncodeToPNG(), new DecodeOptions { Format = TextureFormat.RGB24 }).Pixels);
    }

    [Fact]
    public void Jpeg_round_trip_is_approximate_and_keeps_the_orientation()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(64, 64);
        // The gradient changes by 4 per pixel and tops out at 252, so nothing wraps and
        // neighbouring pixels stay close, which suits JPEG.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                tex.SetPixel32(x, y, new Color32((byte)(x * 4), (byte)(y * 4), 128, 255));
        // The red block marks the bottom-left corner. With a vertical flip, the sample at (4,4)
        // would come from (4,59), which is (16,236,128) and far outside the tolerance.
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                tex.SetPixel32(x, y, Red);

        var jpg = tex.EncodeToJPG(90);
        // JPEG files open with the start-of-image marker FF D8.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        var decoded = ImageCodec.Decode(jpg);
        Assert.Equal(ImageFileFormat.Jpeg, decoded.SourceFormat);
        AssertNear(Red, decoded.GetPixel32(4, 4), 16);
        AssertNear(tex.GetPixel32(40, 50), decoded.GetPixel32(40, 50), 16);
        AssertNear(tex.GetPixel32(60, 20), decoded.GetPixel32(60, 20), 16);
        Assert.True(tex.EncodeToJPG(20).Length < jpg.Length);
    }

    /// <summary>
    /// A max size of 0 sets no limit; otherwise it bounds the longer side. Halves round up: 201 ×
    /// 0.5 = 100.5 gives 101. In the 300 by 200 case the factor is 100/300, so the height is 66.7,
    /// rounded to 67. In the last case 90/360 = 0.25 beats the scale of 0.5, giving 30 by 90.
    /// </summary>
    public static TheoryData<string, int, int, float, int, int, int> ScaleCases => new()
    {
        // encoding, source w, h, scale, max size → expected w, h
        { "webp", 200, 100, 0.5f, 0, 100, 50 },
        { "webp", 201, 99, 0.5f, 0, 101, 50 },
        { "png", 200, 100, 1f, 50, 50, 25 },
        { "png", 10, 10, 1f, 100, 10, 10 },       // never enlarged
        { "jpeg", 256, 128, 0.25f, 0, 64, 32 },   // the codec's own 1/4 scale
        { "jpeg", 300, 200, 1f, 100, 100, 67 },   // codec scale, then resample
        { "png", 120, 360, 0.5f, 90, 30, 90 },    // the smaller of scale and max size wins
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Reduced_scale_decode_gives_the_requested_size_and_keeps_the_picture(string encoding, int w, int h, float scale, int maxSize, int ew, int eh)
    {
        using var host = new HeadlessHost();
        var tex = Halves(w, h);
        // Any name other than webp and png falls through to JPEG, so a new encoding in ScaleCases
        // needs its own arm here.
        var bytes = encoding switch
        {
            "webp" => tex.EncodeToWebP(lossless: true),
            "png" => tex.EncodeToPNG(),
            _ => tex.EncodeToJPG(95),
        };
        var options = new DecodeOptions { Scale = scale, MaxSize = maxSize };
        // TargetSize works from the numbers alone, and its answer must match what Decode really
        // produces below.
        Assert.Equal((ew, eh), ImageCodec.TargetSize(w, h, options));

        var decoded = ImageCodec.Decode(bytes, options);
        Assert.Equal((ew, eh), (decoded.Width, decoded.Height));
        // The source size still reports the full image, not the reduced one.
        Assert.Equal((w, h), (decoded.SourceWidth, decoded.SourceHeight));
        // Bottom stays red, top green, the right edge blue: no flip or mirror on the scaling path.
        AssertNear(Red, decoded.GetPixel32(ew / 8, eh / 8), 24);
        AssertNear(new Color32(0, 255, 0, 255), decoded.GetPixel32(ew / 8, eh - 1 - eh / 8), 24);
        AssertNear(new Color32(0, 0, 255, 255), decoded.GetPixel32(ew - 1, eh / 2), 24);
    }

    /// <summary>
    /// Builds the cases for the theory below. It opens its own host because it makes textures
    /// outside a test body; the host is gone when the cases run, so only plain byte arrays are
    /// handed on.
    /// </summary>
    public static TheoryData<string, byte[]> BadData()
    {
        using var host = new HeadlessHost();
        var tex = Pattern(32, 32);
        var png = tex.EncodeToPNG();
        var jpg = tex.EncodeToJPG();
        var webp = tex.EncodeToWebP(lossless: false);
        var noise = new byte[500];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(7).NextBytes(noise);
        // The cuts fall at telling places. Forty bytes of PNG hold the 8-byte signature, the
        // 25-byte IHDR chunk and 7 bytes of the next chunk, so the size is readable but no pixels
        // are. Sixteen bytes of WebP hold the 12-byte RIFF header and one chunk tag.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "noise", noise },
            { "text", "<html>not found</html>"u8.ToArray() },
            { "png header only", png[..40] },
            { "png cut in half", png[..(png.Length / 2)] },
            { "jpeg cut in half", jpg[..(jpg.Length / 2)] },
            { "webp cut in half", webp[..(webp.Length / 2)] },
            { "webp header only", webp[..16] },
        };
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_fails_with_a_reason_and_never_throws_from_TryDecode(string what, byte[] data)
    {
        using var host = new HeadlessHost();
        // The case name is passed as the assertion message, so a failure tells which input was
        // accepted.
        Assert.False(ImageCodec.TryDecode(data, out var image, out var error), what);
        Assert.Null(image);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The same bytes go through three entry points with different contracts: TryDecode returns
        // false with an error text, Decode throws, and LoadImage returns false.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(data));

        var tex = new Texture2D(3, 3);
        Assert.False(tex.LoadImage(data));
        Assert.Equal((3, 3), (tex.Width, tex.Height)); // left as it was
    }

    [Fact]
    public void Garbage_has_no_size()
    {
        Assert.False(ImageCodec.TryReadInfo(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, out _));
        // ReadSize has no failure result to return, so it throws where TryReadInfo gives false.
        Assert.Throws<InvalidDataException>(() => ImageCodec.ReadSize(new byte[10]));
    }

    [Fact]
    public void Async_decode_and_encode_run_off_the_calling_thread()
    {
        // Awaits resume through the main-thread queue, so the host pumps frames until the work is done.
        using var host = new HeadlessHost();
        // The body is a local async function because the test has to stay synchronous: blocking on
        // the task without pumping frames would leave its continuations waiting in the queue.
        host.RunUntilComplete(Body());

        async Task Body()
        {
        var tex = Pattern(40, 30);
        var png = await ImageCodec.EncodeAsync(tex, ImageEncodeOptions.Png);
        var decoded = await ImageCodec.DecodeAsync(png);
        Assert.Equal(tex.GetRawData(), decoded.Pixels);

        var again = decoded.ToTexture();
        Assert.Equal(tex.GetPixels32(), again.GetPixels32());
        var second = decoded.ToTexture(); // a later call copies, so the two textures don't share pixels
        // Writes transparent black to one texture; the other must still show red at that pixel.
        second.SetPixel32(0, 0, default);
        Assert.Equal(Red, again.GetPixel32(0, 0));

        // This call encodes the decoded image directly, without going through a texture.
        var webp = await ImageCodec.EncodeAsync(decoded, ImageEncodeOptions.WebP(lossless: true));
        Assert.Equal(tex.GetRawData(), (await ImageCodec.DecodeAsync(webp)).Pixels);

        using var cts = new CancellationTokenSource();
        // Cancelling before the call makes the outcome independent of timing. ThrowsAnyAsync also
        // accepts derived types such as TaskCanceledException.
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => ImageCodec.DecodeAsync(png, null, cts.Token));
        }
    }

    [Fact]
    public void LoadImage_takes_the_size_of_the_image_and_keeps_the_texture_format()
    {
        using var host = new HeadlessHost();
        var png = Pattern(6, 4).EncodeToPNG();

        var tex = new Texture2D(2, 2);
        // The 2 by 2 start size differs from the image's 6 by 4, so the check proves a resize.
        Assert.True(tex.LoadImage(png));
        Assert.Equal((6, 4, TextureFormat.RGBA32), (tex.Width, tex.Height, tex.Format));
        Assert.Equal(Red, tex.GetPixel32(0, 0));

        var mask = new Texture2D(2, 2, TextureFormat.Alpha8);
        Assert.True(mask.LoadImage(png));
        Assert.Equal(TextureFormat.Alpha8, mask.Format);
        // Alpha8 takes one byte per pixel: 6 × 4 = 24.
        Assert.Equal(24, mask.GetRawData().Length);
    }

    [Fact]
    public void Opaque_image_decoded_to_Alpha8_uses_its_luminance()
    {
        using var host = new HeadlessHost();
        // RGB24 carries no alpha, so the mask must come from brightness. Greys keep the
        // expectation simple: equal channels of 200 have a luminance of 200.
        var tex = new Texture2D(2, 1, TextureFormat.RGB24);
        tex.SetPixel32(0, 0, new Color32(0, 0, 0));
        tex.SetPixel32(1, 0, new Color32(200, 200, 200));
        var mask = ImageCodec.Decode(tex.EncodeToPNG(), new DecodeOptions { Format = TextureFormat.Alpha8 });
        Assert.Equal(new byte[] { 0, 200 }, mask.Pixels);
    }

    [Fact]
    public void Resources_load_textures_and_sprites_by_path_with_any_image_extension()
    {
        using var host = new HeadlessHost();
        // AssetsRoot is static, so the old value is kept and put back in the finally block;
        // otherwise later tests would load from a deleted folder.
        var oldRoot = Resources.AssetsRoot;
        var dir = Directory.CreateTempSubdirectory("tintaro-img-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "images"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "images", "dot.png"), Pattern(3, 2).EncodeToPNG());
            File.WriteAllBytes(Path.Combine(dir.FullName, "images", "wide.webp"), Pattern(5, 1).EncodeToWebP(lossless: true));
            // Starts with a valid JPEG marker followed by junk, so the file is found and
            // recognised but can't be decoded.
            File.WriteAllBytes(Path.Combine(dir.FullName, "images", "broken.jpg"), new byte[] { 0xFF, 0xD8, 1, 2, 3 });
            Resources.AssetsRoot = dir.FullName;

            var dot = Resources.Load<Texture2D>("images/dot");
            Assert.NotNull(dot);
            Assert.Equal((3, 2), (dot.Width, dot.Height));
            Assert.Equal(Red, dot.GetPixel32(0, 0));
            Assert.Equal("images/dot", dot.Name);
            // A second load of the same path returns the same instance, so a change to a loaded
            // texture is seen by its other users.
            Assert.Same(dot, Resources.Load<Texture2D>("images/dot"));

            Assert.Equal(5, Resources.Load<Texture2D>("images/wide")!.Width);
            // The path already served a Texture2D; asking for a Sprite gives one whose UV
            // rectangle covers the whole image.
            var sprite = Resources.Load<Sprite>("images/wide");
            Assert.NotNull(sprite);
            Assert.Equal(new Rect(0, 0, 1, 1), sprite.UvRect);

            // An undecodable file and a missing one both give null, not an exception.
            Assert.Null(Resources.Load<Texture2D>("images/broken"));
            Assert.Null(Resources.Load<Texture2D>("images/missing"));
        }
        finally
        {
            // The root is restored before the delete, so it is reset even if removing the folder
            // fails.
            Resources.AssetsRoot = oldRoot;
            dir.Delete(true);
        }
    }
}
