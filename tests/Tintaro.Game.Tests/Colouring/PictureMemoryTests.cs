using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>What a picture keeps on the processor once its images are on the graphics device, and what it frees.</summary>
public sealed class PictureMemoryTests : FrameworkTest
{
    private readonly HeadlessHost _host = new();
    private readonly FakeDevice _device = new();

    public override void Dispose()
    {
        _device.Dispose();
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A 16 × 16 picture: the left half colour 1 region 0, the right half colour 2 region 3, the top row no region;
    /// the colour image red and blue, a line down column 5.
    /// </summary>
    private static (Texture2D colour, Texture2D mask, Texture2D mark) Picture(int n = 16)
    {
        var colour = new Texture2D(n, n);
        var mask = new Texture2D(n, n);
        var mark = new Texture2D(n, n, TextureFormat.RGB24);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var left = x < n / 2;
                colour.SetPixel32(x, y, left ? new Color32(200, 30, 40, 255) : new Color32(20, 60, 220, 255));
                mark.SetPixel32(x, y, y == n - 1 ? new Color32(0, 0, 0, 255) : left ? new Color32(9, 8, 0, 255) : new Color32(10, 11, 0, 255));
                mask.SetPixel32(x, y, new Color32(0, 0, 0, (byte)(x == 5 ? 255 : 0)));
            }
        }
        return (colour, mask, mark);
    }

    /// <summary>
    /// Runs the frames' upload step until the canvas images (made on the thread pool from the first frame) are done
    /// and sent: the processor's copies go only after them.
    /// </summary>
    private static void Settle()
    {
        var data = PaintModel.Instance.materialData;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            ColorMaterialData.FlushUploads();
            if (!data.CanvasImagesPending) break;
            Assert.True(DateTime.UtcNow < until, "the canvas images were not made within 10 s");
            Thread.Sleep(1);
        }
        ColorMaterialData.FlushUploads();
    }

    /// <summary>The images as the picture's first frame leaves them: sent to the device, the line art's mipmaps started.</summary>
    private static void Draw(params Texture2D[] images)
    {
        foreach (var image in images)
        {
            image.Apply();
            if (image.UseMipMaps) image.MipmapsStarted = true;
        }
    }

    [Theory]
    [InlineData(ChooseModeType.colorByNumber, false)]
    [InlineData(ChooseModeType.colorByFree, true)]   // free colour shades its previews from the mask
    [InlineData(ChooseModeType.jigsaw, true)]        // the jigsaw cuts its pieces from the colour image
    public void Only_colour_by_number_lets_colour_and_line_art_go_and_only_after_they_are_sent(ChooseModeType mode, bool kept)
    {
        EventManager.chooseModeType = mode;
        var model = PaintModel.Instance;
        var (colour, mask, mark) = Picture();
        model.InitTexture(colour, mask, mark);

        ColorMaterialData.FlushUploads(); // not on the device yet: nothing may go
        Assert.True(colour.IsReadable && mask.IsReadable && mark.IsReadable);

        // Sent when decoded, as the loader's images are, but not drawn: the line art's mipmaps are still to be made
        // from its pixels, so only the colour may go.
        colour.Apply();
        mask.Apply();
        Settle();
        Assert.Equal(kept, colour.IsReadable);
        Assert.True(mask.IsReadable);

        Draw(colour, mask, mark);
        Settle();
        Assert.Equal(kept, colour.IsReadable);
        Assert.Equal(kept, mask.IsReadable);
        Assert.True(mark.IsReadable); // taps read it
        Assert.Equal(0, model.materialData.PixelDropsPending);
        // The copies went only after the canvas images were made from them.
        if (mode == ChooseModeType.colorByNumber) Assert.True(model.materialData.paintMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        if (mode == ChooseModeType.colorByFree) return;
        // The materials still draw the same images.
        Assert.Same(colour, model.materialData.paintMat.GetTexture("_ColorTex"));
        Assert.Same(mask, model.materialData.previewMat.GetTexture("_MaskTex"));
    }

    [Fact]
    public void Taps_find_their_regions_once_colour_and_line_art_left_the_processor()
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var model = PaintModel.Instance;
        var (colour, mask, mark) = Picture();
        model.InitTexture(colour, mask, mark);
        model.InitForTest(ColouringFixtures.Table(new[] { 1, 4 }));
        Draw(colour, mask, mark);
        Settle();
        Assert.False(colour.IsReadable);
        // Drawn before the canvas images were made: the copies waited for them, so the canvas reads the colour from the line art.
        Assert.True(model.materialData.paintMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));

        Assert.Equal((1, 0), model.GetMarkPair(2, 3));
        Assert.Equal((2, 3), model.GetMarkPair(12, 3));
        Assert.Equal((-PaintUtil.MarkOffset, -PaintUtil.MarkOffset), model.GetMarkPair(4, 15)); // off every region
        Assert.True(model.AddNewSave(model.GetMarkPair(12, 3)));
        Assert.True(model.IsFilled(2, 3));
        Assert.True(model.materialData.IsFilled(2, 3));
    }

    [Theory]
    [InlineData(16, 4, 4, 4)]  // 4 × 4 samples a pixel
    [InlineData(16, 8, 2, 2)]
    [InlineData(16, 16, 1, 1)] // the picture's own size: one sample, no filtering
    [InlineData(64, 8, 4, 4)]  // at most 4 × 4 samples however large the picture
    public void Previews_without_processor_pixels_are_drawn_on_the_device_at_several_samples_a_pixel(int side, int size, int sx, int sy)
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var model = PaintModel.Instance;
        var (colour, mask, mark) = Picture(side);
        model.InitTexture(colour, mask, mark);
        model.InitForTest(ColouringFixtures.Table(new[] { 1, 4 }));
        Draw(colour, mask, mark);
        Settle();
        // The device draws every sample alike but one (the first pixel of the first row) darker.
        _device.Drawn = (w, h) =>
        {
            var px = new byte[w * h * 4];
            for (var i = 0; i < px.Length; i += 4) { px[i] = 100; px[i + 1] = 150; px[i + 2] = 200; px[i + 3] = 255; }
            px[0] = 0;
            return px;
        };

        var pixels = model.materialData.RenderPainted(size, size);

        Assert.NotNull(pixels);
        Assert.Equal((size * sx, size * sy), _device.LastTarget);
        Assert.Equal(size * size * 4, pixels!.Length);
        Assert.Equal(ColorFillShading.ToByte(100f - 100f / (sx * sy)), pixels[0]); // the darker sample averaged in
        Assert.Equal(new byte[] { 100, 150, 200, 255 }, pixels[4..8]);
        Assert.Equal(new byte[] { 100, 150, 200, 255 }, pixels[^4..]);
    }

    [Theory]
    [InlineData(32, 8)]   // 4 × 4 samples
    [InlineData(32, 11)]  // 3 × 3 samples, not lined up with the picture's pixels
    [InlineData(32, 16)]
    public void Shading_at_every_sample_and_averaging_gives_the_processor_preview(int side, int size)
    {
        var (colour, mask, mark) = Picture(side);
        var fill = new byte[ColorMaterialData.SaveBytesLength];
        fill[1] = 255; // colour 1 region 0 filled, colour 2 open
        var (sx, sy) = ColorFillShading.SamplesPerPixel(colour, mask, mark, size, size);

        var preview = ColorFillShading.Render(colour, mask, mark, fill, size, size);
        // What the device draws: the picture once a sample, then averaged on the processor.
        var samples = ColorFillShading.Render(colour, mask, mark, fill, size * sx, size * sy);
        var averaged = ColorFillShading.BoxFilter(samples, size, size, sx, sy);

        Assert.Equal(preview.Length, averaged.Length);
        for (var i = 0; i < preview.Length; i++)
            Assert.True(Math.Abs(preview[i] - averaged[i]) <= 1, $"byte {i}: {preview[i]} vs {averaged[i]}");
    }

    [Fact]
    public void Picture_files_after_the_drop_are_shaded_from_images_read_again_as_before()
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var model = PaintModel.Instance;
        var (colour, mask, mark) = Picture(32);
        model.InitTexture(colour, mask, mark);
        model.InitForTest(ColouringFixtures.Table(new[] { 1, 4 }));
        model.AddNewSave((1, 0));
        var expected = ColorFillShading.Render(colour, mask, mark, model.materialData.SaveBytes, 8, 8);
        var stored = (new DecodedImage(32, 32, TextureFormat.RGBA32, (byte[])colour.GetRawData().Clone()),
            new DecodedImage(32, 32, TextureFormat.RGBA32, (byte[])mask.GetRawData().Clone()));
        var reads = 0;
        model.materialData.ReloadPixels = () => { reads++; return stored; };
        Draw(colour, mask, mark);
        Settle();
        Assert.False(colour.IsReadable || mask.IsReadable);

        var work = model.materialData.PreparePainted(8, 8, 2)!;
        Assert.Equal(0, reads); // read on the pool, when the file is made
        model.AddNewSave((2, 3)); // a later fill is not in this file
        Assert.Equal(expected, work());
        Assert.Equal(1, reads);
        // The painted preview written on leaving is shaded the same way, not drawn on the device.
        var withLater = ColorFillShading.Render(ToTexture(stored.Item1), ToTexture(stored.Item2), mark, model.materialData.SaveBytes, 8, 8);
        Assert.Equal(withLater, model.materialData.RenderPainted(8, 8));
        Assert.Equal(2, reads);
        Assert.Equal((0, 0), _device.LastTarget);

        model.materialData.ReloadPixels = () => throw new FileNotFoundException("color.pf is gone");
        var broken = model.materialData.PreparePainted(8, 8, 2)!;
        var e = Assert.Throws<InvalidOperationException>(() => broken());
        Assert.Contains("color.pf is gone", e.Message);
        Assert.NotNull(model.materialData.RenderPainted(8, 8)); // the preview falls back to the device
        Assert.Equal((32, 32), _device.LastTarget);

        model.ClearData();
        Assert.Null(model.materialData.ReloadPixels);
    }

    private static Texture2D ToTexture(DecodedImage image)
    {
        var texture = new Texture2D(image.Width, image.Height, image.Format);
        texture.LoadRawData(image.Pixels);
        return texture;
    }

    [Fact]
    public void Leaving_the_picture_frees_its_textures_on_the_device_and_forgets_pending_drops()
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var model = PaintModel.Instance;
        var (colour, mask, mark) = Picture();
        model.InitTexture(colour, mask, mark);
        model.InitForTest(ColouringFixtures.Table(new[] { 1, 4 }));
        Draw(colour, mask, mark);
        var fill = model.materialData.SaveTexture!;
        model.materialData.UploadIfDirty();
        Assert.Equal(2, model.materialData.PixelDropsPending);

        model.ClearData();
        _host.Step(); // destroyed at the end of the frame

        Assert.All(new Texture[] { colour, mask, mark, fill }, t => Assert.True(t.IsDestroyed));
        Assert.All(new Texture[] { colour, mask, mark, fill }, t => Assert.Contains(t, _device.Released));
        Assert.Equal(0, model.materialData.PixelDropsPending);
        Assert.Null(model.colorTex);
        Assert.Null(model.materialData.SaveTexture);
    }
}

/// <summary>A graphics device that records uploads, releases and render targets and answers read-backs with <see cref="Drawn"/>.</summary>
internal sealed class FakeDevice : IGraphicsDevice, IDisposable
{
    private readonly IGraphicsDevice? _previous;
    private uint _next;

    public FakeDevice()
    {
        _previous = GraphicsDevice.Current;
        GraphicsDevice.Current = this;
    }

    public List<Texture> Released { get; } = new();
    public (int w, int h) LastTarget { get; private set; }
    public Func<int, int, byte[]> Drawn { get; set; } = (w, h) => new byte[w * h * 4];

    public int ScreenWidth => 100;
    public int ScreenHeight => 100;

    public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format)
    {
        if (texture.NativeHandle == 0) texture.NativeHandle = ++_next;
    }

    public void ReleaseTexture(Texture texture)
    {
        Released.Add(texture);
        texture.NativeHandle = 0;
    }

    public void ReleaseShader(Shader shader) { }
    public void DrawQuad(in Quad quad) { }
    public void SetClip(Rect? screenRect) { }

    public void BeginTarget(RenderTarget target, Color? clear)
    {
        target.NativeState ??= new object();
        LastTarget = (target.Width, target.Height);
    }

    public void EndTarget() { }
    public byte[] ReadPixels(RenderTarget target) => Drawn(target.Width, target.Height);
    public void Flush() { }

    public void Dispose() => GraphicsDevice.Current = _previous;
}
