/*
 * Checks smaller parts of the library screens: the banner's shop card, the daily gift, the
 * discover feed's host, cover images and the notice opened from a text link. The view tests
 * prepare the models or settings first, build the view on a fresh canvas, run frames and then read
 * the view's own fields. Tests that depend on time put a FixedDateClock into DateManager before
 * the view is made, so time moves only when the test advances it. Windows and toasts are looked up
 * through UIManager.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Library;

/// <summary>The banner's shop card, the Daily tab's gift, the feed's recycled host and the notice on the player's choices.</summary>
public sealed class LibraryExtrasTests : LibraryTest
{
    /// <summary>
    /// Gives null when no toast window exists, so a missing toast fails the text comparison instead
    /// of throwing.
    /// </summary>
    private static string? ToastText() => UIManager.Instance!.GetWindow<Toast>(false, false)?.info?.Value;

    /// <summary>
    /// Stamps the start of the day, because the time is dropped first: 20:00 and 00:00 of one day
    /// give the same number.
    /// </summary>
    private static int Stamp(DateTime utc) => DailyController.GetCurTimeStamp(utc.Date);

    // ---- the shop card ----------------------------------------------------------------------------

    [Theory]
    [InlineData(-1, true)]  // the gift's waiting time is over
    [InlineData(0, true)]   // it ends right now
    [InlineData(2, false)]  // two hours to go
    public void The_shop_card_tells_whether_the_gift_is_ready_and_its_tap_opens_the_shop(int hoursLeft, bool ready)
    {
        I18n.Instance.Init();
        var clock = new FixedDateClock(FixedDateClock.Zone(0), new DateTime(2024, 6, 1, 12, 0, 0));
        DateManager.Clock = clock;
        // The end of the wait is counted from the login date under the fixed clock and stored as
        // the text of a UTC file time. It must be stored before Build, which already runs the
        // check. An offset of 0 expects true, so the end moment itself counts as ready.
        Prefs.SetString(AppConst.RVSHOP_END_DATE, DateManager.ToUtc(DateManager.GetCurrentLoginDate().AddHours(hoursLeft)).ToFileTimeUtc().ToString(System.Globalization.CultureInfo.InvariantCulture));
        var states = new List<bool>();
        // Subscribed before the banner is built, because the first state is reported during Build
        // and would otherwise be missed.
        EventManager.OnShopRvStateChange += states.Add;

        var canvas = NewCanvas();
        var view = BannerView.Create((Engine.UI.RectTransform)canvas.Transform);
        view.Build(new BannerModel { data = new[] { new BannerItem { action = 0, theme = "VIP", imgUrl = "http://127.0.0.1:1/shop.png", target = "" } } }, 4);
        // The shop card comes first in the banner and takes its picture address from the VIP item,
        // while its theme is its own and not "VIP".
        var shop = view._gos[0].GetComponent<BannerImageBtnCell>()!;
        Assert.Equal((E_BannerType.ShopRv, "ShopRvBundle", "http://127.0.0.1:1/shop.png"), (shop.bannerType, shop.theme, shop.m_url));
        Assert.Equal(new[] { ready }, states);

        // Shown again (the carousel brings it back in): the check runs again.
        shop.GameObject.SetActive(false);
        // Activation alone triggers the second check, with no rebuild in between, so the list
        // grows from one entry to two with the same value.
        shop.GameObject.SetActive(true);
        Assert.Equal(new[] { ready, ready }, states);

        // The tap opens the shop.
        BannerImageBtnCell.RunTheme("ShopRvBundle", "");
        Host.Step(2);
        Assert.True(UIManager.Instance!.IsWindowShown<Tintaro.Game.Ads.Shop4View>());
        // A theme naming a window is resolved to the window's type by its plain class name.
        Assert.Equal(typeof(DailyView), BannerImageBtnCell.FindWindow("DailyView"));
    }

    [Fact]
    public void Without_a_vip_banner_or_with_another_shop_version_there_is_no_shop_card()
    {
        // The card needs both conditions, so each case takes one away: a VIP banner with version
        // 1, then version 4 with no banner data.
        var canvas = NewCanvas();
        BannerView Build(BannerItem[] data, int version)
        {
            var v = BannerView.Create((Engine.UI.RectTransform)canvas.Transform);
            v.Build(new BannerModel { data = data }, version);
            return v;
        }
        var vip = new BannerItem { action = 0, theme = "VIP", imgUrl = "v", target = "" };
        Assert.DoesNotContain(Build(new[] { vip }, 1)._gos, g => g.GetComponent<BannerImageBtnCell>()!.theme == "ShopRvBundle");
        Assert.DoesNotContain(Build(Array.Empty<BannerItem>(), 4)._gos, g => g.GetComponent<BannerImageBtnCell>()!.theme == "ShopRvBundle");
    }

    // ---- the Daily tab's gift ---------------------------------------------------------------------

    [Theory]
    [InlineData(21, 30, 0, "00:30:00")]
    [InlineData(21, 59, 59, "00:00:01")]
    [InlineData(0, 0, 0, "22:00:00")] // 02:00 local, twenty-two hours to go
    public void The_gift_counts_down_to_the_next_local_midnight(int h, int m, int s, string text) =>
        Assert.Equal(text, DailyTopContent.UntilMidnight(new DateTime(2024, 6, 1, h, m, s, DateTimeKind.Utc), FixedDateClock.Zone(2)));

    [Fact]
    public void Once_the_time_is_up_the_gift_grows_shakes_and_goes_back_to_counting_when_tapped()
    {
        I18n.Instance.Init();
        // Two seconds before midnight. The clock stands still while frames run, so the text is
        // exactly 00:00:02 however many steps the setup takes.
        var clock = new FixedDateClock(FixedDateClock.Zone(0), new DateTime(2024, 6, 1, 23, 59, 58));
        DateManager.Clock = clock;
        Load(new[] { PageTagType.All });
        var canvas = NewCanvas();
        var page = DailyPageViewNew.Build();
        page.Transform.SetParent(canvas.Transform, false);
        page.GameObject.SetActive(true);
        Host.Step(2);
        var top = page.topContent!;
        Assert.False(top.isReady);
        Assert.Equal("00:00:02", top.timeText!.Value);
        Assert.False(top.shake!.Enabled);

        // Three seconds take the clock one second past midnight. The frames after it are needed as
        // well, since the view notices the change only while it is running.
        clock.Advance(TimeSpan.FromSeconds(3));
        Host.StepSeconds(1.2f);
        Assert.True(top.isReady);
        Assert.True(top.shake.Enabled);
        Assert.False(top.timeText.GameObject.ActiveSelf);
        // The icon is enlarged by a fifth while the gift waits to be taken.
        Assert.Equal(1.2f, top.iconBtn!.RectTransform.LocalScale.X, 3);

        // No daily picture at all: the gift says so and counts again.
        Assert.Equal(DailyTopContent.GiftOutcome.NoPicture, top.OnGiftClick());
        Assert.Equal(LocalizationManager.Localize("DailyPage.GiftEmpty"), ToastText());
        Assert.False(top.isReady);
        Assert.False(top.shake.Enabled);
        // The shake moves the icon, so stopping it must also put the icon back; otherwise it would
        // stay at whatever offset the last frame left.
        Assert.Equal(top.iconBtnOriginPos, top.iconBtn.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Covers a claim and a second tap on the same day, following the claim through the saved
    /// setting, the model and the row in the list.
    /// </summary>
    [Fact]
    public void The_gift_claims_todays_picture_once_then_tells_when_the_next_comes()
    {
        I18n.Instance.Init();
        var now = new DateTime(2024, 6, 1, 20, 0, 0);
        DateManager.Clock = new FixedDateClock(FixedDateClock.Zone(0), now);
        var t = Stamp(now);
        // Pictures 7 and 6 must be in the catalogue, because UpdateDaily is given its picture
        // model along with the days.
        var owner = Load(new[] { PageTagType.All }, Item(7), Item(6));
        // Today carries picture 7 and the day before, 86400 seconds earlier, picture 6. Today ends
        // up as entry 0, the one read below.
        Assert.True(owner.dailyUrlModel!.UpdateDaily(new DailyAllDays { data = new[]
        {
            new DailyOneDay { date = t, resources = new[] { 7 }, items = new List<ResourcesItem> { Item(7) } },
            new DailyOneDay { date = t - 86400, resources = new[] { 6 }, items = new List<ResourcesItem> { Item(6) } },
        } }, owner.totalPicUrlModel!));
        var canvas = NewCanvas();
        var page = DailyPageViewNew.Build();
        page.Transform.SetParent(canvas.Transform, false);
        page.GameObject.SetActive(true);
        Host.Step(3);
        Assert.False(DailyModel.Instance.datas[0].isGet);

        Assert.Equal(DailyTopContent.GiftOutcome.Claimed, page.topContent!.OnGiftClick());
        // The claim is remembered as the stamp of the claimed day, which outlives the view.
        Assert.Equal(t, Prefs.GetInt(DailyController.LastGetDailyDate, 0));
        Assert.True(DailyModel.Instance.datas[0].isGet);
        // The row in the list must show the claim too, not just the model, or the page would still
        // offer the picture.
        Assert.True(page.mLoopListView!.datas[0] is DailyViewTopItemData { isGet: true });
        Assert.Equal(LocalizationManager.Localize("DailyPage.GiftGot"), ToastText());

        // The day is already claimed, so this tap only tells the time left: from 20:00 to midnight
        // is 04:00:00.
        Assert.Equal(DailyTopContent.GiftOutcome.Waiting, page.topContent.OnGiftClick());
        Assert.Equal(LocalizationManager.Localize("DailyPage.GiftWaiting", "04:00:00"), ToastText());
    }

    // ---- the recycled host of the feed ------------------------------------------------------------

    [Fact]
    public void The_recycled_host_binds_the_rows_it_hosts_and_leaves_the_others_out()
    {
        // Album 7 has two pictures and type 1, album 8 has one picture and type 4. The album's
        // type decides below what an Albums row turns into.
        var owner = Loaded(BuiltIn(Catalogue(Item(71, album: 7), Item(72, album: 7), Item(81, album: 8)),
            Albums(new AlbumListItem { id = 7, name = "a7", title = "A7", cover = "http://127.0.0.1:1/c7.png", type = 1 },
                new AlbumListItem { id = 8, name = "a8", title = "A8", cover = "http://127.0.0.1:1/c8.png", type = 4 })));
        DiscoverServerRunData Row(int id, DiscoverServerDataType type, int album) => new() { id = id, type = type, ids = { album }, titles = { "Row " + id } };
        owner.discoverServerModel!.runDatas = new List<DiscoverServerRunData>
        {
            Row(1, DiscoverServerDataType.Normal, 7), Row(2, DiscoverServerDataType.WallPaper, 7), Row(3, DiscoverServerDataType.Albums, 8),
            Row(4, DiscoverServerDataType.Albums, 7),
        };
        // Emptied before UpdateData, so that the expected row order does not depend on days held
        // in the shared model.
        DailyModel.Instance.datas.Clear();
        DiscoverModel.Instance.UpdateData();
        // Top comes first, then the four server rows in their order. Row 3 becomes Story because
        // of album 8, while row 4, with album 7, stays Albums.
        Assert.Equal("Top AlbumGrid WallPaper Story Albums", string.Join(" ", DiscoverModel.data.datas.Select(r => r.type)));

        var canvas = NewCanvas();
        var host = DiscoverViewLoop.Build((Engine.UI.RectTransform)canvas.Transform);
        Host.Step(3);
        Assert.True(host.isInit);
        var rows = host.ShownRows();
        // Five rows in the model but three hosted: the wallpaper and story rows are left out.
        Assert.Equal(new[] { typeof(DiscoverViewBaseItem), typeof(DiscoverViewAlbumGridItem), typeof(DiscoverViewAlbumsItem) }, rows.Select(r => r.GetType()));
        Assert.Equal(new[] { 71, 72 }, ((DiscoverViewAlbumGridItem)rows[1]).data!.items.Select(i => i.id));
        // The index is the row's place in the whole feed, counted from 0, and not among the hosted
        // rows: Albums is fifth there, so 4, though it is third here.
        Assert.Equal(4, ((DiscoverViewAlbumsItem)rows[2]).data!.discoverIndex);

        // The server drops its rows: the host takes the new count and rebinds what it shows.
        owner.discoverServerModel.runDatas = new List<DiscoverServerRunData> { Row(3, DiscoverServerDataType.Albums, 7) };
        // The model is rebuilt first and the host told afterwards, because the host takes its row
        // count from the model.
        DiscoverModel.Instance.UpdateData();
        host.UpdateView();
        Host.Step(2);
        rows = host.ShownRows();
        Assert.Equal(new[] { typeof(DiscoverViewBaseItem), typeof(DiscoverViewAlbumsItem) }, rows.Select(r => r.GetType()));
        // With Top and one server row left, the Albums row must be bound anew with index 1; a kept
        // binding would still say 4.
        Assert.Equal(1, ((DiscoverViewAlbumsItem)rows[1]).data!.discoverIndex);
    }

    // ---- covers shown again ------------------------------------------------------------------------

    [Fact]
    public void A_cover_whose_texture_went_while_hidden_is_taken_again_when_shown()
    {
        var canvas = NewCanvas();
        var cover = UrlImage.Create((Engine.UI.RectTransform)canvas.Transform, "Cover");
        const string url = "http://127.0.0.1:1/cover.png";
        // Load sets the address the cover wants, and Show then hands it a texture for that same
        // address, as if the picture had arrived.
        cover.Load(url);
        var first = new Engine.Graphics.Texture2D(4, 4);
        cover.Show(url, first);
        Assert.True(cover.HasTexture);

        cover.GameObject.SetActive(false);
        Engine.EngineObject.DestroyImmediate(first); // the cache let go of it while nobody showed it
        var again = new Engine.Graphics.Texture2D(4, 4);
        // The replacement is cached under the same address before the cover is activated, since
        // activation is the moment it looks for a texture. No frame runs before the check, so the
        // cover must take it at once.
        Tintaro.Game.Data.DataCacheManager.Instance!.CacheTexture(url, Tintaro.Game.Data.PicTextureType.AlbumIcon, again, true);
        cover.GameObject.SetActive(true);
        Assert.True(cover.HasTexture);
        Assert.Same(again, cover.image!.Texture);
    }

    // ---- the notice on the player's choices -------------------------------------------------------

    [Fact]
    public void The_user_option_link_opens_the_notice_and_its_button_closes_it()
    {
        I18n.Instance.Init();
        var canvas = NewCanvas();
        var text = UIStyle.CreateText(canvas.Transform, "Legal", "", 22, Color.Black);
        var rich = text.GameObject.AddComponent<RichText>();
        rich.localizationKey = "Settings.Legal";
        // Refresh turns the localized text into link entries, so the language data and the key
        // must be set before it. The names must come out in the order they have in the text.
        rich.Refresh();
        Assert.Equal(new[] { "terms", "privacy", "useroption" }, rich.m_HrefInfos.Select(h => h.name));

        // The link is followed by its name, without a simulated tap on the text.
        rich.OnHyperlinkTextInfo("useroption");
        Host.StepSeconds(1f);
        var notice = UIManager.Instance!.GetWindow<WelcomeNoticeView>(false, false);
        Assert.NotNull(notice);
        Assert.True(notice!.IsShown);
        Assert.Equal(UIWindowType.Popup2, notice.WindowProperty.windowType);
        notice.closeBtn!.Press();
        Host.StepSeconds(1f);
        Assert.False(notice.IsShown);
        // Closing has two stages: the window is first no longer shown, and a few frames later the
        // manager no longer has it. The reference held here still allows the first to be checked.
        Host.Step(3);
        Assert.Null(UIManager.Instance.GetWindow<WelcomeNoticeView>(false, false));
    }
}
