/*
 * Checks how a picture's progress is kept as pairs of colour number and region index, and what is
 * worked out from those pairs. The first tests take ColorSaveData through its JSON file: saving,
 * loading, and recovering from empty, damaged or out-of-range content. The later ones pair a
 * colour table, which gives the regions per colour, with a record or a fill grid, and load them
 * into ColorSaveTable for counts per colour or PaintingDataTable for the state of single regions.
 * Both must be initialised from the table before they can be queried.
 */
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring;

public sealed class ProgressRecordTests : FrameworkTest
{
    private static string FileOf(int id) => ColorSaveData.PathFor(id);

    /// <summary>
    /// Plants raw text where Load will look, bypassing SaveToJson, so a test can supply content
    /// that a normal save would not produce. The folder is created first because File.WriteAllText
    /// does not create it.
    /// </summary>
    private static void WriteFile(int id, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FileOf(id))!);
        File.WriteAllText(FileOf(id), text);
    }

    [Fact]
    public void The_progress_file_is_compact_json_of_picID_and_posList_and_reads_back()
    {
        var save = Save(42, (3, 0), (3, 1));
        save.SaveToJson();

        // Comparing the whole text pins property names, their order and the absence of whitespace,
        // so a serializer change fails here even if it could still read its own output.
        Assert.Equal("{\"picID\":42,\"posList\":[{\"x\":3,\"y\":0},{\"x\":3,\"y\":1}]}", File.ReadAllText(FileOf(42)));
        var back = ColorSaveData.Load(42, new ColorSaveData());
        Assert.Equal(new ColorCellPos[] { new(3, 0), new(3, 1) }, back.posList);
        Assert.True(back.IsCellFinish((3, 1)));
        Assert.True(back.NumberIsFill(3, 0));
        Assert.False(back.NumberIsFill(3, 2));
    }

    [Fact]
    public void Loading_trusts_the_id_asked_for_and_starts_from_a_template_copy_without_a_file()
    {
        // The file claims picture 7 but is stored under 9: the id passed to Load wins, while the
        // pairs still come from the file.
        WriteFile(9, "{\"picID\":7,\"posList\":[{\"x\":1,\"y\":2}]}");
        var loaded = ColorSaveData.Load(9, new ColorSaveData());
        Assert.Equal(9, loaded.picID);
        Assert.Single(loaded.posList);

        var template = Save(0, (5, 5));
        var fresh = ColorSaveData.Load(10, template);
        Assert.Equal(10, fresh.picID);
        Assert.Equal(template.posList, fresh.posList);
        // Equal content is not enough. If the list were shared, adding (6, 6) to the new record
        // would also change the template, which must still hold one pair.
        Assert.NotSame(template.posList, fresh.posList);
        fresh.Add((6, 6));
        Assert.Single(template.posList);

        WriteFile(11, "");
        Assert.Empty(ColorSaveData.Load(11, new ColorSaveData()).posList);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off midway, text that is not JSON, and valid JSON whose root
    /// is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"picID\":3,\"posList\":[{\"x\":1,")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void A_damaged_progress_file_is_logged_kept_aside_and_the_picture_starts_empty(string damaged)
    {
        WriteFile(3, damaged);

        var loaded = ColorSaveData.Load(3, new ColorSaveData());

        Assert.Empty(loaded.posList);
        Assert.Equal(3, loaded.picID);
        Assert.Contains(LogLines, l => l.text.StartsWith("[Init] LoadFromJsonOrInit fail ", StringComparison.Ordinal));
        var folder = Path.GetDirectoryName(FileOf(3))!;
        // The wildcard leaves the end of the name open; only the prefix and the existence of
        // exactly one copy are checked.
        var aside = Directory.GetFiles(folder, "SaveData.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));

        // The next save writes a new file and leaves the kept copy alone.
        loaded.Add((1, 0));
        loaded.SaveToJson();
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Single(ColorSaveData.Load(3, new ColorSaveData()).posList);
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_of_the_last_good_save()
    {
        var save = Save(4, (1, 0));
        save.SaveToJson();
        save.Add((1, 1));
        save.SaveToJson(); // the first save is now the backup
        // Writing straight to the main file leaves the backup as the second save made it.
        File.WriteAllText(FileOf(4), "{\"picID\":4,\"posList\":[{\"x\"");

        var loaded = ColorSaveData.Load(4, new ColorSaveData());

        // Only (1, 0) returns: (1, 1) was in the second save alone, so falling back loses whatever
        // the last save added.
        Assert.Equal(new ColorCellPos[] { new(1, 0) }, loaded.posList);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FileOf(4))!, "SaveData.json.corrupt-*"));
    }

    [Fact]
    public void Saved_pairs_outside_0_to_255_and_repeats_are_skipped_and_logged()
    {
        // Of six entries, 300, -1 and 256 fall outside the range and the second (2, 0) is a
        // repeat. That gives four warnings and leaves (2, 0) and (2, 1) in file order.
        WriteFile(5, "{\"picID\":5,\"posList\":[{\"x\":300,\"y\":1},{\"x\":2,\"y\":0},{\"x\":-1,\"y\":4},{\"x\":2,\"y\":256},{\"x\":2,\"y\":0},{\"x\":2,\"y\":1}]}");

        var loaded = ColorSaveData.Load(5, new ColorSaveData());

        Assert.Equal(new ColorCellPos[] { new(2, 0), new(2, 1) }, loaded.posList);
        Assert.Equal(4, LogLines.Count(l => l.level == LogLevel.Warning && l.text.Contains("picture 5", StringComparison.Ordinal)));
        Assert.False(loaded.IsCellFinish((300, 1)));
    }

    [Fact]
    public void Membership_follows_changes_made_to_the_list_from_outside()
    {
        var save = Save(1, (1, 0));
        Assert.True(save.Contains(1, 0));
        // Goes around Add on purpose: Contains has to notice both a pair appended to the list and,
        // below, a whole new list in its place.
        save.posList.Add(new ColorCellPos(2, 3));
        Assert.True(save.Contains(2, 3));
        save.posList = new List<ColorCellPos> { new(4, 4) };
        Assert.False(save.Contains(1, 0));
        Assert.True(save.Contains(4, 4));
        Assert.False(save.Add((4, 4)));
        // The 0 to 255 limit belongs to loading, not to Add: 400 is accepted, found, and then
        // refused as a repeat.
        Assert.True(save.Add((400, 4)));
        Assert.True(save.Contains(400, 4));
        Assert.False(save.Add((400, 4)));
    }

    [Fact]
    public void Counters_count_each_listed_pair_per_colour_clamped_to_its_regions_and_never_colour_0()
    {
        var table = ColorTable.FromJson(TableJson(new[] { 1, 2, 2 }, firstNumber: 0))!; // colours 0, 1, 2
        var counters = new ColorSaveTable();
        // Colour 0 is not counted, three entries for colour 2 are clamped to its 2 regions, colour
        // 1 gets one, and colour 9 is not in the table. The counts are therefore 0, 1 and 2.
        counters.Init(table, Save(1, (0, 0), (2, 0), (2, 0), (2, 0), (1, 1), (9, 0)));

        Assert.Equal(new[] { 0, 1, 2 }, counters.roomStateList.Select(s => s.num));
        Assert.Equal(new[] { 0, 1, 2 }, counters.roomStateList.Select(s => s.finishedCount));
        Assert.Equal(new[] { 1, 2, 2 }, counters.roomStateList.Select(s => s.cellCount));
        Assert.True(counters.IsFinish(2));
        Assert.False(counters.IsFinish(1));
        Assert.False(counters.IsFinish(9));

        counters.AddFinishCount(0);
        Assert.Equal(0, counters.GetRoomState(0).finishedCount);
        counters.AddFinishCount(1);
        Assert.True(counters.IsFinish(1));
        counters.AddFinishCount(1); // no upper bound when adding
        Assert.Equal(3, counters.GetRoomState(1).finishedCount);

        // An unknown number yields a zeroed state and a log line, not null, and that state is not
        // added to the list.
        var missing = counters.GetRoomState(9);
        Assert.Equal(0, missing.num);
        Assert.Equal(0, missing.cellCount);
        Assert.Contains(LogLines, l => l.text == "[EnterGame] ColorRoomState not found num 9");
        Assert.DoesNotContain(missing, counters.roomStateList);

        counters.AddFinishRoom(0);
        Assert.Equal(0, counters.GetRoomState(0).finishedCount);
    }

    [Fact]
    public void Setting_a_finish_count_fills_the_first_regions_in_table_order()
    {
        var table = Table(new[] { 3, 4, 2 });
        var save = Save(1, (3, 1));
        // Five is spent in table order: all 3 regions of colour 1, then the first 2 of colour 2.
        // The earlier pair (3, 1) is replaced, not kept.
        save.SetFinishCount(table, 5);
        Assert.Equal(new ColorCellPos[] { new(1, 0), new(1, 1), new(1, 2), new(2, 0), new(2, 1) }, save.posList);
        Assert.False(save.Contains(3, 1));

        var counters = new ColorSaveTable();
        counters.SetFinishCount(table, 5);
        Assert.Equal(new[] { 3, 2, 0 }, counters.roomStateList.Select(s => s.finishedCount));

        // 99 exceeds the 3 + 4 + 2 regions, so the record stops at 9.
        save.SetFinishCount(table, 99);
        Assert.Equal(9, save.posList.Count);
    }

    [Fact]
    public void The_next_colour_to_offer_skips_finished_colours_forward_then_backward()
    {
        var table = Table(new[] { 2, 2, 2, 2 });
        var counters = new ColorSaveTable();
        counters.Init(table, Save(1, (3, 0), (3, 1), (4, 0), (4, 1)));

        // With colours 3 and 4 full, the near search answers 2, while the two searches below
        // answer 1, the lowest open colour.
        Assert.Equal(2, counters.GetNearNoFillColorNumber(2));
        Assert.Equal(1, counters.GetFirstNotFilledColorNumber());
        Assert.Equal(1, counters.GetNoFillFinishMinColorNumber());

        counters.AddFinishRoom(1);
        counters.AddFinishRoom(2);
        // With nothing left open the searches signal it differently: -1 from the near search, 0
        // from the first-open one. Starts outside the table also give -1 here.
        Assert.Equal(-1, counters.GetNearNoFillColorNumber(2));
        Assert.Equal(0, counters.GetFirstNotFilledColorNumber());
        Assert.Equal(-1, counters.GetNearNoFillColorNumber(-3));
        Assert.Equal(-1, counters.GetNearNoFillColorNumber(40));
    }

    [Fact]
    public void A_colour_without_regions_is_never_finished_and_is_offered_first()
    {
        var counters = new ColorSaveTable();
        // Colours 1 and 2 are full and colour 3 has no regions. Comparing counts alone would call
        // 0 of 0 finished, so this case needs its own rule.
        counters.Init(Table(new[] { 1, 1, 0 }), Save(1, (1, 0), (2, 0)));
        Assert.Equal(3, counters.GetFirstNotFilledColorNumber());
        Assert.False(counters.IsFinish(3));
        Assert.Equal(3, counters.GetNearNoFillColorNumber(0));
    }

    [Fact]
    public void A_colour_is_found_by_similarity_to_the_first_colour_within_5()
    {
        var table = Table(new[] { 1, 1, 1, 1, 1 });
        var counters = new ColorSaveTable();
        counters.Init(table, new ColorSaveData());
        var target = counters.GetRoomState(5).color;
        // Walk away from colour 5 in blue until the distance is just under 5.
        var labTarget = ColoringUtils.ToLab(target);
        var near = target;
        // The loop has no condition of its own: it ends when the distance lands between 4.85 and
        // 5, or fails once it reaches 5. The step is small so that the window is not jumped over.
        for (var step = 0.0005f; ; near.B -= step)
        {
            var lab = ColoringUtils.ToLab(near);
            var d = Math.Sqrt(Math.Pow(lab.L - labTarget.L, 2) + Math.Pow(lab.a - labTarget.a, 2) + Math.Pow(lab.b - labTarget.b, 2));
            if (d > 4.85 && d < 5) break;
            Assert.True(d < 5, "overshot the distance window");
        }
        Assert.Equal(5, counters.GetNumberByColor(near));
        // 0 means that no colour is close enough; the table's numbers start at 1.
        Assert.Equal(0, counters.GetNumberByColor(new Color(0.5f, 0.9f, 0.1f)));
    }

    [Fact]
    public void The_fill_table_keeps_regions_in_list_order_and_names_the_next_open_one()
    {
        var table = Table(new[] { 3, 2 });
        var fill = new PaintingDataTable();
        // Indexed by colour number, then region index.
        var grid = new bool[256, 256];
        grid[1, 0] = true;
        grid[2, 0] = true;
        grid[2, 1] = true;
        fill.InitData(grid, table);

        Assert.Equal(2, fill.colorCellInfos.Count);
        var first = fill.colorCellInfos[0];
        Assert.Equal((1, 3, 1), (first.num, first.totalCount, first.fillCount));
        Assert.Equal(Color.Hex("E63946"), first.color);
        Assert.Equal((11, 20), first.colorNumberInfos[1].center);
        Assert.Equal(4, first.colorNumberInfos[1].radius);
        // Region 0 of colour 1 is filled, so region 1 is next. Null covers both a colour with
        // every region filled and a number missing from the table.
        Assert.Equal(1, fill.GetNextColorNumber(1)!.roomIndex);
        Assert.Null(fill.GetNextColorNumber(2));
        Assert.Null(fill.GetNextColorNumber(7));

        fill.SetFillState(1, 1);
        // Region 9 and colour 8 do not exist; both calls must pass without effect.
        fill.SetFillState(1, 9);
        fill.SetFillState(8, 0);
        Assert.Equal(2, fill.GetNextColorNumber(1)!.roomIndex);
        // SetFillState marks the region but leaves fillCount as InitData set it, so the count is
        // still 1 with two regions filled.
        Assert.Equal(1, first.fillCount);

        // The same table built from a progress record.
        fill.InitData(Save(1, (1, 2), (2, 1)), table);
        // A second InitData replaces the earlier state: regions 0 and 1 of colour 1 are open
        // again.
        Assert.Equal(new[] { false, false, true }, fill.colorCellInfos[0].colorNumberInfos.Select(r => r.isFill));
        Assert.Equal(new[] { false, true }, fill.colorCellInfos[1].colorNumberInfos.Select(r => r.isFill));
    }

    [Fact]
    public void A_colour_whose_hex_does_not_parse_is_logged_and_keeps_the_previous_colour()
    {
        var table = Table(new[] { 1, 1, 1 });
        table.roomList[0].hex = "nothex";
        table.roomList[2].hex = "12";
        var fill = new PaintingDataTable();
        fill.InitData(new ColorSaveData(), table);

        // The first entry has no earlier colour to keep and ends up white; the third keeps the
        // colour parsed for the second.
        Assert.Equal(Color.White, fill.colorCellInfos[0].color);
        Assert.Equal(Color.Hex(Hexes[1]), fill.colorCellInfos[2].color);
        Assert.Contains(LogLines, l => l.text == "[TryParseHtmlString] TryParseHtmlString faise:nothex");
        Assert.Contains(LogLines, l => l.text == "[TryParseHtmlString] TryParseHtmlString faise:12");
    }
}
