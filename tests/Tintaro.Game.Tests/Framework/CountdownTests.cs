/*
 * Pins down the frame on which delayed work runs, using a HeadlessHost that moves time by 0.1 s
 * per Step. The first class covers CountDownTimer, which keeps entries by id and walks them once a
 * frame. The second covers DelayedActionController, which runs single actions and nested routines.
 * Callbacks write into local lists or counters, so each test steps the host and then compares what
 * ran and in what order. Time.TimeScale set to 0 plays the part of a stopped game.
 */
using System.Collections;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class CountdownTests : FrameworkTest
{
    [Fact]
    public void AOneSecondDelayAtTenFramesASecondFiresOnTheEleventhFrameThenIsGone()
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var firedAt = new List<int>();
        var frame = 0;
        timer.AddDelay(new DelayData(1, () => firedAt.Add(frame), 1f));

        // The callback captures the loop variable itself, so it records the number of the frame
        // being stepped. Ten frames use up the 1 s delay and the callback comes on the one after.
        for (frame = 1; frame <= 15; frame++) host.Step();

        Assert.Equal(new[] { 11 }, firedAt);
        Assert.Equal(0, timer.Count);
    }

    [Fact]
    public void AddingTheSameIdReplacesTheOldEntryAndRestartsTheCount()
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var calls = new List<string>();
        timer.AddDelay(new DelayData(7, () => calls.Add("old"), 0.5f));
        host.Step(4);
        // Four frames have gone by, so the old entry would have fired on the second step from
        // here. Five silent steps show that it is gone and that the new 0.5 s is counted from
        // zero, to fire on the sixth.
        timer.AddDelay(new DelayData(7, () => calls.Add("new"), 0.5f));

        host.Step(5);
        Assert.Empty(calls);
        host.Step();
        Assert.Equal(new[] { "new" }, calls);
        host.Step(10);
        Assert.Equal(new[] { "new" }, calls);
    }

    /// <summary>
    /// A delay of zero or less means a repeating entry: it fires from the first frame on, is not
    /// removed after firing, and lasts until DeleteDelay is called with its id.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void ANonPositiveDelayFiresEveryFrameUntilDeleted(float delay)
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var ticks = 0;
        timer.AddDelay(new DelayData(-999999, () => ticks++, delay));

        host.Step(5);
        timer.DeleteDelay(-999999);
        host.Step(5);

        Assert.Equal(5, ticks);
        Assert.False(timer.Contains(-999999));
    }

    [Fact]
    public void AnEntryWhoseTargetIsDestroyedIsDroppedWithoutItsCallback()
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var target = new GameObject("cell");
        var fired = false;
        timer.AddDelay(new DelayData(3, () => fired = true, 0.3f, target));
        // isSetTarget is true only when the entry is made with a target that is still alive; the
        // same call after Destroy, at the end of this test, gives false.
        Assert.True(new DelayData(4, () => { }, 1f, target).isSetTarget);

        host.Step();
        EngineObject.Destroy(target);
        // Ten steps are far more than the 0.3 s delay needs, so silence here means the entry was
        // dropped and is not merely late.
        host.Step(10);

        Assert.False(fired);
        Assert.Equal(0, timer.Count);
        Assert.False(new DelayData(5, () => { }, 1f, target).isSetTarget);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheWalkGoesOn()
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var other = 0;
        timer.AddDelay(new DelayData(1, () => other++, -1f));
        timer.AddDelay(new DelayData(2, () => throw new InvalidOperationException("boom"), 0.1f));

        // The 0.1 s entry throws on the second frame. It is removed all the same, which leaves one
        // entry, and the repeating entry still runs in all three frames.
        host.Step(3);

        Assert.Equal(3, other);
        Assert.Equal(1, timer.Count);
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text == "count down mono callback error: boom");
    }

    [Fact]
    public void TimeWhileTheGameIsStoppedDoesNotCount()
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var fired = false;
        timer.AddDelay(new DelayData(1, () => fired = true, 0.5f));
        Time.TimeScale = 0;
        // Twenty frames would be 2 s of running time, four times the delay, yet none of it counts.
        // After the scale is restored the full 0.5 s is still to come, so six more steps are
        // needed.
        host.Step(20);
        Assert.False(fired);
        Time.TimeScale = 1;
        host.Step(6);
        Assert.True(fired);
    }

    [Fact]
    public void EachEntryRunsAtMostOncePerFrameWhileCallbacksChangeTheList()
    {
        using var host = new HeadlessHost(0.1f);
        var timer = CountDownTimer.Instance!;
        var calls = new List<string>();
        timer.AddDelay(new DelayData(1, () => calls.Add("one"), -1f));
        timer.AddDelay(new DelayData(2, () => calls.Add("two"), -1f));
        // Changes the list from inside the walk: it removes an entry not yet reached, removes
        // itself and adds a new one.
        timer.AddDelay(new DelayData(3, () =>
        {
            calls.Add("three");
            timer.DeleteDelay(2);
            timer.DeleteDelay(3);
            timer.AddDelay(new DelayData(4, () => calls.Add("four"), -1f));
        }, -1f));

        host.Step();
        // The walk goes from the newest entry to the oldest. Entry 2 is deleted before its turn,
        // and entry 4 has to wait for the next frame, where it comes first as the newest.
        Assert.Equal(new[] { "three", "one" }, calls);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "four", "one" }, calls);
    }
}

public class DelayedActionTests : FrameworkTest
{
    [Fact]
    public void ANegativeDelayRunsInTheNextFrameAtTheEarliest()
    {
        using var host = new HeadlessHost(0.1f);
        var ran = 0;
        DelayedActionController.DelayDoAction(-2f, () => ran++);
        // A null action is accepted and does nothing.
        DelayedActionController.DelayDoAction(0f, null);
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
        host.Step(3);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void GameTimeDelaysWaitForTheGameButRealTimeOnesDoNot()
    {
        using var host = new HeadlessHost(0.1f);
        var calls = new List<string>();
        Time.TimeScale = 0;
        DelayedActionController.DelayDoAction(0.5f, () => calls.Add("game"));
        // The flag selects real time, which moves on with each step even at a time scale of 0.
        // This one fires on the fifth step, while the other starts counting only once the scale is
        // 1 again.
        DelayedActionController.DelayDoAction(0.5f, true, () => calls.Add("real"));

        host.Step(4);
        Assert.Empty(calls);
        host.Step();
        Assert.Equal(new[] { "real" }, calls);
        host.Step(20);
        Assert.Equal(new[] { "real" }, calls);
        Time.TimeScale = 1;
        host.Step(5);
        Assert.Equal(new[] { "real", "game" }, calls);
    }

    [Fact]
    public void RoutinesStepOncePerFrameAndRunNestedOnesFirst()
    {
        using var host = new HeadlessHost(0.1f);
        var calls = new List<string>();
        IEnumerator Inner()
        {
            calls.Add("inner1");
            yield return null;
            calls.Add("inner2");
        }
        IEnumerator Outer()
        {
            calls.Add("outer1");
            yield return Inner();
            calls.Add("outer2");
        }

        // RunRoutine runs at once up to the first yield that waits, which here lies inside the
        // nested routine, so both first entries are present before any step.
        DelayedActionController.RunRoutine(Outer());
        DelayedActionController.DelayDoActionNextFrame(() => calls.Add("next"));
        Assert.Equal(new[] { "outer1", "inner1" }, calls);
        host.Step();
        // When the inner routine ends, the outer one continues in the same frame without losing
        // another. "next" comes last because it was queued after the routine.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "next" }, calls);

        var controller = DelayedActionController.Instance!;
        Assert.Equal(0, controller.RunningRoutines);
        // The controller lives in the persistent scene, so its pending work is not tied to a scene
        // that gets unloaded.
        Assert.Same(SceneManager.PersistentScene, controller.GameObject.Scene);
        Assert.Null(DelayedActionController.WrapRoutine(null));
        Assert.NotNull(DelayedActionController.WrapRoutine(Inner())!.Routine);
    }
}
