/*
 * Checks the story albums: diamond and chest rewards, the state of each chapter, and the record
 * file that keeps them. StoryRewards computes amounts and states, and StoryModel applies them,
 * pays the wallets and saves every change. LoadRecommendDataFromDisk must run before changes reach
 * the file, which most tests do through Loaded. To check what was really stored, a test resets the
 * singletons, sets the data path again and loads anew. Rewards are compared with balances read
 * beforehand.
 */
using Newtonsoft.Json.Linq;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Story;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Engagement;

/// <summary>
/// The numbers in these tests are tied together: an album of 5 pictures is worth 120 diamonds,
/// split into 24 free and 96 for the rest.
/// </summary>
public class StoryTests : FrameworkTest
{
    /// <summary>
    /// Returns the shared model after reading its file. Without this read the model does not write
    /// its changes to disk.
    /// </summary>
    private static StoryModel Loaded()
    {
        var model = StoryModel.Instance;
        model.LoadRecommendDataFromDisk();
        return model;
    }

    /// <summary>
    /// The total is 20 for each picture plus 20, and a fifth of it is free: 5 pictures give 120,
    /// then 24 and 96. The two parts have to add up to the total, or a player would gain or lose
    /// diamonds by the order of claims.
    /// </summary>
    [Theory]
    // pictures, total, free part, rest after the free part
    [InlineData(1, 40, 8, 32)]
    [InlineData(4, 100, 20, 80)]
    [InlineData(5, 120, 24, 96)]
    [InlineData(12, 260, 52, 208)]
    [InlineData(0, 20, 4, 16)]
    public void AnAlbumOfNPicturesGives20nPlus20DiamondsSplitTwentyEighty(int pictures, int total, int free, int rest)
    {
        Assert.Equal(total, StoryRewards.TotalDiamonds(pictures));
        Assert.Equal(free, StoryRewards.FreeDiamonds(total));
        Assert.Equal(rest, StoryRewards.RestDiamonds(total));
        Assert.Equal(total, free + rest);
        // Halves go to the even neighbour.
        Assert.Equal(2, StoryRewards.Round(2.5));
        Assert.Equal(4, StoryRewards.Round(3.5));
    }

    /// <summary>
    /// For album 7 the free part is taken first, so the ad pays only the remaining 96. For album 8
    /// the ad comes first and pays all 120 in one go. Both orders end at the same sum.
    /// </summary>
    [Fact]
    public void FreePartThenRewardedGivesTheTotalAndRewardedFirstGivesTheWholeTotal()
    {
        using var host = new HeadlessHost();
        var story = Loaded();
        var wallet = SeasonTaskModel.Instance;
        var before = wallet.diamondCount.Value;

        Assert.Equal(24, story.FetchDiamondReward(7, FetchDiamondType.Free, 120));
        Assert.Equal(96, story.FetchDiamondReward(7, FetchDiamondType.Rv, 120));
        Assert.Equal(before + 120, wallet.diamondCount.Value);
        Assert.Equal(120, story.FetchDiamondReward(8, FetchDiamondType.Rv, 120));
        Assert.True(story.GetStoryData(8).isFetchAllDiamond);
        // Taking everything by ad sets only the flag for the whole amount; the free flag keeps
        // meaning that the free part was claimed separately.
        Assert.False(story.GetStoryData(8).isFetchFreeDiamond);
        Assert.Equal(before + 240, wallet.diamondCount.Value);
    }

    /// <summary>
    /// The rows show the order of the checks. A chapter up to the finished count is Unlock, one
    /// that is not the next is Lock even with the perk, and only then do the ad unlock, the perk
    /// and the switch decide between free and by ad.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool, CaptureUnlockState> Chapters => new()
    {
        // chapter in view, finished, next, rewarded-unlocked, unlock perk, ad unlocks on → state
        { 1, 0, 1, false, false, true, CaptureUnlockState.FreeUnLock },   // chapter 1 is always free
        { 2, 1, 2, false, false, true, CaptureUnlockState.RvUnLock },     // later chapters need an ad
        { 2, 1, 2, true, false, true, CaptureUnlockState.FreeUnLock },    // unlocked by an ad before
        { 2, 1, 2, false, true, true, CaptureUnlockState.FreeUnLock },    // the unlocked-pictures perk
        { 2, 1, 2, false, false, false, CaptureUnlockState.FreeUnLock },  // "story_unlock_rv" 0
        { 3, 1, 2, false, true, false, CaptureUnlockState.Lock },         // only the next chapter plays
        { 1, 1, 2, false, false, true, CaptureUnlockState.Unlock },       // finished
        { 2, 3, 4, false, false, true, CaptureUnlockState.Unlock },
        { 3, 2, 2, false, false, true, CaptureUnlockState.Lock },         // after viewing an earlier chapter
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void TheChapterInViewIsFinishedPlayableFreeOrByAdOrLocked(int current, int finished, int next, bool rv, bool perk, bool byAd,
        CaptureUnlockState expected) =>
        Assert.Equal(expected, StoryRewards.ChapterState(current, finished, next, rv, perk, byAd));

    /// <summary>
    /// This overload looks the inputs up itself, so the test changes one source at a time: the
    /// stored ad unlocks, the VIP flag and the remote setting.
    /// </summary>
    [Fact]
    public void TheChapterStateReadsTheAdUnlocksThePerkAndTheRemoteSwitch()
    {
        using var host = new HeadlessHost();
        var story = Loaded();
        // Chapters count from 1 while this array starts at 0, so chapter 2 is picture 12.
        // Unlocking 12 therefore frees chapter 2 and leaves chapter 3, picture 13, behind an ad.
        var ids = new[] { 11, 12, 13 };
        VIPManager.Instance.SetFlags(VipFlag.None);
        GameConfig.story_unlock_rv = 1;
        Assert.Equal(CaptureUnlockState.RvUnLock, StoryRewards.ChapterState(5, ids, 2, 1, 2));
        story.OnRvUnlock(5, 12);
        // A repeated unlock must not add the picture a second time, as the list below holds a
        // single 12.
        story.OnRvUnlock(5, 12);
        Assert.Equal(new[] { 12 }, story.GetStoryData(5).rvUnlockCaptureList);
        Assert.Equal(CaptureUnlockState.FreeUnLock, StoryRewards.ChapterState(5, ids, 2, 1, 2));
        Assert.Equal(CaptureUnlockState.RvUnLock, StoryRewards.ChapterState(5, ids, 3, 2, 3));
        VIPManager.Instance.SetFlags(VipFlag.isUnlockImage);
        Assert.Equal(CaptureUnlockState.FreeUnLock, StoryRewards.ChapterState(5, ids, 3, 2, 3));
        VIPManager.Instance.SetFlags(VipFlag.None);
        GameConfig.story_unlock_rv = 0;
        Assert.Equal(CaptureUnlockState.FreeUnLock, StoryRewards.ChapterState(5, ids, 3, 2, 3));
        Assert.Equal(CaptureUnlockState.Lock, StoryRewards.ChapterState(5, ids, 4, 2, 3)); // outside the album
    }

    [Fact]
    public void FinishedChaptersOnlyRiseAndAPictureOutsideTheAlbumChangesNothing()
    {
        using var host = new HeadlessHost();
        var story = Loaded();
        // The second argument is the picture's index from 0, so index 2 records 3 finished
        // chapters.
        story.RecordFinishedChapter(3, 2);
        Assert.Equal(3, story.GetStoryData(3).unlockCaptureNum);
        // Text and write time are both kept, since a needless save with the same content would
        // change only the time.
        var written = File.GetLastWriteTimeUtc(StoryModel.FilePath);
        var text = File.ReadAllText(StoryModel.FilePath);
        // Index 0 would mean 1 chapter and the next call asks for 2; both are below 3 and are
        // ignored. Index -1 is a picture that is not in the album.
        story.RecordFinishedChapter(3, 0);
        story.SetStoryUnlockNum(3, 2);
        story.RecordFinishedChapter(3, -1);
        Assert.Equal(3, story.GetStoryData(3).unlockCaptureNum);
        Assert.Equal(text, File.ReadAllText(StoryModel.FilePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(StoryModel.FilePath));
    }

    /// <summary>
    /// Guards the file format as well as the moment of writing: the property names are compared in
    /// order, so renaming, adding or moving a field fails here.
    /// </summary>
    [Fact]
    public void EveryChangeIsWrittenAtOnceInTheRecordsShapeAndNothingBeforeTheFileWasRead()
    {
        using var host = new HeadlessHost();
        var story = StoryModel.Instance;
        story.SetStoryUnlockNum(4, 2);
        Assert.False(File.Exists(StoryModel.FilePath)); // an early write cannot replace the stored file
        story.LoadRecommendDataFromDisk();

        // The same change as before the load, which this time must reach the file.
        story.SetStoryUnlockNum(4, 2);
        story.SetStoryRateScore(4, 4);
        story.OnAutoOpenRate(4);
        story.FetchReward(4, new StoryRewardData(StoryRewardType.Hint, 2, 1));

        var json = JObject.Parse(File.ReadAllText(StoryModel.FilePath));
        var album = (JObject)json["data"]!["4"]!;
        Assert.Equal(new[] { "albumId", "rateScore", "unlockCaptureNum", "storyRewardItems", "isFetchAllDiamond", "isFetchFreeDiamond",
            "isAutoOpenRate", "isAutoOpenReward", "rvUnlockCaptureList" }, album.Properties().Select(p => p.Name));
        Assert.Equal(2, (int)album["unlockCaptureNum"]!);
        Assert.Equal(4, (int)album["rateScore"]!);
        Assert.True((bool)album["isAutoOpenRate"]!);
        // The reward type is stored as a number, and Hint is 1. Reordering the enum would change
        // the meaning of saved records.
        Assert.Equal(1, (int)album["storyRewardItems"]![0]!["type"]!);
        Assert.Equal(1, (int)album["storyRewardItems"]![0]!["rewardIndex"]!);
        Assert.False(File.Exists(StoryModel.FilePath + AtomicTemp)); // written through a temporary file and renamed

        // Drops the model held in memory so that the values below can only come from the file. The
        // reset also makes it necessary to set the data path again before loading.
        FrameworkReset.ResetAll();
        Application.SetDataPath(DataFolder);
        var again = Loaded();
        Assert.Equal(2, again.GetStoryData(4).unlockCaptureNum);
        Assert.Equal(4, again.GetStoryData(4).rateScore);
        Assert.Single(again.GetStoryData(4).storyRewardItems);
    }

    private const string AtomicTemp = ".tmp";

    /// <summary>
    /// Two fallbacks in turn: a cut-off file with a good backup, then valid JSON of the wrong
    /// shape, an array, with no backup left.
    /// </summary>
    [Fact]
    public void ADamagedFileLeavesTheBackupOrAnEmptyRecordAndNothingCrashes()
    {
        using var host = new HeadlessHost();
        var story = Loaded();
        // Two saves are needed: the second moves the first, with the value 1, into the backup.
        story.SetStoryUnlockNum(9, 1);
        story.SetStoryUnlockNum(9, 2);
        File.WriteAllText(StoryModel.FilePath, "{\"data\":{\"9\":{\"unlockCaptureNum\":");
        FrameworkReset.ResetAll();
        Application.SetDataPath(DataFolder);
        Assert.Equal(1, Loaded().GetStoryData(9).unlockCaptureNum); // the write before the last one, from the backup

        File.WriteAllText(StoryModel.FilePath, "[1,2]");
        File.Delete(StoryModel.FilePath + ".bak");
        FrameworkReset.ResetAll();
        Application.SetDataPath(DataFolder);
        Assert.Equal(0, Loaded().GetStoryData(9).unlockCaptureNum);
    }

    /// <summary>
    /// The event is tied to a change of the score, so saving 3 stars twice reports a single rating.
    /// </summary>
    [Fact]
    public void RatingAgainWithTheSameStarsSendsNothing()
    {
        using var host = new HeadlessHost();
        var story = Loaded();
        story.SetStoryRateScore(2, 3);
        story.SetStoryRateScore(2, 3);
        Assert.Single(StatisticManager.Sent, e => e.Name == "album_rate");
    }

    /// <summary>
    /// With 5 pictures a roll of 0.7 gives the free 24 diamonds and 0.3 gives items, where the last
    /// argument picks the kind. The number of items is half the pictures rounded down, so 5 gives
    /// 2.
    /// </summary>
    [Fact]
    public void ATappedChestHoldsTheFreeDiamondsOrHalfTheAlbumInItems()
    {
        var diamonds = StoryRewards.TapChest(5, 2, 0.7, 1);
        Assert.Equal((StoryRewardType.Diamond, 24, 2), (diamonds.type, diamonds.count, diamonds.rewardIndex));
        var items = StoryRewards.TapChest(5, 0, 0.3, 3);
        Assert.Equal((StoryRewardType.Key, 2, 0), (items.type, items.count, items.rewardIndex));
        Assert.Equal(0, StoryRewards.TapChest(1, 0, 0.1, 2).count); // ⌊0.5⌋
    }

    /// <summary>
    /// Closed slots are filled from the lowest: the free diamonds if not yet taken, then the item
    /// pack if none was taken, then the other 96. After Diamond@1 the pack goes to slot 0 and the
    /// 96 to slot 2.
    /// </summary>
    public static TheoryData<string, string> RemainingChests => new()
    {
        // opened before (kind@slot), what the ad opens (kind:count@slot)
        { "", "Diamond:24@0,Bucket:2@1,Diamond:96@2" },
        { "Diamond@1", "Bucket:2@0,Diamond:96@2" },
        { "Hint@0", "Diamond:24@1,Diamond:96@2" },
        { "Key@2", "Diamond:24@0,Diamond:96@1" },
        { "Hint@0,Diamond@1", "" },
    };

    [Theory]
    [MemberData(nameof(RemainingChests))]
    public void TheAdOpensTheClosedChestsSoTheThreeHoldTheWholeTotalAndOneItemPack(string taken, string expected)
    {
        // The empty case is handled apart because splitting an empty string still yields one empty
        // element, which could not be parsed as kind and slot.
        var before = taken.Length == 0
            ? new List<StoryRewardData>()
            : taken.Split(',').Select(t => t.Split('@')).Select(p => new StoryRewardData(Enum.Parse<StoryRewardType>(p[0]), 1, int.Parse(p[1]))).ToList();
        var opened = StoryRewards.RemainingChests(5, before, 2);
        Assert.Equal(expected, string.Join(",", opened.Select(r => $"{r.type}:{r.count}@{r.rewardIndex}")));
    }

    /// <summary>
    /// Each kind has to reach its own stock: hints, buckets, keys and diamonds. Both the call with
    /// one reward and the call with a list are used.
    /// </summary>
    [Fact]
    public void TakenChestsPayIntoTheWalletsAndStocksAndAnEmptySequenceStillReportsTheAd()
    {
        using var host = new HeadlessHost();
        var story = Loaded();
        var hints = HintTwiceModel.Instance.HintCount;
        var buckets = PaintBucketModel.Instance.bucketCount.Value;
        var keys = SeasonTaskModel.Instance.keyCount.Value;
        var diamonds = SeasonTaskModel.Instance.diamondCount.Value;
        story.FetchReward(6, new StoryRewardData(StoryRewardType.Hint, 2, 0));
        story.FetchReward(6, new[] { new StoryRewardData(StoryRewardType.Diamond, 24, 1), new StoryRewardData(StoryRewardType.Bucket, 3, 2) });
        story.FetchReward(6, new StoryRewardData(StoryRewardType.Key, 1, 2));
        Assert.Equal(hints + 2, HintTwiceModel.Instance.HintCount);
        Assert.Equal(buckets + 3, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(keys + 1, SeasonTaskModel.Instance.keyCount.Value);
        Assert.Equal(diamonds + 24, SeasonTaskModel.Instance.diamondCount.Value);

        // The rewards above may have sent this event already, so only the increase is checked. An
        // empty list still sends one event but stores no chest.
        var rvEvents = StatisticManager.Sent.Count(e => e.Name == "album_reward");
        story.FetchReward(10, Array.Empty<StoryRewardData>());
        Assert.Equal(rvEvents + 1, StatisticManager.Sent.Count(e => e.Name == "album_reward"));
        Assert.Empty(story.GetStoryData(10).storyRewardItems);
    }
}
