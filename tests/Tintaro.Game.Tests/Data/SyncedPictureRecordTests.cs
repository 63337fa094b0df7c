/*
 * Checks how the player's picture record is kept: finished and unlocked ids, a stack of recent
 * tags with their weights, and ids already recommended. Each test starts a HeadlessHost first,
 * then drives the shared ServerPlayerPicInfoModel and looks at its Data, at the JSON file on disk,
 * or at both. Where a restart matters, FrameworkReset.ResetAll is called before LoadDataFromDisk,
 * so that the load has to work from the file. Tests that depend on pictures, categories or state
 * flags install a FixtureCatalogue before the model is loaded or queried.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

public class SyncedPictureRecordTests : FrameworkTest
{
    /// <summary>
    /// The name must match the "ServerPlayerPicInfo" key passed to DataManager, since tests write
    /// the file directly and read it back through LoadGraph, or the reverse.
    /// </summary>
    private string RecordFile => Path.Combine(DataFolder, "ServerPlayerPicInfo.json");

    /// <summary>
    /// Looked up on every use, so no test holds on to an instance across ResetAll.
    /// </summary>
    private static ServerPlayerPicInfoModel Model => ServerPlayerPicInfoModel.Instance;

    /// <summary>
    /// A cell counts as edited once anything is filled: Cell(44, 5, 10) is edited but only half
    /// done, while Cell(43, 10, 10) is complete.
    /// </summary>
    private static PicSaveCell Cell(int id, int filled, int total) =>
        new() { m_imageId = id, m_filledCount = filled, m_totalFillCount = total, m_edited = filled > 0 };

    [Fact]
    public void TheLocalFileHoldsTheFiveMembersInOrderAndTheServerFormOnlyTheLists()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Install();
        Model.LoadDataFromDisk();
        Model.SetPicInfoState(12, PlayerPicInfoState.Finished);
        Model.SetPicInfoState(7, PlayerPicInfoState.Unlocked);
        Model.AddTag("cat,dog");
        Model.AddTag("cat");
        // Added straight to the list, which schedules no save, so the explicit store below is what
        // puts 31 on disk.
        Model.Data.recommindFinishIds.Add(31);
        Model.StorePlayerPicData();

        // The stack is written top first: "cat,dog" leaves dog on top, then the second "cat" lifts
        // cat above it and raises its count to 2.
        Assert.Equal("{\"finished\":[\"12\"],\"unlock\":[\"7\"],\"tagStack\":[\"cat\",\"dog\"],\"recommandTagItems\":{\"cat\":2,\"dog\":1},\"recommindFinishIds\":[31]}",
            File.ReadAllText(RecordFile));
        Assert.Equal("{\"finished\":[\"12\"],\"unlock\":[\"7\"]}", EngineJson.ToJson(Model.Data));
        var fromServer = EngineJson.FromJson<ServerPlayerPicInfo>("{\"finished\":[\"3\"],\"unlock\":[],\"tagStack\":[\"x\"]}");
        Assert.Equal(new[] { "3" }, fromServer.finished);
        // The server form is ignored in reading as well as in writing, so the "x" sent in tagStack
        // is dropped.
        Assert.Empty(fromServer.tagStack);
    }

    [Fact]
    public void TheTagStackKeepsItsTopAcrossReloads()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Install();
        Model.LoadDataFromDisk();
        Model.AddTag("a,b,c");

        // An odd number of reloads matters: if loading pushed the entries in file order, each pass
        // would flip the stack, and an even number would hide it.
        for (var i = 0; i < 3; i++)
        {
            FrameworkReset.ResetAll();
            new FixtureCatalogue().Install();
            Model.LoadDataFromDisk();
        }

        Assert.Equal(new[] { "c", "b", "a" }, Model.Data.tagStack);
        Model.AddTag("b");
        Assert.Equal(new[] { "b", "c", "a" }, Model.Data.tagStack);
    }

    [Fact]
    public void FinishingTwiceAddsOnceAndWritesOnceAndUnfinishingAnAbsentIdWritesNothing()
    {
        using var host = new HeadlessHost();
        Model.SetPicInfoState(7, PlayerPicInfoState.Finished);
        var firstWrite = File.ReadAllText(RecordFile);

        Model.SetPicInfoState(7, PlayerPicInfoState.Finished);
        Model.SetPicInfoState(8, PlayerPicInfoState.UnFinished);

        Assert.Equal(new[] { "7" }, Model.Data.finished);
        // A second save would leave the previous version as .bak, so its absence shows that only
        // the first call wrote.
        Assert.False(File.Exists(RecordFile + ".bak"));
        Assert.Equal(firstWrite, File.ReadAllText(RecordFile));

        Model.SetPicInfoState(7, PlayerPicInfoState.UnFinished);
        Assert.Empty(DataManager.LoadGraph<ServerPlayerPicInfo>("ServerPlayerPicInfo")!.finished);
    }

    [Fact]
    public void EntriesAreComparedAsNumbersAndNonNumbersNeverMatch()
    {
        using var host = new HeadlessHost();
        // "007" parses to 7, whereas "x9" and the empty string are not numbers and so match no id.
        DataManager.SaveGraph("ServerPlayerPicInfo", new ServerPlayerPicInfo { finished = { "007", "x9", "" } });
        Model.LoadDataFromDisk();

        Assert.True(Model.IsFinishedById(7));
        Assert.False(Model.IsFinishedById(9));
        Model.SetPicInfoState(7, PlayerPicInfoState.Finished);
        // Still 3, because "007" already stands for 7 and no separate "7" is added; unfinishing 7
        // then removes that same entry.
        Assert.Equal(3, Model.GetFinishPicCount());
        Model.SetPicInfoState(7, PlayerPicInfoState.UnFinished);
        Assert.Equal(new[] { "x9", "" }, Model.Data.finished);
    }

    [Fact]
    public void ARecordWithMissingListsCountsThemAsEmpty()
    {
        using var host = new HeadlessHost();
        // Covers both kinds of gap: finished and tagStack are explicit nulls, while unlock is
        // absent altogether.
        File.WriteAllText(RecordFile, "{\"finished\":null,\"tagStack\":null}");

        Model.LoadDataFromDisk();

        Assert.Equal(0, Model.GetFinishPicCount());
        Assert.Null(Model.GetRecommandTags());
        Model.SetPicInfoState(4, PlayerPicInfoState.Unlocked);
        Assert.Equal(new[] { "4" }, Model.Data.unlock);
    }

    [Fact]
    public void WithoutAFileTheRecordIsRebuiltFromTheSummariesAndFlags()
    {
        using var host = new HeadlessHost();
        var catalogue = new FixtureCatalogue().Add(42, tag: "flower").Add(43).Install();
        var summaries = TotalSaveData.Instance.picSaveCells;
        summaries.AddData(Cell(43, 10, 10));
        summaries.AddData(Cell(100042, 300, 300)); // free colour: not a finish
        // Only 5 of 10 filled, so it must not be rebuilt as finished.
        summaries.AddData(Cell(44, 5, 10));
        summaries.AddData(Cell(42, 120, 120));
        catalogue.dataStore.SetStates(new[] { 9, 3 }, StateFlag.isWatchedRv, true);

        Model.LoadDataFromDisk();

        // Ids keep the order of the summaries, not numeric order; the unlocked ids likewise follow
        // the order in which their flags were set.
        Assert.Equal(new[] { "43", "42" }, Model.Data.finished);
        Assert.Equal(new[] { "9", "3" }, Model.Data.unlock);
        Assert.True(catalogue.dataStore.GetState(42, StateFlag.isRecoverPicInfo));
        Assert.True(catalogue.dataStore.GetState(43, StateFlag.isRecoverPicInfo));
        Assert.False(catalogue.dataStore.GetState(100042, StateFlag.isRecoverPicInfo));
        // Finished pictures seed the tag weights, and the rebuilt record is on disk at once.
        Assert.Equal(new[] { "flower" }, Model.Data.tagStack);
        Assert.Equal(new[] { "43", "42" }, DataManager.LoadGraph<ServerPlayerPicInfo>("ServerPlayerPicInfo")!.finished);
    }

    [Fact]
    public void ADamagedFileFallsBackToTheBackupBeforeRebuilding()
    {
        using var host = new HeadlessHost();
        Model.LoadDataFromDisk();
        Model.SetPicInfoState(1, PlayerPicInfoState.Finished);
        // This save pushes the version holding only "1" into the backup, which is what the load
        // below recovers; picture 2 is lost with the damaged file.
        Model.SetPicInfoState(2, PlayerPicInfoState.Finished);
        File.WriteAllText(RecordFile, "{\"finished\":[\"1\",");
        FrameworkReset.ResetAll();

        Model.LoadDataFromDisk();

        Assert.Equal(new[] { "1" }, Model.Data.finished);
        // The unreadable file is kept under a new name instead of being overwritten.
        Assert.Single(Directory.GetFiles(DataFolder, "ServerPlayerPicInfo.json.corrupt-*"));
    }

    [Fact]
    public void CategoryQueriesUseTheCatalogue()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Add(1, category: 5).Add(2, category: 5).Add(3, category: 7).Install();
        Model.SetPicInfoState(1, PlayerPicInfoState.Finished);
        Model.SetPicInfoState(3, PlayerPicInfoState.Finished);
        // 99 is not in the catalogue, so it stays in the record but is left out of the finished
        // ids and images.
        Model.SetPicInfoState(99, PlayerPicInfoState.Finished);

        Assert.Equal(new[] { 1, 3 }, Model.GetFinishedImageIds());
        Assert.Equal(new[] { 1, 3 }, Model.GetFinishedImages().Select(i => i.id));
        Assert.Equal(1, Model.GetFinishedImageCountByCategory(5));
        Assert.False(Model.GetIsAllFinishedImageCountByCategory(5));
        Assert.True(Model.GetIsAllFinishedImageCountByCategory(7));
        // Category 8 has no pictures, and an empty category does not count as all finished.
        Assert.False(Model.GetIsAllFinishedImageCountByCategory(8));
        Assert.True(Model.GetIsFinishedImageOneByCategory(5));
        Assert.False(Model.GetIsFinishedImageOneByCategory(8));
    }

    /// <summary>
    /// Case one drops bird, the lightest of four. In case two, map order gives cat before dog
    /// although dog is on top of the stack. In case three, a factor of 10 lifts bird from last to
    /// first. In case four, texture and firstday are left out despite their high counts.
    /// </summary>
    [Theory]
    [InlineData("cat=5,dog=2,bird=1,fish=4", "", "cat,fish,dog")]
    [InlineData("cat=1,dog=1", "", "cat,dog")]
    [InlineData("cat=5,dog=2,bird=1,fish=4", "bird=10", "bird,cat,fish")]
    [InlineData("cat=5,texture=9,dog=2,firstday=8", "", "cat,dog")]
    public void RecommendedTagsAreTheThreeHeaviestOrAllInMapOrder(string counts, string factors, string expected)
    {
        using var host = new HeadlessHost();
        foreach (var pair in factors.Split(',', StringSplitOptions.RemoveEmptyEntries))
            GameConfig.RecValue[pair.Split('=')[0]] = float.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var pair in counts.Split(','))
        {
            var (tag, n) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            // Set directly because AddTag raises a count by only one per call; the stack is filled
            // too, so both hold the same tags.
            Model.Data.recommandTagItems[tag] = n;
            Model.Data.tagStack.Push(tag);
        }

        Assert.Equal(expected.Split(','), Model.GetRecommandTags());
    }

    [Fact]
    public void AddingTagsCountsRepeatsAndMovesThemOnTop()
    {
        using var host = new HeadlessHost();
        Model.AddTag("cat,dog");
        Model.AddTag("cat");
        // An empty string adds no tag, which the stack count of 2 below confirms.
        Model.AddTag("");

        Assert.Equal(2, Model.Data.recommandTagItems["cat"]);
        Assert.Equal(1, Model.Data.recommandTagItems["dog"]);
        Assert.Equal("cat", Model.Data.tagStack.Peek());
        Assert.Equal(2, Model.Data.tagStack.Count);
        // With no factor set for cat, the weight is simply its count.
        Assert.Equal(2f, Model.GetTagWeight("cat"));
    }

    [Fact]
    public void ShownRecommendationsAreSavedThreeSecondsAfterTheFirstOfAWindow()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // With no file present, loading writes a fresh record, so Stored has something to read
        // before the first delayed save.
        Model.LoadDataFromDisk();
        bool Stored(int id) => DataManager.LoadGraph<ServerPlayerPicInfo>("ServerPlayerPicInfo")!.recommindFinishIds.Contains(id);

        Model.AddRecommandId(1);
        host.StepSeconds(1f);
        Model.AddRecommandId(2);
        Model.AddRecommandId(2);
        host.StepSeconds(1.8f);
        // 2.8 seconds after id 1. The save comes by 3.1, so adding id 2 at 1.0 did not restart the
        // wait; a restart would have delayed it to 4.0.
        Assert.False(Stored(1));
        host.StepSeconds(0.3f);
        Assert.True(Stored(1));
        Assert.True(Stored(2)); // the change made while the save waited goes with it

        host.StepSeconds(1.9f); // five seconds after the first
        // Opens a new window at 5.0 seconds, so id 3 is still unsaved at 7.9 and saved by 8.1.
        Model.AddRecommandId(3);
        host.StepSeconds(2.9f);
        Assert.False(Stored(3));
        host.StepSeconds(0.2f);
        Assert.True(Stored(3));
        Assert.False(Model.IsAgreeRecommand(3));

        // Clears the shown ids and saves without waiting: no time is stepped before the file is
        // checked.
        Model.RemoveRecommandId();
        Assert.True(Model.IsAgreeRecommand(3));
        Assert.False(Stored(3));
    }
}
