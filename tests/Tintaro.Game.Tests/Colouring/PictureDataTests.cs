/*
 * Pins the rules for reading and interpreting picture data: the JSON colour table, the numbers
 * encoded in mark pixels, colour similarity, pixel-to-quad geometry, file paths, the finished
 * state and palette titles. The tests are independent and mostly call static helpers with values
 * that can be checked by hand. Those that need a texture create a headless host first. The path
 * and finished-state tests work through static state such as CurrentImage and
 * EventManager.chooseModeType, so they set it before each group of assertions.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring;

public sealed class PictureDataTests : FrameworkTest
{
    [Fact]
    public void A_table_reads_by_member_name_keeping_defaults_for_absent_members_and_ignoring_unknown_ones()
    {
        // Two colours: the first has one complete region and one with only an index, the second
        // has only a number. The members "extra" and "unknown" have no counterpart in the table
        // and must be skipped, even with nested content.
        const string json = """
            {"totalCellCount":2,"extra":{"deep":[1,2]},"roomList":[
              {"num":3,"hex":"3A86FF","color":{"r":0.227451,"g":0.52549,"b":1.0,"a":1.0},"cellList":[
                {"index":0,"center":{"x":166,"y":40},"radius":158,"unknown":true},
                {"index":1}]},
              {"num":4}]}
            """;
        var table = ColorTable.FromJson(json)!;

        Assert.Equal(2, table.totalCellCount);
        Assert.Equal(2, table.roomList.Count);
        var room = table.roomList[0];
        Assert.Equal(3, room.num);
        Assert.Equal("3A86FF", room.hex);
        Assert.Equal(0.227451f, room.color.r, 5);
        Assert.Equal(1f, room.color.a);
        Assert.Equal((166, 40), ((int, int))room.cellList[0].center);
        Assert.Equal(158, room.cellList[0].radius);
        // Absent members keep their defaults.
        Assert.Equal(1, room.cellList[1].index);
        Assert.Equal((0, 0), ((int, int))room.cellList[1].center);
        Assert.Equal(0, room.cellList[1].radius);
        var bare = table.roomList[1];
        Assert.Equal("", bare.hex);
        Assert.Empty(bare.cellList);
        Assert.Equal(0f, bare.color.r);
        // Counted from the cell lists, 2 + 0, and not taken from the totalCellCount member, which
        // happens to have the same value here.
        Assert.Equal(2, table.CountRegions());

        var empty = ColorTable.FromJson("{}")!;
        Assert.Equal(0, empty.totalCellCount);
        Assert.Empty(empty.roomList);
    }

    /// <summary>
    /// Three outcomes that callers must tell apart: an empty file gives null and a log line,
    /// cut-off JSON throws the engine's JSON exception, and a missing file throws an IOException.
    /// ThrowsAny is needed for the last one because file-not-found is a derived type.
    /// </summary>
    [Fact]
    public void Reading_table_json_gives_none_for_an_empty_file_and_fails_for_a_missing_or_malformed_one()
    {
        var path = Path.Combine(DataFolder, "table.json");
        File.WriteAllText(path, "");
        Assert.Null(ColorTable.Load(path));
        Assert.Contains(LogLines, l => l.text == "json null " + path);

        File.WriteAllText(path, "{\"roomList\":[{\"num\":1,");
        Assert.Throws<EngineJsonException>(() => ColorTable.Load(path));
        Assert.ThrowsAny<IOException>(() => ColorTable.Load(Path.Combine(DataFolder, "none.json")));
    }

    /// <summary>
    /// Each number is its channel less 8: red 9 gives colour 1 and green 11 gives region 3. Values
    /// below 8 come out negative, as with 5 - 8 = -3, and are not clamped, so callers can receive
    /// negative numbers.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 0, 0)]
    [InlineData(9, 11, 1, 3)]
    [InlineData(255, 255, 247, 247)]
    [InlineData(5, 8, -3, 0)]
    [InlineData(0, 0, -8, -8)]
    public void A_mark_pixel_decodes_to_colour_number_and_region_index_from_bytes_and_from_floats(byte r, byte g, int number, int region)
    {
        var pixel = new Color32(r, g, 77, 255);
        Assert.Equal((number, region), PaintUtil.MarkColorToIndex(pixel));
        // The float form has to land on the same whole bytes after dividing by 255. Its blue
        // differs slightly from 77 / 255, which is harmless because blue plays no part in the
        // pair.
        Assert.Equal((number, region), PaintUtil.MarkColorToIndex(new Color(r / 255f, g / 255f, 0.3f, 1f)));

        using var host = new HeadlessHost();
        // Pixel (3, 1) is the last column and row of this 4 by 2 image, so the lookup at (9, 5)
        // clamps onto it.
        var mark = new Texture2D(4, 2, TextureFormat.RGB24);
        mark.SetPixel32(3, 1, pixel);
        Assert.Equal((number, region), PaintUtil.MarkPairAt(mark, 3, 1));
        // Outside the image the nearest edge pixel answers.
        Assert.Equal((number, region), PaintUtil.MarkPairAt(mark, 9, 5));
    }

    /// <summary>
    /// The distance is the straight-line one in L*a*b*: steps of 0, 3 and 4 give the root of 9 +
    /// 16, exactly 5. With an allowance of 5 that is not similar, with 6 it is.
    /// </summary>
    [Fact]
    public void Colours_are_similar_only_strictly_below_the_allowance()
    {
        // A 3-4-5 step in L*a*b*: exactly 5 apart.
        Assert.False(ColoringUtils.DELTAColorSimilar((50.0, 10.0, -20.0), (50.0, 13.0, -16.0), 5));
        Assert.True(ColoringUtils.DELTAColorSimilar((50.0, 10.0, -20.0), (50.0, 13.0, -16.0), 6));
        Assert.True(ColoringUtils.DELTAColorSimilar((50.0, 0.0, 0.0), (54.999, 0.0, 0.0), 5));
        Assert.False(ColoringUtils.DELTAColorSimilar((50.0, 0.0, 0.0), (55.0, 0.0, 0.0), 5));
        // A colour is at distance 0 from itself: similar with any positive allowance, never with 0.
        var c = new Color(0.3f, 0.6f, 0.1f);
        Assert.True(ColoringUtils.DELTAColorSimilar(c, c, 1));
        Assert.False(ColoringUtils.DELTAColorSimilar(c, c, 0));
        // Alpha is ignored, and the cached test agrees with the plain one.
        Assert.True(ColoringUtils.DELTAColorSimilar(c, c.WithAlpha(0f), 1));
        Assert.True(PaintUtil.IsSimilarColor(Color.White, new Color(0.99f, 0.99f, 0.99f), 5));
        Assert.False(PaintUtil.IsSimilarColor(Color.White, Color.Black, 5));
        Assert.False(ColorSimilarity.IsSimilar(new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255), 5));
    }

    [Fact]
    public void Lab_conversion_matches_known_values()
    {
        // White has full lightness and no hue. The a and b parts are compared more loosely because
        // rounded conversion constants leave a small remainder.
        var (l, a, b) = ColoringUtils.ToLab(Color.White);
        Assert.Equal(100.0, l, 2);
        Assert.Equal(0.0, a, 1);
        Assert.Equal(0.0, b, 1);

        float r = 1f, g = 0f, bl = 0f;
        // The conversion overwrites its arguments: afterwards r holds L, g holds a and bl holds b.
        // Pass copies if the RGB values are still needed.
        ColoringUtils.rgb2labVer2(ref r, ref g, ref bl);
        Assert.Equal(53.24, r, 1);
        Assert.Equal(80.09, g, 0);
        Assert.Equal(67.20, bl, 0);

        Assert.Equal((0.0, 0.0, 0.0), ColoringUtils.ToLab(Color.Black));
    }

    /// <summary>
    /// Position is (pixel × halfed / size - 0.5) × quad side, so the middle of the image is the
    /// origin. For mark pixel 2048 on a 1024 image with halfed 0.5: 1024 / 1024 - 0.5 = 0.5, times
    /// 5 gives 2.5. The size is the colour image's, while the pixel is counted on the mark.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float, float> PixelPositions => new()
    {
        // pixel, quad size, position on the quad
        { 1024, 1024, 2048, 2048, 0f, 0f, 1f },
        { 0, 0, 2048, 2048, -2.5f, -2.5f, 1f },
        { 2048, 2048, 2048, 2048, 2.5f, 2.5f, 1f },
        { 0, 0, 1000, 2000, -1.75f, -3.5f, 1f },
        { 1000, 2000, 1000, 2000, 1.75f, 3.5f, 1f },
        { 500, 1000, 1000, 2000, 0f, 0f, 1f },
        // Half-size colour image: mark pixel 1024 lands on colour pixel 512, the middle of a 1024 image.
        { 1024, 1024, 1024, 1024, 0f, 0f, 0.5f },
        { 0, 2048, 1024, 1024, -2.5f, 2.5f, 0.5f },
        // A wide image: 7 × 2000 / 1000 = 14 wide, 7 high.
        { 0, 0, 2000, 1000, -7f, -3.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(PixelPositions))]
    public void A_mark_pixel_maps_to_the_picture_quad(int px, int py, int w, int h, float x, float y, float halfed)
    {
        var (gx, gy) = PaintUtil.GetPixelPosition((px, py), (w, h), halfed);
        Assert.Equal(x, gx, 4);
        Assert.Equal(y, gy, 4);
    }

    /// <summary>
    /// A square image gets a 5 by 5 quad. Others are 7 high with the width in proportion, so 1000
    /// by 2000 gives 7 × 1000 / 2000 = 3.5. A zero width or height falls back to 5 by 5, which also
    /// avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, 5f, 5f)]
    [InlineData(1000, 2000, 3.5f, 7f)]
    [InlineData(2000, 1000, 14f, 7f)]
    [InlineData(0, 300, 5f, 5f)]
    [InlineData(300, 0, 5f, 5f)]
    public void The_quad_is_five_square_or_seven_high(int w, int h, float sx, float sy) =>
        Assert.Equal((sx, sy), PaintUtil.QuadScale((w, h)));

    [Fact]
    public void Rectangles_of_mark_pixels_are_clamped_into_the_image_row_by_row_from_the_bottom()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(8, 8, TextureFormat.RGB24);
        // Each pixel stores its own coordinates, ten times x in red and ten times y in green, so a
        // returned colour tells where it was read.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                tex.SetPixel32(x, y, new Color32((byte)(x * 10), (byte)(y * 10), 0, 255));

        // The upper bound is exclusive: from 4 - 1 = 3 up to 4 + 1 = 5 is a width of 2. Index 1
        // steps along x and index 2 starts the next row up.
        var inner = PaintUtil.GetColors(tex, 4, 4, 1);
        Assert.Equal(4, inner.Length); // x 3..4, y 3..4 (width = clamp(x + r) − x0)
        Assert.Equal(new Color32(30, 30, 0, 255), (Color32)inner[0]);
        Assert.Equal(new Color32(40, 30, 0, 255), (Color32)inner[1]);
        Assert.Equal(new Color32(30, 40, 0, 255), (Color32)inner[2]);

        var corner = PaintUtil.GetColors(tex, 0, 0, 3);
        Assert.Equal(9, corner.Length); // x 0..2, y 0..2
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)corner[0]);
        // Here 7 + 2 clamps to 7 and 7 - 2 is 5, leaving a width of 2 from x 5, so column and row
        // 7 are not part of the result.
        var edge = PaintUtil.GetColors(tex, 7, 7, 2);
        Assert.Equal(4, edge.Length); // x 5..6, y 5..6
        Assert.Equal(new Color32(50, 50, 0, 255), (Color32)edge[0]);
    }

    [Fact]
    public void Water_mark_and_screenshot_paths_add_100000_to_the_id_in_free_colour_only()
    {
        CurrentImage.id = 42;
        var root = Application.PersistentDataPath;
        foreach (var mode in new[] { ChooseModeType.colorByNumber, ChooseModeType.jigsaw })
        {
            EventManager.chooseModeType = mode;
            Assert.Equal(root + "/WaterMark/42.png", CurrentImage.CurrentWaterMarkPath());
            Assert.Equal(root + "/ScreenShot/42.png", CurrentImage.CurrentScreenShotPath());
        }
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        Assert.Equal(root + "/WaterMark/100042.png", CurrentImage.CurrentWaterMarkPath());
        Assert.Equal(root + "/ScreenShot/100042.png", CurrentImage.CurrentScreenShotPath());
        // Checked while the mode is still free colour: the bundle folder keeps the plain id 42, so
        // both modes share one download.
        Assert.Equal(ResourceManager.BundleFolderPath(42), CurrentImage.BundleDownloadPath());
    }

    [Fact]
    public void A_story_picture_counts_as_finished_only_with_its_record_and_the_server_listing()
    {
        CurrentImage.id = 77;
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(77, PlayerPicInfoState.Finished);
        // Without a resource item the answer is false, even though picture 77 is already stored as
        // finished.
        CurrentImage.resItem = null;
        Assert.False(CurrentImage.IsFinishStoryOrStudy());

        // Labels 5 and 6 qualify and 4 does not, with the same finished state throughout, so only
        // the label decides here.
        CurrentImage.resItem = new ResourcesItem { id = 77, label = 5 };
        Assert.True(CurrentImage.IsFinishStoryOrStudy());
        CurrentImage.resItem.label = 6;
        Assert.True(CurrentImage.IsFinishStoryOrStudy());
        CurrentImage.resItem.label = 4;
        Assert.False(CurrentImage.IsFinishStoryOrStudy());

        // The reverse case: the label fits, but no finished state was set for picture 78.
        CurrentImage.id = 78;
        CurrentImage.resItem = new ResourcesItem { id = 78, label = 5 };
        Assert.False(CurrentImage.IsFinishStoryOrStudy());
    }

    [Fact]
    public void Palette_titles_come_from_the_group_names_once_when_none_are_configured()
    {
        var config = new ColorConfig();
        foreach (var name in new[] { "Warm", "Cool", "Greys" }) config.colorGroups.Add(new ColorGroup { name = name });
        // Called twice on purpose: a second call must not append the group names again and return
        // six titles.
        Assert.Equal(new[] { "Warm", "Cool", "Greys" }, config.GetColorTitle());
        Assert.Equal(new[] { "Warm", "Cool", "Greys" }, config.GetColorTitle());

        // The initializer adds "A" to the list that the config creates itself. One configured
        // title is enough for the group names to be ignored.
        var titled = new ColorConfig { title = { "A" } };
        titled.colorGroups.Add(new ColorGroup { name = "Warm" });
        Assert.Equal(new[] { "A" }, titled.GetColorTitle());
    }
}
