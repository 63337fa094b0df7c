/*
 * Checks which pictures the My tab puts in its three lists and in what order, and how its page
 * follows the player's choices. The list tests load a small catalogue, record progress, finishes,
 * puzzles or favourites through inherited helpers, and compare the ids from MyPageView.Gather. The
 * page tests build a real MyPageView on a canvas and step the host, since page state is read only
 * after frames have run. Progress is recorded after Load throughout, so it applies to the
 * catalogue under test.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Tests.Library;

/// <summary>The My tab's lists: their order, the picture sets and the empty state.</summary>
public sealed class MyWorksTests : LibraryTest
{
    /// <summary>
    /// Reduces a gathered list to its ids with the order kept, so one array comparison checks both
    /// membership and sorting. List 0 is in progress, 1 finished and 2 favourites.
    /// </summary>
    private static List<int> Ids(int list, MyViewMode mode) => MyPageView.Gather(list, mode).Select(i => i.id).ToList();

    [Fact]
    public void Lists_in_progress_finished_and_favourites_show_the_newest_first()
    {
        Load(new[] { PageTagType.All }, Item(1), Item(2), Item(3), Item(4), Item(5));
        Progress(1, 3, 10);
        Progress(2, 3, 10);
        Progress(3, 3, 10);
        Finished(4);
        Finished(5);
        var store = CatalogueLookup.Current.dataStore;
        // Being a favourite and the time of it are stored apart: a state flag, and a preference
        // keyed by the picture id. Picture 5 gets the larger time, 200 against 100, and is
        // expected first.
        store.SetState(2, StateFlag.isFavorited, true);
        Prefs.SetString(PicFavoriteModel.PICFAVORITETIME + 2, "100");
        store.SetState(5, StateFlag.isFavorited, true);
        Prefs.SetString(PicFavoriteModel.PICFAVORITETIME + 5, "200");

        Assert.Equal(new[] { 3, 2, 1 }, Ids(0, MyViewMode.colorByNumber));
        Assert.Equal(new[] { 5, 4 }, Ids(1, MyViewMode.colorByNumber));
        // Favourites do not depend on the view mode, unlike lists 0 and 1.
        Assert.Equal(Ids(2, MyViewMode.colorByNumber), Ids(2, MyViewMode.puzzle));
        Assert.Equal(new[] { 5, 2 }, Ids(2, MyViewMode.colorByNumber));
        Assert.Empty(Ids(7, MyViewMode.colorByNumber));
    }

    [Fact]
    public void Jigsaw_mode_lists_the_puzzles_started_and_finished()
    {
        Load(new[] { PageTagType.All }, Item(1), Item(2), Item(3));
        PuzzleStarted(1);
        PuzzleStarted(2, 9);
        PuzzleStarted(3);
        Assert.Equal(new[] { 3, 1 }, Ids(0, MyViewMode.puzzle));
        Assert.Equal(new[] { 2 }, Ids(1, MyViewMode.puzzle));
        Assert.Empty(Ids(0, MyViewMode.colorByNumber));
    }

    [Fact]
    public void A_finished_set_shows_whole_in_tag_order_only_when_every_piece_is_completed()
    {
        var a = Part(11, 5, 3, 2);
        var b = Part(12, 5, 3, 0);
        var c = Part(13, 5, 3, 1);
        Load(new[] { PageTagType.All }, Item(1), a, b, c);
        Finished(1);
        Finished(11);
        Progress(11, 10, 10);
        Progress(12, 5, 10);
        Assert.Equal(new[] { 1 }, Ids(1, MyViewMode.colorByNumber)); // one piece finished, another not: left out

        Finished(12);
        Progress(12, 10, 10);
        // Piece 13 gets full progress without a Finished call, and the set is still expected
        // whole. Pieces 12, 13 and 11 carry the positions 0, 1 and 2, which gives their order.
        Progress(13, 10, 10);
        Assert.Equal(new[] { 12, 13, 11, 1 }, Ids(1, MyViewMode.colorByNumber));
    }

    [Fact]
    public void An_empty_list_shows_the_panel_whose_button_leads_to_the_gallery()
    {
        Load(new[] { PageTagType.All }, Item(1));
        var page = MyPageView.Build();
        page.Transform.SetParent(NewCanvas().Transform, false);
        Host.Step(2);
        Assert.True(page.firstColoring!.ActiveSelf);
        Assert.False(page.myPhoto!.ActiveSelf);
        FootMenuType? asked = null;
        EventManager.MyPageLetsColorBtnClickCallBack += t => asked = t;
        page.gotoHomePage!.Press();
        Assert.Equal(FootMenuType.Gallery, asked);

        Progress(1, 2, 10);
        // Progress made while the page is up is picked up here by an explicit UpdateView, without
        // stepping any frames.
        page.UpdateView();
        Assert.False(page.firstColoring.ActiveSelf);
        Assert.Equal(new[] { 1 }, page.Shown.Select(i => i.id));
    }

    [Fact]
    public void The_chosen_chip_shows_its_accent_and_coming_back_the_chip_and_the_list_agree()
    {
        Load(new[] { PageTagType.All }, Item(1), Item(2));
        Progress(1, 3, 10);
        Finished(2);
        var canvas = NewCanvas();
        var page = MyPageView.Build();
        page.Transform.SetParent(canvas.Transform, false);
        Host.Step(2);

        for (var chip = 0; chip < page.toggles.Length; chip++)
        {
            page.toggles[chip].Press();
            Host.Step(2);
            for (var i = 0; i < page.toggles.Length; i++)
            {
                var accent = page.toggles[i].Graphic!;
                // An accent counts as visible only when its object is active and the graphic
                // itself is enabled; either one switched off hides it.
                Assert.Equal(i == chip, accent.GameObject.ActiveSelf && accent.Enabled);
            }
            Assert.Equal(chip, page.m_currentType);
        }

        page.toggles[1].Press();
        Host.Step(2);
        page.GameObject.SetActive(false); // another tab
        Host.Step(2);
        page.GameObject.SetActive(true);  // back to My works
        Host.Step(2);
        // Three separate records of the choice must agree after the page returns: the current
        // type, the type of the view being shown, and the one toggle that is on.
        Assert.Equal(1, page.m_currentType);
        Assert.Equal(1, page.currentViewWithType);
        Assert.Equal(new[] { page.toggles[1] }, page.toggles.Where(t => t.IsOn));
    }
}
