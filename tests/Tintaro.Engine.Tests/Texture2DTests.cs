/*
 * Checks how Texture2D stores pixels on the CPU, sends them to a graphics device and gives them
 * up, and how Sprite turns pixel rects into UVs. Each test opens a HeadlessHost first and uses a
 * texture small enough to count its pixels by hand. Tests about uploading also open an
 * UploadRecorder, which has to exist before Apply is called, because its lists of uploads are what
 * they check. The layout behind the index sums is bottom row first with no padding: pixel (x, y)
 * sits at y * width + x, times the bytes per pixel.
 */
using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tests.Images;

namespace Tintaro.Engine.Tests;

public class Texture2DTests
{
    /// <summary>
    /// Channels that a format does not store read back as 255: RGB24 loses alpha, and Alpha8
    /// returns white with the stored alpha. The written channels are all nonzero, so a stored pixel
    /// can be told from an untouched one in the raw bytes.
    /// </summary>
    public static TheoryData<TextureFormat, Color32, Color32> FormatCases => new()
    {
        // format, colour written, colour read back
        { TextureFormat.RGBA32, new Color32(10, 20, 30, 40), new Color32(10, 20, 30, 40) },
        { TextureFormat.RGB24, new Color32(10, 20, 30, 40), new Color32(10, 20, 30, 255) },
        { TextureFormat.Alpha8, new Color32(10, 20, 30, 40), new Color32(255, 255, 255, 40) },
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void Pixels_are_stored_bottom_row_first_in_each_format(TextureFormat format, Color32 written, Color32 read)
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(3, 2, format);
        var bpp = format.BytesPerPixel();
        Assert.Equal(3 * 2 * bpp, tex.GetRawData().Length);

        // The two pixels sit at indices 1 and 1 * 3 + 2 = 5. With the rows stored top first they
        // would land at 4 and 2, and the raw byte checks below would fail.
        tex.SetPixel32(1, 0, written); // bottom row
        tex.SetPixel32(2, 1, written); // top row, last pixel

        Assert.Equal(read, tex.GetPixel32(1, 0));
        Assert.Equal(read, tex.GetPixel32(2, 1));
        Assert.Equal((Color)read, tex.GetPixel(1, 0));
        // Bytes: row 0 (bottom) comes first, tightly packed.
        var raw = tex.GetRawData();
        Assert.NotEqual(0, raw[1 * bpp]);
        Assert.NotEqual(0, raw[(1 * 3 + 2) * bpp]);
        Assert.Equal(0, raw[0]);
        // The bulk read follows the same order.
        var all = tex.GetPixels32();
        Assert.Equal(read, all[1]);
        Assert.Equal(read, all[5]);
        // Index 3 is (0, 1), which was never written, so it must still differ from the written
        // colour.
        Assert.NotEqual(read, all[3]);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.Alpha8)]
    public void SetPixels32_and_raw_data_round_trip(TextureFormat format)
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(4, 3, format);
        var colors = new Color32[12];
        // The largest index is 11, which gives 220, 77, 244 and 231, so no channel overflows a
        // byte. Alpha differs for each pixel, so a mix-up of pixels shows even in Alpha8.
        for (var i = 0; i < colors.Length; i++) colors[i] = new Color32((byte)(i * 20), (byte)(i * 7), (byte)(255 - i), (byte)(i * 21));
        tex.SetPixels32(colors);
        var back = tex.GetPixels32();
        for (var i = 0; i < colors.Length; i++)
        {
            var expected = format switch
            {
                TextureFormat.RGB24 => new Color32(colors[i].R, colors[i].G, colors[i].B, 255),
                TextureFormat.Alpha8 => new Color32(255, 255, 255, colors[i].A),
                _ => colors[i],
            };
            Assert.Equal(expected, back[i]);
            // Turns the bulk index back into coordinates for a width of 4: index 6 is (2, 1).
            Assert.Equal(expected, tex.GetPixel32(i % 4, i / 4));
        }

        var copy = new Texture2D(4, 3, format);
        copy.LoadRawData(tex.GetRawData());
        Assert.Equal(back, copy.GetPixels32());
        // The length has to match the image: 5 bytes are too few for 12 pixels even at one byte
        // each, and 11 colours are one short.
        Assert.Throws<ArgumentException>(() => copy.LoadRawData(new byte[5]));
        Assert.Throws<ArgumentException>(() => copy.SetPixels32(new Color32[11]));
    }

    [Fact]
    public void Writes_through_raw_data_are_seen_by_reads()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(2, 2);
        // The returned data is the texture's own storage, not a copy, so writes need no call to
        // hand them back. At four bytes per pixel, (0, 1) starts at byte 8 and its alpha is byte
        // 11.
        var raw = tex.GetRawData();
        raw[(1 * 2 + 0) * 4 + 0] = 200; // red of (0, 1), the top-left pixel
        raw[(1 * 2 + 0) * 4 + 3] = 255;
        Assert.Equal(new Color32(200, 0, 0, 255), tex.GetPixel32(0, 1));
    }

    /// <summary>
    /// Clamp moves a coordinate to the nearest edge, so (5, 7) reads (3, 1) in a 4 x 2 image.
    /// Repeat wraps it and also has to handle negatives: x = -1 becomes 3, x = 5 becomes 1 and y =
    /// 3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 0, 0, 0)]
    [InlineData(TextureWrapMode.Clamp, 5, 7, 3, 1)]
    [InlineData(TextureWrapMode.Repeat, -1, 0, 3, 0)]
    [InlineData(TextureWrapMode.Repeat, 5, 3, 1, 1)]
    public void Outside_coordinates_follow_the_wrap_mode(TextureWrapMode wrap, int x, int y, int ex, int ey)
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(4, 2) { WrapMode = wrap };
        // Each pixel holds its own coordinates in red and green, so the colour read back tells
        // which pixel was picked.
        for (var py = 0; py < 2; py++)
            for (var px = 0; px < 4; px++)
                tex.SetPixel32(px, py, new Color32((byte)px, (byte)py, 0, 255));
        Assert.Equal(new Color32((byte)ex, (byte)ey, 0, 255), tex.GetPixel32(x, y));
    }

    /// <summary>
    /// With two pixels the centres lie at u = 0.25 and 0.75, so the blend weight is u * 2 - 0.5: u
    /// = 0.375 gives 0.25. That case also uses v = 0.9 to show that height makes no difference in a
    /// one-row image.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0f)]     // centre of the left (black) pixel
    [InlineData(0.75f, 0.5f, 1f)]     // centre of the right (white) pixel
    [InlineData(0.5f, 0.5f, 0.5f)]    // halfway between
    [InlineData(0.375f, 0.9f, 0.25f)]
    public void Bilinear_sampling_blends_between_pixel_centres(float u, float v, float expected)
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, Color.Black);
        tex.SetPixel(1, 0, Color.White);
        var c = tex.GetPixelBilinear(u, v);
        Assert.Equal(expected, c.R, 3);
        Assert.Equal(1f, c.A, 3);
    }

    [Fact]
    public void ApplyRows_sends_only_the_rows_named_and_refuses_rows_outside_the_image()
    {
        using var host = new HeadlessHost();
        using var device = new UploadRecorder();
        var tex = new Texture2D(4, 6, TextureFormat.RGB24) { Name = "marks" };
        // This full upload is the only one expected in Uploads; the row calls below must be
        // recorded in RowUploads alone.
        tex.Apply();
        tex.GetRawData()[3 * 4 * 2] = 9; // a pixel of row 2
        // The arguments are the first row and a row count, so this sends rows 2 to 4. The byte
        // changed above is 3 * 4 * 2 = 24, the start of row 2.
        tex.ApplyRows(2, 3);
        tex.ApplyRows(5, 0); // nothing to send
        Assert.Equal((tex, 2, 3), Assert.Single(device.RowUploads));
        Assert.Single(device.Uploads);
        // Rows 4 to 6 would run past the last row, 5. A negative start is refused as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.ApplyRows(4, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.ApplyRows(-1, 2));
    }

    [Fact]
    public void Apply_uploads_bottom_first_pixels_and_can_drop_the_cpu_copy()
    {
        using var host = new HeadlessHost();
        using var device = new UploadRecorder();
        var tex = new Texture2D(2, 2, TextureFormat.RGB24) { Name = "marks" };
        tex.SetPixel(0, 0, Color.Red);
        tex.Apply();
        Assert.Single(device.Uploads);
        Assert.Equal(TextureFormat.RGB24, device.Uploads[0].Format);
        // The first three bytes are pixel (0, 0), the bottom-left one, which shows that the device
        // gets the rows in the same order as the CPU copy.
        Assert.Equal(new byte[] { 255, 0, 0 }, device.Uploads[0].Pixels[..3]);
        Assert.True(tex.IsReadable);
        Assert.False(tex.IsDirty);
        Assert.Equal(Color.Red, tex.GetPixel(0, 0)); // kept by default

        // Nothing has changed since the last upload, yet this call sends the pixels again before
        // dropping them, hence the count of 2. From here on reads, writes and raw access throw,
        // and the message names the texture.
        tex.Apply(makeNoLongerReadable: true);
        Assert.Equal(2, device.Uploads.Count);
        Assert.False(tex.IsReadable);
        var e = Assert.Throws<InvalidOperationException>(() => tex.GetPixel(0, 0));
        Assert.Contains("not readable", e.Message);
        Assert.Contains("marks", e.Message);
        Assert.Throws<InvalidOperationException>(() => tex.SetPixel(0, 0, Color.Blue));
        Assert.Throws<InvalidOperationException>(() => tex.GetRawData());
        tex.Apply(); // nothing left to send; not an error
        Assert.Equal(2, device.Uploads.Count);
    }

    /// <summary>
    /// DiscardPixels returns true only when the pixels are no longer needed on the CPU. Each step
    /// below removes one reason to refuse: no device, nothing sent, then a change not sent. A
    /// refusal leaves the pixels readable.
    /// </summary>
    [Fact]
    public void Pixels_are_discarded_only_once_the_device_has_them_all()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(2, 2) { Name = "colour" };
        tex.SetPixel(1, 1, Color.Blue);
        Assert.False(tex.DiscardPixels()); // no device: the pixels are all there is
        Assert.True(tex.IsReadable);

        using var device = new UploadRecorder();
        Assert.False(tex.DiscardPixels()); // never sent
        tex.Apply();
        tex.SetPixel(0, 0, Color.Red);
        Assert.False(tex.DiscardPixels()); // a change not sent yet
        Assert.Equal(Color.Red, tex.GetPixel(0, 0));
        tex.Apply();
        Assert.True(tex.DiscardPixels());
        Assert.False(tex.IsReadable);
        Assert.Equal(2, device.Uploads.Count); // no upload of its own
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, device.Uploads[^1].Pixels[..4]); // the last upload holds the change
        Assert.NotEqual(0u, tex.NativeHandle);  // still drawn
        Assert.True(tex.DiscardPixels());      // again: nothing left, still fine
        // Destroying the texture turns the answer back to false, although the same call succeeded
        // just before.
        EngineObject.DestroyImmediate(tex);
        Assert.False(tex.DiscardPixels());

        // A mipmapped texture keeps its pixels until its first draw started the chain from them.
        var lines = new Texture2D(4, 4) { UseMipMaps = true };
        lines.Apply();
        Assert.False(lines.DiscardPixels());
        // Set by hand because nothing is drawn in this test; Apply alone does not make the pixels
        // disposable here.
        lines.MipmapsStarted = true;
        Assert.True(lines.DiscardPixels());
    }

    [Fact]
    public void Apply_without_a_device_keeps_pixels_on_the_cpu()
    {
        using var host = new HeadlessHost();
        // A precondition: with a device current, the Apply below would be an ordinary upload and
        // the test would prove nothing about its absence.
        Assert.Null(GraphicsDevice.Current);
        var tex = new Texture2D(1, 1);
        tex.SetPixel(0, 0, Color.Green);
        tex.Apply();
        Assert.Equal(Color.Green, tex.GetPixel(0, 0));
    }

    [Fact]
    public void Reinitialize_changes_size_and_format_and_clears()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(2, 2);
        // Filled with nonzero bytes so that the zeros found after Reinitialize can only come from
        // clearing. The new size is 5 * 3 * 1 = 15 bytes.
        tex.Fill(new Color32(1, 2, 3, 4));
        tex.Reinitialize(5, 3, TextureFormat.Alpha8);
        Assert.Equal((5, 3, TextureFormat.Alpha8), (tex.Width, tex.Height, tex.Format));
        Assert.Equal(15, tex.GetRawData().Length);
        Assert.All(tex.GetRawData(), b => Assert.Equal(0, b));
        // Resize takes no format and keeps Alpha8, which is why a cleared pixel reads as white
        // with zero alpha.
        tex.Resize(2, 2);
        Assert.Equal(new Color32(255, 255, 255, 0), tex.GetPixel32(1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void Destroyed_texture_reports_it_on_access()
    {
        using var host = new HeadlessHost();
        using var device = new UploadRecorder();
        var tex = new Texture2D(2, 2);
        tex.Apply();
        // Apply has to come first: the handle must be nonzero here for the zero after destruction
        // to mean that it was released.
        Assert.NotEqual(0u, tex.NativeHandle);
        EngineObject.DestroyImmediate(tex);
        Assert.Equal(0u, tex.NativeHandle);
        var e = Assert.Throws<InvalidOperationException>(() => tex.GetPixel(0, 0));
        Assert.Contains("destroyed", e.Message);
    }

    [Fact]
    public void Sprite_maps_its_pixel_rect_and_border_to_uvs()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(200, 100);
        var s = Sprite.Create(tex, new Rect(50, 25, 100, 50), new Vector2(0.5f, 0f), 50f, new Vector4(10, 5, 20, 15));
        // Pixel values divided by the texture size: 50 / 200, 25 / 100, 100 / 200 and 50 / 100.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), s.UvRect);
        // The border is given as left, bottom, right, top and is cut inwards from the rect: 50 +
        // 10 = 60, 25 + 5 = 30, 150 - 20 = 130 and 75 - 15 = 60.
        Assert.Equal(Rect.MinMax(60 / 200f, 30 / 100f, 130 / 200f, 60 / 100f), s.InnerUvRect);
        Assert.Equal(new Vector2(50, 0), s.PivotPixels);
        Assert.Equal(50f, s.PixelsPerUnit);
        Assert.True(s.HasBorder);

        var whole = Sprite.Create(tex);
        Assert.Equal(new Rect(0, 0, 1, 1), whole.UvRect);
        Assert.Equal(100f, whole.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), whole.Pivot);

        // The rect would end at x = 250 in a texture 200 wide. In the next line the left and right
        // borders add up to 12, more than the sprite's width of 10.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(150, 0, 100, 10), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(0, 0, 10, 10), Vector2.Zero, 100, new Vector4(6, 0, 6, 0)));
    }
}
