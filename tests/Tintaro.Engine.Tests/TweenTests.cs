// The awaited tweens are complete when their results are read, so reading them never blocks.
#pragma warning disable xUnit1031
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

/// <summary>
/// Checks tween timing, loops, control calls, killing and awaiting. Tweens live in a static
/// registry (Tweens) and advance when the host steps, so each test creates a HeadlessHost before
/// its tweens and reads values between steps. Most values go through a TweenProbe, whose To uses
/// linear easing, so progress is proportional to elapsed time.
/// </summary>
public class TweenTests
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames carry no rounding error and many
    /// checks can use plain equality. A one-second tween takes 4 frames, and one from 0 to 10 moves
    /// 2.5 per frame.
    /// </summary>
    private const float Dt = 0.25f;

    [Fact]
    public void A_delay_holds_the_start_and_OnStart_fires_when_it_ends()
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe(4);
        var t = p.To(10, 1).SetDelay(0.5f).OnStart(() => p.Mark("start")).OnComplete(() => p.Mark("done"));

        // The delay covers frames 1 and 2. OnStart fires on frame 2 with nothing elapsed yet, so
        // the value is still 4. Frame 3 gives 4 + 6 * 0.25 = 5.5, and the full second is reached
        // on frame 6.
        host.Step(1, Dt);
        Assert.Empty(p.Events);
        host.Step(1, Dt);
        Assert.Equal(new[] { "start@2" }, p.Events);
        Assert.Equal(4f, p.Value);
        Assert.Equal(0f, t.Elapsed);
        host.Step(1, Dt);
        Assert.Equal(5.5f, p.Value);
        // Stops at frame 5, three quarters through, to show that the delay is not counted as part
        // of the duration.
        host.Step(2, Dt);
        Assert.True(t.IsActive);
        host.Step(1, Dt);
        Assert.Equal(new[] { "start@2", "done@6" }, p.Events);
        Assert.Equal(10f, p.Value);
    }

    /// <summary>
    /// The end value depends on the direction or offset of the last loop: Yoyo finishes at 0 after
    /// an even number of loops and at 10 after an odd one, while Incremental adds 10 per loop, so 3
    /// loops end at 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_type_says_after_firing_a_step_per_loop(LoopType type, int loops, float end)
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe();
        int steps = 0, completes = 0;
        var t = p.To(10, 1).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completes++);

        // One frame short of the end: with 3 loops that is 11 frames, so two loops have reported a
        // step and the third is still running.
        host.Step(4 * loops - 1, Dt);
        Assert.True(t.IsActive);
        Assert.Equal(loops - 1, steps);
        Assert.Equal(0, completes);
        host.Step(1, Dt);
        Assert.Equal(end, p.Value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(loops, t.CompletedLoops);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Frame 5 is 0.25 seconds into the second loop. Restart is at 2.5 again, Yoyo has come down
    /// from 10 to 7.5, and Incremental continues from 10 to 12.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5, 2.5f)]
    [InlineData(LoopType.Restart, 4, 0f)]   // exactly on a loop boundary: the next loop has begun
    [InlineData(LoopType.Yoyo, 4, 10f)]
    [InlineData(LoopType.Yoyo, 5, 7.5f)]
    [InlineData(LoopType.Incremental, 5, 12.5f)]
    public void The_second_loop_plays_as_its_type_says(LoopType type, int frames, float expected)
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe();
        p.To(10, 1).SetLoops(2, type);
        host.Step(frames, Dt);
        Assert.Equal(expected, p.Value, 4);
    }

    [Fact]
    public void Infinite_loops_keep_going_and_Complete_finishes_the_loop_in_progress()
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe();
        var completes = 0;
        var t = p.To(10, 1).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);

        // 41 frames are 10.25 seconds: ten loops done and the eleventh a quarter through.
        // Even-indexed Yoyo loops run forward, so the value is 2.5 and completing this loop lands
        // on 10 rather than 0.
        host.Step(41, Dt);
        Assert.True(t.IsPlaying);
        Assert.Equal(10, t.CompletedLoops);
        Assert.Equal(2.5f, p.Value, 4);
        Assert.True(float.IsPositiveInfinity(t.FullDuration));

        t.Complete();
        Assert.Equal(10f, p.Value);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_OnComplete_once()
    {
        using var host = new HeadlessHost();
        var a = new TweenProbe();
        int aDone = 0, aKilled = 0;
        var ta = a.To(10, 1).OnComplete(() => aDone++).OnKill(() => aKilled++);
        host.Step(1, Dt);
        ta.Complete();
        // The first Complete also killed the tween, since auto-kill was left on. The repeated
        // calls and later frames must not fire either callback again.
        ta.Complete();
        ta.Kill(complete: true);
        host.Step(8, Dt);
        Assert.Equal(10f, a.Value);
        Assert.Equal(1, aDone);
        Assert.Equal(1, aKilled);
        Assert.False(ta.IsActive);

        // Kept alive: still complete once, also when completed again or played on.
        var b = new TweenProbe();
        var bDone = 0;
        var tb = b.To(10, 1).SetAutoKill(false).OnComplete(() => bDone++);
        // Five frames run past the one-second end, so the tween has already completed by itself
        // before Complete, Play and Kill are called on it.
        host.Step(5, Dt);
        tb.Complete();
        tb.Play();
        host.Step(4, Dt);
        tb.Kill(complete: true);
        Assert.Equal(1, bDone);
        Assert.Equal(10f, b.Value);

        // Completing one that never ran starts it first and lands on the end.
        var c = new TweenProbe(2);
        var cEvents = c.Events;
        var tc = c.To(6, 1).SetDelay(3).OnStart(() => c.Mark("start")).OnComplete(() => c.Mark("done"));
        // The 3-second delay has not begun to run, yet completing skips it, fires OnStart before
        // OnComplete and moves the value from 2 to 6. Both marks carry frame 18, the sum of the
        // steps above: 1 + 8 + 5 + 4.
        tc.Kill(complete: true);
        Assert.Equal(6f, c.Value);
        Assert.Equal(new[] { "start@18", "done@18" }, cEvents);
    }

    [Fact]
    public void Playing_backwards_stops_exactly_at_the_start_without_completing()
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe();
        int completes = 0, rewinds = 0;
        // Auto-kill is off because the tween has to survive reaching its end in order to be played
        // back again later.
        var t = p.To(10, 1).SetAutoKill(false).OnComplete(() => completes++).OnRewind(() => rewinds++);

        host.Step(2, Dt);
        t.PlayBackwards();
        host.Step(1, Dt);
        Assert.Equal(2.5f, p.Value, 4);
        // One frame would be enough to get from 2.5 to 0. The four extra frames show that the play
        // head stops at the start, and that OnRewind fires once rather than on each further frame.
        host.Step(5, Dt);
        Assert.Equal(0f, p.Value);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        Assert.Equal((0, 1), (completes, rewinds));

        // Forward to the end, then all the way back again.
        t.PlayForward();
        host.Step(4, Dt);
        Assert.Equal(10f, p.Value);
        Assert.Equal(1, completes);
        t.PlayBackwards();
        host.Step(4, Dt);
        Assert.Equal(0f, p.Value);
        Assert.Equal(2, rewinds);
        // IsComplete describes where the play head is now, not whether the end was ever reached.
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void Pause_play_goto_restart_and_rewind_move_the_play_head_as_asked()
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe();
        var starts = 0;
        var t = p.To(10, 1).SetAutoKill(false).OnStart(() => starts++);
        var other = new TweenProbe();
        other.To(10, 1);

        host.Step(2, Dt);
        // PauseAll returns how many tweens it paused; the second probe is there to make that count
        // 2.
        Assert.Equal(2, Tweens.PauseAll());
        host.Step(2, Dt);
        Assert.Equal(5f, p.Value);
        Assert.False(t.IsPlaying);
        Tweens.PlayAll();
        host.Step(1, Dt);
        Assert.Equal(7.5f, p.Value);

        // Goto without andPlay leaves the tween paused, so the next frame does not move it from
        // 2.5.
        t.Goto(0.25f);
        Assert.Equal(2.5f, p.Value);
        host.Step(1, Dt);
        Assert.Equal(2.5f, p.Value);

        // Restart goes back to 0 and plays on at once, and it fires OnStart a second time. Rewind
        // below also returns to 0 but stays paused.
        t.Restart();
        Assert.Equal(0f, p.Value);
        host.Step(1, Dt);
        Assert.Equal(2.5f, p.Value);
        Assert.Equal(2, starts);

        t.Rewind();
        Assert.Equal(0f, p.Value);
        host.Step(2, Dt);
        Assert.Equal(0f, p.Value);
        Assert.False(t.IsPlaying);

        // Jumps to 5 and keeps playing, so one frame later the value is 7.5.
        t.Goto(0.5f, andPlay: true);
        host.Step(1, Dt);
        Assert.Equal(7.5f, p.Value);
    }

    [Fact]
    public void Relative_from_int_and_free_value_tweens_compute_their_ends()
    {
        using var host = new HeadlessHost();
        var rel = new TweenProbe(5);
        // Relative treats 10 as a distance from the starting value, so the tween ends at 5 + 10 =
        // 15.
        rel.To(10, 1).SetRelative();
        var from = new TweenProbe(5);
        // From swaps the ends: the current value 5 becomes the goal and 20 the start, which puts
        // the halfway value at 12.5.
        Tween.From(() => from.Value, v => from.Value = v, 20, 1).SetEase(Ease.Linear);
        Assert.Equal(20f, from.Value); // jumps to the "from" value straight away
        var n = 0;
        var tn = Tween.To(() => n, v => n = v, 3, 1).SetEase(Ease.Linear);
        var free = 0f;
        Tween.Value(2, 4, 1, v => free = v).SetEase(Ease.Linear);
        var v2 = Vector2.Zero;
        Tween.To(() => v2, v => v2 = v, new Vector2(4, -8), 1).SetEase(Ease.Linear);
        var c = Color.Black;
        // No ease is set here, so the default applies. Halfway through, OutQuad gives 1 - 0.5 *
        // 0.5 = 0.75, where a linear tween would give 0.5.
        Tween.To(() => c, v => c = v, Color.White, 1);

        host.Step(1, Dt);
        Assert.Equal(1, n); // 0.75 rounds to 1
        Assert.Equal(2.5f, free);
        host.Step(1, Dt);
        Assert.Equal(2, n); // 1.5 rounds away from zero
        Assert.Equal(new Vector2(2, -4), v2);
        Assert.Equal(0.75f, c.R, 5); // default ease OutQuad
        Assert.Equal(1f, c.A);
        Assert.Equal(12.5f, from.Value);
        host.Step(2, Dt);
        Assert.Equal(15f, rel.Value);
        Assert.Equal(5f, from.Value);
        Assert.Equal(3, n);
        Assert.Equal(3, tn.EndValue);
        Assert.Equal(4f, free);
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_scaled_ones_follow_it()
    {
        using var host = new HeadlessHost();
        var scaled = new TweenProbe();
        var unscaled = new TweenProbe();
        var faster = new TweenProbe();
        scaled.To(10, 1);
        unscaled.To(10, 1).SetUpdate(true);
        faster.To(10, 1).SetUpdate(true).SetTimeScale(2);
        // With scaled time stopped, two frames still give the unscaled tween 0.5 seconds. The
        // faster one doubles that to a full second and is already at its end.
        Time.TimeScale = 0;
        host.Step(2, Dt);
        Assert.Equal((0f, 5f, 10f), (scaled.Value, unscaled.Value, faster.Value));
        Time.TimeScale = 0.5f;
        // At half scale two frames are worth 0.25 seconds to the scaled tween, which reaches 2.5,
        // while the unscaled one gets its remaining 0.5 seconds.
        host.Step(2, Dt);
        Assert.Equal((2.5f, 10f), (scaled.Value, unscaled.Value));
    }

    [Fact]
    public void Kill_by_id_or_target_reaches_only_matching_tweens_including_those_in_sequences()
    {
        using var host = new HeadlessHost();
        var target = new object();
        var a = new TweenProbe();
        var b = new TweenProbe();
        var c = new TweenProbe();
        var d = new TweenProbe();
        var e = new TweenProbe();
        var ta = a.To(10, 1).SetId("fade");
        var tb = b.To(10, 1).SetTarget(target);
        var cDone = 0;
        var tc = c.To(10, 1).SetId(7).OnComplete(() => cDone++);
        var td = d.To(10, 1).SetTarget(target);
        // Appending td moves it into the sequence, where it is not counted on its own. The active
        // count is thus 4: ta, tb, tc and the sequence.
        var seq = Tween.Sequence().Append(td).Join(e.To(10, 1));

        Assert.Equal(4, Tweens.ActiveCount);
        Assert.True(Tweens.IsTweening("fade"));
        Assert.True(Tweens.IsTweening(target));

        host.Step(1, Dt);
        Assert.Equal(1, Tweens.Kill("fade"));
        Assert.False(ta.IsActive);
        // Matches tb and also td inside the sequence. The sequence itself does not carry the
        // target, so it stays active.
        Assert.Equal(2, Tweens.Kill(target));
        Assert.False(tb.IsActive);
        Assert.False(td.IsActive);
        Assert.True(seq.IsActive);
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(1, Tweens.Kill(7, complete: true));
        Assert.Equal((10f, 1), (c.Value, cDone));
        Assert.False(tc.IsActive);
        Assert.Equal(0, Tweens.Kill("nothing"));

        host.Step(1, Dt);
        // a and d keep the value they had when killed after the first frame, while e has moved for
        // two frames.
        Assert.Equal((2.5f, 2.5f, 5f), (a.Value, d.Value, e.Value)); // the sequence plays on without d
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_and_creating_tweens_inside_callbacks_is_safe_and_new_tweens_wait_for_the_next_update()
    {
        using var host = new HeadlessHost();
        var a = new TweenProbe();
        var b = new TweenProbe();
        var c = new TweenProbe();
        var d = new TweenProbe();
        Tween? doomed = null, tc = null;
        // Creation order matters: tb is made before the tween that kills it and td after, so the
        // callback on frame 2 catches td before it has been updated in that frame.
        var tb = b.To(10, 1);
        a.To(10, 0.5f).OnComplete(() =>
        {
            tb.Kill();
            doomed = new TweenProbe().To(10, 1);
            Tweens.KillAll(); // reaches the tween just made too, and the ones later in this update
            // Made after KillAll, so it survives. It sits out the update in progress, which is why
            // Elapsed is 0 after frame 2 and the value is 2.5 after frame 3.
            tc = c.To(10, 1);
        });
        var td = d.To(10, 1);

        host.Step(2, Dt);
        Assert.Equal(10f, a.Value);
        Assert.False(tb.IsActive);
        Assert.False(doomed!.IsActive);
        Assert.False(td.IsActive);
        Assert.Equal(2.5f, d.Value); // killed before its turn in the frame
        Assert.True(tc!.IsActive);
        Assert.Equal(0f, tc.Elapsed);
        Assert.Equal(1, Tweens.ActiveCount);
        host.Step(1, Dt);
        Assert.Equal(2.5f, c.Value);
    }

    /// <summary>
    /// Starts one tween from its first Update and keeps it in Made; the null check stops later
    /// frames from starting more.
    /// </summary>
    private sealed class SpawnsTweenInUpdate : Behaviour
    {
        public Tween? Made;
        public float Value;

        protected internal override void Update()
        {
            if (Made is null) Made = Tween.To(() => Value, v => Value = v, 10, 1).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_in_Update_moves_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("spawner").AddComponent<SpawnsTweenInUpdate>();
        // A value of 2.5 after a single frame means tweens are advanced after behaviours update,
        // so a tween made in Update gets the full frame time.
        host.Step(1, Dt);
        Assert.Equal(2.5f, b.Value);
    }

    [Fact]
    public void An_exception_in_a_setter_or_callback_is_logged_and_kills_only_that_tween()
    {
        // Declared before the host so that it is disposed after it, and errors logged while the
        // host shuts down are still captured.
        using var log = new TweenLogCapture();
        using var host = new HeadlessHost();
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1, 1);
        var badCallback = new TweenProbe();
        var tcb = badCallback.To(10, 1).OnUpdate(() => throw new InvalidOperationException("callback boom"));
        var good = new TweenProbe();
        good.To(10, 1);

        host.Step(2, Dt);
        Assert.False(bad.IsActive);
        Assert.False(tcb.IsActive);
        Assert.Equal(5f, good.Value);
        // Two errors after two frames show that each failing tween was logged once and then
        // killed; one left active would have thrown again on the second frame. The order follows
        // creation.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("setter boom", log.Errors[0]);
        Assert.Contains("callback boom", log.Errors[1]);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tween_without_calling_the_setter()
    {
        using var log = new TweenLogCapture();
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        var x = 0f;
        var killed = 0;
        // The setter throws once the box is destroyed, so a late call would show up in log.Errors,
        // which must stay empty.
        var t = Tween.To(() => x, v => { if (!go) throw new ObjectDisposedException("box"); x = v; }, 10, 1)
            .SetEase(Ease.Linear).SetTarget(go).OnKill(() => killed++);
        var move = go.Transform.DOMove(new Vector3(5, 0, 0), 1);

        host.Step(1, Dt);
        EngineObject.Destroy(go);
        host.Step(1, Dt); // destroyed at the end of this frame; the tween still ran in it
        Assert.Equal(5f, x);
        // The tween is dropped on the first frame after the destruction, with its value left at 5.
        // The DOMove tween goes too, although no target was set on it by hand.
        host.Step(1, Dt);
        Assert.False(t.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal(1, killed);
        Assert.Equal(5f, x);
        Assert.Empty(log.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Awaiting_a_tween_finishes_in_the_frame_it_completes_and_a_kill_finishes_it_without_a_fault()
    {
        var previous = SynchronizationContext.Current;
        // With no synchronization context to post to, awaiting code resumes inside the call that
        // finishes the tween. The checks straight after host.Step and Kill rely on that; the
        // finally block puts the old context back for the thread.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            using var host = new HeadlessHost();
            var p = new TweenProbe();
            var resumedAt = -1;
            bool? result = null;
            // Records what the await returned and the frame it resumed in. The true or false
            // result tells a completed tween from a killed one.
            async Task Wait(Tween tween)
            {
                result = await tween;
                resumedAt = Time.FrameCount;
            }

            var t = p.To(10, 1);
            var task = t.AwaitCompletion();
            var waiting = Wait(t);
            host.Step(3, Dt);
            Assert.False(task.IsCompleted);
            Assert.Equal(-1, resumedAt);
            host.Step(1, Dt);
            Assert.True(task.IsCompletedSuccessfully);
            Assert.True(task.Result);
            Assert.Equal(4, resumedAt);
            Assert.True(result);
            Assert.True(waiting.IsCompletedSuccessfully);

            var k = new TweenProbe().To(10, 1);
            var killedWait = Wait(k);
            host.Step(1, Dt);
            // Kill is called between frames, and the waiting task ends at once with false instead
            // of being cancelled or faulted.
            k.Kill();
            Assert.True(killedWait.IsCompletedSuccessfully);
            Assert.False(result);
            Assert.False(k.AwaitCompletion().Result);

            // Already finished: the awaiter is done at once.
            Assert.True(t.AwaitCompletion().IsCompleted);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_new_host_clears_every_tween()
    {
        using (var host = new HeadlessHost())
        {
            // Two tweens are left running on purpose when this host is disposed. The count is 2
            // because the one inside the sequence is not counted separately.
            new TweenProbe().To(1, 1);
            Tween.Sequence().Append(new TweenProbe().To(1, 1));
            Assert.Equal(2, Tweens.ActiveCount);
        }
        using var fresh = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
