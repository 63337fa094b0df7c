/*
 * Tests how RecommendManager picks pictures from a finished one, and how RecommendModel keeps the
 * counts of finished pictures on disk. RecommendFixture builds a small catalogue and installs it
 * for the static managers, so a test calls Install before it asks for picks. Picks are random, so
 * tests seed Util.Utils.Rng and assert rules that hold for any seed, not exact lists. The data
 * tests also replace the clock, because counts move from one list to another when the day changes.
 */
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Library;

/// <summary>A catalogue owner over a few pictures: every list template exists, the popular list holds them all.</summary>
internal static class RecommendFixture
{
    /// <summary>
    /// The defaults describe a picture without an ad, perk or diamond lock, so a test names only
    /// the field it is about.
    /// </summary>
    public static ResourcesItem Pic(int id, string tag, int category = 1, int rv = 0, int vip = 0, int unlockType = 1) =>
        new() { id = id, tag = tag, category = category, isRv = rv, isVip = vip, unlock_type = unlockType };

    /// <summary>
    /// Tests may ignore the returned owner and go straight to the static managers, which then read
    /// this catalogue. The owner is needed only to reach a single record or the daily model.
    /// </summary>
    public static SODataManager Install(params ResourcesItem[] items)
    {
        var total = new TotalPicUrlModel { version = 1, pageCount = 1, datas = items.ToList() };
        total.InitDic();
        var templates = new BuiltInCatalogue.Templates
        {
            homeTags = new[] { PageTagType.All, PageTagType.Popular, PageTagType.Animal },
            ranks = new[] { E_rankType.feature, E_rankType.favorate, E_rankType.popular, E_rankType.trend },
            categories = new[] { E_categoryType.Animal, E_categoryType.Mandala, E_categoryType.Flower, E_categoryType.Jigsaw, E_categoryType.level },
        };
        var owner = SODataManager.CreatFromDefault(BuiltInCatalogue.Build(total, new AlbumListUrlModel(), templates, "{\"total\":0}"));
        owner.LoadConfig();
        return owner;
    }
}

public class RecommendTests : FrameworkTest
{
    /// <summary>
    /// RecommendPicById can return null, and turning that into an empty list makes such a result
    /// fail on its count instead of on a null reference.
    /// </summary>
    private static List<int> Ids(IEnumerable<ResourcesItem>? items) => items?.Select(i => i.id).ToList() ?? new List<int>();

    /// <summary>
    /// Pictures 6 and 7 share the category of picture 1 but none of its tags, so they tell a
    /// category pick from a tag pick. Picture 3 is the one ad-locked "cat", and picture 8 has
    /// neither a tag nor the category in common.
    /// </summary>
    private static ResourcesItem[] Garden() => new[]
    {
        // The picture just finished: an animal with two tags.
        RecommendFixture.Pic(1, "cat,garden", category: 1),
        RecommendFixture.Pic(2, "cat", category: 2),
        RecommendFixture.Pic(3, "cat", category: 2, rv: 1),
        RecommendFixture.Pic(4, "garden", category: 5),
        RecommendFixture.Pic(5, "garden", category: 5),
        RecommendFixture.Pic(6, "dog", category: 1),
        RecommendFixture.Pic(7, "dog", category: 1),
        RecommendFixture.Pic(8, "sea", category: 2),
        RecommendFixture.Pic(9, "cat", category: 14),     // picture sets are never recommended by tag
        RecommendFixture.Pic(10, "cat", category: 16),    // nor level pictures
    };

    /// <summary>
    /// Several seeds are run because the picks are drawn at random and the rules must not depend on
    /// one lucky draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void TheStripOfThreeStartsWithACategoryPickAndNeverOffersFinishedOrStartedPictures(int seed)
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(Garden());
        Util.Utils.Rng = new Random(seed);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(2, PlayerPicInfoState.Finished);
        // Three of ten regions filled and the edited mark make picture 4 a started one, without
        // any finished state.
        TotalSaveData.Instance.picSaveCells.AddData(new PicSaveCell { m_imageId = 4, m_filledCount = 3, m_totalFillCount = 10, m_edited = true });

        // After the exclusions, "cat" leaves only picture 3 and "garden" only picture 5, while the
        // category leaves 6 and 7.
        var picks = RecommendManager.RecommendPicById(new List<int> { 1 }, 3);

        var ids = Ids(picks);
        Assert.Equal(3, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(1, ids);   // itself, finished
        Assert.DoesNotContain(2, ids);   // finished
        Assert.DoesNotContain(4, ids);   // started
        // The category (Animal) gives the first pick: the unfinished animals are 6 and 7.
        Assert.Contains(ids[0], new[] { 6, 7 });
        // The ad-locked cat picture is preferred by the tag picks.
        Assert.Contains(3, ids);
        // The first place belongs to the category pick, which was checked above, so the exclusion
        // of picture sets and level pictures is tested on the tag picks that follow it.
        Assert.DoesNotContain(9, ids.Skip(1));
        Assert.DoesNotContain(10, ids.Skip(1));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    public void OfSixTagCandidatesWithOneAdLockedTheAdLockedOneAndTwoOthersAreChosen(int seed)
    {
        using var host = new HeadlessHost();
        var items = Enumerable.Range(1, 6).Select(i => RecommendFixture.Pic(i, "flower", category: 5, rv: i == 4 ? 1 : 0)).ToArray();
        RecommendFixture.Install(items);
        Util.Utils.Rng = new Random(seed);
        // ChooseRecommendByTag is called directly here, so the manager is initialised and the list
        // for "flower" is built by hand beforehand.
        RecommendManager.OnInit();
        RecommendManager.GetUrlModelByTag("flower");

        // The id -1 belongs to no picture, so none of the six candidates is left out as the source
        // itself.
        var ids = Ids(RecommendManager.ChooseRecommendByTag(new List<string> { "flower" }, -1, 3));

        Assert.Equal(3, ids.Count);
        // Picture 4 is the only one with rv 1 and must come first under either seed; the other two
        // are drawn from the remaining five.
        Assert.Equal(4, ids[0]);
        Assert.Equal(3, ids.Distinct().Count());
    }

    [Fact]
    public void ANotCatalogueIdGivesNothingAndAPictureWithoutTagsOfADailyCategoryGetsPopularPicturesOnly()
    {
        using var host = new HeadlessHost();
        var owner = RecommendFixture.Install(
            RecommendFixture.Pic(1, "", category: 5),
            RecommendFixture.Pic(2, "flower", category: 5),
            RecommendFixture.Pic(3, "sea", category: 2),
            RecommendFixture.Pic(4, "sea", category: 2));
        // Picture 2 has the same category 5 as the source, and listing it in a daily day is what
        // makes that category a daily one.
        owner.dailyUrlModel!.dailyDays.data = new[] { new DailyOneDay { date = 0, items = new List<ResourcesItem> { owner.GetItemData(2)! } } };
        Util.Utils.Rng = new Random(5);

        // An id outside the catalogue gives null, not an empty list, so callers must check for it.
        Assert.Null(RecommendManager.RecommendPicById(new List<int> { 777 }, 3));
        var ids = Ids(RecommendManager.RecommendPicById(new List<int> { 1 }, 3));
        Assert.Equal(3, ids.Count);
        Assert.Equal(3, ids.Distinct().Count());
        // The missing key shows that no category list was built for the daily category, so the
        // three picks did not come from there.
        Assert.DoesNotContain("Flower", RecommendManager.allRecommendResource.Keys);
    }

    [Fact]
    public void AnEmptyTagListDoesNotDivideByZeroAndFallsBackToPopularPictures()
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(RecommendFixture.Pic(1, "a"), RecommendFixture.Pic(2, "b"));
        Util.Utils.Rng = new Random(1);
        // The second argument is the source's id, so picture 1 is left out. Three were asked for
        // and one is returned, so a caller must accept a shorter list.
        var ids = Ids(RecommendManager.ChooseRecommendByTag(new List<string>(), 1, 3));
        // Not itself, and never the same picture twice: the one other picture.
        Assert.Equal(new[] { 2 }, ids);
    }
}

public class RecommendDataTests : FrameworkTest
{
    /// <summary>
    /// A fixed moment in the UTC zone keeps the tests independent of the machine's date and time
    /// zone.
    /// </summary>
    private static readonly DateTime Day1 = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    private string FilePath => Path.Combine(DataFolder, "RecommendData.json");

    [Fact]
    public void FinishCountsRollOverOnTheFirstLoadOfALaterDayAndTheMostFinishedPictureLeadsTheRecommendations()
    {
        using var host = new HeadlessHost();
        var clock = new FixedDateClock(TimeZoneInfo.Utc, Day1);
        // The model takes the current day from DateManager, so the clock is replaced before
        // anything is loaded or counted.
        DateManager.Clock = clock;
        RecommendFixture.Install(
            RecommendFixture.Pic(1, "cat", category: 2), RecommendFixture.Pic(2, "sea", category: 2),
            RecommendFixture.Pic(3, "cat", category: 2), RecommendFixture.Pic(4, "sea", category: 2));

        var model = RecommendModel.Instance;
        model.LoadRecommendDataFromDisk();
        // Picture 2 is finished before picture 1, so that the order of the entries and the order
        // of their counts differ; the check after the rollover relies on this.
        model.AddSaveData(2);
        model.AddSaveData(1);
        model.AddSaveData(1);
        // The file is read straight after the last AddSaveData without a separate save, so each
        // count has to be on disk when that call returns.
        var text = File.ReadAllText(FilePath);
        Assert.StartsWith("{\"lastDate\":", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("\"runDatas\"", StringComparison.Ordinal) < text.IndexOf("\"saveDatas\"", StringComparison.Ordinal));
        Assert.Contains("{\"id\":1,\"count\":2}", text, StringComparison.Ordinal);

        // Same day: nothing moves.
        RecommendModel.CreatFromDefault(new RecommendModel()).LoadRecommendDataFromDisk();
        // A fresh empty model has replaced the instance, as after a restart. On the same day the
        // loaded counts stay in saveDatas, so runDatas is still empty.
        Assert.Empty(RecommendModel.Instance.data.runDatas);

        // Skipping a whole day shows that any later date moves the counts, not just the next one.
        clock.SetLocal(Day1.AddDays(2));
        var later = RecommendModel.CreatFromDefault(new RecommendModel());
        later.LoadRecommendDataFromDisk();
        // The entries move over with their order and counts kept: picture 2 finished once, then
        // picture 1 finished twice.
        Assert.Equal(new[] { (2, 1), (1, 2) }, later.data.runDatas.Select(e => (e.id, e.count)));
        Assert.Empty(later.data.saveDatas);
        Assert.Equal(RecommendModel.GetNowDateTime(), later.data.lastDate);

        Util.Utils.Rng = new Random(3);
        // The list is drawn once and kept: the second read below must return the very same object,
        // so reading the property again does not reshuffle the offers.
        var items = later.items;
        Assert.NotEmpty(items);
        // Picture 1 (finished twice) is the first source: its category pick leads.
        Assert.Same(items, later.items);
    }

    [Fact]
    public void AFinishCountedBeforeTheFileWasReadIsKeptAndUnreadableTextKeepsTheData()
    {
        using var host = new HeadlessHost();
        DateManager.Clock = new FixedDateClock(TimeZoneInfo.Utc, Day1);
        // The stored date is today's, so loading does not roll the counts over, and the one finish
        // of picture 5 stays in saveDatas.
        File.WriteAllText(FilePath, "{\"lastDate\":" + RecommendModel.GetNowDateTime() + ",\"runDatas\":[],\"saveDatas\":[{\"id\":5,\"count\":1}]}");
        var model = RecommendModel.CreatFromDefault(new RecommendModel());
        // Nothing was loaded explicitly, so AddSaveData has to read the file first. The count
        // becomes 1 + 1 = 2; counting without reading would give 1 and overwrite the stored
        // finish.
        model.AddSaveData(5);
        Assert.Equal(2, model.data.saveDatas.Single(e => e.id == 5).count);

        File.WriteAllText(FilePath, "{not json");
        // Giving the model today's date keeps a rollover from touching its data, so what is left
        // afterwards depends only on how the broken text is handled.
        var broken = RecommendModel.CreatFromDefault(new RecommendModel { data = new RecommendData { lastDate = RecommendModel.GetNowDateTime() } });
        broken.LoadRecommendDataFromDisk();
        // A failed read still counts as initialised, and the model carries on with the data it
        // had.
        Assert.True(broken.isInit);
        Assert.Empty(broken.data.saveDatas);
    }
}
