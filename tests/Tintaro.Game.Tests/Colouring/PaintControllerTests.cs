/*
 * Checks the steps that follow a recorded fill: counters, reports, the finish of a picture and the
 * timed helpers. A test builds a small table in the PaintModel singleton and a PaintController in
 * a headless host, records regions through the model and then calls PaintOnce, which works from
 * what the model already holds, so the record must come first. Results are read back from the
 * controller, from Prefs and from the list of sent statistics. Helpers that run over several
 * frames return a routine, and the test steps the host until it completes.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The painting controller's bookkeeping on a made-up table: completion, counters, helpers.</summary>
public sealed class PaintControllerTests : FrameworkTest
{
    private const int Id = 77;

    /// <summary>
    /// Builds a picture with one colour for each argument, numbered from 1: Scene(3, 2) gives
    /// colour 1 three regions and colour 2 two. The caller owns the returned host and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost host, PaintController controller) Scene(params int[] regions)
    {
        var host = new HeadlessHost();
        CurrentImage.id = Id;
        PaintModel.Instance.InitForTest(Table(regions));
        PaintModel.Instance.totalCellCount = regions.Sum();
        var controller = new GameObject("controller").AddComponent<PaintController>();
        return (host, controller);
    }

    /// <summary>
    /// Calls PaintOnce only for a pair that AddNewSave accepts, so regions that were already filled
    /// add nothing to paintCount. The lists are copied before the loop, so a change to them during
    /// a fill cannot break the enumeration.
    /// </summary>
    private static void FillAll(PaintController controller)
    {
        foreach (var colour in PaintModel.Instance.paintingData.colorCellInfos.ToArray())
            foreach (var region in colour.colorNumberInfos.ToArray())
                if (PaintModel.Instance.AddNewSave((region.num, region.roomIndex))) controller.PaintOnce();
    }

    /// <summary>
    /// Milestones are not simply multiples of five: 30 and 40 are reported while 35 between them is
    /// not. A count of 0 reports nothing.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(7, false)]
    [InlineData(25, true)]
    [InlineData(30, true)]
    [InlineData(35, false)]
    [InlineData(40, true)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    [InlineData(120, false)]
    [InlineData(0, false)]
    public void Finished_picture_counts_are_reported_at_their_milestones(int finished, bool reported) =>
        Assert.Equal(reported, PaintController.IsFinishMilestone(finished));

    /// <summary>
    /// The expected times are 2 s plus 0.05 s per unit of zoom: 4 gives 2 + 4 × 0.05 = 2.2. Below 1
    /// the time grows again, so 0.5 costs as much as a zoom of 2 would, 2.1, and 0 is answered like
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.05f)]
    [InlineData(1f, 2.05f)]
    [InlineData(4f, 2.2f)]
    [InlineData(0.5f, 2.1f)]
    public void The_bucket_blocks_input_by_the_zoom(float zoom, float seconds) =>
        Assert.Equal(seconds, PaintController.BucketSeconds(zoom), 3);

    [Fact]
    public void The_third_fill_counts_once_and_multi_touch_comes_on_with_the_first()
    {
        // Five regions take the count past three, so the single events below show that the fourth
        // and fifth fills do not report again.
        var (host, controller) = Scene(3, 2);
        using var _ = host;
        Input.MultiTouchEnabled = false;
        FillAll(controller);

        Assert.True(Input.MultiTouchEnabled);
        Assert.Equal(5, controller.paintCount);
        Assert.True(controller.IsPaint3Count);
        Assert.Single(StatisticManager.Sent, e => e.Name == "level_color");
        // The day's first picture to reach three fills is ordinal 1, even right after the new-day reset.
        Assert.Single(StatisticManager.Sent, e => e.Name == "Day0:pic_color_1");
        // The stored number is one ahead of the ordinal just reported: the event carried 1 and the
        // value has already moved to 2.
        Assert.Equal(2, Prefs.GetInt(PaintController.CurDayPaintPic3Count, 0));
    }

    [Fact]
    public void A_picture_finished_twice_on_one_day_counts_once_for_the_daily_tasks()
    {
        for (var visit = 0; visit < 2; visit++)
        {
            // Both visits use the same picture id and the same Prefs. ClearData at the end of the
            // first visit drops its progress, so the second can fill all four regions again.
            var (host, controller) = Scene(2, 2);
            using var _ = host;
            FillAll(controller);
            Assert.True(controller.isPaintOver);
            PaintModel.Instance.ClearData();
        }

        Assert.Equal(1, Prefs.GetInt(PaintController.DAILY_TASK_FINISHPICCOUNT, 0));
        Assert.Equal(1, Prefs.GetInt(PaintController.COMPLETE_ALL_PIC_COUNT, 0));
        // Unlike the two counters above, this one takes the repeated finish as well.
        Assert.Equal(2, Prefs.GetInt(PaintController.CurDayPaintPicCount, 0));
        // Two finishes leave 3, so this value runs one ahead and must not be read as a plain count
        // of finishes.
        Assert.Equal(3, Prefs.GetInt(PaintController.FINISH_PIC_TIME, 0));
        Assert.Equal(new[] { Id }, PaintController.ReadDailyFinishList().plist);
    }

    [Fact]
    public void Fills_after_completion_do_not_count_the_finish_again()
    {
        var (host, controller) = Scene(2);
        using var _ = host;
        FillAll(controller);
        controller.PaintOnce(); // say a bucket on a finished colour lands afterwards
        controller.PaintOnce();

        // PaintOnce ran four times here, twice for the regions and twice more after completion,
        // yet the finish is counted and reported once.
        Assert.Equal(1, Prefs.GetInt(PaintController.CurDayPaintPicCount, 0));
        Assert.Single(StatisticManager.Sent, e => e.Name == "level_complete");
    }

    [Fact]
    public void Stale_pairs_in_the_record_never_make_a_picture_complete()
    {
        // The table has only colour 1 with regions 0 to 2. The pairs of colour 9 go straight into
        // the record because AddNewSave would refuse them.
        var (host, controller) = Scene(3);
        using var _ = host;
        // A record from an older table: as many pairs as the picture has regions, but only one of them is a region.
        PaintModel.Instance.saveData!.Add((9, 0));
        PaintModel.Instance.saveData.Add((9, 1));
        PaintModel.Instance.AddNewSave((1, 0));
        controller.PaintOnce();

        // Three pairs against three regions: a completion test on the length of the record would
        // pass here, so completion has to count the filled regions of the table.
        Assert.Equal(3, PaintModel.Instance.saveData.posList.Count);
        Assert.False(controller.isPaintOver);
        Assert.Equal(0, Prefs.GetInt(PaintController.CurDayPaintPicCount, 0));
    }

    [Fact]
    public void A_picture_without_regions_never_becomes_finished()
    {
        var (host, controller) = Scene(2);
        using var _ = host;
        // Zero filled of zero regions would satisfy a bare comparison, so an empty total needs its
        // own answer.
        PaintModel.Instance.totalCellCount = 0;
        controller.PaintOnce();
        Assert.False(controller.isPaintOver);
    }

    [Fact]
    public void Fill_all_fills_one_region_a_frame_and_ends_complete()
    {
        var (host, controller) = Scene(2, 3);
        using var _ = host;
        PaintModel.Instance.AddNewSave((2, 1));
        var routine = controller.PaintAll();
        // The region recorded beforehand plus one that PaintAll fills before it returns; each
        // frame after that adds one.
        Assert.Equal(2, PaintModel.Instance.FilledRegionCount);
        host.Step(1);
        Assert.Equal(3, PaintModel.Instance.FilledRegionCount);
        host.StepUntil(() => routine.IsCompleted, 20);
        Assert.True(controller.isPaintOver);
        // Four and not five, because region (2, 1) was recorded without PaintOnce and the routine
        // skips it.
        Assert.Equal(4, controller.paintCount);
    }

    [Fact]
    public void The_bucket_records_at_once_and_runs_one_after_fill_step_when_its_drops_land()
    {
        var (host, controller) = Scene(3, 2);
        using var _ = host;
        controller.paintBacketAniValue = new FloatValue();
        PaintModel.Instance.selectNum.Value = 1;
        var routine = controller.UsePaintBucket(null);

        // All three regions of colour 1 are in the record before any frame has run, while
        // paintCount waits for the end of the animation. The progress therefore does not depend on
        // the routine finishing.
        Assert.Equal(3, PaintModel.Instance.FilledRegionCount);
        Assert.Equal(0, controller.paintCount);
        Assert.Equal(2.05f, controller.paintBacketAniValue.prop.Value, 3);
        host.StepUntil(() => routine.IsCompleted, 60);
        // One step for the whole bucket, not one for each of its three regions.
        Assert.Equal(1, controller.paintCount);
        Assert.Equal(1, Prefs.GetInt(AppConst.seasonUseBucketCount, 0));

        // A bucket on a colour with nothing left still lands and runs its step once.
        routine = controller.UsePaintBucket(null);
        host.StepUntil(() => routine.IsCompleted, 60);
        Assert.Equal(2, controller.paintCount);
    }

    [Fact]
    public void The_tap_effect_exists_opens_and_removes_itself()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate(ClickEffect.Path, ClickEffect.Build); // other tests put stand-ins there
        var root = new GameObject("effects", typeof(Tintaro.Engine.UI.RectTransform)).Transform;
        var fx = Util.Utils.ClickEffect(new System.Numerics.Vector2(10, 20), null, root);
        Assert.Same(root, fx.Transform.Parent);
        host.StepSeconds(ClickEffect.Seconds / 2);
        Assert.True(fx.GetComponent<ClickEffect>()!.ring!.RectTransform.LocalScale.X > 1f);
        // Together with the first half this makes one and a half lifetimes, well past the moment
        // the effect destroys itself.
        host.StepSeconds(ClickEffect.Seconds);
        Assert.True(fx.IsDestroyed);
    }
}
