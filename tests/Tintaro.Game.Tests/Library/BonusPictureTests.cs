/*
 * Takes bonus codes from the text of a deep link to the cards on screen. DeepLinks extracts a
 * well-formed code, RewardWindowController checks it against the bonus list and unlocks the
 * picture, RewardWindowModel keeps the codes and their shown state in a file, and RewardWindowView
 * walks through the cards. These parts are singletons joined by static events, so a test creates
 * the host first, then the catalogue, and only then raises an event. Stepping the host drives the
 * work an event starts.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Rewards;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Library;

/// <summary>Bonus codes from deep links: checked, unlocked once when the server's bonus list holds them, and shown as a stack of cards.</summary>
public sealed class BonusPictureTests : FrameworkTest
{
    /// <summary>
    /// Read in the field initialiser, which runs before the constructor body overwrites the
    /// variable. It is null when the variable was not set, and writing null back removes it again.
    /// </summary>
    private readonly string? _savedApiHost = Environment.GetEnvironmentVariable("TINTARO_API_HOST");

    // The bonus check asks the server for a fresh list; the loopback's discard port refuses at once, so a content
    // server running on this machine never replaces the fixture's list.
    public BonusPictureTests()
    {
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", "http://127.0.0.1:9");
        // Reset after the variable changes, so that a host read earlier is not kept.
        AppConfig.ResetForTests();
    }

    public override void Dispose()
    {
        // Environment variables belong to the whole process, so without this the test address
        // would reach tests that run later.
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", _savedApiHost);
        AppConfig.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Installs four pictures with a bonus code each and wakes the reward model and controller. The
    /// model loads its file here, so a test that wants stored codes must write that file before
    /// calling this.
    /// </summary>
    private static SODataManager Catalogue()
    {
        var owner = RecommendFixture.Install(
            RecommendFixture.Pic(31, "gift"),
            RecommendFixture.Pic(32, "spring"),
            RecommendFixture.Pic(33, "snow"),
            RecommendFixture.Pic(34, "cat"));
        foreach (var id in new[] { 31, 32, 33 }) owner.GetItemData(id)!.preview = "previews/" + id + ".png";
        owner.UpdateBonusModel(owner.totalPicUrlModel!, new List<BonusItemData>
        {
            new() { id = 31, Code = "GIFT" }, new() { id = 32, Code = "SPRING" }, new() { id = 33, Code = "SNOW" },
            new() { id = 34, Code = "NOPREVIEW" },
        });
        // Emptied after the bonus update, so picture 34 ends without a preview whatever the update
        // did to it.
        owner.GetItemData(34)!.preview = "";
        RewardWindowModel.Instance.LoadEventRewardDataFromDisk();
        // The getter is read only for its effect: the controller has to exist before a test raises
        // events.
        _ = RewardWindowController.Instance;
        return owner;
    }

    /// <summary>
    /// The code is pasted in without escaping, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Link(string code) => "{\"t_bonus_code\":\"" + code + "\"}";

    /// <summary>
    /// Spaces around a code are trimmed and other keys ignored, but a space, slash, dot or
    /// semicolon inside it refuses the code. The root must be an object: an array gives null rather
    /// than an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"t_bonus_code\":\"GIFT\"}", "GIFT")]
    [InlineData("{\"t_bonus_code\":\" SPRING \",\"other\":1}", "SPRING")]
    [InlineData("", null)]
    [InlineData("GIFT", null)]                                 // not JSON
    [InlineData("{\"t_bonus_code\":\"\"}", null)]
    [InlineData("{\"code\":\"GIFT\"}", null)]
    [InlineData("{\"t_bonus_code\":\"../../prefs\"}", null)]  // not a code's shape
    [InlineData("{\"t_bonus_code\":\"GIFT; rm -rf\"}", null)]
    [InlineData("{\"t_bonus_code\":\"ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456\"}", null)] // 33 characters
    [InlineData("[1,2]", null)]
    public void ADeepLinkGivesAWellFormedCodeOrNone(string text, string? code) => Assert.Equal(code, DeepLinks.BonusCodeOf(text));

    [Fact]
    public void AnOversizedDeepLinkIsRefusedWhole()
    {
        // The padding alone is as long as the limit, so the text exceeds it although its code is
        // valid.
        var padded = "{\"t_bonus_code\":\"GIFT\",\"pad\":\"" + new string('x', DeepLinks.MaxTextLength) + "\"}";
        Assert.Null(DeepLinks.BonusCodeOf(padded));
    }

    [Fact]
    public void ACodeOfTheBonusListUnlocksItsPictureOnceAndTheCardsShowOnce()
    {
        using var host = new HeadlessHost();
        var owner = Catalogue();
        var refreshed = 0;
        EventManager.OnUpdateBonusView += () => refreshed++;
        var ui = UIManager.Instance!;

        EventManager.OnDeeplinkCallBack.Invoke(Link("GIFT"));
        host.Step(30);
        Assert.True(owner.dataStore.IsBonusIdExist(31));
        Assert.Equal(1, refreshed);
        var window = ui.GetWindow<RewardWindowView>(false, false)!;
        Assert.True(window.IsShown);
        Assert.Equal(1, window.totalCount);
        // State 1 marks a code whose card has been shown; 0 means it still waits.
        Assert.Equal(1, RewardWindowModel.Instance.data.Single().state);
        Assert.Contains("GIFT", File.ReadAllText(RewardWindowModel.FilePath));
        window.CloseWindow();
        // Lets the closing finish, so that a shown window further down could only come from the
        // second link.
        host.Step(60);

        // The same link again: nothing more is unlocked and the window stays closed.
        EventManager.OnDeeplinkCallBack.Invoke(Link("GIFT"));
        host.Step(30);
        Assert.Equal(1, refreshed);
        Assert.False(window.IsShown);
        Assert.Equal(new[] { 31 }, owner.dataStore.bonusUnlockedId);

        // Unknown, malformed and oversized links unlock nothing.
        foreach (var bad in new[] { Link("NOPE"), Link("gift"), "not json", "{\"t_bonus_code\":\"" + new string('A', 2000) + "\"}" })
            EventManager.OnDeeplinkCallBack.Invoke(bad);
        host.Step(30);
        // NOPE has a valid shape but is not in the list, and lower-case gift does not count as
        // GIFT.
        Assert.Equal(new[] { 31 }, owner.dataStore.bonusUnlockedId);
        Assert.False(window.IsShown);

        // A picture without preview is unlocked but not shown.
        EventManager.OnDeeplinkCallBack.Invoke(Link("NOPREVIEW"));
        host.Step(30);
        Assert.True(owner.dataStore.IsBonusIdExist(34));
        Assert.False(window.IsShown);
    }

    [Fact]
    public void ThreeStoredUnshownCodesShowAsAStackThatTwoUpwardSwipesWalkThrough()
    {
        using var host = new HeadlessHost();
        var items = new[] { ("GIFT", 31), ("SPRING", 32), ("SNOW", 33) }
            .Select(c => new BonusRewardItem { bonusCode = c.Item1, state = 0, imgUrl = "previews/" + c.Item2 + ".png", id = c.Item2 }).ToList();
        // Must come before Catalogue(), which loads this file; saved later, the three codes would
        // not reach the model.
        DataUtility<RewardDataFile>.SaveToPlainJSON(new RewardDataFile { data = items }, RewardWindowModel.FilePath);
        Catalogue();
        Assert.Equal(3, RewardWindowModel.Instance.data.Count);

        EventManager.OpenRewardWindow.Invoke(); // back to the library
        host.Step(30);
        var window = UIManager.Instance!.GetWindow<RewardWindowView>(false, false)!;
        Assert.Equal((3, 0), (window.totalCount, window.curIndex));
        Assert.Equal(31, window._curCell!.id);
        Assert.Equal(2, window._cellParTran!.ChildCount);
        // Each call does the work of one upward swipe. Three calls on three cards take the index
        // from 0 to 1 to 2, and the last call leaves it there.
        window.UpdateCell();
        window.UpdateCell();
        window.UpdateCell(); // the last card stays
        host.Step(60);
        Assert.Equal(2, window.curIndex);
        Assert.Equal(33, window._curCell.id);
        Assert.Equal(0, window._cellRemoveParTran!.ChildCount); // the swiped cards flew off and are gone
        Assert.All(RewardWindowModel.Instance.data, i => Assert.Equal(1, i.state));

        // Read back from the file: nothing left to show.
        RewardWindowModel.Instance.data.Clear();
        RewardWindowModel.Instance.LoadEventRewardDataFromDisk();
        Assert.Empty(RewardWindowModel.Instance.GetRewardBonusCodes());
    }

    /// <summary>
    /// A null text means that no file is written. In the last case the null entry is dropped and
    /// the readable one beside it kept, so one bad entry does not cost the whole list.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("{ not json", 0)]
    [InlineData("{\"IsWork\":true,\"data\":[null,{\"bonusCode\":\"GIFT\",\"state\":0,\"imgUrl\":\"a.png\",\"id\":31}]}", 1)]
    public void AMissingOrDamagedFileStartsTheListEmptyOrKeepsWhatReads(string? text, int kept)
    {
        if (text is not null) File.WriteAllText(RewardWindowModel.FilePath, text);
        var model = RewardWindowModel.Instance;
        model.LoadEventRewardDataFromDisk();
        Assert.Equal(kept, model.data.Count);
        Assert.All(model.data, i => Assert.Equal("GIFT", i.bonusCode));
    }

    /// <summary>
    /// Steps the host until the task ends. Waiting on the task directly would block the thread its
    /// continuation needs, and the ten-second limit turns a hang into a failed test.
    /// </summary>
    private static bool Run(HeadlessHost host, Task<bool> task)
    {
        // The refresh of the bonus list fails fast here (no server); its continuation runs on the main thread.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step(1);
            // Gives the network call real time to fail, since stepping alone could spin without
            // letting it progress.
            Thread.Sleep(1);
        }
        // Checked before Result is read, because Result would block for ever on an unfinished
        // task.
        Assert.True(task.IsCompleted, "the bonus check did not end");
        return task.Result;
    }

    [Fact]
    public void AWaitingDeepLinkIsReadAtTheNextBonusCheckOnlyOnce()
    {
        using var host = new HeadlessHost();
        var owner = Catalogue();
        // No event is raised here: the link waits until the next bonus check picks it up.
        DeepLinks.Deliver(Link("SPRING"));
        Assert.True(Run(host, RewardWindowController.Instance.RequestBonusRewardAsync(true)));
        Assert.True(owner.dataStore.IsBonusIdExist(32));
        // The second check finds nothing left to give and answers false.
        Assert.False(Run(host, RewardWindowController.Instance.RequestBonusRewardAsync(true)));
    }
}
