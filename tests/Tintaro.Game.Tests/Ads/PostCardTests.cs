/*
 * Drives the post card windows through UIManager with a stubbed rewarded ad, and checks what an
 * unlock leaves behind. The offer window opens the card window, whose ad button unlocks the
 * picture in CurrentImage.id. The unlock is a state flag of the picture, plus a mark in its
 * progress summary if it has one. CurrentImage.id has to be set before a window opens, and the
 * host must be stepped for windows and ads to run their course.
 */
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.PostCards;

namespace Tintaro.Game.Tests.Ads;

/// <summary>The post card of a finished picture: the offer, the rewarded unlock and what an unlocked card shows.</summary>
public sealed class PostCardTests : AdsTest
{
    private const int Id = 1017;

    /// <summary>
    /// Counts by prefix, so both the plain send_postcard and the names that end in the picture id
    /// are included.
    /// </summary>
    private static int PostCardEvents() => StatisticManager.Sent.Count(e => e.Name.StartsWith("send_postcard", StringComparison.Ordinal));

    [Fact]
    public void ARewardedAdUnlocksThePostCardOnceAndForGoodAndAnUnpaidAdChangesNothing()
    {
        StartAds();
        CurrentImage.id = Id;
        // A summary with 10 of 10 filled gives the unlock a record to mark; without one only the
        // state flag is set, as the last test shows.
        TotalSaveData.Instance.picSaveCells.AddData(new PicSaveCell { m_imageId = Id, m_totalFillCount = 10, m_filledCount = 10, m_edited = true });
        var ui = UIManager.Instance!;
        var offer = ui.ShowWindow<Panel_UnlockPostCard>()!;
        Host.StepSeconds(1);
        offer.goBtn!.Press();
        Host.StepSeconds(1);
        var card = ui.GetWindow<Panel_PostCard>(false, false)!;
        Assert.True(card.IsShown);
        Assert.True(offer.IsShown); // the offer stays under it
        // The two buttons exclude each other: goBtn with its ad while locked, freeGoBtn once
        // unlocked.
        Assert.True(card.goBtn!.GameObject.ActiveSelf);
        Assert.False(card.freeGoBtn!.GameObject.ActiveSelf);

        // Closed without a reward: nothing changes and the button still works.
        NoAds.Mode = NoAds.StubMode.Skip;
        card.goBtn.adsBtn!.Press();
        Host.StepSeconds(2);
        Assert.False(Panel_PostCard.IsUnlocked(Id));
        Assert.True(card.goBtn.GameObject.ActiveSelf);

        NoAds.Mode = NoAds.StubMode.Normal;
        card.goBtn.adsBtn.Press();
        Host.StepSeconds(2);
        Assert.True(Panel_PostCard.IsUnlocked(Id));
        Assert.True(TotalSaveData.Instance.picSaveCells.GetData(Id).isPostCard);
        Assert.False(card.goBtn.GameObject.ActiveSelf);
        Assert.True(card.freeGoBtn.GameObject.ActiveSelf);
        Assert.Equal(3, PostCardEvents());
        Assert.Contains(StatisticManager.Sent, e => e.Service == StatisticManager.AppsFlyer && e.Name == "send_postcard" && e.Parameters["id"] == "1017");
        Assert.Contains(StatisticManager.Sent, e => e.Name == "send_postcard1017");

        // Opened again for the unlocked picture: only the free button, which changes nothing.
        card.Hide();
        Host.StepSeconds(1);
        ui.ShowWindow<Panel_PostCard>();
        Host.StepSeconds(1);
        Assert.False(card.goBtn.GameObject.ActiveSelf);
        card.freeGoBtn.Press();
        Host.StepSeconds(1);
        Assert.True(Panel_PostCard.IsUnlocked(Id));
        // Still the three events of the first unlock, so pressing the free button reports nothing
        // more.
        Assert.Equal(3, PostCardEvents());
    }

    [Fact]
    public void APictureWithoutProgressSummaryOnlyGetsTheStateFlag()
    {
        StartAds();
        CurrentImage.id = 77;
        var card = UIManager.Instance!.ShowWindow<Panel_PostCard>()!;
        Host.StepSeconds(1);
        // Calls the click handler directly, so no ad has to be played for the unlock.
        card.OnGoBtnClick();
        Assert.True(SODataManager.Instance!.dataStore.GetState(77, StateFlag.isUnlockPostCard));
        // Find returns null, which shows that the unlock did not create a summary for a picture
        // that had none.
        Assert.Null(TotalSaveData.Instance.picSaveCells.Find(77));
    }
}
