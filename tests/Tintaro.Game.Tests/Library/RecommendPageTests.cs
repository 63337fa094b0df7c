/*
 * Checks which pictures are offered after one is finished, both on the victory page and in the
 * strip of three cells. The page's static methods are tested first: MatchingTags narrows the
 * finished picture's tags, and QualifyingPictures finds pictures by them and tops up from the
 * popular list. Later tests open the real page and strip on a headless host. Catalogue, picture
 * states and GameConfig are static state, so a test that needs pictures creates the host, installs
 * a catalogue, and only then marks pictures finished.
 */
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Library;

public class RecommendPageTests : FrameworkTest
{
    private static List<int> Ids(IEnumerable<ResourcesItem> items) => items.Select(i => i.id).ToList();

    [Theory]
    [InlineData("texture,firstday", "")]
    [InlineData("cat,sea", "cat,sea")]
    [InlineData("cat,sea,sky", "sky,cat")]      // sky weighs 2: it and the first of the others
    public void TagsLoseTheExcludedOnesAndOfMoreThanTwoTheTwoHeaviestStay(string tags, string expected)
    {
        // Only sky has a weight here, so cat and sea tie, and the expected "sky,cat" shows that
        // the earlier tag wins a tie.
        GameConfig.RecValue = new Dictionary<string, float> { ["sky"] = 2f };
        var kept = VictoryRecommondPageView.MatchingTags(new ResourcesItem { tag = tags });
        Assert.Equal(expected, string.Join(",", kept));
    }

    [Fact]
    public void QualifyingPicturesShareATagAsASubstringAndAreOpenAndUnfinished()
    {
        using var host = new HeadlessHost();
        var owner = RecommendFixture.Install(
            RecommendFixture.Pic(1, "cat", category: 2),
            RecommendFixture.Pic(2, "wildcats", category: 2),          // substring match
            RecommendFixture.Pic(3, "cat", category: 14),              // picture set
            RecommendFixture.Pic(4, "cat", category: 2, vip: 1),       // perk lock
            RecommendFixture.Pic(5, "cat", category: 2, unlockType: 2),// diamonds
            RecommendFixture.Pic(6, "cat", category: 2),               // finished
            RecommendFixture.Pic(7, "cat", category: 2),               // weekly
            RecommendFixture.Pic(8, "cat", category: 2, rv: 1),        // ad-locked pictures are fine
            RecommendFixture.Pic(9, "dog", category: 2));
        // Pictures 6 and 7 match "cat" like the rest, and only these two settings rule them out.
        // They come after Install because GetItemData looks the picture up in the installed
        // catalogue.
        owner.GetItemData(7)!.isWeeklyPic = true;
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(6, PlayerPicInfoState.Finished);

        // Exactly three pictures qualify, so asking for three needs no top-up. Picture 1 is both
        // the source and a result here, because it has not been marked finished.
        var found = VictoryRecommondPageView.QualifyingPictures(new ResourcesItem { id = 1, tag = "cat" }, 3);
        Assert.Equal(new[] { 1, 2, 8 }, Ids(found));

        // Too few: topped up from the popular list with pictures not listed yet.
        var topped = Ids(VictoryRecommondPageView.QualifyingPictures(new ResourcesItem { id = 1, tag = "cat" }, 5));
        // The tag matches must stay in front in their order. The two added pictures are checked
        // only for being different from the others, not for which ones they are.
        Assert.Equal(new[] { 1, 2, 8 }, topped.Take(3));
        Assert.Equal(5, topped.Distinct().Count());

        // Only excluded tags: popular pictures alone.
        var popular = Ids(VictoryRecommondPageView.QualifyingPictures(new ResourcesItem { id = 1, tag = "texture" }, 4));
        Assert.Equal(4, popular.Distinct().Count());
    }

    [Fact]
    public void ThePopularTopUpOffersNeitherAFinishedPictureNorThePictureJustFinished()
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(Enumerable.Range(1, 8).Select(i => RecommendFixture.Pic(i, "dog", category: 2)).ToArray());
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(5, PlayerPicInfoState.Finished);

        // No tag in common: every picture comes from the popular list, asked for more than there are.
        var offered = Ids(VictoryRecommondPageView.QualifyingPictures(new ResourcesItem { id = 3, tag = "cat" }, 20));
        // Of eight pictures, 1 and 5 are finished and 3 is the source, which leaves five although
        // 20 were asked for. A short list must not be filled by repeating pictures. The ids are
        // sorted first because the order of the offer is not part of this rule.
        Assert.Equal(new[] { 2, 4, 6, 7, 8 }, offered.Order());
    }

    [Fact]
    public void APullRedrawsOnlyAFullPageAndAlwaysShowsTheToast()
    {
        using var host = new HeadlessHost();
        // The source, picture 1, is tagged "cat", as are pictures 1 to 4, so those four must head
        // the page's list and popular "dog" pictures follow.
        RecommendFixture.Install(Enumerable.Range(1, 30).Select(i => RecommendFixture.Pic(i, i <= 4 ? "cat" : "dog")).ToArray());
        GameConfig.WinRecommendNum = 6;
        CurrentImage.id = 1;
        var page = UIManager.Instance!.ShowWindow<VictoryRecommondPageView>()!;
        host.Step(30);
        Assert.Equal(6, page.cloneItems.Count);
        Assert.Equal(6, page.datas.Count);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Ids(page.allRecommondDatas).Take(4));

        // Four candidates are fewer than the six a page holds, so the pull has no full page to
        // redraw. FillCells runs before the ids are noted, so that the comparison starts from the
        // shortened list and not from the six pictures shown earlier.
        page.allRecommondDatas = page.allRecommondDatas.Take(4).ToList();
        page.FillCells();
        var before = Ids(page.datas);
        page.PullRefresh();
        Assert.Equal(before, Ids(page.datas));
        var toast = UIManager.Instance!.GetWindow<Toast>(false, false);
        Assert.NotNull(toast);
        Assert.Equal(LocalizationManager.Localize("Updated For You"), toast!.info!.Value);

        // Entering any picture closes the page.
        EventManager.OnEnterGameAction.Invoke(new ResourcesItem { id = 9 });
        // The event only starts the closing; the frames let it end before the window is looked up.
        host.Step(10);
        Assert.Equal(RecommandEnterType.Win, GameConfig.recommandEnterType);
        Assert.Null(UIManager.Instance!.GetWindow<VictoryRecommondPageView>(false, false));
    }
}

public class RecommendStripTests : FrameworkTest
{
    [Fact]
    public void TheStripMakesThreeSmallCellsAndShowsOnlyThoseWithAPicture()
    {
        using var host = new HeadlessHost();
        RecommendFixture.Install(RecommendFixture.Pic(1, "cat", category: 2), RecommendFixture.Pic(2, "cat", category: 2), RecommendFixture.Pic(3, "sea", category: 2));
        // A fixed seed makes the strip's random choice the same on each run.
        Util.Utils.Rng = new Random(2);
        var canvas = Tintaro.Engine.UI.UIBuilder.CreateCanvas("c");
        var strip = RecommendRoot.Create(canvas.Transform);
        strip.InitRoot();

        // Three cells stand 250 apart around the middle, each shrunk to 0.6.
        Assert.Equal(new[] { -250f, 0f, 250f }, strip.cellList.Select(c => c.Transform.LocalPosition.X));
        Assert.All(strip.cellList, c => Assert.Equal(0.6f, c.Transform.LocalScale.X));

        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        strip.RefreshCellItem(1);
        var shown = strip.cellList.Where(c => c.GameObject.ActiveSelf).Select(c => c.ID).ToList();
        // With picture 1 finished only 2 and 3 remain, so two cells are shown and the third is
        // hidden.
        Assert.Equal(2, shown.Count);
        Assert.DoesNotContain(1, shown);
        Assert.All(strip.cellList.Where(c => c.GameObject.ActiveSelf), c => Assert.Equal(GridViewType.Recommend, c.gridViewType));

        // No installed picture has id 999, so there is nothing to offer, and the two cells shown a
        // moment ago must be hidden again.
        strip.RefreshCellItem(999);
        Assert.DoesNotContain(strip.cellList, c => c.GameObject.ActiveSelf);
    }
}
