/*
 * Checks what pausing, resuming and quitting leave behind in the save files and Prefs, and how
 * play time is counted. Each test reads a manager's Instance first, then drives the engine through
 * EngineLoop, Host, Clock or Restart, and compares files, stored values or recorded service calls.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Flow;

public class FlowPauseTests : FlowTest
{
    [Fact]
    public void APauseWritesTheSharedRecordsInOrderAndTheSettings()
    {
        // The value is discarded: the read is there to bring the manager up before the pause.
        _ = GamePauseManager.Instance;
        TotalSaveData.Instance.currentExperience = 37;
        Prefs.SetInt("SomeCounter", 5);

        EngineLoop.SetPaused(true);

        foreach (var file in new[] { "VipPorterData.json", "LuckyWheelData.json", "VipStatistic data.json" })
            Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, file)), file);
        Assert.True(File.Exists(TotalSaveData.FilePath));
        Assert.Contains("37", File.ReadAllText(TotalSaveData.FilePath));
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "prefs.json")));
        // The bonus request belongs to the resume: still none after the pause, exactly one once
        // the loop runs again.
        Assert.Equal(0, ServiceCalls.Count("RewardWindowController.RequestBonusRewardAsync"));

        EngineLoop.SetPaused(false);
        Assert.Equal(1, ServiceCalls.Count("RewardWindowController.RequestBonusRewardAsync"));
    }

    [Fact]
    public void QuittingWritesTheRecordsAndTodayAsTheQuitDateTheSameTextEachTime()
    {
        _ = GamePauseManager.Instance;
        TotalSaveData.Instance.currentLevels = 4;

        Restart(); // the quit hooks run
        Assert.True(File.Exists(TotalSaveData.FilePath));
        Assert.Equal(4, TotalSaveData.Instance.currentLevels);
        Assert.Equal("2026-03-10T00:00:00", Prefs.GetString(AppConst.LATST_QUIT_GAME_TIME));

        // The second quit comes three hours later on the same day. Only the date is stored, at
        // midnight, so the text must not change.
        _ = GamePauseManager.Instance;
        Clock.Advance(TimeSpan.FromHours(3));
        Restart();
        Assert.Equal("2026-03-10T00:00:00", Prefs.GetString(AppConst.LATST_QUIT_GAME_TIME));
        Assert.True(DateManager.TryReadStoredDate(Prefs.GetString(AppConst.LATST_QUIT_GAME_TIME), out var read));
        Assert.Equal(new DateTime(2026, 3, 10), read);
    }

    [Fact]
    public void PlayTimeCountsWholeFiveSecondStepsOnlyWhileRunning()
    {
        var timer = GameTimeManager.Instance!;
        Host.Step(1);
        Assert.Equal(0, timer.totalGameTime);

        // 12 s holds two whole 5 s steps, so 10 is counted and 2 s are left over.
        Host.StepSeconds(12f);
        Assert.Equal(10, timer.totalGameTime);
        Assert.Equal(10, Prefs.GetInt(AppConst.GAME_TOTAL_TIME));

        // The interval cut by the pause is lost, and the background counts nothing.
        EngineLoop.SetPaused(true);
        Host.StepSeconds(20f);
        EngineLoop.SetPaused(false);
        // Had the 2 s left over survived the pause, 2 + 4 would complete a step and give 15.
        // Staying at 10 shows the count restarted, and 4 + 1.1 then completes it.
        Host.StepSeconds(4f);
        Assert.Equal(10, timer.totalGameTime);
        Host.StepSeconds(1.1f);
        Assert.Equal(15, timer.totalGameTime);
    }
}
