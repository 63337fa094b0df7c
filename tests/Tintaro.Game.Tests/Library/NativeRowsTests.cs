/*
 * Checks where ads are placed among pictures and that the remaining positions still lead to the
 * right picture. Position rules are tested on plain numbers through NativeAdPositions and
 * NativeGridPlaces, and then through a built home list, a grid handler and the discover feed.
 * Perks, remote switches and settings are global state, so each test sets the ones it needs before
 * building its view. Several tests then grant the no-ads perk to a live view and expect its ads to
 * go without a rebuild.
 */
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Tests.Library;

/// <summary>Native rows in picture lists and native cells in picture grids: where they go and what every other index shows.</summary>
public sealed class NativeRowsTests : LibraryTest
{
    /// <summary>
    /// Positions count ad rows as well as data rows. With start 10 and 13 rows between, the first
    /// ad is at 10 - 1 = 9 and the next at 9 + 13 + 1 = 23; the one after, 37, needs a longer list,
    /// so it appears for 40 rows but not for 30. With loop off the single ad is expected at 14, not
    /// at 9.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, int[]> Positions => new()
    {
        // case, data rows, start setting (1-based), rows between, loop, ad positions
        { "the defaults here", 30, 10, 13, true, new[] { 9, 23 } },
        { "the values written when the remote ones are missing", 30, 10, 30, true, new[] { 9 } },
        { "a longer list", 40, 10, 13, true, new[] { 9, 23, 37 } },
        { "rows between 0: no ads", 30, 10, 0, true, Array.Empty<int>() },
        { "album defaults", 25, 3, 10, true, new[] { 2, 13, 24 } },
        { "a list shorter than the start", 5, 10, 13, true, Array.Empty<int>() },
        { "one ad only", 30, 10, 13, false, new[] { 14 } },
        { "one ad only, too few rows", 10, 10, 13, false, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Ad_rows_sit_at_the_start_and_then_every_loop(string what, int rows, int start, int between, bool loop, int[] expected)
    {
        // The message carries the case name and the computed positions, so a failing row can be
        // told apart from the others.
        Assert.True(expected.SequenceEqual(NativeAdPositions.Compute(rows, start, between, loop)), what + ": " + string.Join(",", NativeAdPositions.Compute(rows, start, between, loop)));
    }

    /// <summary>
    /// Builds a home page of one category and runs it until its rows exist. Perks and ad settings
    /// must be set before the call, because the ad rows are already in place when it returns.
    /// </summary>
    private VerticalListPageView Home(int pictures)
    {
        var items = Enumerable.Range(1, pictures).Select(i => Item(5000 + i, category: (int)E_categoryType.Animal)).ToArray();
        var owner = Load(new[] { PageTagType.All }, items);
        var page = VerticalListPageView.Create(NewCanvas().Transform, "page");
        page.Init(owner.allModel!);
        Host.StepSeconds(0.1f);
        return page;
    }

    [Fact]
    public void A_home_list_without_perks_shows_ad_rows_at_their_positions_and_every_other_row_in_order()
    {
        VIPManager.Instance.SetFlags(VipFlag.None);
        var page = Home(60); // 30 rows of two
        var handler = page.mLoopListView!;
        var list = page.loopListView2!;
        // Sixty pictures make 30 data rows, and the two ads bring the list to 32.
        Assert.Equal(32, list.ItemCount);
        Assert.Equal(new[] { 9, 23 }, handler._feedAdIndex);
        for (var index = 0; index < 32; index++)
        {
            var data = handler.DataIndexOf(index);
            // A row's data index is its list index less the ads before it: 8 stays 8, 10 becomes
            // 9, 24 becomes 22 and 31 becomes 29. Ad rows have no data and give -1.
            if (index is 9 or 23) Assert.Equal(-1, data);
            else Assert.Equal(index - (index > 23 ? 2 : index > 9 ? 1 : 0), data);
        }
        // An index just past the end gives -1 as well, so -1 alone does not prove that a row is an
        // ad.
        Assert.Equal(-1, handler.DataIndexOf(32));

        // Rows can be fetched only while they are shown, so the list is scrolled until the ad at 9
        // and the row after it are on screen.
        list.MovePanelToItemIndex(8);
        Host.Step(2);
        var ad = list.GetShownItemByIndex(9)!;
        Assert.Equal(NativeAdCells.RowTemplate, ad.TemplateName);
        Assert.NotNull(ad.GetComponent<AdmobNativeAd>());
        var next = list.GetShownItemByIndex(10)!.GetComponent<UnitDataListItem>()!;
        // List row 10 has to draw data row 9. Only active cells are compared, as a row view may
        // keep cells it does not use.
        Assert.Equal(page._unitDatas[9].datas.Select(d => d.id), next.cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.ID));

        // The perk arrives: the ad rows go and the list is back at its top.
        VIPManager.Instance.SetFlag(VipFlag.isNoads);
        Host.Step(2);
        Assert.Equal(30, list.ItemCount);
        Assert.Empty(handler._feedAdIndex);
        // The list had been scrolled to row 8, so a first shown index of 0 proves it went back to
        // the top. The -1 stands for a list that shows nothing.
        Assert.Equal(0, list.ShownItems.GetEnumerator() is var e && e.MoveNext() ? e.Current.Index : -1);
    }

    [Fact]
    public void A_home_list_with_a_picture_set_row_keeps_its_ad_rows_where_the_row_count_puts_them()
    {
        // As the sample gallery begins: a jigsaw picture of no set alone in its row, then a set of two in one row.
        VIPManager.Instance.SetFlags(VipFlag.None);
        var items = new List<ResourcesItem>
        {
            Item(6003, label: (int)LabelType.Jigsaw, tag: "seaside", category: (int)E_categoryType.Jigsaw),
            Item(6002, label: (int)LabelType.Jigsaw, tag: "jigsaw_2_2_1,seaside", category: (int)E_categoryType.Jigsaw),
            Item(6001, label: (int)LabelType.Jigsaw, tag: "jigsaw_2_2_0,seaside", category: (int)E_categoryType.Jigsaw),
        };
        items.AddRange(Enumerable.Range(1, 40).Select(i => Item(5000 + i, category: (int)E_categoryType.Animal)));
        var owner = Load(new[] { PageTagType.All }, items.ToArray());
        var page = VerticalListPageView.Create(NewCanvas().Transform, "page");
        page.Init(owner.allModel!);
        Host.StepSeconds(0.1f);

        var rows = page._unitDatas;
        var set = Assert.Single(rows, r => r.dataType == UnitDataType.Jigsaw);
        // The set was loaded with 6002 before 6001, but the last number in the tag decides the
        // order, so 6001 with 0 comes first.
        Assert.Equal(new[] { 6001, 6002 }, set.datas.Select(d => d.id));
        Assert.Equal(22, rows.Count); // the lone picture, the set, 20 rows of two
        var handler = page.mLoopListView!;
        // The second ad would belong at 23, but 22 data rows and one ad end at index 22, so only
        // the ad at 9 remains.
        Assert.Equal(new[] { 9 }, handler._feedAdIndex);
        Assert.Equal(23, page.loopListView2!.ItemCount);
        Assert.Equal(-1, handler.DataIndexOf(9));
        // Indexes 0 to 8 map to themselves, and 10 to 22 map to data rows 9 to 21, with no row
        // lost or repeated around the ad.
        Assert.Equal(Enumerable.Range(0, 9).Concat(Enumerable.Range(9, 13)), Enumerable.Range(0, 23).Where(i => i != 9).Select(handler.DataIndexOf));

        page.loopListView2.MovePanelToItemIndex(8);
        Host.Step(2);
        Assert.NotNull(page.loopListView2.GetShownItemByIndex(9)!.GetComponent<AdmobNativeAd>());
    }

    /// <summary>
    /// Each case has one reason for having no ads while the other conditions would allow them, so
    /// every reason must be enough alone.
    /// </summary>
    public static TheoryData<string, VipFlag, int, int> NoAds => new()
    {
        // case, perks, remote switch, rows-between setting
        { "the default perks (all held)", (VipFlag)15, 1, 13 },
        { "the no-ads perk alone", VipFlag.isNoads, 1, 13 },
        { "the remote native switch off", VipFlag.None, 0, 13 },
        { "rows between 0", VipFlag.None, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(NoAds))]
    public void A_home_list_shows_no_ad_rows_when_ads_are_off(string what, VipFlag perks, int remote, int between)
    {
        VIPManager.Instance.SetFlags(perks);
        Prefs.SetInt(AppConst.HOMEPAGE_NATIVE_INDEX, between);
        // The remote setting is shared by the whole process. It is saved here and put back in the
        // finally block, so a failed assertion cannot leave it changed for later tests.
        var setting = AdsManager.Setting.ad_main_menu_native_ad;
        AdsManager.Setting.ad_main_menu_native_ad = remote;
        try
        {
            var page = Home(60);
            Assert.True(page.loopListView2!.ItemCount == 30, what);
            Assert.Empty(page.mLoopListView!._feedAdIndex);
        }
        finally
        {
            AdsManager.Setting.ad_main_menu_native_ad = setting;
        }
    }

    /// <summary>
    /// Expands run lengths into one state per picture, 0 for small and 1 for big. For example, (3,
    /// 1), (2, 0) becomes 0, 0, 0, 1, 0, 0.
    /// </summary>
    private static int[] States(params (int small, int big)[] runs)
    {
        var s = new List<int>();
        foreach (var (small, big) in runs)
        {
            s.AddRange(Enumerable.Repeat(0, small));
            s.AddRange(Enumerable.Repeat(1, big));
        }
        return s.ToArray();
    }

    /// <summary>
    /// Expected places are indexes in the combined list, ads included. For rows, a run of 20 takes
    /// pairs at 6, 12 and 18. A run starting at the odd index 3 skips one picture, so its pair
    /// lands at 4 + 6 = 10. For cells, a run before a big picture takes an even number of ads: 11
    /// pictures allow one and get none, 18 get two. The last run may take one. After two earlier
    /// ads, a run at picture 13 starts at 15, which puts its ad at 21.
    /// </summary>
    public static TheoryData<string, int[], AddNativeType, int[]> Places => new()
    {
        { "rows: one run of 20", States((20, 0)), AddNativeType.ListNative, new[] { 6, 7, 12, 13, 18, 19 } },
        { "rows: a run starting on the right column", States((3, 0)).Select(_ => 1).Concat(States((7, 0))).ToArray(), AddNativeType.ListNative, new[] { 10, 11 } },
        { "rows: a run of 6 on the right column loses its first picture and is too short", States((6, 1), (6, 1), (5, 0)), AddNativeType.ListNative, new[] { 6, 7 } },
        { "cells: 11 small, a big, then the last run of 6", States((11, 1), (6, 0)), AddNativeType.GrildNative, new[] { 18 } },
        { "cells: a run of 12 before a big one takes two", States((12, 1), (3, 0)), AddNativeType.GrildNative, new[] { 6, 12 } },
        { "cells: a run of 18 before a big one takes two, not an odd count", States((18, 1), (1, 0)), AddNativeType.GrildNative, new[] { 6, 12 } },
        { "cells: later runs count the ads placed before them", States((12, 1), (7, 0)), AddNativeType.GrildNative, new[] { 6, 12, 21 } },
        { "cells: nothing but big pictures", States((0, 9)), AddNativeType.GrildNative, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Grid_ads_go_only_inside_runs_of_small_pictures_long_enough(string what, int[] states, AddNativeType kind, int[] expected)
    {
        var places = kind == AddNativeType.ListNative ? NativeGridPlaces.Rows(states, 6) : NativeGridPlaces.Grid(states, 6);
        Assert.True(expected.SequenceEqual(places), what + ": " + string.Join(",", places));
    }

    /// <summary>
    /// Builds a category page model with small, consecutive ids. The category is a parameter
    /// because it alone can rule out ads.
    /// </summary>
    private static PageUrlModel Model(E_categoryType category, int pictures) => new()
    {
        apiType = ApiType.category,
        categoryType = category,
        datas = Enumerable.Range(0, pictures).Select(i => Item(7000 + i)).ToList(),
    };

    [Fact]
    public void A_grid_maps_every_cell_past_its_ads_back_to_its_picture_and_drops_them_with_the_perk()
    {
        VIPManager.Instance.SetFlags(VipFlag.None);
        var model = Model(E_categoryType.Animal, 20);
        var handler = new GameObject("grid").AddComponent<NativeAdHandler>();
        // The cell factory returns null because this test reads only counts and index mapping; no
        // cell is drawn.
        handler.InitGridView(model, 20, static (_, _, _, _) => null);
        handler.SetListItemCount(model, 20, resetPos: true);
        // Twenty small pictures take three ads of two cells each, at 6-7, 12-13 and 18-19, so the
        // total is 20 + 6 = 26.
        Assert.Equal(6, handler.adCount);
        Assert.Equal(26, handler._itemTotalCount);
        handler.AddAdToListView();
        // The first flag marks the cell where an ad begins, the second the cell that the same ad
        // covers beside it. Neither has a picture, hence -1.
        Assert.Equal((true, false, -1), handler.Resolve(6));
        Assert.Equal((false, true, -1), handler.Resolve(7));
        // Past the first ad two cells are subtracted, so 8 gives picture 6; past all three, 25
        // gives picture 19. Index 26 is outside the grid and gives no ad and no picture.
        Assert.Equal((false, false, 6), handler.Resolve(8));
        Assert.Equal((false, false, 19), handler.Resolve(25));
        Assert.Equal((false, false, -1), handler.Resolve(26));

        VIPManager.Instance.SetFlag(VipFlag.isNoads);
        // No frame is stepped between granting the perk and these checks, so the handler must
        // react within the flag change itself. Index 8 then means picture 8 again.
        Assert.False(handler.isShowNativeAd);
        Assert.Equal(20, handler._itemTotalCount);
        Assert.Equal((false, false, 8), handler.Resolve(8));
    }

    /// <summary>
    /// The Jigsaw case has no perks and the second case has an ordinary category, so each condition
    /// is shown to stop ads by itself. The last case proves that the same 20 pictures do get them
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData(E_categoryType.Jigsaw, VipFlag.None, 0)]
    [InlineData(E_categoryType.Animal, VipFlag.isNoads, 0)]
    [InlineData(E_categoryType.Animal, VipFlag.None, 6)]
    public void A_grid_of_the_jigsaw_category_or_under_the_no_ads_perk_has_no_ad_cells(E_categoryType category, VipFlag perks, int ads)
    {
        VIPManager.Instance.SetFlags(perks);
        var model = Model(category, 20);
        var handler = new GameObject("grid").AddComponent<NativeAdHandler>();
        handler.SetListItemCount(model, 20, resetPos: true);
        Assert.Equal(ads, handler.adCount);
    }

    /// <summary>
    /// The ad row needs both conditions: the switch on and the perk absent. Each false case breaks
    /// just one of them.
    /// </summary>
    [Theory]
    [InlineData(1, VipFlag.None, true)]
    [InlineData(0, VipFlag.None, false)]
    [InlineData(1, (VipFlag)15, false)]
    public void The_discover_feed_has_its_ad_row_only_with_the_remote_switch_on_and_without_the_no_ads_perk(int remote, VipFlag perks, bool shown)
    {
        Load(new[] { PageTagType.All }, Item(8001));
        VIPManager.Instance.SetFlags(perks);
        GameConfig.discoverPageNativeEable = remote;
        var page = DiscoverView.Build();
        page.Transform.SetParent(NewCanvas().Transform, false);
        page.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(shown, page.nativeAd is not null && page.nativeAd);
        // The rest checks how a shown row is removed, which has no meaning for the cases without
        // one.
        if (!shown) return;
        Assert.NotNull(page.nativeAd!.adItem);

        // The perk arrives: the row goes at once.
        VIPManager.Instance.SetFlag(VipFlag.isNoads);
        Host.Step(1);
        Assert.Null(page.nativeAd);
        // Inactive children are searched too, so a row that was merely hidden would fail here.
        Assert.Empty(page.GameObject.GetComponentsInChildren<DiscoverNative>(true));
    }

    [Fact]
    public void A_list_of_a_player_holding_the_perk_keeps_its_scroll_position_when_shown_again()
    {
        VIPManager.Instance.SetFlags((VipFlag)15);
        var page = Home(60);
        var list = page.loopListView2!;
        list.MovePanelToItemIndex(12);
        Host.Step(2);
        var y = page.content!.AnchoredPosition.Y;
        // Guards the final comparison: had the list never scrolled, 0 would equal 0 and prove
        // nothing.
        Assert.True(y > 0);
        page.GameObject.SetActive(false);
        page.GameObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(y, page.content.AnchoredPosition.Y);
    }
}
