using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Tasks;

/// <summary>
/// Hints owed to the hint stock, as the settings file of this build or of an older one leaves them: the start-up
/// pays them exactly once, and the file holds no note afterwards.
/// </summary>
public sealed class OwedHintTests : FrameworkTest
{
    [Theory]
    // the settings file as a run left it                                                    stock on disk  after the start
    [InlineData("{\"ints\":{\"PENDING_HINT_GRANTS\":3}}", 5, 8)]                             // an older build's count
    [InlineData("{\"strings\":{\"TASK_PENDING_HINTS\":\"4:5\"}}", 5, 9)]                     // a claim cut off before the stock
    [InlineData("{\"strings\":{\"TASK_PENDING_HINTS\":\"4:5\"}}", 9, 9)]                     // ... after the stock had them
    [InlineData("{\"ints\":{\"PENDING_HINT_GRANTS\":3},\"strings\":{\"TASK_PENDING_HINTS\":\"4:5\"}}", 5, 12)] // both notes
    [InlineData("{\"ints\":{\"PENDING_HINT_GRANTS\":3},\"strings\":{\"TASK_PENDING_HINTS\":\"x\"}}", 5, 8)]   // an unreadable note beside the count
    [InlineData("{\"strings\":{\"TASK_PENDING_HINTS\":\"4\"}}", 5, 5)]                       // an unreadable note alone
    public void Owed_hints_in_the_settings_file_are_paid_once_at_start_up(string settings, int stockOnDisk, int expected)
    {
        using var host = new HeadlessHost();
        var prefsFile = Path.Combine(DataFolder, Prefs.FileName);
        File.WriteAllText(prefsFile, settings);
        File.WriteAllText(Path.Combine(DataFolder, "HintData.json"), "{\"isShow\":true,\"HintCount\":" + stockOnDisk + "}");

        Start();
        Assert.Equal(expected, HintTwiceModel.Instance.HintCount);
        var written = File.ReadAllText(prefsFile);
        Assert.DoesNotContain(OwedHints.Key, written);
        Assert.DoesNotContain(OwedHints.OlderBuildsKey, written);

        // The next start finds nothing owed.
        Start();
        Assert.Equal(expected, HintTwiceModel.Instance.HintCount);
    }

    [Fact]
    public void A_grant_of_hints_leaves_no_note_and_the_next_start_pays_nothing_more()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(DataFolder, "HintData.json"), "{\"isShow\":true,\"HintCount\":2}");
        Start();
        var data = new GetSeasonAwardsData(0, TaskRewards.DailyChestClaimKey(0));
        data.AddSeasonData(new GetSeasonAwardsDataItem(3, DailyProgressType.hint));
        Assert.True(TaskRewards.Grant(data));
        Assert.Equal(5, HintTwiceModel.Instance.HintCount);
        Assert.False(Prefs.HasKey(OwedHints.Key));

        Start();
        Assert.Equal(5, HintTwiceModel.Instance.HintCount);
    }

    // A start of the game as far as the stocks go: fresh statics, the settings read from the file, the start-up's records.
    private static void Start()
    {
        FrameworkReset.ResetAll();
        Prefs.Reload();
        GameInitResourceManager.LoadData();
    }
}
