/*
 * Checks when colouring progress is written on its own and how record files survive competing
 * writers. ProgressAutosave is driven by times passed to OnFill and Tick, so its timing is tested
 * without waiting, and the write it starts is followed through its Writing task. One test runs the
 * same path through the painting scene down to the files on disk. The others give AtomicFile
 * version numbers out of order, where the newest version has to win.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The progress written a few seconds after the last fill, and the record files it shares with the other saves.</summary>
public sealed class AutosaveTests : FrameworkTest
{
    private const int Id = 91;

    /// <summary>
    /// A write is due 3 s after the last fill or 10 s after the first unsaved one. With fills up to
    /// 8.0, the time 10.0 is just 2 s after the last but 10 s after the first, so it is due.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0 }, 2.9, false)]
    [InlineData(new[] { 0.0 }, 3.0, true)]
    [InlineData(new[] { 0.0, 2.0, 4.0, 6.0, 8.0 }, 9.9, false)] // still filling, 9.9 s after the first
    [InlineData(new[] { 0.0, 2.0, 4.0, 6.0, 8.0 }, 10.0, true)] // at most 10 s after the first unsaved fill
    [InlineData(new double[0], 100.0, false)]
    public void A_write_is_due_after_a_quiet_time_or_a_longest_wait(double[] fills, double now, bool due)
    {
        var writes = 0;
        // The outer function supplies the write to run, and the inner one is the write. The count
        // is interlocked because the write can still be running when Tick returns.
        var autosave = new ProgressAutosave(() => () => Interlocked.Increment(ref writes));
        foreach (var t in fills)
        {
            autosave.OnFill(t);
            Assert.False(autosave.Tick(t));
        }
        Assert.Equal(due, autosave.Tick(now));
        Assert.True(SpinWait.SpinUntil(() => autosave.Writing.IsCompleted, TimeSpan.FromSeconds(10)), "the autosave write ended");
        Assert.Equal(due ? 1 : 0, writes);
        if (due) Assert.False(autosave.Tick(now + 100)); // one write per burst of fills
    }

    [Fact]
    public void A_full_save_cancels_the_waiting_autosave()
    {
        var writes = 0;
        var autosave = new ProgressAutosave(() => () => writes++);
        autosave.OnFill(0);
        autosave.Cancel();
        // 60 s is past both waits, so just the cancelling can hold the write back.
        Assert.False(autosave.Tick(60));
        Assert.Equal(0, writes);
    }

    [Fact]
    public void Fills_in_the_painting_scene_are_on_disk_a_few_seconds_later_without_a_leave()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        CurrentImage.id = Id;
        PaintModel.Instance.InitForTest(Table(new[] { 3, 2 }));
        PaintModel.Instance.totalCellCount = 5;
        var controller = new GameObject("controller").AddComponent<PaintController>();
        host.Step();

        Assert.True(PaintModel.Instance.AddNewSave((1, 0)));
        controller.PaintOnce();
        Assert.True(PaintModel.Instance.AddNewSave((2, 1)));
        controller.PaintOnce();
        // One second of quiet is below the 3 s needed; the next 2.5 s bring it to about 3.5 s.
        host.StepSeconds(1f);
        Assert.False(File.Exists(ColorSaveData.PathFor(Id)), "written before the fills went quiet");

        host.StepSeconds(2.5f);
        Assert.True(SpinWait.SpinUntil(() => controller.Autosave.Writing.IsCompleted, TimeSpan.FromSeconds(10)), "the autosave write ended");
        var saved = ColorSaveData.Load(Id, null);
        Assert.Equal(new[] { (1, 0), (2, 1) }, saved.posList.Select(p => ((int, int))p));
        Assert.True(File.Exists(TotalSaveData.FilePath));
    }

    [Fact]
    public void An_older_snapshot_never_replaces_a_newer_text_nor_brings_back_a_deleted_file()
    {
        var path = Path.Combine(DataFolder, "record.json");
        // The version is taken when the text is made, not when it is written, so a late writer can
        // be recognised as out of date.
        var older = AtomicFile.NextVersion();
        var newer = AtomicFile.NextVersion();
        Assert.True(AtomicFile.WriteAllText(path, "new", newer));
        Assert.False(AtomicFile.WriteAllText(path, "old", older));
        Assert.Equal("new", File.ReadAllText(path));

        // Deleting outranks versions handed out before it, otherwise a slow save would bring the
        // record back.
        var beforeDelete = AtomicFile.NextVersion();
        AtomicFile.Delete(path);
        Assert.False(AtomicFile.WriteAllText(path, "late", beforeDelete));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Writers_on_many_threads_take_turns_and_the_newest_text_stays()
    {
        var path = Path.Combine(DataFolder, "shared.json");
        var versions = Enumerable.Range(0, 64).Select(_ => AtomicFile.NextVersion()).ToArray();
        // Shuffled, so that older versions also arrive after newer ones.
        var order = versions.OrderBy(_ => Random.Shared.Next()).ToArray();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            v => AtomicFile.WriteAllText(path, "{\"v\":" + v + "}", v));
        Assert.Equal("{\"v\":" + versions.Max() + "}", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPath(path)));
    }
}
