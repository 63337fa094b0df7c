/*
 * Checks the lucky wheel: how a random number picks a sector, how spins are used up and refilled,
 * and how the counters are stored. The tests work on the shared LuckyWheelData instance, which
 * writes its file whenever a spin counter is set, and several read that file directly to check it.
 * LuckyWheelPorter connects the wheel to the game: it pays the hints after a landing and records
 * the daily offer. No wheel window exists in these tests, so a landing is simulated by raising the
 * event.
 */
using Newtonsoft.Json.Linq;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Tests.Flow;

namespace Tintaro.Game.Tests.Tasks;

public class LuckyWheelTests : FlowTest
{
    /// <summary>
    /// Worked out on each use, so it follows the current data folder.
    /// </summary>
    private static string FilePath => Path.Combine(Application.PersistentDataPath, "LuckyWheelData.json");

    /// <summary>
    /// Rates are running totals, by default 0.6, 0.75, 0.8, 0.9 and 1. For r = 0.78 the smallest
    /// rate not below it is 0.8, the third sector; r = 0.6 still belongs to the first, as the limit
    /// is included.
    /// </summary>
    [Theory]
    [InlineData(null, 0.00001f, E_LuckyWheelAward.one)]
    [InlineData(null, 0.6f, E_LuckyWheelAward.one)]
    [InlineData(null, 0.60001f, E_LuckyWheelAward.two)]
    [InlineData(null, 0.78f, E_LuckyWheelAward.three)]
    [InlineData(null, 0.85f, E_LuckyWheelAward.four)]
    [InlineData(null, 1.0f, E_LuckyWheelAward.five)]
    [InlineData("0.5,0.5,0.8,0.9,1", 0.3f, E_LuckyWheelAward.two)] // equal rates: the later sector
    [InlineData("0.5,0.5,0.8,0.9,1", 0.5f, E_LuckyWheelAward.two)]
    [InlineData("0.1,0.2,0.3,0.4,0.5", 0.7f, E_LuckyWheelAward.one)] // nothing qualifies
    [InlineData("0.1,x,0.3", 0.7f, E_LuckyWheelAward.two)] // "x" keeps 0.75; 0.3 replaces 0.8
    public void TheDrawTakesTheSmallestRateNotBelowR(string? remote, float r, E_LuckyWheelAward expected)
    {
        var wheel = LuckyWheelData.Instance;
        // Null leaves the built-in rates in place.
        wheel.UpdateRateData(remote);
        Assert.Equal(expected, wheel.DrawFor(r));
    }

    [Fact]
    public void ASeededDrawFollowsTheRates()
    {
        var wheel = LuckyWheelData.Instance;
        var counts = new int[5];
        // The fixed seed makes the draws repeatable. With 100,000 of them the expected scatter is
        // below 0.002, so a margin of 0.01 does not fail by chance.
        var random = new Random(7);
        const int n = 100_000;
        for (var i = 0; i < n; i++) counts[(int)wheel.Draw(random)]++;
        // Each share is the step between neighbouring rates, for example 0.75 - 0.6 = 0.15 for the
        // second sector.
        var expected = new[] { 0.6, 0.15, 0.05, 0.10, 0.10 };
        for (var k = 0; k < 5; k++) Assert.InRange(counts[k] / (double)n, expected[k] - 0.01, expected[k] + 0.01);

        wheel.UpdateRateData("0.2,0.4,0.6,0.8,1");
        // The counts are reused, so the first run must be wiped before the second is measured.
        Array.Clear(counts);
        for (var i = 0; i < n; i++) counts[(int)wheel.Draw(random)]++;
        Assert.All(counts, c => Assert.InRange(c / (double)n, 0.19, 0.21));
    }

    [Theory]
    [InlineData(2, 5, E_LuckyWheelAward.three, 1, 5, 3)] // a free spin goes first
    [InlineData(0, 5, E_LuckyWheelAward.two, 0, 4, 2)]
    [InlineData(0, 0, E_LuckyWheelAward.one, 0, 0, 1)]
    public void ALandingCountsOffOneSpinAndAddsTheSectorsHints(int free, int daily, E_LuckyWheelAward sector, int freeAfter, int dailyAfter, int hints)
    {
        var wheel = LuckyWheelData.Instance;
        wheel.FreeSpinCount = free;
        wheel.DailySpinCount = daily;
        var before = HintTwiceModel.Instance.HintCount;
        // Must be set before the event, because ShowAward pays for the sector stored here: one
        // hint for the first, two for the second, three for the third. With no spins left the
        // counters stay at 0 and the hint is still paid.
        wheel.currentAward = sector;

        LuckyWheelEvent.OnWheelRotateOver += LuckyWheelPorter.ShowAward;
        LuckyWheelEvent.OnWheelRotateOver.Invoke();

        Assert.Equal((freeAfter, dailyAfter, before + hints), (wheel.FreeSpinCount, wheel.DailySpinCount, HintTwiceModel.Instance.HintCount));
        // Every change is on disk at once.
        var file = JObject.Parse(File.ReadAllText(FilePath));
        Assert.Equal((freeAfter, dailyAfter), ((int)file["FreeSpinCount"]!, (int)file["DailySpinCount"]!));
    }

    [Fact]
    public void EachDayStartsWithTheDailySpinsAndFreeSpinsCarryOver()
    {
        var wheel = LuckyWheelData.Instance;
        // The first check settles today's refill, so the second one on the same day leaves the
        // count of 1 alone.
        wheel.CheckTodaySpinTimes();
        wheel.DailySpinCount = 1;
        wheel.FreeSpinCount = 2;
        wheel.CheckTodaySpinTimes(); // the same day: nothing
        Assert.Equal(1, wheel.DailySpinCount);

        Clock.Advance(TimeSpan.FromDays(1));
        // Changed from the default of 5 to show that the refill uses the current setting.
        wheel.DailyTotalCount = 7;
        wheel.CheckTodaySpinTimes();
        Assert.Equal((7, 2), (wheel.DailySpinCount, wheel.FreeSpinCount));
    }

    [Theory]
    [InlineData(true, 5, true, true)]
    [InlineData(false, 5, true, false)] // switched off
    [InlineData(true, 0, true, false)]  // no daily spins left
    [InlineData(true, 5, false, false)] // no picture entered today
    public void TheWheelIsDueWhenOnWithSpinsAfterAPictureToday(bool on, int daily, bool entered, bool due)
    {
        var wheel = LuckyWheelData.Instance;
        wheel.IsWork = on;
        // The daily refill has to come before the count is set, or it would overwrite the 0 in the
        // third case.
        wheel.CheckTodaySpinTimes();
        wheel.DailySpinCount = daily;
        if (entered) Prefs.SetInt(LuckyWheelData.FilledTodayKey(), 1);
        Assert.Equal(due, wheel.IsShowToday());
    }

    /// <summary>
    /// A file is taken whole or not at all: with -4 free spins its valid 2 daily spins are ignored
    /// too, and a number written as text is refused. IsWork stays false even when the file says
    /// true.
    /// </summary>
    [Theory]
    [InlineData("{\"FreeSpinCount\":3,\"DailySpinCount\":2,\"IsWork\":true}", 3, 2, false)]
    [InlineData("not json", 0, 5, false)]
    [InlineData("{\"FreeSpinCount\":-4,\"DailySpinCount\":2}", 0, 5, false)]
    [InlineData("{\"FreeSpinCount\":\"3\"}", 0, 5, false)]
    [InlineData("", 0, 5, false)]
    public void OnlyTheCountersAreReadBackAndADamagedFileChangesNothing(string text, int free, int daily, bool isWork)
    {
        File.WriteAllText(FilePath, text);
        var wheel = LuckyWheelData.Instance;
        wheel.LoadDataFromDisk();
        Assert.Equal((free, daily, isWork), (wheel.FreeSpinCount, wheel.DailySpinCount, wheel.IsWork));
    }

    [Fact]
    public void TheFileHoldsTheFieldsInOrderThenTheCounters()
    {
        var wheel = LuckyWheelData.Instance;
        // Setting a counter is what writes the file read on the next line.
        wheel.FreeSpinCount = 2;
        var keys = JObject.Parse(File.ReadAllText(FilePath)).Properties().Select(p => p.Name);
        Assert.Equal(new[] { "IsWork", "wheelRate", "hintAwards", "TotalFreeSpinCount", "luckyWheelShowingTime", "luckyWheelWaitTime",
            "DailyTotalCount", "currentAward", "FreeSpinCount", "DailySpinCount" }, keys);
        Assert.Equal(new[] { "one", "two", "three", "four", "five" },
            ((JObject)JObject.Parse(File.ReadAllText(FilePath))["wheelRate"]!).Properties().Select(p => p.Name));

        // Forgets the counters in memory, so the 2 can only come from the file.
        FrameworkReset.ResetAll();
        LuckyWheelData.Instance.LoadDataFromDisk();
        Assert.Equal(2, LuckyWheelData.Instance.FreeSpinCount);
    }

    [Fact]
    public void WithoutAWindowTheWheelSaysItCannotShow()
    {
        Assert.False(LuckyWheelPorter.StartLuckyWheel());
        Assert.Contains(LogLines, l => l.text.Contains("Not Init LuckyWheelView", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFinishScreenOffersTheWheelOnceADay()
    {
        // The call both asks and marks: the first on a day answers true, and later ones answer
        // false until the date changes.
        Assert.True(LuckyWheelPorter.TryMarkOfferedToday());
        Assert.False(LuckyWheelPorter.TryMarkOfferedToday());
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(LuckyWheelPorter.TryMarkOfferedToday());
    }
}
