/*
 * Covers the discover feed from its data to the windows it opens. DiscoverModel.Build is called
 * with made-up daily lists, server rows and recommendations, and the kinds and order of its rows
 * are compared. The banner tests build a BannerView on a canvas and move it by stepping frames or
 * by simulated pointer input. The album tests open real windows through AlbumOpeners and
 * UIManager, with Owner loading the catalogue they look albums up in, and step the host for a
 * second after each change so that the windows can settle.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Tests.Library;

/// <summary>The discover feed's rows, the banner carousel and the album windows' rules.</summary>
public sealed class DiscoverFeedTests : LibraryTest
{
    private static AlbumListItem Album(int id, int type = 1) => new() { id = id, name = "a" + id, title = "Album " + id, cover = $"http://127.0.0.1:1/c{id}.png", type = type };

    /// <summary>Albums 7 (plain), 8 (story), 9 (study), with two pictures each.</summary>
    private static SODataManager Owner()
    {
        // Album 10 is listed without any picture. It is still a known album, unlike 99, which some
        // rows name and which is not in the list.
        var items = new[] { Item(71, album: 7), Item(72, album: 7), Item(81, album: 8), Item(82, album: 8), Item(91, album: 9), Item(92, album: 9) };
        return Loaded(BuiltIn(Catalogue(items), Albums(Album(7), Album(8, 4), Album(9, 5), Album(10))));
    }

    /// <summary>
    /// The title is added to the list the row already has, while the ids replace the row's list
    /// with a new one.
    /// </summary>
    private static DiscoverServerRunData Row(int id, DiscoverServerDataType type, params int[] albums) =>
        new() { id = id, type = type, ids = albums.ToList(), titles = { "Row " + id } };

    /// <summary>
    /// The argument counts picture rows only. A month title is put before rows 0, 5, 10 and so on,
    /// so Daily(30) holds today, 30 rows and 6 titles.
    /// </summary>
    private static List<DateAndItemData> Daily(int earlierRows)
    {
        var list = new List<DateAndItemData> { new() { isFirst = true, items = new List<ResourcesItem> { Item(1) }, dateNums = { 100 } } };
        for (var i = 0; i < earlierRows; i++)
        {
            if (i % 5 == 0) list.Add(new DateAndItemData { isGet = true, isDateTitle = true, items = null, dateNums = { 3 } });
            list.Add(new DateAndItemData { isGet = true, items = new List<ResourcesItem> { Item(2), Item(3) }, dateNums = { 50, 49 } });
        }
        return list;
    }

    private static List<ResourcesItem> Recommended(int n) => Enumerable.Range(500, n).Select(id => Item(id)).ToList();

    /// <summary>
    /// Recommendations come after the first server row, and only with more than one server row and
    /// at least four pictures: "NA" with 3 shows none, with 4 it does. A jigsaw row takes a place
    /// in that count but adds no row of its own, so "JN" shows Recommend straight after Daily.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> Feeds => new()
    {
        // rows (N normal, A albums, J jigsaw, W wallpaper), recommended pictures, daily rows, daily present → kinds in order
        { "N", 5, 2, true, "Top Daily AlbumGrid" },
        { "NA", 3, 2, true, "Top Daily AlbumGrid Albums" },
        { "NA", 4, 2, true, "Top Daily AlbumGrid Recommend Albums" },
        { "NA", 4, 0, false, "Top AlbumGrid Recommend Albums" },
        { "JN", 4, 1, true, "Top Daily Recommend AlbumGrid" },
        { "WJN", 0, 1, true, "Top Daily WallPaper AlbumGrid" },
        { "", 9, 1, true, "Top Daily" },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void The_feed_takes_the_title_the_daily_strip_server_rows_and_recommendations(string rows, int recommended, int dailyRows, bool daily,
        string kinds)
    {
        var owner = Owner();
        // Each letter becomes one server row with an id counted from 1. The albums row names 99 on
        // purpose between two known albums, so that leaving it out must not disturb the order of
        // the others.
        var server = rows.Select((c, i) => c switch
        {
            'N' => Row(i + 1, DiscoverServerDataType.Normal, 7),
            'W' => Row(i + 1, DiscoverServerDataType.WallPaper, 8),
            'J' => Row(i + 1, DiscoverServerDataType.Jigsaw, 7),
            _ => Row(i + 1, DiscoverServerDataType.Albums, 7, 99, 10),
        }).ToList();
        // Counts how often Build asks for the recommendations. They are passed as a function, and
        // it must be called once with two or more server rows and not at all otherwise, even when
        // too few come back to be shown.
        var asked = 0;
        var model = new DiscoverModel();
        var feed = model.Build(daily ? Daily(dailyRows) : new List<DateAndItemData>(), server, owner, () => { asked++; return Recommended(recommended); });
        Assert.Equal(kinds, string.Join(" ", feed.datas.Select(r => r.type)));
        // Each row's index is its place in the finished list, so rows that were left out make no
        // gaps. The albums window is later opened by this index.
        Assert.Equal(Enumerable.Range(0, feed.datas.Count), feed.datas.Select(r => r.discoverIndex));
        Assert.Equal(server.Count > 1 ? 1 : 0, asked);
        if (feed.datas.OfType<DiscoverViewItemAlbumsData>().FirstOrDefault() is { } albums)
            Assert.Equal(new[] { 7, 10 }, albums.albumIds); // album 99 is not in the catalogue
        if (feed.datas.OfType<DiscoverViewItemAlbumData>().FirstOrDefault(r => r.type == DiscoverViewItmeType.AlbumGrid) is { } grid)
            Assert.Equal(new[] { 71, 72 }, grid.items.Select(i => i.id));

        // A second build on the same model must give the same rows; anything left over from the
        // first would show up as extra rows or shifted indexes.
        var again = model.Build(daily ? Daily(dailyRows) : new List<DateAndItemData>(), server, owner, () => Recommended(recommended));
        Assert.Equal(feed.datas.Select(r => (r.type, r.title, r.id, r.discoverIndex)), again.datas.Select(r => (r.type, r.title, r.id, r.discoverIndex)));
    }

    [Theory]
    [InlineData(new[] { 8, 8, 7 }, DiscoverViewItmeType.Albums)]
    [InlineData(new[] { 7, 10, 8 }, DiscoverViewItmeType.Story)]
    [InlineData(new[] { 9 }, DiscoverViewItmeType.Study)]
    public void A_covers_row_takes_its_kind_from_its_last_album(int[] albums, DiscoverViewItmeType kind)
    {
        var feed = new DiscoverModel().Build(new List<DateAndItemData>(), new[] { Row(1, DiscoverServerDataType.Albums, albums) }, Owner(), () => new List<ResourcesItem>());
        // Without daily pictures and with a single server row the feed is the title at index 0 and
        // this row at index 1. For 7, 10, 8 the last album is the story one, so the row is a Story
        // although it starts with a plain album.
        Assert.Equal(kind, feed.datas[1].type);
    }

    [Fact]
    public void The_daily_strip_holds_today_and_at_most_nineteen_rows_without_titles()
    {
        var cells = new DiscoverModel().GetDiscoverDailyData(Daily(30));
        // Today plus nineteen rows. The titles in between are dropped and do not use up places, so
        // each later cell still has its two pictures.
        Assert.Equal(20, cells.Count);
        Assert.True(cells[0].isFirst);
        Assert.All(cells.Skip(1), c => Assert.Equal(new[] { 2, 3 }, c.items.Select(i => i.id)));
        // Removing the first entry leaves a list that begins with a month title; the strip then
        // starts with an ordinary row.
        var withoutToday = Daily(3).Skip(1).ToList();
        Assert.False(new DiscoverModel().GetDiscoverDailyData(withoutToday)[0].isFirst);
    }

    // ---- banners ------------------------------------------------------------------------------

    private BannerView Banner(BannerModel model, int shopVersion = 0)
    {
        // The view gets a canvas of its own for each call. A shop version of 0 leaves the shop
        // card out.
        var canvas = NewCanvas();
        var view = BannerView.Create((Engine.UI.RectTransform)canvas.Transform);
        view.Build(model, shopVersion);
        return view;
    }

    private static BannerItem B(int action, string theme, string img = "http://127.0.0.1:1/b.png") => new() { action = action, theme = theme, imgUrl = img, target = "" };

    [Fact]
    public void Banner_cards_skip_vip_and_unknown_kinds_and_end_with_the_daily_card()
    {
        // An empty model still gives one card, the daily one.
        Assert.Single(Banner(new BannerModel())._gos);
        // VIP entries make no card, but their image address is kept for the shop card and the last
        // one wins, here "v2". Action 9 is skipped although its theme is a known one, so the
        // action decides.
        var view = Banner(new BannerModel { data = new[] { B(1, "Album"), B(0, "VIP", "v1"), B(9, "Album"), B(0, "VIP", "v2"), B(4, "Facebook") } });
        Assert.Equal(new[] { "Album", "Facebook", "Daily" }, view._gos.Select(g => g.GetComponent<BannerImageBtnCell>()!.theme));
        Assert.Equal(3, view.progressIndexList.Count);
        Assert.Equal("v2", view.shopRvImageUrl);
        // A shop version other than 0 puts the shop card in front; the VIP entry itself still adds
        // none.
        var shop = Banner(new BannerModel { data = new[] { B(0, "VIP", "v1") } }, shopVersion: 4);
        Assert.Equal(new[] { "ShopRvBundle", "Daily" }, shop._gos.Select(g => g.GetComponent<BannerImageBtnCell>()!.theme));
    }

    [Fact]
    public void The_carousel_pages_by_itself_every_five_seconds_and_wraps()
    {
        Owner();
        var view = Banner(new BannerModel { data = new[] { B(1, "Album"), B(2, "Resource") } });
        Host.Step(2);
        Assert.Equal(0, view.index);
        // 4.8 seconds stay under the five-second interval, and the next 0.4 take it to 5.2, past
        // the first change.
        Host.StepSeconds(4.8f);
        Assert.Equal(0, view.index);
        Host.StepSeconds(0.4f);
        Assert.Equal(1, view.index);
        Assert.Equal(1, view.DotOn);
        // Each 5.6 seconds cover one more interval with some room for the slide. There are three
        // cards, two banners and the daily one, so the step after index 2 leads back to 0.
        Host.StepSeconds(5.6f);
        Assert.Equal(2, view.index);
        Host.StepSeconds(5.6f);
        Assert.Equal(0, view.index);
        Assert.Equal(0, view.DotOn);
        Host.StepSeconds(0.5f); // the last slide ends
        Assert.Equal(0f, ((Engine.UI.RectTransform)view.middleCell!.Transform).AnchoredPosition.X, 1);
    }

    /// <summary>
    /// An eighth of the width is 0.125, so 0.2 passes the limit and 0.06 does not. A negative
    /// distance is a drag to the left.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 1)]   // left past an eighth of the width: the next card
    [InlineData(0.2f, 2)]    // right: the previous card, the last one from the first
    [InlineData(-0.06f, 0)]  // too short and slow: springs back
    public void A_sideways_drag_moves_to_a_neighbour_or_springs_back(float widths, int index)
    {
        Owner();
        var view = Banner(new BannerModel { data = new[] { B(1, "Album"), B(2, "Resource") } });
        var input = Engine.SimulatedInput.Install();
        Host.Step(2);
        var r = Engine.UI.RectTransformUtility.GetScreenRect((Engine.UI.RectTransform)view.Transform);
        var x = r.X + r.Width / 2;
        var y = r.Y + r.Height / 2;
        input.PointerDown(x, y);
        Host.Step(1);
        const int steps = 30;
        // The way is split over 30 frames, which keeps the speed low and lets the distance decide.
        for (var i = 1; i <= steps; i++)
        {
            input.MoveTo(x + r.Width * widths * i / steps, y);
            Host.Step(1);
        }
        Assert.True(view.IsDragging);
        Host.Step(3); // the finger rests: the last movement is small
        input.PointerUp();
        // One second is enough for the slide to finish and too short for the carousel to page by
        // itself.
        Host.StepSeconds(1f);
        Assert.False(view.IsDragging);
        Assert.Equal(index, view.index);
        Assert.Equal(index, view.DotOn);
        // Whichever way the drag ended, the middle card must rest at the centre again.
        Assert.Equal(0f, ((Engine.UI.RectTransform)view.middleCell!.Transform).AnchoredPosition.X, 1);
    }

    /// <summary>
    /// The id is returned only when the text can be read as a record with a usable id. An id of 0
    /// counts as no picture, and unreadable, empty or null text gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1007,\"name\":\"Parrot\"}", 1007)]
    [InlineData("{\"id\":0}", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_resource_banner_enters_only_a_picture_record(string? target, int? id) => Assert.Equal(id, BannerImageBtnCell.PictureOf(target));

    [Theory]
    [InlineData("http://127.0.0.1:5080/cdn/albums/1_cover.png", "http://127.0.0.1:5080/cdn/albums/1_cover.png")]
    [InlineData("albums/1_cover.png", "/albums/1_cover.png")]
    [InlineData("/albums/1_cover.png", "/albums/1_cover.png")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Cover_paths_are_taken_relative_to_the_content_root(string? address, string expected)
    {
        var resolved = UrlImage.Resolve(address);
        // An expected value with a leading slash stands for a path below the content root. The
        // base loses its trailing slash first, so the joined address has exactly one slash there,
        // whether or not the input began with one.
        if (expected.StartsWith('/')) Assert.Equal(AppConst.FETCH_DATA_URL_BASE.TrimEnd('/') + expected, resolved);
        else Assert.Equal(expected, resolved);
    }

    [Fact]
    public void An_album_banner_naming_no_album_opens_nothing()
    {
        Owner();
        // The target matches no album, so the call must end without a window and without an
        // exception.
        BannerImageBtnCell.RunTheme("Album", "nothing by that name");
        Assert.False(UIManager.Instance!.IsWindowShown<AlbumClassifyViewNew>());
    }

    // ---- albums -------------------------------------------------------------------------------

    [Fact]
    public void An_albums_progress_counts_every_picture_of_the_album()
    {
        // Only ids are given, twelve of them with three finished, so the count comes from the ids
        // of the page.
        var page = new PageUrlModel { ids = Enumerable.Range(1, 12).ToList() };
        foreach (var id in new[] { 2, 5, 9 }) Finished(id);
        Assert.Equal("(3/12)", AlbumClassifyViewNew.Progress(page));
    }

    /// <summary>
    /// 1536 / 2048 is exactly 0.75 and already gives two columns; 1024 / 1366 is just below and
    /// gives one. The sides match a spacing of 40: (1536 - 3 * 40) / 2 = 708 and 1024 - 2 * 40 =
    /// 944.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 2, 708)]
    [InlineData(1024, 1366, 1, 944)]
    [InlineData(1080, 1920, 1, 1000)]
    public void The_albums_window_has_two_columns_from_a_ratio_of_three_quarters(float w, float h, int columns, float side) =>
        Assert.Equal((columns, side), AlbumsView.Grid(w, h));

    [Fact]
    public void Subscribing_keeps_an_album_once()
    {
        // The result tells whether the list changed: a second subscription and the removal of an
        // unknown album both return false.
        Assert.True(AlbumSubscriptions.Subscribe(7));
        Assert.False(AlbumSubscriptions.Subscribe(7));
        Assert.Equal(new[] { 7 }, AlbumSubscriptions.Ids());
        Assert.False(AlbumSubscriptions.Unsubscribe(8));
        Assert.True(AlbumSubscriptions.Unsubscribe(7));
        Assert.Empty(AlbumSubscriptions.Ids());
    }

    [Fact]
    public void An_album_the_catalogue_does_not_hold_shows_a_toast_and_the_window_closes()
    {
        Owner();
        LibraryScene.OpenMainMenu();
        Host.Step(3);
        Assert.False(AlbumOpeners.OpenAlbum(12345));
        // The window is now shown without any album to fall back on. It must close by itself and
        // leave the main menu standing.
        GameMode.Instance!.lastAlbumListItem = null;
        UIManager.Instance!.ShowWindow<AlbumClassifyViewNew>();
        Host.StepSeconds(1f);
        Assert.False(UIManager.Instance.IsWindowShown<AlbumClassifyViewNew>());
        Assert.True(UIManager.Instance.IsWindowShown<MainMenu>());

        Assert.True(AlbumOpeners.OpenAlbum(7));
        Host.StepSeconds(1f);
        var window = UIManager.Instance.GetWindow<AlbumClassifyViewNew>(false, false)!;
        Assert.True(window.IsShown);
        Assert.Equal("(0/2)", window.scheduleText!.Value);
        // The rows are flattened before comparing, so the check does not depend on how many
        // pictures stand in a row.
        Assert.Equal(new[] { 71, 72 }, window.mLoopListView!.Rows.SelectMany(r => r.datas).Select(i => i.id));
        Assert.Equal(GridViewType.AlbumView, window.mLoopListView.gridViewType);
    }

    [Fact]
    public void An_album_opened_from_the_albums_window_returns_to_it_and_one_from_the_feed_does_not()
    {
        var owner = Owner();
        // The row has to be set and the daily list emptied before UpdateData, which builds the
        // feed from both. The result is the title at index 0 and this row at index 1.
        owner.discoverServerModel!.runDatas = new List<DiscoverServerRunData> { Row(5, DiscoverServerDataType.Albums, 7, 99, 10) };
        DailyModel.Instance.datas.Clear();
        DiscoverModel.Instance.UpdateData();
        LibraryScene.OpenMainMenu();
        Host.Step(3);
        var ui = UIManager.Instance!;

        // The context names a place in the feed, not a server id: 1 finds the row whose id is 5,
        // and that id is what the albums carry in disConverId.
        var albums = ui.ShowWindow<AlbumsView>(new UIWindowContextData { ["discoverID"] = 1 })!;
        Host.StepSeconds(1f);
        Assert.Equal(new[] { 7, 10 }, albums.datas.Select(d => d.id));
        Assert.All(albums.datas, d => Assert.Equal(5, d.disConverId));
        // Album 10 has no pictures, yet its cover opens the window like any other.
        var cover = albums.GetComponentsInChildren<DiscoverViewAlbumsItemItem>().First(c => c.data?.id == 10);
        cover.OnClick();
        Host.StepSeconds(1f);
        var album = ui.GetWindow<AlbumClassifyViewNew>(false, false)!;
        Assert.True(album.IsShown);
        Assert.Equal(IntoAlbumClassViewType.AlbumsView, album.intoType);
        Assert.Equal(GridViewType.AlbumsViewAndAlbumView, album.mLoopListView!.gridViewType);
        Assert.False(albums.IsShown);

        // Closing goes back to the albums window, which must still hold the same two albums.
        album.CloseView();
        Host.StepSeconds(1f);
        Assert.True(ui.IsWindowShown<AlbumsView>());
        Assert.Equal(new[] { 7, 10 }, albums.datas.Select(d => d.id));
        albums.CloseView();
        Host.StepSeconds(1f);

        ui.ShowWindow<AlbumsView>(new UIWindowContextData { ["discoverID"] = 0 }); // the title row: nothing to show, nothing changes
        Host.StepSeconds(1f);
        ui.HideWindow<AlbumsView>(false);
        // "x" is not a valid origin, so the window treats the album as opened from the feed.
        // Closing it then leads to the main menu and not to the albums window.
        Assert.True(AlbumOpeners.OpenAlbum(7, new UIWindowContextData { ["intoType"] = "x" }));
        Host.StepSeconds(1f);
        album = ui.GetWindow<AlbumClassifyViewNew>(false, false)!;
        Assert.Equal(IntoAlbumClassViewType.DiscoverView, album.intoType);
        album.CloseView();
        Host.StepSeconds(1f);
        Assert.False(ui.IsWindowShown<AlbumsView>());
        Assert.True(ui.IsWindowShown<MainMenu>());
    }
}
