/*
 * Checks what the leave prompts do when the player stays, goes or takes the offer. Each test
 * creates the headless host, sets the preference or config that selects the prompt, and calls
 * Open, which builds a small scene by hand around a picture of ten cells. BackToMainMenu then
 * brings up the prompt, which is read as the top window once its opening time has passed. Results
 * are read from the hint model, the progress, the sent statistics and the number of OnBackToMain
 * events.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The three leave-picture prompts: each choice and what it gives or leaves.</summary>
public sealed class LeavePromptTests : FrameworkTest
{
    /// <summary>
    /// Builds one colour with ten regions and fills the first filledOfTen of them, so 1 means a
    /// tenth done and 5 means half. The model is filled before the view opens, so the view starts
    /// from that progress. The host must exist before this call.
    /// </summary>
    private static GamingUI Open(HeadlessHost host, int filledOfTen)
    {
        // Play time is cleared both in the stored value and in the running manager, so neither
        // brings in time from an earlier test.
        Prefs.SetInt(AppConst.GAME_TOTAL_TIME, 0);
        GameTimeManager.Instance!.totalGameTime = 0;
        CurrentImage.id = 42;
        PaintModel.Instance.InitForTest(ColouringFixtures.Table(new[] { 10 }));
        PaintModel.Instance.totalCellCount = 10;
        for (var k = 0; k < filledOfTen; k++) PaintModel.Instance.AddNewSave((1, k));
        var go = new GameObject("scene");
        go.AddComponent<PaintController>();
        go.AddComponent<PaintDragCtrl>();
        var ctr = go.AddComponent<GamingUICtr>();
        ctr.scaleValue = new FloatValue();
        ctr.scaleValue.prop.Value = 1f;
        ctr.ReopenView();
        host.StepSeconds(0.5f);
        return ctr.m_ui!;
    }

    /// <summary>
    /// Staying under variant 1 adds two hints, 3 + 2 = 5. Variant 2 leaves the count at 3 but makes
    /// hints unlimited for this picture. Variant 7 gives nothing and shows the regular title.
    /// Leaving earns no reward under either variant tested.
    /// </summary>
    public static TheoryData<int, string, int, bool, bool, string> FirstLeaveCases => new()
    {
        // variant, choice, hints after (from 3), unlimited for the picture, left, title key shown
        { 1, "stay", 5, false, false, "FirstQuiteGame.Title" },
        { 2, "stay", 3, true, false, "FirstQuiteGame.Title1" },
        { 1, "leave", 3, false, true, "FirstQuiteGame.Title" },
        { 2, "back", 3, false, true, "FirstQuiteGame.Title1" },
        { 7, "stay", 3, false, false, "QuitNotice.Title" },
    };

    [Theory]
    [MemberData(nameof(FirstLeaveCases))]
    public void The_first_leave_prompt_rewards_staying_by_its_variant(int variant, string choice, int hints, bool unlimited, bool left, string title)
    {
        using var host = PaintingTestHost.Create();
        // Perks are cleared so that free hints can come from the prompt's reward alone.
        VIPManager.Instance.SetFlags(VipFlag.None);
        Prefs.SetInt(GamingUI.FIRST_QUIT_GAME_NOTICE_SWICH, variant);
        var ui = Open(host, 1);
        var back = 0;
        // Counts the departures, so leaving twice would fail as well as not leaving.
        EventManager.OnBackToMain += () => back++;
        ui.BackToMainMenu();
        host.StepSeconds(0.6f);
        var prompt = Assert.IsType<Panel_QuiteGameNotice>(UIManager.Instance!.GetCurrentTopWindow());
        Assert.Equal(LocalizationManager.Localize(title), prompt.titleText!.Value);

        switch (choice)
        {
            case "stay": prompt.stayBtn!.Press(); break;
            case "leave": prompt.leaveBtn!.Press(); break;
            default:
                // The back key is played as a real Escape press held for two frames, and must end
                // like the leave button.
                var sim = new SimulatedInput();
                Input.Source = sim;
                sim.KeyDown(Key.Escape);
                host.Step(2);
                sim.KeyUp(Key.Escape);
                break;
        }
        host.StepSeconds(1f);

        Assert.Equal(hints, HintTwiceModel.Instance.HintCount);
        // After leaving there may be no controller; the pattern then gives false, which is the
        // expected value for those cases.
        Assert.Equal(unlimited, GamingUICtr.Instance is { } c && c.isTempInfnite);
        Assert.Equal(unlimited, HintTwiceModel.IsFree);
        Assert.Equal(left ? 1 : 0, back);
        Assert.Equal(choice == "stay" ? 1 : 0, Prefs.GetInt(GamingUI.IS_CONTINUE_TO_FINISH_PIC, 0));
        Assert.Single(StatisticManager.Sent, e => e.Name == "first_quit:show");
    }

    /// <summary>
    /// The offer appears with five of ten cells filled. Keeping on and leaving both hold the
    /// progress at 5, while the reward fills the other five.
    /// </summary>
    [Theory]
    [InlineData("keep painting", false, 5)]
    [InlineData("leave", true, 5)]
    [InlineData("finish it for me", false, 10)]
    public void The_half_done_offer_keeps_leaves_or_fills_the_rest(string choice, bool left, int filled)
    {
        using var host = PaintingTestHost.Create();
        // Switches the offer on, and has to be set before the back press that chooses the prompt.
        GameConfig.RV_Finish = 1;
        var ui = Open(host, 5);
        var back = 0;
        EventManager.OnBackToMain += () => back++;
        ui.BackToMainMenu();
        host.StepSeconds(0.6f);
        var prompt = Assert.IsType<Panel_QuiteGameUnlock>(UIManager.Instance!.GetCurrentTopWindow());

        switch (choice)
        {
            case "keep painting": prompt.stayBtn!.Press(); break;
            case "leave": prompt.leaveBtn!.Press(); break;
            // Calls the reward handler directly, so the filling is tested without an ad being
            // played.
            default: prompt.OnAdReward(); break;
        }
        host.StepSeconds(1f);

        Assert.Equal(left ? 1 : 0, back);
        // Turns the progress fraction back into a cell count, 0.5 to 5; rounding keeps float error
        // from dropping a cell.
        Assert.Equal(filled, (int)Math.Round(GamingUI.CurrentProgress() * 10));
        Assert.False(UIManager.Instance.IsWindowShown<Panel_QuiteGameUnlock>());
        Assert.Equal(choice == "finish it for me" ? 2 : 0, StatisticManager.Sent.Count(e => e.Name == "RV_Finish"));
    }

    /// <summary>
    /// The first-leave switch decides which window comes up; both share LeavePromptBase, so one
    /// test covers the link in each.
    /// </summary>
    [Theory]
    [InlineData("first leave", 1)]
    [InlineData("regular", 0)]
    public void The_feedback_link_of_a_leave_prompt_mails_the_version_and_the_picture(string prompt, int firstLeave)
    {
        using var host = PaintingTestHost.Create();
        Prefs.SetInt(GamingUI.FIRST_QUIT_GAME_NOTICE_SWICH, firstLeave);
        Prefs.SetInt(GamingUI.QUIT_GAME_NOTICE_SWICH, 1);
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // Records the launch request and reports success, so no mail program is opened during the
        // test.
        MailLink.Launch = psi => { started.Add(psi); return true; };
        var ui = Open(host, 1);
        ui.BackToMainMenu();
        host.StepSeconds(0.6f);
        var window = Assert.IsAssignableFrom<LeavePromptBase>(UIManager.Instance!.GetCurrentTopWindow());
        Assert.Equal(firstLeave == 1, window is Panel_QuiteGameNotice);
        window.feedBackBtn!.Press();
        window.feedBackBtn!.Press(); // a second tap within half a second is dropped
        host.StepSeconds(0.2f);

        // Requiring a single launch also proves that the second press was dropped.
        var link = Assert.Single(started).ArgumentList.Single();
        Assert.True(link.StartsWith("mailto:" + AppConfig.Current.FeedbackEmail + "?subject=", StringComparison.Ordinal), prompt);
        // The subject is everything after the first equals sign and is escaped in the link, so it
        // is unescaped before comparing. The 42 is the picture id that Open sets.
        Assert.Equal(AppConst.EMAIL_SUBJECT + AppConst.CurrentVersion + " id:42", Uri.UnescapeDataString(link[(link.IndexOf('=') + 1)..]));
        // The player stays in the picture with the prompt open.
        Assert.True(UIManager.Instance.GetCurrentTopWindow() is LeavePromptBase, prompt);
    }
}
