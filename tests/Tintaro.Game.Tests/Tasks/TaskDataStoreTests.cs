/*
 * Checks the store that keeps the states of daily, weekly and season tasks: the rule that states
 * only rise, the resets, the delayed save and loading from a damaged file. Each test starts a
 * HeadlessHost, takes the singleton store, mostly through Fresh, and changes states by task id.
 * The store offers each list in two forms, the items to be saved and a dictionary over the same
 * objects, and the tests read both. The save delay is measured by stepping the host's time.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Tasks;

public class TaskDataStoreTests : FrameworkTest
{
    private static string StorePath => DataManager.GetFile(TaskDataStore.DataName)!.FullName;

    /// <summary>
    /// Takes the singleton and loads it from its file. It creates no separate store, which is why
    /// the round-trip test resets the framework between its two halves.
    /// </summary>
    private static TaskDataStore Fresh()
    {
        var store = TaskDataStore.Instance;
        store.LoadDataFromDisk();
        return store;
    }

    /// <summary>
    /// The states rank NoComplete, Complete, AlreadyFetchReward. A second change is recorded only
    /// if it ranks higher: Complete after Complete, or after a fetched reward, answers false and
    /// leaves the item as it was.
    /// </summary>
    [Theory]
    [InlineData(TaskState.Complete, TaskState.Complete, false)]
    [InlineData(TaskState.AlreadyFetchReward, TaskState.Complete, false)]
    [InlineData(TaskState.NoComplete, TaskState.Complete, true)]
    [InlineData(TaskState.Complete, TaskState.AlreadyFetchReward, true)]
    public void StatesOnlyRiseInEachList(TaskState first, TaskState second, bool secondRecorded)
    {
        using var host = new HeadlessHost();
        var store = Fresh();
        foreach (var type in new[] { TaskType.Daily, TaskType.Weekly, TaskType.Season })
        {
            Assert.True(store.OnTaskStateChange(type, "4", first));
            Assert.Equal(secondRecorded, store.OnTaskStateChange(type, "4", second));
        }
        var expected = secondRecorded ? second : first;
        Assert.Equal(expected, store.dailyTaskDic["4"].taskState);
        Assert.Equal(expected, store.weeklyTaskDic["4"].taskState);
        Assert.Equal(expected, store.seasonTaskDic["4"].taskState);
        // The indexes hold the very items of the lists.
        Assert.Same(store.taskSaveData.seasonTaskItems.Single(), store.seasonTaskDic["4"]);
        // A type outside the three is answered yes and stores nothing.
        Assert.True(store.OnTaskStateChange((TaskType)9, "4", TaskState.Complete));
    }

    [Fact]
    public void WeeklyProgressCountsTheRecordedDaysAndAResetEmptiesOnlyItsList()
    {
        using var host = new HeadlessHost();
        var store = Fresh();
        foreach (var day in new[] { "1", "2", "3" }) Assert.True(store.OnWeeklyTaskStateChange(day, TaskState.Complete));
        host.StepSeconds(0.05f);
        Assert.True(store.OnWeeklyTaskStateChange("3", TaskState.AlreadyFetchReward));
        // Day 3 was raised to a fetched reward, not added again, so three days are on record and
        // the progress is 3 of 7 whatever their states.
        Assert.Equal(3 / 7f, store.GetWeeklyProgress(), 5);
        store.OnDailyTaskStateChange("1", TaskState.AlreadyFetchReward);
        store.OnSeasonTaskStateChange("101", TaskState.Complete);

        store.OnResetTaskData(TaskType.Weekly);
        Assert.Equal(0f, store.GetWeeklyProgress());
        Assert.Empty(store.taskSaveData.weeklyTaskItems);
        Assert.Single(store.taskSaveData.dailyTaskItems);

        // Yesterday's claimed daily task is recorded again after the daily reset.
        store.OnResetTaskData(TaskType.Daily);
        Assert.True(store.OnDailyTaskStateChange("1", TaskState.Complete));
        Assert.Single(store.taskSaveData.seasonTaskItems);
    }

    [Fact]
    public void TheStoreRoundTripsThroughItsFileInThePlainShape()
    {
        // With isolateData false both hosts work on the same data, so the second half can read
        // what the first one wrote.
        using (var host = new HeadlessHost(isolateData: false))
        {
            var store = Fresh();
            store.OnDailyTaskStateChange("2", TaskState.Complete);
            store.OnWeeklyTaskStateChange("5", TaskState.AlreadyFetchReward);
            store.OnSeasonTaskStateChange("103", TaskState.NoComplete);
            store.SaveData();
        }
        var text = File.ReadAllText(StorePath);
        // These names and numbers are the file format: 2 is Complete and 3 is AlreadyFetchReward.
        // Renaming a field or renumbering a state would break the reading of saved files.
        Assert.Contains("\"dailyTaskItems\":[{\"task_id\":\"2\",\"taskState\":2}]", text, StringComparison.Ordinal);
        Assert.Contains("\"weeklyTaskItems\":[{\"task_id\":\"5\",\"taskState\":3}]", text, StringComparison.Ordinal);

        // Drops the state held in memory, so that what is checked next has to come from the file.
        FrameworkReset.ResetAll();
        using (var host = new HeadlessHost(isolateData: false))
        {
            var store = Fresh();
            Assert.Equal(TaskState.Complete, store.dailyTaskDic["2"].taskState);
            Assert.Equal(TaskState.AlreadyFetchReward, store.weeklyTaskDic["5"].taskState);
            Assert.Equal(TaskState.NoComplete, store.seasonTaskDic["103"].taskState);
            Assert.False(store.OnWeeklyTaskStateChange("5", TaskState.Complete));
            Assert.Equal(1 / 7f, store.GetWeeklyProgress(), 5);
        }
    }

    [Fact]
    public void ABurstOfChangesIsWrittenOnceAfterTheDelayAndALaterChangeStartsANewSave()
    {
        using var host = new HeadlessHost(frameSeconds: 0.01f, isolateData: false);
        var store = Fresh();
        // Ten changes 10 ms apart take 100 ms. The save falls between 250 and 350 ms after the
        // first one, and that single write already holds the last id, 9.
        for (var i = 0; i < 10; i++)
        {
            store.OnDailyTaskStateChange(i.ToString(System.Globalization.CultureInfo.InvariantCulture), TaskState.Complete);
            host.StepSeconds(0.01f);
        }
        host.StepSeconds(0.15f); // 250 ms after the first change
        Assert.Equal(0, store.SaveCount);
        host.StepSeconds(0.1f); // 350 ms
        Assert.Equal(1, store.SaveCount);
        Assert.Contains("\"task_id\":\"9\"", File.ReadAllText(StorePath), StringComparison.Ordinal);

        host.StepSeconds(0.1f);
        store.OnSeasonTaskStateChange("101", TaskState.Complete);
        host.StepSeconds(0.4f);
        Assert.Equal(2, store.SaveCount);
        Assert.Contains("\"101\"", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"dailyTaskItems\":[{\"task_id\":\"1\",")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"dailyTaskItems\":null,\"weeklyTaskItems\":[null,{\"taskState\":2},{\"task_id\":\"3\",\"taskState\":2},{\"task_id\":\"3\",\"taskState\":3}]}")]
    public void AMissingOrDamagedFileGivesAUsableStore(string? text)
    {
        using var host = new HeadlessHost(isolateData: false);
        if (text is not null) File.WriteAllText(StorePath, text);
        var store = Fresh();
        Assert.Empty(store.taskSaveData.dailyTaskItems);
        Assert.True(store.OnDailyTaskStateChange("1", TaskState.Complete));
        // No save has been asked for and no time has been stepped, so the file must already be
        // there by now, even in the case that started without one.
        Assert.True(File.Exists(StorePath));
        // Rows without an id are dropped; an id listed twice keeps its highest state.
        Assert.All(store.taskSaveData.weeklyTaskItems, i => Assert.Equal("3", i.task_id));
        // Only the last case has a usable weekly row, so the index may be empty. There id 3 is
        // listed with state 2 and then 3, and 3 wins.
        if (store.weeklyTaskDic.TryGetValue("3", out var day)) Assert.Equal(TaskState.AlreadyFetchReward, day.taskState);
        store.SaveData();
        Assert.Contains("\"task_id\":\"1\"", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void AResetBeforeTheStartUpLoadLoadsFirstAndTheLaterLoadKeepsTheReset()
    {
        using var host = new HeadlessHost(isolateData: false);
        File.WriteAllText(StorePath, "{\"dailyTaskItems\":[{\"task_id\":\"1\",\"taskState\":3}],\"weeklyTaskItems\":[],\"seasonTaskItems\":[{\"task_id\":\"101\",\"taskState\":2}]}");
        var store = TaskDataStore.Instance;
        // The store has not been loaded yet. If the reset only emptied the lists in memory, the
        // load that follows would bring the claimed daily row back from the file.
        store.OnResetTaskData(TaskType.Daily);
        store.LoadDataFromDisk();
        Assert.Empty(store.taskSaveData.dailyTaskItems);
        Assert.Empty(store.dailyTaskDic);
        Assert.Equal(TaskState.Complete, store.seasonTaskDic["101"].taskState);
    }
}
