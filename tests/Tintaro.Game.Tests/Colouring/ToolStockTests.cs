/*
 * Checks how the hint and paint bucket stocks survive between runs of the game. Hints are kept in
 * a JSON file in the data folder and buckets in a preference. The tests write that storage, call a
 * load step, then read the counts from the shared model singletons and listen to their change
 * events. Start-up has an order: the stocks are loaded first, and hints still owed are added to
 * them afterwards.
 */
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The hint stock in its file and the bucket stock in its setting.</summary>
public sealed class ToolStockTests : FrameworkTest
{
    private string HintFile => Path.Combine(DataFolder, "HintData.json");

    [Fact]
    public void A_fresh_install_has_three_hints_and_no_buckets_and_writes_the_file_on_the_first_change()
    {
        ToolStocks.Load();
        Assert.Equal(3, HintTwiceModel.Instance.HintCount);
        Assert.Equal(0, PaintBucketModel.Instance.bucketCount.Value);

        // Perks are cleared first, because a player with free hints would spend nothing and the
        // stock would stay at 3.
        VIPManager.Instance.SetFlags(VipFlag.None);
        var heard = new List<int>();
        DoubleHintEvent.OnHintChanged += heard.Add;
        HintTwiceModel.Instance.DecreaseHint(1);
        Assert.Equal(new[] { 2 }, heard);
        // Comparing the whole text pins the field names, their order and the lack of spaces, so a
        // change of serializer settings shows up here.
        Assert.Equal("{\"isShow\":true,\"HintCount\":2}", File.ReadAllText(HintFile));
    }

    /// <summary>
    /// The first two rows are well formed. The others keep the default of 3: empty or cut-off text,
    /// a JSON null, a quoted number, a negative count, 99999999999, which is beyond the int limit
    /// of 2147483647, and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"isShow\":false,\"HintCount\":5}", 5)]
    [InlineData("{\"HintCount\":120}", 120)]
    [InlineData("", 3)]
    [InlineData("null", 3)]
    [InlineData("{\"HintCount\":", 3)]
    [InlineData("{\"HintCount\":\"7\"}", 3)]
    [InlineData("{\"HintCount\":-4}", 3)]
    [InlineData("{\"HintCount\":99999999999}", 3)]
    [InlineData("[1,2]", 3)]
    public void The_stock_is_read_from_its_file_and_a_bad_file_leaves_the_default(string text, int expected)
    {
        File.WriteAllText(HintFile, text);
        HintTwiceModel.Instance.LoadData();
        Assert.Equal(expected, HintTwiceModel.Instance.HintCount);
    }

    /// <summary>
    /// Loading takes the count of 4 from the file but leaves the switch on, and it writes the
    /// corrected pair straight back.
    /// </summary>
    [Fact]
    public void A_reading_of_the_file_does_not_take_back_the_offer_switch()
    {
        File.WriteAllText(HintFile, "{\"isShow\":false,\"HintCount\":4}");
        HintTwiceModel.Instance.LoadData();
        Assert.True(HintTwiceModel.Instance.isShow);
        Assert.Equal("{\"isShow\":true,\"HintCount\":4}", File.ReadAllText(HintFile));
    }

    /// <summary>
    /// Free hints come either from the VIP flag or from the temporary grant on the gaming screen.
    /// The update event is raised once in each row, even where the count stays at 5.
    /// </summary>
    [Theory]
    [InlineData(VipFlag.None, false, 4)]
    [InlineData(VipFlag.isInfnite, false, 5)]
    [InlineData(VipFlag.None, true, 5)]
    public void Spending_a_hint_takes_one_unless_hints_are_free(VipFlag flags, bool tempGrant, int after)
    {
        using var host = new Tintaro.Engine.Hosting.HeadlessHost();
        VIPManager.Instance.SetFlags(flags);
        if (tempGrant) new GameObject("ctr").AddComponent<Tintaro.Game.Colouring.Screens.GamingUICtr>().isTempInfnite = true;
        HintTwiceModel.Instance.HintCount = 5;
        var updates = 0;
        EventManager.OnUpdateHintCount += () => updates++;
        HintTwiceModel.Instance.DecreaseHint(1);
        Assert.Equal(after, HintTwiceModel.Instance.HintCount);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void The_stock_never_goes_below_zero_and_grants_add_with_a_collect_change()
    {
        VIPManager.Instance.SetFlags(VipFlag.None);
        HintTwiceModel.Instance.HintCount = 0;
        HintTwiceModel.Instance.DecreaseHint(1);
        Assert.Equal(0, HintTwiceModel.Instance.HintCount);

        // The listener is attached after the refused spend, so the list holds the grant alone.
        var changes = new List<(int, bool, EChangeType)>();
        EventManager.OnHintChange += (n, b, t) => changes.Add((n, b, t));
        HintTwiceModel.Instance.AddHintCount(2);
        Assert.Equal(2, HintTwiceModel.Instance.HintCount);
        Assert.Equal(new[] { (2, true, EChangeType.Collect) }, changes);
    }

    /// <summary>
    /// Five stored hints plus three owed make 8, and settling removes the key of the owed ones.
    /// After the reset the 8 can come only from the file, which shows that the grant was saved.
    /// </summary>
    [Fact]
    public void Buckets_and_pending_hints_are_taken_at_start_up()
    {
        File.WriteAllText(HintFile, "{\"isShow\":true,\"HintCount\":5}");
        Prefs.SetInt(PaintBucketModel.PrefKey, 3);
        Prefs.SetInt(OwedHints.OlderBuildsKey, 3);
        ToolStocks.Load();
        OwedHints.SettleAtStartUp();
        Assert.Equal(8, HintTwiceModel.Instance.HintCount);
        Assert.Equal(3, PaintBucketModel.Instance.bucketCount.Value);
        Assert.False(Prefs.HasKey(OwedHints.OlderBuildsKey));

        // A second start does not grant them again.
        FrameworkReset.ResetAll();
        ToolStocks.Load();
        OwedHints.SettleAtStartUp();
        Assert.Equal(8, HintTwiceModel.Instance.HintCount);

        // The second load took 3 buckets from the preference again, and the change writes 2 back
        // at once.
        PaintBucketModel.Instance.ChangeBucket(-1);
        Assert.Equal(2, Prefs.GetInt(PaintBucketModel.PrefKey, 0));
    }
}
