/*
 * Drives the home gallery through simulated drags, bar taps and scrolls, then checks what the
 * pager, the tag bar and the shared models report. Most tests start from Gallery, which loads a
 * catalogue, builds the page and lets it lay out; Drag then plays a swipe and waits for it to
 * settle. State changes only show after frames have run, so an action is usually followed by
 * Host.Step before its result is read. The last theory needs no gallery: it feeds offsets straight
 * to a ReceiveMove on a bare canvas.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Tests.Library;

/// <summary>The tag bar and the page scroller staying in step, over three page views.</summary>
public sealed class GalleryPagerTests : LibraryTest
{
    /// <summary>
    /// The position in this array is the tag index the tests use: 2 is the bonus tag and 3 the
    /// popular one, so reordering it breaks the numeric expectations below.
    /// </summary>
    private static readonly PageTagType[] Tags = { PageTagType.All, PageTagType.Animal, PageTagType.Bonus, PageTagType.Popular };

    /// <summary>
    /// Pictures get the ids 1001 upwards, so Gallery(8) holds 1001 to 1008. The catalogue has to be
    /// loaded before the page is built, and five frames pass before the parts are handed out.
    /// </summary>
    private (HomePageView page, C_HomeScrollView pager, HorizontalTopTagPageView bar) Gallery(int pictures = 60)
    {
        var items = Enumerable.Range(1, pictures).Select(i => Item(1000 + i, category: (int)E_categoryType.Animal)).ToArray();
        Load(Tags, items);
        var canvas = NewCanvas();
        var page = HomePageView.Build();
        page.Transform.SetParent(canvas.Transform, false);
        page.Init();
        Host.Step(5);
        return (page, page.c_HomeScrollView!, page.horizontalTopTagPageView!);
    }

    /// <summary>
    /// Plays one swipe: held at the offset for two frames, released at the same offset, then thirty
    /// frames for the slide or the snap back. The fraction is of the pager's screen width and a
    /// negative one drags left; lastDelta is the movement of the last frame, which lets a short
    /// flick count.
    /// </summary>
    private void Drag(C_HomeScrollView pager, float fraction, float lastDelta = 0)
    {
        var w = pager.ScreenData.X;
        pager.m_DragHelper!.Simulate(true, fraction * w, lastDelta);
        Host.Step(2);
        pager.m_DragHelper.Simulate(false, fraction * w, lastDelta);
        Host.Step(30);
    }

    private static float X(BaseScrollView page) => ((RectTransform)page.Transform).AnchoredPosition.X;

    [Fact]
    public void The_first_tag_is_selected_without_a_tap_and_three_pages_serve_every_tag()
    {
        var (page, pager, bar) = Gallery();
        Assert.Equal(0, bar.CurIndex);
        Assert.Equal(0, pager.index);
        Assert.Equal(0, bar.CacheTrims);
        var selected = page.GameObject.GetComponentsInChildren<TopTagCell>(false).Single(c => c.selectImg!.GameObject.ActiveSelf);
        Assert.Equal(0, selected.Index);
        Assert.Equal(TopTagCell.SelectedSize, selected.typeText!.FontSize);

        // Three swipes left go from tag 0 to tag 3, the next three come back, and the remaining
        // four bounce on the first tag. Hidden views are counted too, so a page made during a
        // swipe would raise the number above three.
        for (var i = 0; i < 10; i++) Drag(pager, i < 3 ? -0.4f : 0.4f);
        Assert.Equal(3, page.GameObject.GetComponentsInChildren<BaseScrollView>(true).Count);
    }

    [Theory]
    [InlineData(-0.3f, 0f, 1)]   // a slow drag of 30 % to the left moves on
    [InlineData(-0.2f, 0f, 0)]   // 20 % snaps back
    [InlineData(-0.1f, -20f, 1)] // a short flick moves on
    [InlineData(0.4f, 0f, 0)]    // dragging right on the first tag bounces back
    public void A_swipe_moves_the_pager_and_the_bar_together(float fraction, float lastDelta, int expected)
    {
        var (_, pager, bar) = Gallery();
        Drag(pager, fraction, lastDelta);
        Assert.Equal(expected, pager.index);
        Assert.Equal(expected, bar.CurIndex);
        // The index is held in three places, the pager, the bar and the shared model's stream, and
        // a swipe has to leave the same value in them.
        Assert.Equal(expected, SODataManager.Instance!.pageTagTypeModel!.indexStream.Value);
        // Whatever the outcome, the middle page must rest at the centre: a snap back that stopped
        // halfway would keep the right index but fail here.
        Assert.Equal(0f, X(pager.m_MiddlePage!), 1);
        Assert.Equal(0, bar.CacheTrims); // swiping never trims the preview caches
    }

    [Fact]
    public void Choosing_a_tag_in_the_bar_slides_the_pager_there_and_the_bonus_tag_shows_the_bonus_page()
    {
        var (_, pager, bar) = Gallery();
        // Index 2 is the bonus tag. Unlike a swipe, a choice in the bar trims the preview caches,
        // hence the count of one below.
        bar.SelectTopTag(2, null);
        Host.Step(30);
        Assert.Equal(2, pager.index);
        Assert.Same(pager.m_BonusPage, pager.m_MiddlePage);
        Assert.True(pager.m_BonusPage!.GameObject.ActiveSelf);
        Assert.Equal(1, bar.CacheTrims);

        // Leaving the bonus tag must put an ordinary list in the middle, and coming back must
        // bring the same bonus page object again.
        Drag(pager, -0.4f);
        Assert.Equal(3, pager.index);
        Assert.Equal(3, bar.CurIndex);
        Assert.IsType<VerticalListPageView>(pager.m_MiddlePage);
        Drag(pager, 0.4f);
        Assert.Equal(2, pager.index);
        Assert.Same(pager.m_BonusPage, pager.m_MiddlePage);

        bar.SelectTopTag(2, null); // the current tag: ignored
        bar.SelectTopTag(9, null); // out of range: ignored
        Assert.Equal(2, pager.index);
    }

    [Fact]
    public void A_double_tap_on_the_selected_tag_refreshes_its_list_once_a_second()
    {
        var (page, pager, _) = Gallery();
        var refreshes = 0;
        EventManager.RefreshPageData += _ => refreshes++;
        var cell = page.GameObject.GetComponentsInChildren<TopTagCell>(false).Single(c => c.Index == 0);
        var list = pager.m_MiddlePage!.loopListView2!;
        // The list is scrolled away from the top first, so that the return to offset 0 checked
        // below proves something.
        list.MovePanelToItemIndex(12);
        Host.Step(2);

        // Both double taps fall in the same frame, inside the one-second limit, so just the first
        // raises the event.
        cell.OnDoubleClick();
        cell.OnDoubleClick();
        Host.Step(10);
        Assert.Equal(1, refreshes);
        Assert.Equal(0f, pager.m_MiddlePage.content!.AnchoredPosition.Y, 1);
        Assert.False(GameConfig.ForceRefreshData);
        Assert.Equal(PageRefreshType.Click, GameConfig.PageRefreshType);

        // 1.2 seconds pass the one-second limit, so the next double tap counts and the total goes
        // from 1 to 2.
        Host.StepSeconds(1.2f);
        cell.OnDoubleClick();
        Assert.Equal(2, refreshes);

        var other = page.GameObject.GetComponentsInChildren<TopTagCell>(false).First(c => c.Index != 0);
        other.OnDoubleClick(); // not selected: its double-tap area is hidden and does nothing
        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void Each_tag_keeps_its_scroll_position_by_swipe_and_by_bar()
    {
        var (_, pager, bar) = Gallery();
        var list = pager.m_MiddlePage!.loopListView2!;
        list.MovePanelToItemIndex(10, 0);
        Host.Step(2);
        // The offset is read back after layout instead of computed from the row index, so the
        // comparison holds whatever the row height is.
        var left = pager.m_MiddlePage.content!.AnchoredPosition.Y;
        // Without this guard a list that never moved would give 0 and pass the later comparisons
        // for the wrong reason.
        Assert.True(left > 500, "the list did not scroll");

        Drag(pager, -0.4f);
        Assert.Equal(1, pager.index);
        Assert.Equal(0f, pager.m_MiddlePage.content!.AnchoredPosition.Y, 1); // a tag never visited starts at the top
        Drag(pager, 0.4f);
        Assert.Equal(0, pager.index);
        Host.Step(2);
        Assert.Equal(left, pager.m_MiddlePage.content!.AnchoredPosition.Y, 1);

        // The same round trip through the bar, going over several tags at once. The middle page is
        // read from the pager again, because another view may hold that role after a move.
        bar.SelectTopTag(3, null);
        Host.Step(30);
        bar.SelectTopTag(0, null);
        Host.Step(30);
        Assert.Equal(left, pager.m_MiddlePage.content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_hide_finished_switch_and_a_diamond_unlock_redraw_the_shown_list()
    {
        var (_, pager, _) = Gallery(8);
        var session = Tintaro.Game.Colouring.GamingLogic.Instance!;
        var list = (VerticalListPageView)pager.m_MiddlePage!;
        // Counts pictures, not rows: a row holds several, so the sum over the rows is what must
        // match the catalogue.
        int Shown() => list._unitDatas.Sum(r => r.datas.Count);
        Assert.Equal(8, Shown());

        Finished(1001);
        Finished(1002);
        // The setting is stored before the signal goes out, since the signal carries no value.
        // With 1001 and 1002 finished, eight pictures become six.
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);
        session.HideAllFinishPic.OnNext(R3.Unit.Default);
        Host.Step(2);
        Assert.Equal(6, Shown());

        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 0);
        session.HideAllFinishPic.OnNext(R3.Unit.Default);
        Host.Step(2);
        Assert.Equal(8, Shown());

        // Keeps the reference to the row list, so that a rebuilt list with equal content would
        // still be noticed.
        var before = list._unitDatas;
        session.RefreshMainViewStatus.OnNext(R3.Unit.Default);
        Host.Step(2);
        Assert.Equal(8, Shown());
        Assert.Same(before, list._unitDatas); // the rows are asked for again, nothing changed in them
    }

    [Fact]
    public void The_top_area_follows_the_shown_list_the_title_band_scrolls_out_and_the_tag_bar_stays_with_a_shadow()
    {
        var (page, pager, _) = Gallery(60);
        var top = page.topFollower!;
        var band = top.moveGo.moveGoItem!;
        var middle = pager.m_MiddlePage!;
        // Sets the offset directly and gives the list five frames, in which it may correct the
        // position itself. That is why the checks read the offset back and do not rely on the
        // argument.
        void ScrollTo(float y)
        {
            middle.content!.AnchoredPosition = new Vector2(middle.content.AnchoredPosition.X, y);
            Host.Step(5);
        }

        ScrollTo(50);
        var y = middle.content!.AnchoredPosition.Y; // where the list came to rest
        // The resting place must lie strictly inside the title band's height, otherwise the
        // one-to-one following checked next would already be at its limit.
        Assert.InRange(y, 1f, LibraryLook.TopBarHeight - 1f);
        Assert.Equal(y, band.AnchoredPosition.Y, 1);
        Assert.False(top.moveToTopShow!.ActiveSelf);
        Assert.Equal(y, GameConfig.PageLastOffset, 1); // the other lists line up with the top area

        ScrollTo(900);
        Assert.True(middle.content.AnchoredPosition.Y > LibraryLook.TopBarHeight);
        Assert.Equal(LibraryLook.TopBarHeight, band.AnchoredPosition.Y, 1); // the title band is out, the tags stay
        Assert.True(top.moveToTopShow.ActiveSelf);
        Assert.Equal(LibraryLook.TopBarHeight, GameConfig.PageLastOffset, 1);
        Assert.Equal(LibraryLook.TopBarHeight, SendMove.lastOffset, 1);

        ScrollTo(-40); // pulled past the top: the band never goes below its place
        Assert.True(band.AnchoredPosition.Y >= 0f);
        Assert.Equal(Math.Max(0f, middle.content.AnchoredPosition.Y), band.AnchoredPosition.Y, 1);
        Assert.False(top.moveToTopShow.ActiveSelf);
    }

    [Theory]
    [InlineData(StayTopType.FullOutSide, 30f, 30f, true)]
    [InlineData(StayTopType.FullOutSide, 200f, 100f, false)]  // out whole: switched off
    [InlineData(StayTopType.ShowInScreen, 30f, 0f, true)]     // no room to move: stays put
    [InlineData(StayTopType.None, -20f, 0f, true)]
    public void An_element_follows_a_list_up_to_its_limit(StayTopType type, float offset, float y, bool active)
    {
        // The band is 100 high, which is the limit when it may leave the screen whole: offset 30
        // moves it by 30, while 200 is cut to 100 and switches it off. A negative offset is cut to
        // 0.
        var canvas = NewCanvas();
        var item = UIBuilder.CreateRect(canvas.RectTransform, "band").WithSize(300, 100);
        var follow = item.GameObject.AddComponent<ReceiveMove>();
        follow.moveGo = new MoveGo { stayTopType = type, moveGoItem = item };
        var reported = new List<(int, float)>();
        follow.isSendSelfMove = true;
        follow.InitAction((n, o) => reported.Add((n, o)));
        Host.Step();
        follow.UpdatePos(offset, 7);
        Assert.Equal(y, item.AnchoredPosition.Y, 1);
        Assert.Equal(active, item.GameObject.ActiveSelf);
        // The callback gets the number given to UpdatePos and the position after the limit, not
        // the raw offset: 200 is reported once, as (7, 100).
        Assert.Equal(new[] { (7, y) }, reported);
    }
}

