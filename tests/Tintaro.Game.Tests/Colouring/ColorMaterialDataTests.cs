/*
 * Checks the state and pictures behind the colouring screen: which regions are filled, how that
 * reaches the materials, and how replays and preview files are made from it. The fill state is a
 * 256 × 256 grid of bytes, colour number across and region upwards, kept in memory and sent to a
 * texture when uploads are flushed. InitSaveTexture has to create the grid before fills count, and
 * SetMaterials has to supply the images before a picture can be rendered. Replays use a grid of
 * their own, advanced by a routine that the tests step by hand. Picture tests read back pixels of
 * a small synthetic picture.
 */
using System.Collections;
using System.Numerics;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Tests.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Colouring;

public sealed class ColorMaterialDataTests : FrameworkTest
{
    /// <summary>
    /// Adds the pairs unchecked and in the given order, so that positions outside the grid reach
    /// the code under test.
    /// </summary>
    private static ColorSaveData Record(params (int x, int y)[] pairs)
    {
        var save = new ColorSaveData { picID = 7 };
        foreach (var (x, y) in pairs) save.posList.Add(new ColorCellPos(x, y));
        return save;
    }

    /// <summary>
    /// Each texel is one byte, so the number of non-zero bytes is the number of filled regions.
    /// </summary>
    private static int Filled(ReadOnlySpan<byte> bytes)
    {
        var n = 0;
        foreach (var b in bytes) if (b != 0) n++;
        return n;
    }

    // ---- fill state ----------------------------------------------------------------------------

    [Fact]
    public void Record_builds_the_grid_by_number_and_region_and_skips_pairs_outside_the_grid()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        // The last three pairs have to be dropped by range, not by index: 300 + 256 × 1 = 556
        // would fill (44, 2), -1 + 256 × 4 = 1023 would fill (255, 3), and 2 + 256 × 256 lies past
        // the end.
        data.InitSaveTexture(Record((1, 0), (3, 2), (255, 255), (300, 1), (-1, 4), (2, 256)));

        var bytes = data.SaveBytes;
        Assert.Equal(65536, bytes.Length);
        Assert.Equal(255, bytes[1 + 256 * 0]);
        Assert.Equal(255, bytes[3 + 256 * 2]);
        Assert.Equal(255, bytes[255 + 256 * 255]);
        Assert.Equal(3, Filled(bytes));
        Assert.True(data.IsFilled(3, 2));
        // The swapped pair stays empty, which would fail if number and region were exchanged.
        Assert.False(data.IsFilled(2, 3));
        Assert.False(data.IsFilled(300, 1));
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("(300, 1)"));

        // A second record replaces the first, and the bytes of GetSaveBytes agree with it.
        var second = Record((4, 4));
        data.InitSaveTexture(second);
        Assert.Equal(1, Filled(data.SaveBytes));
        Assert.Equal(data.SaveBytes.ToArray(), data.GetSaveBytes(second));
        // Both materials share the one texture, so a single upload updates the painting and the
        // preview.
        Assert.Same(data.SaveTexture, data.paintMat.GetTexture("_SaveTex"));
        Assert.Same(data.SaveTexture, data.previewMat.GetTexture("_SaveTex"));
    }

    [Fact]
    public void Single_fills_and_whole_colours_change_only_their_texels()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        data.InitSaveTexture(Record((1, 1)));
        data.SavePaintClick((5, 2));
        // The bucket fills all 256 rows of column 5, including row 2 which was already filled.
        // With (1, 1) that makes 257, not 258.
        data.SavePaintBucket(5);

        for (var y = 0; y < 256; y++) Assert.True(data.IsFilled(5, y));
        Assert.True(data.IsFilled(1, 1));
        Assert.Equal(256 + 1, Filled(data.SaveBytes));

        // Outside the grid: nothing changes and nothing throws.
        data.SavePaintClick((256, 0));
        data.SavePaintClick((0, -1));
        data.SavePaintBucket(-3);
        data.SavePaintBucket(999);
        Assert.Equal(256 + 1, Filled(data.SaveBytes));
    }

    [Fact]
    public void Fills_outside_a_picture_are_ignored()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        // No record has been loaded yet, so there is no grid to write to and the fills must not
        // create one.
        data.SavePaintClick((1, 1));
        data.SavePaintBucket(1);
        Assert.True(data.SaveBytes.IsEmpty);
        Assert.Null(data.SaveTexture);

        data.InitSaveTexture(Record((1, 1)));
        // The reference is kept because the property is null after clearing, and the texture
        // itself has to be destroyed.
        var texture = data.SaveTexture!;
        data.ClearSaveRT();
        Assert.True(texture.IsDestroyed);
        Assert.Null(data.SaveTexture);
        Assert.Null(data.paintMat.GetTexture("_SaveTex"));
        data.SavePaintClick((2, 2));
        Assert.False(data.IsFilled(2, 2));
        ColorMaterialData.FlushUploads(); // a queued upload of a cleared grid does nothing
    }

    [Fact]
    public void The_texture_is_sent_once_per_flush_and_only_after_a_change()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        data.InitSaveTexture(Record());
        // Sends what loading the record queued, so the count taken next is a clean starting point.
        ColorMaterialData.FlushUploads();
        var uploads = data.UploadCount;

        // Three changes before one flush have to cost one upload.
        data.SavePaintClick((1, 0));
        data.SavePaintClick((1, 1));
        data.SavePaintBucket(9);
        Assert.True(data.IsUploadPending);
        ColorMaterialData.FlushUploads();
        Assert.Equal(uploads + 1, data.UploadCount);
        Assert.Equal(data.SaveBytes.ToArray(), data.SaveTexture!.GetRawData());
        // The fill byte is read back through the alpha channel.
        Assert.Equal(255, data.SaveTexture.GetPixel32(1, 1).A);

        ColorMaterialData.FlushUploads();
        // Writing the value that is already there must not queue an upload, so the count stays at
        // one more than the start.
        data.SavePaintClick((1, 1)); // already filled: no change
        ColorMaterialData.FlushUploads();
        Assert.Equal(uploads + 1, data.UploadCount);
        Assert.False(data.IsUploadPending);
    }

    [Fact]
    public void A_new_host_forgets_queued_uploads()
    {
        var data = new ColorMaterialData();
        // The host ends with an upload still queued, and the next host has to start with an empty
        // queue.
        using (new HeadlessHost())
        {
            data.InitSaveTexture(Record((1, 1)));
        }
        using var host = new HeadlessHost();
        ColorMaterialData.FlushUploads();
        Assert.Equal(0, data.UploadCount);
        // The grid outlives its host. If the object still believed itself queued from before, this
        // fill would never be sent.
        data.SavePaintClick((2, 2)); // queues again after the reset
        ColorMaterialData.FlushUploads();
        Assert.Equal(1, data.UploadCount);
    }

    // ---- materials -----------------------------------------------------------------------------

    [Theory]
    [InlineData(2048, 2048, 64)]
    [InlineData(1000, 2000, 128)]
    [InlineData(1152, 2048, 113)] // 64 × 2048 / 1152 = 113.8, whole numbers
    [InlineData(2048, 1000, 31)]
    public void Materials_get_the_images_and_the_pattern_tiling(int w, int h, int tilingY)
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var colour = new Texture2D(w, h);
        var mask = new Texture2D(w, h);
        // The mark image has no alpha channel, unlike the other two.
        var mark = new Texture2D(w, h, TextureFormat.RGB24);
        data.SetMaterials(colour, mask, mark);

        foreach (var mat in new[] { data.paintMat, data.previewMat, data.playBackMat })
        {
            Assert.Same(colour, mat.GetTexture("_ColorTex"));
            Assert.Same(mask, mat.GetTexture("_MaskTex"));
            Assert.Same(mark, mat.GetTexture("_MarkTex"));
            Assert.Equal(ColorMaterialData.ShaderName, mat.Shader.Name.Replace("shaders/", ""));
        }
        // The pattern repeats 64 times across and 64 × height / width times upwards, cut to a
        // whole number: 64 × 1000 / 2048 = 31.25 gives 31. This keeps its tiles close to square on
        // the picture.
        Assert.Equal(new Vector4(64, tilingY, 0, 0), data.paintMat.GetVector("_HintTex_ST"));
        Assert.NotNull(data.paintMat.GetTexture("_HintTex"));
        // The mark image stores numbers as colours. Blending neighbouring texels would produce
        // numbers of other regions, so it is sampled without filtering, while the other two images
        // may be smoothed.
        Assert.Equal(FilterMode.Point, mark.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, mark.WrapMode);
        Assert.Equal(FilterMode.Bilinear, colour.FilterMode);
        Assert.Equal(FilterMode.Bilinear, mask.FilterMode);

        data.SetRoom(3);
        Assert.Equal(3, data.paintMat.GetInt("_Room"));
        // The chosen colour reaches the painting material but leaves the preview at -1.
        Assert.Equal(-1, data.previewMat.GetInt("_Room"));
    }

    [Fact]
    public void The_shader_ships_with_the_assets()
    {
        var shader = Shader.Find(ColorMaterialData.ShaderName);
        Assert.NotNull(shader);
        // Materials set these by name, so a name missing from the shader source would leave its
        // value without effect.
        foreach (var uniform in new[] { "_ColorTex", "_MaskTex", "_MarkTex", "_SaveTex", "_HintTex", "_HintTex_ST", "_Room" })
            Assert.Contains(uniform, shader!.FragmentSource);
    }

    // ---- replay --------------------------------------------------------------------------------

    /// <summary>Steps the routine frame by frame; for each step, how many regions the replay shows after it.</summary>
    private static List<int> Replay(ColorMaterialData data, ColorSaveData? save, Action<int>? afterStep = null)
    {
        // The replay targets have to exist before the routine runs; without them it changes
        // nothing.
        data.CreatePlayBackRT();
        var shown = new List<int>();
        IEnumerator routine = data.ReplayPaint(save);
        // Each MoveNext stands for one frame, and the yielded null means waiting for the next. The
        // list ends up one longer than the number of yields, because the call that returns false
        // can still apply regions.
        while (routine.MoveNext())
        {
            Assert.Null(routine.Current);
            shown.Add(Filled(data.PlaySaveBytes));
            afterStep?.Invoke(shown.Count);
        }
        shown.Add(Filled(data.PlaySaveBytes)); // the step that ended the routine
        return shown;
    }

    private static ColorSaveData Regions(int count)
    {
        var save = new ColorSaveData { picID = 1 };
        // Puts 200 regions in each colour so that the positions stay distinct and inside the grid:
        // index 199 is (1, 199), index 200 is (2, 0), and 2303 is (12, 103).
        for (var i = 0; i < count; i++) save.posList.Add(new ColorCellPos(1 + i / 200, i % 200));
        return save;
    }

    // regions, frames of one region each, regions applied in the frame after the last of them
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(150, 150, 0)]
    [InlineData(200, 200, 0)]
    [InlineData(201, 201, 0)]
    [InlineData(359, 359, 0)]
    [InlineData(360, 359, 1)]
    [InlineData(1000, 359, 641)]
    [InlineData(2304, 359, 1945)]
    public void Replay_shows_one_region_a_frame_within_its_budget(int regions, int oneByOne, int rest)
    {
        // At most 359 regions get a frame of their own. With 1000 regions, the remaining 641
        // appear together in the step that ends the routine.
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var shown = Replay(data, Regions(regions));

        // Two preparing frames, then one region per frame, then the rest (if any) as the routine ends.
        Assert.Equal(2 + oneByOne + 1, shown.Count);
        Assert.Equal(0, shown[0]);
        Assert.Equal(0, shown[1]);
        // The two preparing frames take indices 0 and 1, so region f appears at index 1 + f.
        for (var f = 1; f <= oneByOne; f++) Assert.Equal(f, shown[1 + f]);
        Assert.Equal(oneByOne + rest, shown[^1]);
        Assert.Equal(regions, shown[^1]);
    }

    [Fact]
    public void Replay_starts_from_an_empty_grid_and_ignores_fills_made_while_it_runs()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        data.CreatePlayBackRT();
        // Creating the targets again inside the helper does not clear this fill; the first count
        // of 1 below shows that it lasts until the second preparing frame.
        data.PlayBackClick((9, 9)); // left over from an earlier replay
        var save = Regions(3);
        // Step 3 is the first frame that shows a region, so the record grows in mid-replay. A
        // routine reading the live list would end at 4 instead of 3.
        var shown = Replay(data, save, step => { if (step == 3) save.posList.Add(new ColorCellPos(7, 7)); });
        Assert.Equal(new[] { 1, 0, 1, 2, 3, 3 }, shown); // the old fill is gone once the replay begins
        Assert.Equal(3, Filled(data.PlaySaveBytes));
        Assert.Same(data.PlaySaveTexture, data.playBackMat.GetTexture("_SaveTex"));
    }

    [Fact]
    public void Replay_of_no_record_only_prepares()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        // Two preparing frames and the ending step, with nothing to show; a missing record and an
        // empty one behave alike.
        Assert.Equal(new[] { 0, 0, 0 }, Replay(data, null));
        Assert.Equal(new[] { 0, 0, 0 }, Replay(data, new ColorSaveData()));
        // Without replay targets the routine runs and changes nothing.
        var bare = new ColorMaterialData();
        var routine = bare.ReplayPaint(Regions(5));
        while (routine.MoveNext()) { }
        Assert.True(bare.PlaySaveBytes.IsEmpty);
    }

    // ---- painted pictures ----------------------------------------------------------------------

    private static readonly Color32 Red = new(200, 30, 40, 255), Blue = new(20, 60, 220, 255);

    /// <summary>
    /// An 8 × 8 picture, rows bottom first: the left half is colour 1 region 0 (red), the right half colour 2
    /// region 0 (blue), except the top row, which is no region. Column 3 of row 2 carries a full line.
    /// </summary>
    private static (Texture2D colour, Texture2D mask, Texture2D mark) Synthetic(int scale = 1)
    {
        // The scale enlarges each of the 8 × 8 cells to a block of pixels, leaving the layout
        // unchanged.
        int n = 8 * scale;
        var colour = new Texture2D(n, n);
        var mask = new Texture2D(n, n);
        var mark = new Texture2D(n, n, TextureFormat.RGB24);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var left = x < n / 2;
                colour.SetPixel32(x, y, left ? Red : Blue);
                var top = y >= n - scale;
                // Red holds 8 plus the colour number and green 8 plus the region, so colour 1
                // region 0 is (9, 8, 0). Black marks a pixel that belongs to no region.
                mark.SetPixel32(x, y, top ? new Color32(0, 0, 0, 255) : new Color32((byte)(8 + (left ? 1 : 2)), 8, 0, 255));
                // Opacity makes the line: alpha 255 is a full line and 0 none. Dividing by the
                // scale finds the cell, so at scale 4 the line covers x 12 to 15 and y 8 to 11.
                mask.SetPixel32(x, y, x / scale == 3 && y / scale == 2 ? new Color32(0, 0, 0, 255) : new Color32(0, 0, 0, 0));
            }
        }
        return (colour, mask, mark);
    }

    /// <summary>
    /// Bitmap rows run from the top while the pictures here count from the bottom, so in a height
    /// of 8 row 0 is read from row 7.
    /// </summary>
    private static Color32 At(SKBitmap png, int x, int yFromBottom)
    {
        var c = png.GetPixel(x, png.Height - 1 - yFromBottom);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    [Fact]
    public void Painted_preview_shows_filled_colours_exactly_and_the_page_elsewhere()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var (colour, mask, mark) = Synthetic();
        data.SetMaterials(colour, mask, mark);
        data.InitSaveTexture(Record((1, 0)));
        // The test does not create the "out" folder, so saving has to do it.
        var path = Path.Combine(DataFolder, "out", "p.png");

        Assert.True(data.SavePreview(path, 8, 8));
        using (var png = SKBitmap.Decode(path))
        {
            Assert.Equal(Red, At(png, 0, 0));                                   // filled: the colour image
            Assert.Equal(Red, At(png, 2, 5));
            Assert.Equal((Color32)ColorMaterialData.OpenColor, At(png, 6, 3));  // open region
            Assert.Equal((Color32)ColorMaterialData.OutsideColor, At(png, 1, 7)); // no region
            Assert.Equal((Color32)ColorMaterialData.LineColor, At(png, 3, 2));  // the line over a filled region
        }

        // Filling the other colour shows on the next preview; the file is replaced.
        data.SavePaintBucket(2);
        // The test flushes no upload in between; the preview has to include the new fill all the
        // same.
        Assert.True(data.SavePreview(path, 8, 8));
        using (var png = SKBitmap.Decode(path))
            Assert.Equal(Blue, At(png, 6, 3));
    }

    [Fact]
    public void A_large_picture_is_averaged_into_a_small_preview()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var (colour, mask, mark) = Synthetic(scale: 4); // 32 × 32 into 8 × 8: 4 × 4 samples a pixel
        data.SetMaterials(colour, mask, mark);
        data.InitSaveTexture(Record((1, 0), (2, 0)));
        var pixels = data.RenderPainted(8, 8)!;
        // The result is four bytes per pixel, bottom row first: pixel (3, 2) starts at (2 × 8 + 3)
        // × 4 = 76. Read from the top, the line would not be found there.
        Color32 Px(int x, int y) { var o = (y * 8 + x) * 4; return new Color32(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]); }
        Assert.Equal(Red, Px(1, 1));
        Assert.Equal(Blue, Px(6, 1));
        Assert.Equal((Color32)ColorMaterialData.LineColor, Px(3, 2));

        // At 4 × 4 the preview pixels straddle the halves: red and blue averaged.
        pixels = data.RenderPainted(3, 3)!;
        // Three pixels across 32 make the middle one span about 10.7 to 21.3, on both sides of the
        // border at 16. An even mix has red near 110 and blue near 130; the margin of 20 allows
        // for an uneven split but rules out a pure colour.
        var mid = new Color32(pixels[(1 * 3 + 1) * 4], pixels[(1 * 3 + 1) * 4 + 1], pixels[(1 * 3 + 1) * 4 + 2], 255);
        Assert.InRange(mid.R, Math.Min(Red.R, Blue.R) + 20, Math.Max(Red.R, Blue.R) - 20);
        Assert.InRange(mid.B, Math.Min(Red.B, Blue.B) + 20, Math.Max(Red.B, Blue.B) - 20);
    }

    /// <summary>
    /// Label 4 gives the tall format and the other labels listed here give a square. The square
    /// test picture is stretched to fit the tall one.
    /// </summary>
    [Theory]
    [InlineData(0, 512, 512)]
    [InlineData(3, 512, 512)]
    [InlineData(4, 512, 910)]
    [InlineData(5, 512, 512)]
    public void Painted_preview_file_has_the_size_of_its_label(int label, int w, int h)
    {
        using var host = new HeadlessHost();
        Assert.Equal((w, h), ColorMaterialData.PreviewSize(label));
        var data = new ColorMaterialData();
        var (colour, mask, mark) = Synthetic();
        data.SetMaterials(colour, mask, mark);
        data.InitSaveTexture(Record((1, 0)));

        Assert.True(data.SavePaintedPreview(42, label));
        var path = Path.Combine(DataFolder, "PreviewImagePainted", "42.png");
        using var png = SKBitmap.Decode(path);
        Assert.Equal(w, png.Width);
        Assert.Equal(h, png.Height);
        // In the smaller 512 direction a cell of the picture covers 64 pixels, so (10, 10) is well
        // inside the filled left half.
        Assert.Equal(Red, At(png, 10, 10));
    }

    [Fact]
    public void No_picture_writes_no_preview()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var path = Path.Combine(DataFolder, "none.png");
        // No images have been set, so each way of saving reports false instead of throwing.
        Assert.False(data.SavePreview(path, 512, 512));
        Assert.False(data.SaveScreenShot(path));
        Assert.False(data.SavePaintedPreview(1, 0));
        Assert.False(File.Exists(path));
        // A failed save must not leave an empty folder behind either.
        Assert.False(Directory.Exists(Path.Combine(DataFolder, "PreviewImagePainted")));

        // Images that keep no pixels in memory and no device to draw them: no file either, and no throw.
        var (colour, mask, mark) = Synthetic();
        // Drops the pixels kept in memory, which rendering without a graphics device depends on.
        colour.Apply(makeNoLongerReadable: true);
        data.SetMaterials(colour, mask, mark);
        data.InitSaveTexture(Record());
        Assert.False(data.SavePreview(path, 8, 8));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Screenshot_has_the_colour_image_size()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var (colour, mask, mark) = Synthetic(scale: 2);
        data.SetMaterials(colour, mask, mark);
        data.InitSaveTexture(Record((2, 0)));
        var path = Path.Combine(DataFolder, "ScreenShot", "1.png");
        Assert.True(data.SaveScreenShot(path));
        using var png = SKBitmap.Decode(path);
        Assert.Equal((16, 16), (png.Width, png.Height));
        // At scale 2 the halves meet at x = 8, so this pixel is in the filled right half.
        Assert.Equal(Blue, At(png, 12, 4));
    }

    /// <summary>
    /// A picture that is not square gets a height of 7 and a width of 7 × w / h: 1000 × 2000 gives
    /// 3.5 and 2000 × 1000 gives 14. A square one is 5 × 5, which is also the answer when the width
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, 5f, 5f)]
    [InlineData(1000, 2000, 3.5f, 7f)]
    [InlineData(2000, 1000, 14f, 7f)]
    [InlineData(0, 100, 5f, 5f)]
    public void Picture_quad_takes_the_picture_aspect(int w, int h, float sx, float sy)
    {
        Assert.Equal(new Vector2(sx, sy), PaintPictureQuad.QuadScale(w, h));
    }

    [Fact]
    public void Picture_quad_draws_with_the_paint_material()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var (colour, mask, mark) = Synthetic();
        data.SetMaterials(colour, mask, mark);
        var quad = new GameObject("Picture").AddComponent<PaintPictureQuad>();
        quad.Show(data);
        Assert.Same(data.paintMat, quad.Renderer.Material);
        // The synthetic picture is square, hence the scale of 5.
        Assert.Equal(new Vector3(5, 5, 5), quad.Transform.LocalScale);
        Assert.True(quad.Renderer.GetLocalQuad(out var rect, out _, out _));
        // The quad itself is one unit wide and centred on its origin, so the scale alone decides
        // its size on screen.
        Assert.Equal(new Rect(-0.5f, -0.5f, 1, 1), rect);
        quad.Hide();
        // Once hidden, the renderer has no quad to offer, so nothing is drawn.
        Assert.False(quad.Renderer.GetLocalQuad(out _, out _, out _));
    }
}
