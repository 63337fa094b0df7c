/*
 * Checks picture sets from tagged records to a saved file, then the progress pop-up in a headless
 * engine. Records are grouped by their tags, and finished states stored per picture id drive the
 * progress text. The image tests build flat-coloured parts, join them and read single pixels back,
 * so a misplaced, flipped or rescaled part shows as a wrong colour. Pixel arrays hold the bottom
 * row first while the assertions count rows from the top, and one helper converts between the two.
 * Log lines captured by the test base serve as evidence for rejected input.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Framework;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Tests.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Jigsaw;

/// <summary>Picture sets: grouping by tag, progress, the joined picture of 2, 4 and 6 parts, the water mark and its file.</summary>
public sealed class PictureSetTests : FrameworkTest
{
    /// <summary>
    /// The label defaults to the jigsaw one, so a test passes it only to make a picture that must
    /// be ignored.
    /// </summary>
    private static ResourcesItem Record(int id, string tag, int label = (int)LabelType.Jigsaw) => new() { id = id, category = 14, label = label, tag = tag };

    [Fact]
    public void Sets_are_grouped_in_part_order_and_incomplete_or_untagged_pictures_are_left_out()
    {
        var model = new JigsawUrlModel();
        // A tag reads jigsaw_set_count_index: jigsaw_7_4_2 is the part at index 2 of the 4 in set
        // 7. Set 7 is added as 3, 1, 4, 2, so only sorting by index can give 1, 2, 3, 4.
        model.datas.AddRange(new[]
        {
            Record(3, "garden,jigsaw_7_4_2"), Record(1, "jigsaw_7_4_0"), Record(4, "jigsaw_7_4_3"), Record(2, "jigsaw_7_4_1,jigsaw_9_2_0"),
            Record(10, "jigsaw_8_4_0"), Record(11, "jigsaw_8_4_1"), Record(12, "jigsaw_8_4_2"), // one part short
            Record(20, "jigsaw_9_2"),                                                         // three fields: no set
            Record(30, "jigsaw_9_2_0"), Record(31, "sea,jigsaw_9_2_1"),
            Record(40, "jigsaw_5_2_0", label: 0), Record(41, "jigsaw_5_2_1", label: 0),        // not jigsaw pictures
        });
        // The result is true although set 8 is short and picture 20 is malformed: bad entries are
        // logged and skipped, and do not fail the whole call.
        Assert.True(model.InitJigsawDic());
        Assert.Equal(new[] { 7, 9 }, model.jigsawDic.Keys.Order());
        // The lookup takes the id of a picture, not of a set, and any member returns the whole
        // set.
        Assert.Equal(new[] { 1, 2, 3, 4 }, model.GetJigsawUnit(3)!.Select(r => r.id));
        Assert.Equal(new[] { 30, 31 }, model.GetJigsawUnit(31)!.Select(r => r.id)); // picture 2's later tag is not read
        // Null covers three cases: a picture of an incomplete set, one with a malformed tag, and
        // an id that is not in the data.
        Assert.Null(model.GetJigsawUnit(10));
        Assert.Null(model.GetJigsawUnit(20));
        Assert.Null(model.GetJigsawUnit(999));
        Assert.Contains(LogLines, l => l.text.Contains("InitJigsawDic jigsawCount error jigsaw id :10  jigsaw count:4"));
        Assert.Contains(LogLines, l => l.text.Contains("InitJigsawDic jigsawId error jigsaw id:20"));

        // This leaves set 7 with three of its four parts and set 9 with no picture whose first
        // jigsaw tag names it, so no complete set remains and the call returns false.
        model.datas.RemoveAll(r => r.id is 30 or 31 or 1);
        Assert.False(model.InitJigsawDic());
    }

    [Fact]
    public void The_progress_counts_finished_parts_and_names_the_next_one()
    {
        var set = new List<ResourcesItem> { Record(1, "jigsaw_7_4_0"), Record(2, "jigsaw_7_4_1"), Record(3, "jigsaw_7_4_2"), Record(4, "jigsaw_7_4_3") };
        // The text starts with a space, which is part of the expected value.
        Assert.Equal(" 0/4", Panel_JigsawView.ProgressText(set));
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        // Picture 3 is finished before picture 2 to leave a gap: the count becomes 2, yet the next
        // part is still index 1, the first unfinished one and not the one after the last finished.
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(3, PlayerPicInfoState.Finished);
        Assert.Equal(" 2/4", Panel_JigsawView.ProgressText(set));
        Assert.Equal(1, Panel_JigsawView.FirstUnfinished(set));
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(2, PlayerPicInfoState.Finished);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(4, PlayerPicInfoState.Finished);
        Assert.Equal(" 4/4", Panel_JigsawView.ProgressText(set));
        // With no part left the index is -1, so a caller must test for it before indexing the
        // list.
        Assert.Equal(-1, Panel_JigsawView.FirstUnfinished(set));
    }

    // ---- the joined picture -------------------------------------------------------------------------

    private static Color32 Shade(int k) => new((byte)(40 * k + 20), (byte)(200 - 30 * k), 90, 255);
    /// <summary>
    /// Its blue of 3 differs from the 90 in every shade, so a corner pixel cannot be mistaken for a
    /// part's fill.
    /// </summary>
    private static readonly Color32 Corner = new(1, 2, 3, 255);

    /// <summary>A part of one colour with its bottom-left and top-right pixels marked (rows bottom first).</summary>
    private static PixelImage Part(int k, int w, int h)
    {
        var px = Enumerable.Repeat(Shade(k), w * h).ToArray();
        px[0] = Corner;
        px[w * h - 1] = Corner;
        return new PixelImage(px, w, h);
    }

    /// <summary>
    /// Turns a row counted from the top into the stored row: in an image 1024 high, yFromTop 0
    /// reads row 1023.
    /// </summary>
    private static Color32 At(PixelImage img, int x, int yFromTop) => img.Pixels[(img.Height - 1 - yFromTop) * img.Width + x];

    [Theory]
    [InlineData(2, 512, 1024, 1024, 1024)]
    [InlineData(4, 512, 512, 1024, 1024)]
    [InlineData(6, 512, 512, 1024, 1536)]
    [InlineData(2, 600, 800, 1200, 800)]
    public void Parts_are_joined_two_a_row_in_reading_order_with_every_pixel_copied(int count, int w, int h, int width, int height)
    {
        var joined = CombineTextureHelper.Combine(Enumerable.Range(0, count).Select(k => Part(k, w, h)).ToList())!.Value;
        Assert.Equal((width, height), (joined.Width, joined.Height));
        for (var k = 0; k < count; k++)
        {
            // Part 3 of 512 by 512 parts starts at left 512, top 512; part 4 opens the third row
            // at left 0, top 1024.
            int left = k % 2 * w, top = k / 2 * h;
            Assert.Equal(Shade(k), At(joined, left + w / 2, top + h / 2));
            Assert.Equal(Corner, At(joined, left, top + h - 1));   // the part's row 0, column 0
            Assert.Equal(Corner, At(joined, left + w - 1, top));    // its last row and column
            // The pixel beside the corner already has the fill colour, so the mark is still
            // exactly one pixel wide and the copy was neither shifted nor smoothed.
            Assert.Equal(Shade(k), At(joined, left + 1, top + h - 1));
        }
    }

    [Fact]
    public void Other_counts_give_no_picture_and_a_part_of_another_size_is_scaled_to_the_first()
    {
        foreach (var n in new[] { 0, 1, 3, 5, 7 })
            Assert.Null(CombineTextureHelper.Combine(Enumerable.Range(0, n).Select(k => Part(k, 8, 8)).ToList()));

        // The first part sets the cell at 64 by 64, hence 128 by 128 in all. Part 2 has to grow
        // and part 3 to shrink.
        var joined = CombineTextureHelper.Combine(new List<PixelImage> { Part(0, 64, 64), Part(1, 64, 64), Part(2, 32, 48), Part(3, 128, 128) })!.Value;
        Assert.Equal((128, 128), (joined.Width, joined.Height));
        Assert.Equal(Shade(2), At(joined, 32, 96));
        Assert.Equal(Shade(3), At(joined, 96, 96));
        Assert.Equal(Shade(1), At(joined, 127, 10)); // the small part does not spill into the others' rows
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("set part 2 is 32x48, not 64x64"));
        Assert.Contains(LogLines, l => l.text.Contains("set part 3 is 128x128"));
    }

    private static PixelImage Decode(string path)
    {
        var d = ImageCodec.Decode(File.ReadAllBytes(path), new DecodeOptions { Format = TextureFormat.RGBA32 });
        var px = new Color32[d.Width * d.Height];
        for (var y = 0; y < d.Height; y++)
            for (var x = 0; x < d.Width; x++) px[y * d.Width + x] = d.GetPixel32(x, y);
        return new PixelImage(px, d.Width, d.Height);
    }

    /// <summary>
    /// Counts pixels that differ from the plain colour; x1 and y1 are exclusive and rows run from
    /// the top.
    /// </summary>
    private static int Changed(PixelImage img, int x0, int y0, int x1, int y1, Color32 plain)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++) if (At(img, x, y) != plain) n++;
        return n;
    }

    [Fact]
    public async Task The_water_mark_goes_on_the_last_part_a_marked_file_is_kept_and_an_unmarked_one_is_written_anew()
    {
        var path = Panel_JigsawFinish.PicPath(1009);
        Assert.Equal(Path.Combine(DataFolder, "Jigsaw", "1009.png"), path);
        // These parts have no corner marks, so any differing pixel comes from the water mark. The
        // offset moves the colours: with 1 the top-left part has Shade(1), which tells which save
        // wrote the file.
        List<PixelImage> Parts(int offset) => Enumerable.Range(offset, 4).Select(k => new PixelImage(Enumerable.Repeat(Shade(k), 512 * 512).ToArray(), 512, 512)).ToList();

        await Panel_JigsawFinish.SaveJoined(Parts(0), true, path);
        var marked = Decode(path);
        Assert.Equal((1024, 1024), (marked.Width, marked.Height));
        Assert.Equal(Shade(0), At(marked, 10, 10));
        // Zero differences can be demanded because PNG is lossless.
        Assert.Equal(0, Changed(marked, 0, 0, 512, 512, Shade(0)));
        Assert.Equal(0, Changed(marked, 512, 0, 1024, 512, Shade(1)));
        Assert.Equal(0, Changed(marked, 0, 512, 512, 1024, Shade(2)));
        Assert.True(Changed(marked, 768, 900, 1024, 1024, Shade(3)) > 500, "the mark sits in the bottom-right part's corner");
        Assert.Equal(0, Changed(marked, 512, 512, 1024, 800, Shade(3)));

        // Saved again with the mark: the first file stays, even though the parts changed.
        var written = File.GetLastWriteTimeUtc(path);
        var bytes = File.ReadAllBytes(path);
        await Panel_JigsawFinish.SaveJoined(Parts(1), true, path);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));

        // The mark removed: written anew, without it.
        await Panel_JigsawFinish.SaveJoined(Parts(0), false, path);
        var plain = Decode(path);
        Assert.Equal(0, Changed(plain, 512, 512, 1024, 1024, Shade(3)));
        // An existing unmarked file does not block the save: the top-left colour changes from
        // Shade(0) to Shade(1).
        await Panel_JigsawFinish.SaveJoined(Parts(1), false, path);
        Assert.Equal(Shade(1), At(Decode(path), 10, 10));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public async Task A_gallery_save_that_fails_or_has_no_file_is_reported_as_a_failure()
    {
        Assert.Equal(Tintaro.Game.Colouring.Screens.VictoryView.ActionResult.NoPicture, await Panel_JigsawFinish.SavePicAsync(null));
        var file = Path.Combine(DataFolder, "joined.png");
        // The file exists but holds only three bytes, so the outcome is Failed and not the
        // NoPicture given for a null path.
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        // No gallery on this machine: the answer is awaited and is a failure, never "saved".
        Assert.Equal(Tintaro.Game.Colouring.Screens.VictoryView.ActionResult.Failed, await Panel_JigsawFinish.SavePicAsync(file));
        // Both calls log the failure, the null path included.
        Assert.Equal(2, LogLines.Count(l => l.text.Contains("[jigsaw] joined picture not saved")));
        Assert.DoesNotContain(LogLines, l => l.text.Contains("saved to the gallery"));
    }
}

/// <summary>The set progress pop-up in the running engine.</summary>
public sealed class PictureSetPopUpTests : FrameworkTest
{
    private static ResourcesItem Record(int id, string tag) => new() { id = id, category = 14, label = (int)LabelType.Jigsaw, tag = tag };

    [Fact]
    public void The_progress_pop_up_closes_when_a_part_is_entered()
    {
        using var host = new HeadlessHost();
        var ui = UIManager.Instance!;
        // The window is loaded before it is shown so that its list can be set first.
        var window = ui.PreLoadWindow<Panel_JigsawView>()!;
        window.rItemList = new List<ResourcesItem> { Record(1, "jigsaw_7_2_0"), Record(2, "jigsaw_7_2_1") };
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        ui.ShowWindow<Panel_JigsawView>();
        host.Step(30);
        Assert.True(window.IsShown);

        // Continue (or a cell) enters the next part: the painting screen is not left covered by the pop-up.
        EventManager.OnEnterGameAction.Invoke(window.rItemList[1]);
        // The host is stepped again after the event, before the window's state is read.
        host.Step(30);
        Assert.False(ui.IsWindowShown<Panel_JigsawView>());
    }
}
