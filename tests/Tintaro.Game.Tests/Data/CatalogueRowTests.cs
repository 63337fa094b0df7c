/*
 * Checks how picture lists become the rows a page shows: pairs of pictures, one row for a picture
 * set, and an album row for players with tags. FillDatas first turns a list's ids into the
 * catalogue's records, then GetUnitDatas builds the rows or hands back those it kept. The result
 * also depends on shared state, namely the hide setting, the finished marks, the player's tags and
 * static GameConfig values, so tests set these before building. Describe writes rows as short
 * text, so that a whole layout fits in one comparison.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Data;

public class CatalogueRowTests : CatalogueTest
{
    /// <summary>Rows written as text: "1,2" a pair, "J7:4,2" a picture-set row, "A55" an album row.</summary>
    private static string Describe(List<UnitData> rows) => string.Join(" | ", rows.Select(r => r.dataType switch
    {
        UnitDataType.Jigsaw => $"J{r.jigsawId}:" + string.Join(",", r.datas.Select(d => d.id)),
        UnitDataType.Album => "A" + r.albumsViewItemData!.id,
        _ => string.Join(",", r.datas.Select(d => d.id)),
    }));

    /// <summary>
    /// A set's row stands where its first part turns up, and its parts are sorted by index. In the
    /// second case part 2 (index 2) opens the row after picture 1, part 4 (index 1) is pulled
    /// forward to give "J7:4,2", and 1 and 3 stay alone because the set row splits the pair.
    /// </summary>
    public static TheoryData<ResourcesItem[], string> RowCases => new()
    {
        { new[] { Item(1), Item(2), Item(3), Item(4), Item(5) }, "1,2 | 3,4 | 5" },
        { new[] { Item(1), Part(2, 7, 2, 2), Item(3), Part(4, 7, 2, 1) }, "1 | J7:4,2 | 3" },
        { new[] { Part(1, 3, 2, 1), Part(2, 3, 2, 0), Item(3), Item(4) }, "J3:2,1 | 3,4" },
        { new[] { Item(1), Item(2), Part(3, 5, 1, 0) }, "1,2 | J5:3" },
        { Array.Empty<ResourcesItem>(), "" },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void RowsHoldPairsAndGatherEachPictureSet(ResourcesItem[] items, string rows)
    {
        Assert.Equal(rows, Describe(PageUrlModel.ResourcesItems2UnitDatasByInsertNative(items.ToList(), false, -1, -1)));
    }

    [Fact]
    public void TheFirstNormalRankPictureMarksTheAlbumRowsPlace()
    {
        var items = new[] { Item(1), Item(2), Item(3), Item(4) };
        items[0].pageRankType = items[1].pageRankType = PageRankType.Recommand;
        items[2].pageRankType = items[3].pageRankType = PageRankType.Normal;
        PageUrlModel.ResourcesItems2UnitDatasByInsertNative(items.ToList(), false, -1, -1);
        // Pictures 1 and 2 fill row 0, so picture 3, the first of normal rank, falls into row 1.
        // The index counts rows and not pictures, and is left in GameConfig as a side effect.
        Assert.Equal(1, GameConfig.RecommondPageInsertAlbumIndex);
    }

    [Fact]
    public void TheAllListListsNewestFirstAndCountsItsIndexFromTheEnd()
    {
        var total = Catalogue(Item(1), Item(2), Item(3));
        var all = new AllUrlModel { ids = { 1, 2, 3 } };
        all.FillDatas(total);

        Assert.Equal("3,2 | 1", Describe(all.GetUnitDatas(false, -1, -1, true, false)));
        // Index 0 is the end of the stored ids, so 0 gives 3 and 2 gives 1; an index outside the
        // list gives null.
        Assert.Equal(3, all.GetData(0)!.id);
        Assert.Equal(1, all.GetData(2)!.id);
        Assert.Null(all.GetData(3));
        Assert.Null(all.GetData(-1));
        var visited = new List<int>();
        all.ForEachItem(i => visited.Add(i.id));
        Assert.Equal(new[] { 3, 2, 1 }, visited);
    }

    [Fact]
    public void ListsShareTheCataloguesRecordsAndApplyTheirOwnRules()
    {
        var total = Catalogue(Item(1), Part(2, 4, 1, 0), Item(3));
        var rank = new PageUrlModel { apiType = ApiType.rank, rankType = E_rankType.popular, ids = { 1, 2, 3, 99 } };
        var album = new PageUrlModel { apiType = ApiType.album, albumListId = 42, ids = { 1, 2 } };
        var country = new PageUrlModel { apiType = ApiType.country, countryCode = "Country", ids = { 2, 3 } };
        rank.FillDatas(total);
        // Because records are shared, the album number stamped here shows in any other list that
        // holds the same picture.
        album.FillDatas(total);
        country.FillDatas(total);

        Assert.Equal(new[] { 1, 3 }, Ids(rank.datas));            // rank lists leave picture-set parts out, unknown ids give nothing
        Assert.Same(total.GetDataById(1), rank.datas[0]);         // the very same record, never a copy
        Assert.All(album.datas, i => Assert.Equal(42, i.album));  // an album page stamps its id
        Assert.Equal("3", Describe(country.GetUnitDatas(false, -1, -1, true, false))); // the country list shows no set part
        Assert.Equal(new[] { 1, 2, 3, 99 }, rank.ids);            // the unknown id stays stored
    }

    [Fact]
    public void HidingFinishedPicturesHidesASetOnlyOnceItIsWhole()
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2), Part(10, 9, 2, 0), Part(11, 9, 2, 1))));
        var list = owner.GetUrlModel(ApiType.category, (int)E_categoryType.Jigsaw)!;
        Assert.IsType<JigsawUrlModel>(list);
        var animal = owner.GetUrlModel(ApiType.category, (int)E_categoryType.Animal)!;
        var info = ServerPlayerPicInfoModel.Instance;
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);

        info.SetPicInfoState(1, PlayerPicInfoState.Finished);
        info.SetPicInfoState(10, PlayerPicInfoState.Finished);
        // Picture 1 is finished and hidden, so 2 stands alone in its row.
        Assert.Equal("2", Describe(animal.GetUnitDatas(false, -1, -1, true, false)));
        // Part 10 is finished but 11 is not, so the set keeps both parts and the player can still
        // see the whole.
        Assert.Equal("J9:10,11", Describe(list.GetUnitDatas(false, -1, -1, true, false)));

        info.SetPicInfoState(11, PlayerPicInfoState.Finished);
        Assert.Equal("", Describe(list.GetUnitDatas(false, -1, -1, true, false)));
    }

    [Fact]
    public void WithoutAForcedBuildTheRowsChangeOnlyWithTheHideSettingOrTheFinishedCount()
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2), Item(3), Item(4), Item(5))));
        var list = owner.GetUrlModel(ApiType.category, (int)E_categoryType.Animal)!;
        var info = ServerPlayerPicInfoModel.Instance;
        info.AddTag("cat"); // recommended layout: a shuffled order that a refresh must keep
        info.SetPicInfoState(2, PlayerPicInfoState.Finished);
        var first = list.GetUnitDatas(false, -1, -1, true, true);
        // The order is shuffled, so the expected values are taken from the first build instead of
        // being written out.
        var order = Ids(list.allDatas);
        // Asks without forcing a build and flattens the rows, so that only the order and presence
        // of pictures is compared.
        List<int> Shown() => list.GetUnitDatas(false, -1, -1, false, true).SelectMany(r => r.datas).Select(i => i.id).ToList();

        Assert.Same(first, list.GetUnitDatas(false, -1, -1, false, true)); // cached while nothing changed

        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);
        Assert.Equal(order.Where(id => id != 2), Shown()); // hiding, and the finished count differs from the last refresh
        var refreshed = list.GetUnitDatas(false, -1, -1, false, true);
        Assert.Same(refreshed, list.GetUnitDatas(false, -1, -1, false, true));

        info.SetPicInfoState(4, PlayerPicInfoState.Finished);
        // The setting has not changed this time; the finished count going from 1 to 2 is enough to
        // rebuild the rows.
        Assert.Equal(order.Where(id => id is not (2 or 4)), Shown());

        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 0);
        GameConfig.IsToggleHideFinishFlag = true;
        Assert.Equal(order, Shown()); // the kept full list, not shuffled again
        // The refresh uses up the toggle flag, so one switch of the setting causes one rebuild.
        Assert.False(GameConfig.IsToggleHideFinishFlag);
    }

    [Theory]
    [InlineData(true, 55, "A55 | 1,2")]   // tags and a known album: the album row stands at the first normal-rank row
    [InlineData(false, 55, "1,2")]        // no recommendation tags: no album row
    [InlineData(true, 77, "1,2")]         // an album the album list does not know: no blank row
    public void TheAllListInsertsOneAlbumRowForAPlayerWithTags(bool tags, int albumId, string rows)
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2)), Albums(new AlbumListItem { id = 55, header = "h.png", title = "Cats" })));
        GameConfig.ForYouAlbum = new List<int> { albumId };
        GameConfig.ForYouPageSwitch = 0; // keep the normal layout; the album row does not depend on it
        // Row 0 is the album row's place, which puts "A55" before the first pair.
        GameConfig.RecommondPageInsertAlbumIndex = 0;
        if (tags) ServerPlayerPicInfoModel.Instance.AddTag("cat");
        var all = owner.allModel!;
        // The all list shows its end first, so storing 2,1 gives the row "1,2".
        all.ids = new List<int> { 2, 1 };
        all.FillDatas(owner.totalPicUrlModel!);

        var built = all.GetUnitDatas(false, -1, -1, true, true);

        Assert.Equal(rows, Describe(built));
        // The album's header image becomes the row's cover, and its title is carried over.
        if (rows.StartsWith('A')) Assert.Equal(("h.png", "Cats"), (built[0].albumsViewItemData!.cover, built[0].albumsViewItemData!.title));
    }

    [Fact]
    public void TheRecommendedLayoutOfOtherListsPutsFinishedPicturesLast()
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2), Item(3), Item(4))));
        var list = owner.GetUrlModel(ApiType.category, (int)E_categoryType.Animal)!;
        ServerPlayerPicInfoModel.Instance.AddTag("cat");
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(3, PlayerPicInfoState.Finished);

        list.GetUnitDatas(false, -1, -1, true, true);

        // The unfinished pictures are shuffled, so they are sorted before comparing.
        Assert.Equal(new[] { 2, 4 }, Ids(list.curDatas.Take(2)).Order());
        // The finished pictures keep their list order, so these are compared as they come.
        Assert.Equal(new[] { 1, 3 }, Ids(list.curDatas.Skip(2)));
    }
}
