/*
 * Tests how PaintModel keeps one picture's progress consistent in several places: the saved list
 * of pairs, the finished count of each colour, the fill flags in the table and the credited
 * pieces. Most tests write a table file and sometimes a progress file, load both through the
 * singleton, then fill regions and compare these places with each other. A pair is a colour number
 * counted from 1 and a region index counted from 0. Other tests cover the textures, the mark image
 * that maps a pixel to its pair, and what leaving a picture clears.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>
/// xUnit creates a new instance of this class for each test case, so each case runs with its own
/// host.
/// </summary>
public sealed class PaintModelTests : FrameworkTest
{
    private const int Id = 31;

    // Fills credit pieces through the session, which lives in the engine's world.
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The host is closed first, while whatever the base class set up is still in place.
    /// </summary>
    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>A model loaded with a table of the given region counts (colours 1, 2, ...) and an optional progress file.</summary>
    private PaintModel Loaded(int[] regionCounts, int? statedTotal = null, params (int x, int y)[] saved)
    {
        var folder = Path.Combine(DataFolder, "Bundles", Id.ToString());
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "table.json"), TableJson(regionCounts, statedTotal));
        // The progress file has to exist before InitSaveData reads it. With no pairs given nothing
        // is written, so a file saved earlier in the same test stays and is loaded again.
        if (saved.Length > 0) Save(Id, saved).SaveToJson();
        CurrentImage.id = Id;
        var model = PaintModel.Instance;
        model.InitSaveData(Path.Combine(folder, "table.json"), Id);
        return model;
    }

    /// <summary>
    /// A running total across pictures, so the tests compare it with a value taken beforehand
    /// instead of with a fixed number.
    /// </summary>
    private static int Pieces => TotalSaveData.Instance.totalFinishPicPieces;

    [Fact]
    public void Loading_builds_counters_fill_table_and_region_count_from_the_table_and_the_saved_progress()
    {
        // 3 + 4 + 2 gives the nine regions. The saved pairs put one fill in colour 1 and two in
        // colour 2, and their order in the file does not matter to counts or flags. Lists are
        // indexed from 0, so colorCellInfos[1] is colour 2.
        var model = Loaded(new[] { 3, 4, 2 }, null, (1, 0), (2, 3), (2, 1));

        Assert.Equal(9, model.totalCellCount);
        Assert.Equal(Id, model.saveData!.picID);
        Assert.Equal(new[] { 1, 2, 0 }, model.saveTable.roomStateList.Select(s => s.finishedCount));
        Assert.Equal(new[] { true, false, false }, model.paintingData.colorCellInfos[0].colorNumberInfos.Select(r => r.isFill));
        Assert.Equal(new[] { false, true, false, true }, model.paintingData.colorCellInfos[1].colorNumberInfos.Select(r => r.isFill));
        Assert.Equal(3, model.FilledRegionCount);
        Assert.True(model.IsFilled(2, 3));
        Assert.False(model.IsFilled(3, 0));
        Assert.False(model.IsFinish);
    }

    [Fact]
    public void One_fill_is_recorded_counted_flagged_and_credited_once()
    {
        var model = Loaded(new[] { 3, 2 });
        var before = Pieces;

        Assert.True(model.AddNewSave((2, 1)));
        // The repeated pair is refused, and the checks below show that it leaves no second trace
        // in the record, the counter or the pieces.
        Assert.False(model.AddNewSave((2, 1)));

        Assert.Equal(new ColorCellPos[] { new(2, 1) }, model.saveData!.posList);
        Assert.Equal(1, model.saveTable.GetRoomState(2).finishedCount);
        Assert.True(model.paintingData.GetRegion(2, 1)!.isFill);
        Assert.Equal(before + 1, Pieces);
        Assert.Equal(1, model.FilledRegionCount);
    }

    [Theory]
    [InlineData(3, 0)]   // no such colour
    [InlineData(1, 3)]   // colour 1 has regions 0..2
    [InlineData(-1, 0)]
    [InlineData(1, -1)]
    [InlineData(300, 0)]
    public void A_pair_that_is_no_region_of_the_table_records_nothing(int x, int y)
    {
        // Colour 1 has regions 0 to 2 and colour 2 has 0 and 1, so (1, 3) is the first index past
        // the end. A refused pair must neither reach the record nor earn a piece.
        var model = Loaded(new[] { 3, 2 });
        var before = Pieces;
        Assert.False(model.AddNewSave((x, y)));
        Assert.Empty(model.saveData!.posList);
        Assert.Equal(before, Pieces);
    }

    [Fact]
    public void Fills_without_a_picture_are_ignored()
    {
        var model = PaintModel.Instance;
        Assert.False(model.AddNewSave((1, 0)));
        Assert.Equal(0, model.AddBucketSave(1));
        Assert.False(model.SafeSaveDataToJson());
        Assert.False(model.IsFinish);
        // There is nothing to compare here: the test passes when the call returns without throwing
        // while no table is loaded.
        model.SetFinishCount(3);
    }

    [Fact]
    public void The_bucket_records_the_missing_regions_of_a_colour_in_index_order_and_credits_each()
    {
        var model = Loaded(new[] { 2, 5, 1 }, null, (2, 1), (2, 3));
        var before = Pieces;

        Assert.Equal(3, model.AddBucketSave(2));

        // Regions 1 and 3 were there already and keep their place; the bucket appends the missing
        // 0, 2 and 4 behind them. Three pieces are credited, one for each region it added and none
        // for the two found filled.
        Assert.Equal(new ColorCellPos[] { new(2, 1), new(2, 3), new(2, 0), new(2, 2), new(2, 4) }, model.saveData!.posList);
        Assert.Equal(5, model.saveTable.GetRoomState(2).finishedCount);
        Assert.True(model.saveTable.IsFinish(2));
        Assert.All(model.paintingData.colorCellInfos[1].colorNumberInfos, r => Assert.True(r.isFill));
        Assert.Equal(before + 3, Pieces);
        Assert.Equal(5, model.FilledRegionCount);

        // A finished colour, an empty one and an unknown one change nothing.
        Assert.Equal(0, model.AddBucketSave(2));
        Assert.Equal(0, model.AddBucketSave(9));
        Assert.Equal(5, model.saveData.posList.Count);
        Assert.Equal(before + 3, Pieces);
    }

    [Fact]
    public void A_colour_without_regions_takes_no_bucket()
    {
        // Colour 2 is listed but has no regions, so the bucket finds nothing to add and answers 0.
        var model = Loaded(new[] { 1, 0 });
        Assert.Equal(0, model.AddBucketSave(2));
        Assert.Empty(model.saveData!.posList);
    }

    [Fact]
    public void Filling_every_region_finishes_the_picture_and_every_colour()
    {
        var model = Loaded(new[] { 3, 1, 4 });
        // IsFinish is checked before each fill, so it has to turn true with the eighth region and
        // no sooner. The lists are walked while AddNewSave runs, which relies on fills changing
        // flags and not adding or removing entries.
        foreach (var info in model.paintingData.colorCellInfos)
            foreach (var region in info.colorNumberInfos)
            {
                Assert.False(model.IsFinish);
                Assert.True(model.AddNewSave((region.num, region.roomIndex)));
            }

        Assert.True(model.IsFinish);
        Assert.Equal(8, model.saveData!.posList.Count);
        Assert.All(model.saveTable.roomStateList, s => Assert.True(s.IsFinish()));
        // Colours count from 1, which leaves 0 free to mean that no colour is waiting.
        Assert.Equal(0, model.saveTable.GetFirstNotFilledColorNumber());
        Assert.All(model.paintingData.colorCellInfos, c => Assert.Null(model.paintingData.GetNextColorNumber(c.num)));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(0)]
    public void Completion_follows_the_listed_regions_when_the_stated_count_disagrees(int statedTotal)
    {
        // The table lists 2 + 3 + 2 = 7 regions whatever total it states. Trusting a stated 5
        // would finish the picture too early, and a stated 12 could never be reached.
        var model = Loaded(new[] { 2, 3, 2 }, statedTotal);
        Assert.Equal(7, model.totalCellCount);
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains($"states {statedTotal} regions but lists 7", StringComparison.Ordinal));
        Assert.False(model.IsFinish);

        model.AddBucketSave(1);
        model.AddBucketSave(2);
        // Five regions are filled at this point, exactly the stated total of the first case, and
        // the picture must still be open.
        Assert.False(model.IsFinish);
        model.AddBucketSave(3);
        Assert.True(model.IsFinish);
        Assert.Equal(0, model.saveTable.GetFirstNotFilledColorNumber());
    }

    [Fact]
    public void Saved_pairs_that_name_no_region_stay_in_the_record_but_do_not_count_towards_completion()
    {
        // The table has only (1, 0) and (1, 1). The other two saved pairs stay in the list, so its
        // length of 3 says nothing about progress: one region is filled, and the next valid fill
        // completes the picture.
        var model = Loaded(new[] { 2 }, null, (1, 0), (7, 0), (1, 5));
        Assert.Equal(3, model.saveData!.posList.Count);
        Assert.Equal(1, model.FilledRegionCount);
        Assert.Equal(1, model.saveTable.GetRoomState(1).finishedCount);
        model.AddNewSave((1, 1));
        Assert.True(model.IsFinish);
    }

    [Fact]
    public void A_progress_file_with_pairs_outside_the_grid_still_opens()
    {
        var model = Loaded(new[] { 2, 2 }, null, (1, 0), (300, 1), (2, -4), (2, 1));
        // The pairs (300, 1) and (2, -4) are dropped while loading. This differs from a pair such
        // as (7, 0) in the test above, which names no region but is kept.
        Assert.Equal(new ColorCellPos[] { new(1, 0), new(2, 1) }, model.saveData!.posList);
        Assert.Equal(2, model.FilledRegionCount);
        Assert.True(model.paintingData.GetRegion(2, 1)!.isFill);
    }

    [Fact]
    public void Setting_the_finish_count_replaces_progress_without_crediting_pieces()
    {
        var model = Loaded(new[] { 3, 4, 2 }, null, (3, 1));
        var before = Pieces;

        // Regions are taken in table order until the number is reached: all three of colour 1,
        // then the first two of colour 2. The earlier fill (3, 1) is discarded, so its flag has to
        // go back to false.
        model.SetFinishCount(5);

        Assert.Equal(new ColorCellPos[] { new(1, 0), new(1, 1), new(1, 2), new(2, 0), new(2, 1) }, model.saveData!.posList);
        Assert.Equal(new[] { 3, 2, 0 }, model.saveTable.roomStateList.Select(s => s.finishedCount));
        Assert.False(model.paintingData.GetRegion(3, 1)!.isFill);
        Assert.True(model.paintingData.GetRegion(2, 1)!.isFill);
        Assert.Equal(5, model.FilledRegionCount);
        // Progress set this way is not earned by filling, so the pieces stay as they were.
        Assert.Equal(before, Pieces);

        model.SetFinishCount(model.totalCellCount);
        Assert.True(model.IsFinish);
    }

    [Fact]
    public void Progress_is_saved_to_its_file_and_the_next_visit_reads_it_back()
    {
        var model = Loaded(new[] { 3, 2 });
        model.AddNewSave((1, 2));
        model.AddNewSave((2, 0));
        Assert.True(model.SafeSaveDataToJson());
        Assert.Equal(ColorSaveData.PathFor(Id), model.CurrentSaveDataPath(Id));

        // Drops the progress held in memory, so what the next load shows can only come from the
        // file.
        model.ClearData();
        model = Loaded(new[] { 3, 2 });
        Assert.Equal(new ColorCellPos[] { new(1, 2), new(2, 0) }, model.saveData!.posList);
        Assert.Equal(2, model.FilledRegionCount);

        // Removes the whole folder of saved progress, not just the file of the current picture.
        model.ClearSaveData();
        Assert.False(Directory.Exists(Path.Combine(DataFolder, "SaveDatas")));
    }

    [Fact]
    public void Leaving_a_picture_selects_colour_1_and_keeps_the_picture_size()
    {
        var model = Loaded(new[] { 2 });
        model.InitTexture(new Texture2D(64, 32), new Texture2D(64, 32), new Texture2D(128, 64, TextureFormat.RGB24));
        // Kept in a local because ClearData sets the property to null and the test still has to
        // look at the texture.
        var tex = model.colorTex!;
        var told = new List<int>();
        using var sub = model.selectNum.Subscribe(told.Add);

        model.ClearData();
        // A frame passes before IsDestroyed is read, so a destroy that waits for the end of the
        // frame is counted too.
        _host.Step(1);

        Assert.Equal(1, model.selectNum.Value);
        // Subscribing delivers the current value first, here 0, and the change to 1 follows.
        Assert.Equal(new[] { 0, 1 }, told);
        Assert.Equal((64, 32), model.quadSize.Value);
        Assert.Null(model.table);
        Assert.Null(model.saveData);
        Assert.Null(model.colorTex);
        Assert.True(tex.IsDestroyed);

        model.ClearData(); // already 1: observers are told again
        // An R3 reactive property does not publish a value equal to the one it holds, so ClearData
        // has to notify its observers explicitly for the second 1 to arrive.
        Assert.Equal(new[] { 0, 1, 1 }, told);
    }

    [Fact]
    public void Textures_set_the_picture_size_every_time_and_the_mark_samples_nearest_with_clamped_edges()
    {
        var model = PaintModel.Instance;
        var sizes = new List<(int, int)>();
        using var sub = model.quadSize.Subscribe(sizes.Add);
        // Starts with the opposite sampling settings, so the values checked below must have been
        // set by InitTexture.
        var mark = new Texture2D(2048, 2048, TextureFormat.RGB24) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Repeat };

        // A phone with little memory decodes colour and mask at half size; the mark keeps its size.
        model.InitTexture(new Texture2D(1024, 1024), new Texture2D(1024, 1024), mark);
        model.InitTexture(new Texture2D(1024, 1024), new Texture2D(1024, 1024), mark);

        // The first entry is the default delivered on subscribing. The repeated (1024, 1024) shows
        // that an unchanged size is published again, and the size follows the colour image and not
        // the 2048 mark.
        Assert.Equal(new[] { (2048, 2048), (1024, 1024), (1024, 1024) }, sizes);
        // The mark stores numbers as colours. Blending neighbouring pixels would produce pairs
        // that belong to neither: halfway between colours 3 and 5 lies 4.
        Assert.Equal(FilterMode.Point, mark.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, mark.WrapMode);
        Assert.Same(mark, model.markTex);
        // The second InitTexture call received the mark the model already held, and it must
        // survive that.
        Assert.False(mark.IsDestroyed);
    }

    [Fact]
    public void The_pair_under_a_mark_pixel_reads_from_the_mark_image()
    {
        var model = PaintModel.Instance;
        var mark = new Texture2D(16, 16, TextureFormat.RGB24);
        // Each channel holds its number plus 8, so red 11 and green 22 read back as the pair (3,
        // 14).
        mark.SetPixel32(5, 9, new Color32(8 + 3, 8 + 14, 0, 255));
        model.InitTexture(new Texture2D(16, 16), new Texture2D(16, 16), mark);

        Assert.Equal((3, 14), model.GetMarkPair(5, 9));
        Assert.Equal((3, 14), PaintUtil.MarkColorToIndex(model.GetMarkColor((5, 9))));
        // An unwritten pixel is 0 in both channels and gives 0 − 8 = −8, so a negative pair means
        // that no region lies there.
        Assert.Equal((-8, -8), model.GetMarkPair(0, 0));
        Assert.Equal(4, model.GetMarkColors((5, 9), 1).Length);
    }

    [Fact]
    public void A_label_point_is_remembered_once_per_region()
    {
        var model = PaintModel.Instance;
        model.AddSuccessPoint(new ColorNumberInfo(2, 4, (1, 1), 3, true));
        // Same colour and region as the line above with another position and size. Only the first
        // two numbers decide whether a point is known, so this one is ignored.
        model.AddSuccessPoint(new ColorNumberInfo(2, 4, (9, 9), 7, true));
        model.AddSuccessPoint(new ColorNumberInfo(2, 5, (1, 1), 3, true));
        Assert.Equal(2, model.PaintingPoints.Count);
        // Emptying the list is enough to make the region new again; nothing else remembers it.
        model.PaintingPoints.Clear();
        model.AddSuccessPoint(new ColorNumberInfo(2, 4, (1, 1), 3, true));
        Assert.Single(model.PaintingPoints);
    }

    [Fact]
    public void A_test_table_installs_with_empty_progress()
    {
        var model = PaintModel.Instance;
        model.saveDataTemple.posList.Add(new ColorCellPos(1, 0)); // the template is copied, not shared
        model.InitForTest(Table(new[] { 2, 2 }));
        // If the model shared this list, its progress would vanish here. The copy still holds (1,
        // 0), which is why one region counts as filled below.
        model.saveDataTemple.posList.Clear();

        Assert.Equal(4, model.totalCellCount);
        Assert.Single(model.saveData!.posList);
        Assert.Equal(1, model.FilledRegionCount);
        Assert.True(model.AddNewSave((2, 1)));
    }

    [Fact]
    public void An_installed_default_shares_its_data_objects_and_becomes_the_instance()
    {
        var defaults = new PaintModel { halfPara = 0.5f, maxScaleSize = 12f };
        var model = PaintModel.CreatFromDefault(defaults);
        Assert.Same(model, PaintModel.Instance);
        Assert.NotSame(defaults, model);
        // The table, the progress counters and the materials are passed on by reference, so a
        // change through either model shows in both. Plain settings such as halfPara are carried
        // over by value.
        Assert.Same(defaults.saveTable, model.saveTable);
        Assert.Same(defaults.paintingData, model.paintingData);
        Assert.Same(defaults.materialData, model.materialData);
        Assert.Equal(0.5f, model.halfPara);
        Assert.Equal(12f, model.maxScaleSize);
        Assert.Equal(0, model.selectNum.Value);
        Assert.Equal((2048, 2048), model.quadSize.Value);
    }

    [Fact]
    public void A_missing_or_empty_table_fails_the_load()
    {
        var folder = Path.Combine(DataFolder, "Bundles", "5");
        Directory.CreateDirectory(folder);
        // The folder exists, so only the table file is missing. ThrowsAny also accepts types
        // derived from IOException, such as FileNotFoundException.
        Assert.ThrowsAny<IOException>(() => PaintModel.Instance.InitSaveData(Path.Combine(folder, "table.json"), 5));
        File.WriteAllText(Path.Combine(folder, "table.json"), "");
        // InvalidDataException does not derive from IOException, so a caller that handles both
        // failures has to catch both types.
        Assert.Throws<InvalidDataException>(() => PaintModel.Instance.InitSaveData(Path.Combine(folder, "table.json"), 5));
    }
}
