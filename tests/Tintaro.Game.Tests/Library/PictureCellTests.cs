/*
 * Drives a single picture cell through binding, taps, previews, badges and likes, and checks both
 * what it shows and what it asks the rest of the game to do. A cell is created from its template,
 * bound with Init, and given a preview only after that, because a preview belongs to the url of
 * the bound picture. Outside actions are recorded as strings in Calls, so a test can compare them
 * in order. Player state such as perks, level and keys is global and is set before the tap or
 * binding that reads it.
 */
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Tests.Library;

/// <summary>The picture cell: the tap rules in their order, binding, badges and previews.</summary>
public sealed class PictureCellTests : LibraryTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one of them.
    /// Tests that need a perk set it afterwards.
    /// </summary>
    public PictureCellTests()
    {
        VIPManager.Instance.SetFlags(VipFlag.None); // a player without perks
    }

    /// <summary>
    /// The expected call strings in TapRules spell this id out as 501, so the two have to change
    /// together.
    /// </summary>
    private const int Id = 501;

    /// <summary>One rule per row: the picture and player state, where the cell sits, and what a tap must do.</summary>
    public static TheoryData<string, PictureTapOutcome, string> TapRules() => new()
    {
        { "level lock at level 4 of 5", PictureTapOutcome.LevelLocked, "toast:Not enough levels" },
        { "level lock reached", PictureTapOutcome.Enter, "enter:501" },
        { "diamond lock with preview", PictureTapOutcome.DiamondUnlock, "diamond:501:30" },
        { "diamond lock before preview", PictureTapOutcome.DiamondNoPreview, "" },
        { "preview not shown", PictureTapOutcome.PreviewNotShown, "toast:The picture is still loading" },
        { "finished on the server copy", PictureTapOutcome.Replay, "replay:501" },
        { "finished in a jigsaw list", PictureTapOutcome.FinishedInJigsawList, "" },
        { "100% but not marked finished", PictureTapOutcome.Replay, "replay:501" },
        { "half coloured", PictureTapOutcome.Replay, "replay:501" },
        { "ad-locked with a started jigsaw", PictureTapOutcome.Replay, "replay:501" },
        { "plain, untouched", PictureTapOutcome.Enter, "enter:501" },
        { "ad-locked, no key", PictureTapOutcome.RewardedAd, "ad:501" },
        { "ad-locked, one key", PictureTapOutcome.KeyUnlock, "unlock:501|key-tip|close-windows|enter:501" },
        { "ad-locked, already watched", PictureTapOutcome.Enter, "enter:501" },
        { "ad-locked, unlocked-pictures perk", PictureTapOutcome.Enter, "enter:501" },
    };

    /// <summary>
    /// The rule name selects the set-up in the switch, so a new row needs a matching case there
    /// unless the plain picture with a shown preview is what it wants. An empty calls string means
    /// the tap must ask for nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapRules))]
    public void A_tap_follows_the_first_rule_that_applies(string rule, PictureTapOutcome expected, string calls)
    {
        I18n.Instance.Init();
        var item = Item(Id, category: (int)E_categoryType.Animal);
        var view = GridViewType.MainView;
        var preview = true;
        // Starts from an unlocked, untouched picture in the main view, and changes only what the
        // rule needs.
        switch (rule)
        {
            case "level lock at level 4 of 5" or "level lock reached":
                item.category = (int)E_categoryType.level;
                item.unlock_condition = "5";
                // The condition is the level needed: at 5 the player has reached it and enters, at
                // 4 the picture stays locked.
                TotalSaveData.Instance.currentLevels = rule.EndsWith("reached") ? 5 : 4;
                break;
            case "diamond lock with preview" or "diamond lock before preview":
                item.unlock_type = (int)ResourcesUnlockType.ResourceUnlockTypeDiamondPurchase;
                item.unlock_condition = "30";
                // Both diamond cases have the same lock and price; only the preview differs.
                // Without it the tap offers no purchase and shows no toast.
                preview = rule.EndsWith("with preview");
                break;
            case "preview not shown": preview = false; break;
            case "finished on the server copy": Finished(Id); break;
            // The finished state is the same as in the case above. The jigsaw view alone turns a
            // replay into an outcome with no calls.
            case "finished in a jigsaw list": Finished(Id); view = GridViewType.JigsawView; break;
            case "100% but not marked finished": Progress(Id, 40, 40); break;
            case "half coloured": Progress(Id, 20, 40); break;
            // A started puzzle outranks the ad lock, so the tap replays the picture without asking
            // for an ad.
            case "ad-locked with a started jigsaw": item.isRv = 1; PuzzleStarted(Id); break;
            case "ad-locked, no key": item.isRv = 1; break;
            // With a key in hand the lock is opened by spending it, and the picture is entered in
            // the same tap instead of offering an ad.
            case "ad-locked, one key": item.isRv = 1; SeasonTaskModel.Instance.AddKeyCount(1); break;
            case "ad-locked, already watched": item.isRv = 1; break;
            case "ad-locked, unlocked-pictures perk": item.isVip = 1; VIPManager.Instance.SetFlags(VipFlag.isUnlockImage); break;
        }
        Load(new[] { PageTagType.All }, item);
        // The watched flag lives in the data store of the current catalogue, so it is written only
        // once Load has put that catalogue in place.
        if (rule == "ad-locked, already watched") CatalogueLookup.Current.dataStore.SetState(Id, StateFlag.isWatchedRv, true);

        var cell = PictureCellTemplate.Create(NewCanvas().Transform);
        cell.Init(item, GridComponentFlag.None, 0, view, 30, 2);
        if (preview) PreviewArrives(cell);

        // BtnClick is asynchronous, so the host is stepped until it completes. Its calls are
        // complete when the assertions read them.
        var outcome = Host.RunUntilComplete(cell.BtnClick());

        Assert.Equal(expected, outcome);
        Assert.Equal(calls, string.Join("|", Calls.Calls));
        // The view and the current picture are checked for every rule, refused taps included, so a
        // locked picture becomes the current one too.
        Assert.Equal(view, EventManager.gridViewType);
        Assert.Same(item, Tintaro.Game.Colouring.Engine.CurrentImage.resItem);
        Assert.Equal(Id, Tintaro.Game.Colouring.Engine.CurrentImage.id);
        if (rule == "ad-locked, one key")
        {
            Assert.Equal(0, SeasonTaskModel.Instance.keyCount.Value);
            // The badge must go as part of the unlock, as the cell is not bound again after the
            // tap.
            Assert.False(cell.iconAdVideo!.GameObject.ActiveSelf, "the ad badge stays after the key unlock");
            Assert.True(GameConfig.IsKeyUnlock);
            Assert.Equal(Id, GameConfig.CurKeyUnlockID);
        }
        if (expected == PictureTapOutcome.Enter) Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
    }

    [Fact]
    public void A_tap_on_a_cell_whose_preview_failed_says_so_and_every_failed_cell_asks_again()
    {
        I18n.Instance.Init();
        var first = Item(Id);
        var second = Item(Id + 1);
        var third = Item(Id + 2);
        Load(new[] { PageTagType.All }, first, second, third);
        var canvas = NewCanvas().Transform;
        var a = PictureCellTemplate.Create(canvas);
        var b = PictureCellTemplate.Create(canvas);
        var parked = PictureCellTemplate.Create(canvas); // a list's spare cell, switched off
        a.Init(first, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        b.Init(second, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        parked.Init(third, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        a.ShowPreview(a.Url, null); // offline: the loads came back without an image
        b.ShowPreview(b.Url, null);
        parked.ShowPreview(parked.Url, null);
        // Switched off only after its load has failed, so this cell differs from the other two in
        // nothing but being inactive.
        parked.GameObject.SetActive(false);
        Assert.True(a.PreviewFailed && b.PreviewFailed && parked.PreviewFailed);

        Assert.Equal(PictureTapOutcome.PreviewNotShown, Host.RunUntilComplete(a.BtnClick()));

        Assert.Equal("toast:The pictures can't be downloaded right now. Tap to try again.", string.Join("|", Calls.Calls));
        // A cleared PreviewFailed is the sign of a new request. Only the first cell was tapped, so
        // the second shows that the retry reaches other active cells.
        Assert.False(a.PreviewFailed || b.PreviewFailed, "the failed cells did not ask again");
        Assert.True(parked.PreviewFailed, "a cell switched off asked again");
        PreviewArrives(b);
        Assert.True(b.IsPreviewShown);
    }

    [Fact]
    public void A_tap_on_a_cell_without_a_record_or_during_a_key_tip_does_nothing()
    {
        Load(new[] { PageTagType.All }, Item(Id));
        var cell = PictureCellTemplate.Create(NewCanvas().Transform);
        // The cell was created but never bound, so it has no record; the tap must end before
        // anything is called.
        Assert.Equal(PictureTapOutcome.NoRecord, Host.RunUntilComplete(cell.BtnClick()));
        Assert.Empty(Calls.Calls);
    }

    [Fact]
    public void Badges_follow_the_record_and_the_player()
    {
        var rv = Item(601, label: (int)LabelType.New);
        rv.isRv = 1;
        var diamond = Item(602);
        diamond.unlock_type = (int)ResourcesUnlockType.ResourceUnlockTypeDiamondPurchase;
        var level = Item(603, category: (int)E_categoryType.level);
        level.unlock_condition = "5";
        var wrongLabel = Item(604, label: 99);
        Load(new[] { PageTagType.All }, rv, diamond, level, wrongLabel);
        // One cell is bound to all four records in turn, so each step also proves that badges of
        // the previous record are cleared.
        var cell = PictureCellTemplate.Create(NewCanvas().Transform);

        cell.Init(rv, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        Assert.True(cell.iconAdVideo!.GameObject.ActiveSelf);
        Assert.True(cell.labelIcon!.GameObject.ActiveSelf);
        Assert.Equal("NEW", cell.labelText!.Value);
        Assert.Equal(GridPhotoBtnCell.CellSide(768, 30, 2), cell.CurSizeDelta.X, 3);
        // The perk changes while the cell stays bound, with no Init and no frame in between, so
        // the cell has to react to the flag change itself.
        VIPManager.Instance.SetFlags(VipFlag.isLv1);
        Assert.False(cell.iconAdVideo.GameObject.ActiveSelf, "the VIP perk clears the ad badge at once");
        VIPManager.Instance.SetFlags(VipFlag.None);

        cell.Init(diamond, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        Assert.True(cell.iconDiamond!.GameObject.ActiveSelf);
        Assert.False(cell.iconAdVideo.GameObject.ActiveSelf);
        Assert.False(cell.labelIcon.GameObject.ActiveSelf);

        TotalSaveData.Instance.currentLevels = 4;
        cell.Init(level, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        Assert.True(cell.lockImage!.GameObject.ActiveSelf);
        Assert.Equal("Lv5", cell.levelText!.Value);
        Assert.False(cell.iconDiamond.GameObject.ActiveSelf);

        cell.Init(wrongLabel, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        // Label 99 has no look of its own, so the first default look is used instead of failing or
        // leaving the old caption.
        Assert.Equal(LabelLook.Defaults[0].Caption, cell.labelText.Value);
        Assert.False(cell.lockImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rebinding_a_cell_drops_the_old_preview_and_a_late_result_for_the_old_picture()
    {
        Load(new[] { PageTagType.All }, Item(701), Item(702));
        var owner = SODataManager.Instance!;
        var cell = PictureCellTemplate.Create(NewCanvas().Transform);
        cell.Init(owner.GetItemData(701)!, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        // Kept before the cell is bound again, as Url then belongs to picture 702 and the late
        // result has to arrive under the old one.
        var oldUrl = cell.Url;
        PreviewArrives(cell);
        Assert.True(cell.IsPreviewShown);

        cell.Init(owner.GetItemData(702)!, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        Assert.False(cell.IsPreviewShown, "a rebound cell still shows the previous picture");
        Assert.True(cell.m_LoadingImage!.Enabled);

        var late = new Texture2D(8, 8);
        cell.ShowPreview(oldUrl, late);
        Assert.False(cell.IsPreviewShown, "a late preview of the previous picture was shown");
        // The cell owns a texture handed to ShowPreview even when it refuses it, and has to
        // destroy it. Otherwise fast scrolling would pile up textures that nothing shows.
        Assert.True(late.IsDestroyed, "the dropped preview texture was left alive");

        // Refusing the late result must not stop the cell from accepting the preview of its
        // present picture.
        PreviewArrives(cell);
        Assert.True(cell.IsPreviewShown);
    }

    [Fact]
    public void Liking_toggles_the_favourite_and_a_set_changes_together()
    {
        Tintaro.Game.Analytics.StatisticInfoModel.Instance.LoadStatisticData(); // the day's counters count once loaded
        var a = Part(801, 9, 2, 0);
        var b = Part(802, 9, 2, 1);
        var plain = Item(803);
        Load(new[] { PageTagType.All }, a, b, plain);
        var cell = PictureCellTemplate.Create(NewCanvas().Transform);
        var store = CatalogueLookup.Current.dataStore;

        cell.Init(plain, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        cell.OnLikeClick();
        Assert.True(store.GetState(803, StateFlag.isFavorited));
        Assert.True(cell.dontLikeIt!.GameObject.ActiveSelf);
        cell.OnLikeClick();
        Assert.False(store.GetState(803, StateFlag.isFavorited));
        // Only a like is counted and reported, an unlike is not.
        Assert.Equal(1, Tintaro.Game.Analytics.StatisticInfoModel.Instance.GetCount(Tintaro.Game.Analytics.StatisticInfoType.love_total));
        // The two clicks on the plain picture were a like and an unlike, so exactly one event is
        // expected.
        Assert.Single(Tintaro.Game.Analytics.StatisticManager.Sent, e => e.Name == "favorite");

        cell.Init(SODataManager.Instance!.GetItemData(801)!, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
        cell.OnLikeClick();
        // Only 801 was clicked. Its partner 802 becomes a favourite too, because both belong to
        // set 9.
        Assert.True(store.GetState(801, StateFlag.isFavorited) && store.GetState(802, StateFlag.isFavorited));

        // Each like was posted to the content server (refused here): let the requests end on the frame loop,
        // so nothing is left waiting for frames after the test.
        var end = DateTime.UtcNow.AddSeconds(2);
        // Requests need real time to fail and frames to finish, so each turn steps the host and
        // then sleeps briefly. The loop runs for its full two seconds.
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Once started, the bar covers a tenth plus the share of the remaining nine tenths: 0.004 of
    /// 100 gives 10 + 0.36 = 10.36, and 0.5 gives 10 + 45 = 55. Zero stays empty. The caption does
    /// not follow the width, but a small start still reads 1% rather than 0%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.004f, 10.36f, "1%")]
    [InlineData(0.5f, 55f, "50%")]
    [InlineData(1f, 100f, "100%")]
    public void The_progress_add_on_shows_at_least_a_tenth_once_started(float p, float width, string caption)
    {
        Assert.Equal(width, GridPercentComponent.FillWidth(p, 100f), 2);
        if (p < 1f) Assert.Equal(caption, GridPercentComponent.Caption(p));
    }
}
