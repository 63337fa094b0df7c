// The awaited tweens are complete when their results are read, so reading them never blocks.
#pragma warning disable xUnit1031
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

/// <summary>
/// Plays sequences frame by frame under a HeadlessHost, where position in the timeline is the
/// number of steps times the step length. TweenProbe holds the tweened value and logs events as
/// name@frame, so "done@8" means the eighth frame of that test. The steps of 0.25 and 0.125 are
/// exact in binary, so tweens and callbacks fall on whole frames and can be compared without
/// tolerance.
/// </summary>
public class TweenSequenceTests
{
    [Theory]
    [InlineData(1f, false, 8)]
    [InlineData(0.5f, false, 16)] // two seconds of tweens at half speed take four seconds
    [InlineData(0.5f, true, 8)]
    [InlineData(0f, true, 8)]
    public void A_sequence_plays_in_scaled_time_unless_told_to_ignore_the_time_scale(float timeScale, bool unscaled, int frames)
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var y = new TweenProbe();
        var seq = Tween.Sequence().Append(x.To(10, 1)).Append(y.To(10, 1)).SetUpdate(unscaled)
            .OnComplete(() => x.Mark("done"));
        Time.TimeScale = timeScale;

        // The frame count covers the whole two-tween timeline, so a quarter of it is the middle of
        // the first tween and half is its end. The last frame is stepped alone to show that the
        // sequence does not finish early.
        host.Step(frames / 4, 0.25f);
        Assert.Equal((5f, 0f), (x.Value, y.Value));
        host.Step(frames / 4, 0.25f);
        Assert.Equal((10f, 0f), (x.Value, y.Value));
        host.Step(frames / 2 - 1, 0.25f);
        Assert.True(seq.IsActive);
        host.Step(1, 0.25f);
        Assert.Equal((10f, 10f), (x.Value, y.Value));
        Assert.Equal(new[] { $"done@{frames}" }, x.Events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_scaled_sequence_stands_still_while_the_time_scale_is_zero()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var seq = Tween.Sequence().AppendCallback(() => x.Mark("cb")).Append(x.To(10, 1)).OnStart(() => x.Mark("start"));
        Time.TimeScale = 0;
        // Callbacks at time 0 must wait too: forty frames without time passing run neither OnStart
        // nor the first callback. Both run on frame 41, the start before the callback.
        host.Step(40, 0.25f);
        Assert.Equal(0f, x.Value);
        Assert.Equal(0f, seq.Elapsed);
        Assert.Empty(x.Events);
        Time.TimeScale = 1;
        host.Step(1, 0.25f);
        Assert.Equal(new[] { "start@41", "cb@41" }, x.Events);
        Assert.Equal(2.5f, x.Value);
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_happen_at_their_frames()
    {
        using var host = new HeadlessHost();
        var log = new TweenProbe();
        TweenProbe a = new(), b = new(), c = new(), d = new();
        // All the traced tweens write to one shared log, so the order of events between different
        // tweens can be checked as well as their frames.
        Tweener<float> Traced(TweenProbe p, string name, float duration) =>
            p.To(1, duration).OnStart(() => log.Mark(name + " start")).OnComplete(() => log.Mark(name + " done"));

        var seq = Tween.Sequence()
            .Append(Traced(a, "A", 0.5f))              // A 0.25-0.75 once the interval is prepended
            .Join(Traced(b, "B", 0.25f))               // B 0.25-0.5
            .AppendCallback(() => log.Mark("cb1"))     // 0.75
            .AppendInterval(0.25f)
            .Append(Traced(c, "C", 0.25f))             // C 1.0-1.25
            .Insert(0.25f, Traced(d, "D", 0.5f))       // D 0.5-1.0
            .InsertCallback(0.875f, () => log.Mark("cb2")) // 1.125
            .PrependInterval(0.25f)
            .OnComplete(() => log.Mark("seq done"));
        // The joined and inserted tweens end within the others and add nothing: 0.25 + 0.5 + 0.25
        // + 0.25 = 1.25.
        Assert.Equal(1.25f, seq.Duration);
        Assert.Equal(1, Tweens.ActiveCount); // the sequence drives its tweens; the manager sees only it

        host.Step(4, 0.125f); // t = 0.5
        // At 0.5 s A is halfway, B has ended, and D is just starting, so it still reads 0.
        Assert.Equal((0.5f, 1f, 0f, 0f), (a.Value, b.Value, c.Value, d.Value));
        host.Step(2, 0.125f); // t = 0.75
        Assert.Equal((1f, 0.5f), (a.Value, d.Value));
        host.Step(4, 0.125f);
        Assert.Equal((1f, 1f, 1f, 1f), (a.Value, b.Value, c.Value, d.Value));
        // With steps of 0.125 s, an event at time t falls on frame t / 0.125, so cb2 at 1.125 is
        // on frame 9. Order within a frame counts as well: whatever ends there reports before what
        // begins, and the sequence's own completion comes last.
        Assert.Equal(new[]
        {
            "A start@2", "B start@2",
            "B done@4", "D start@4",
            "A done@6", "cb1@6",
            "D done@8", "C start@8",
            "cb2@9",
            "C done@10", "seq done@10",
        }, log.Events);
    }

    [Fact]
    public void Tweens_of_one_value_hand_over_in_order_forward_and_backward()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        // Both tweens drive the same value, so the second must read its start only when its turn
        // comes; read any earlier it would be 0 instead of 10. Auto-kill is off so that the
        // finished sequence can be played back.
        var seq = Tween.Sequence().Append(x.To(10, 1)).Append(x.To(20, 1)).SetAutoKill(false);

        host.Step(6, 0.25f);
        Assert.Equal(15f, x.Value); // the second tween started from where the first ended
        host.Step(2, 0.25f);
        Assert.Equal(20f, x.Value);
        seq.PlayBackwards();
        host.Step(2, 0.25f);
        Assert.Equal(15f, x.Value);
        // After these five steps the position is 0.25 s. One more step reaches 0, and the surplus
        // ones leave it there: playback stops, but the kept sequence stays active.
        host.Step(5, 0.25f);
        Assert.Equal(2.5f, x.Value);
        host.Step(5, 0.25f);
        Assert.Equal(0f, x.Value);
        Assert.False(seq.IsPlaying);
        Assert.True(seq.IsActive);

        seq.Complete();
        Assert.Equal(20f, x.Value);
        // Jumps back across the whole second tween, which must leave the value to the first one:
        // 0.5 s into it is 5.
        seq.Goto(0.5f);
        Assert.Equal(5f, x.Value);
    }

    [Fact]
    public void Restarting_loops_replay_callbacks_and_reset_children_each_pass()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        int starts = 0, ends = 0, childStarts = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => starts++)
            .Append(x.To(10, 1).OnStart(() => childStarts++))
            .AppendCallback(() => ends++)
            .SetLoops(2);

        host.Step(3, 0.25f);
        Assert.Equal((1, 0, 7.5f), (starts, ends, x.Value));
        // This frame lands on the border between passes, so it runs the end callback of the first
        // and the start callback of the second, and the value shown is already the reset 0.
        host.Step(1, 0.25f); // the end of pass one is the start of pass two
        Assert.Equal((2, 1, 0f), (starts, ends, x.Value));
        host.Step(3, 0.25f);
        Assert.Equal(7.5f, x.Value);
        host.Step(1, 0.25f);
        // After the last pass there is no wrap: the value stays at 10 and the start callback does
        // not run a third time.
        Assert.Equal((2, 2, 10f), (starts, ends, x.Value));
        Assert.Equal(2, childStarts);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restarting_or_rewinding_a_kept_sequence_plays_its_first_callback_again()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var seq = Tween.Sequence().PrependCallback(() => x.Mark("first")).Append(x.To(10, 0.5f)).SetAutoKill(false);
        // The sequence ends on frame 2; the third step shows that it rests there, complete but not
        // killed.
        host.Step(3, 0.25f);
        Assert.True(seq.IsComplete);
        // Restart resets the value at once, but the callback at time 0 waits for the next step,
        // hence frame 4 in the log.
        seq.Restart();
        Assert.Equal(0f, x.Value);
        host.Step(1, 0.25f);
        seq.Rewind();
        // Play has to follow Rewind to set the sequence going again. The callback then runs once
        // more, on frame 5.
        seq.Play();
        host.Step(1, 0.25f);
        Assert.Equal(new[] { "first@1", "first@4", "first@5" }, x.Events);
        Assert.Equal(5f, x.Value);
    }

    [Fact]
    public void Yoyo_loops_play_the_sequence_back_and_meet_callbacks_both_ways()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var seq = Tween.Sequence()
            .Append(x.To(10, 1))
            .InsertCallback(0.5f, () => x.Mark("mid"))
            .SetLoops(2, LoopType.Yoyo);
        // Six steps are 1.5 s, half a second into the way back, so the value is 5 again. The
        // callback at 0.5 s is met there a second time, on frame 6.
        host.Step(6, 0.25f);
        Assert.Equal(5f, x.Value);
        host.Step(2, 0.25f);
        Assert.Equal(0f, x.Value);
        Assert.Equal(new[] { "mid@2", "mid@6" }, x.Events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void An_eased_sequence_remaps_its_whole_timeline_and_a_delay_holds_it()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        // The ease bends the sequence's clock, not the child's curve. After two frames of delay
        // and two of play, half the time has passed but the timeline stands at 0.25 s, so the
        // linear child reads 2.5.
        Tween.Sequence().Append(x.To(10, 1)).SetEase(Ease.InQuad).SetDelay(0.5f);
        host.Step(2, 0.25f);
        Assert.Equal(0f, x.Value);
        host.Step(2, 0.25f);
        Assert.Equal(2.5f, x.Value); // InQuad(0.5) = 0.25 of the timeline
        host.Step(2, 0.25f);
        Assert.Equal(10f, x.Value);
    }

    [Fact]
    public void Nested_sequences_and_child_delays_and_loops_take_their_full_length()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var y = new TweenProbe();
        var inner = Tween.Sequence().Append(x.To(10, 0.5f).SetLoops(2, LoopType.Yoyo));
        var outer = Tween.Sequence().AppendInterval(0.25f).Append(inner).Append(y.To(10, 0.5f).SetDelay(0.25f));
        Assert.Equal(2f, outer.Duration); // 0.25 + 2 x 0.5 + 0.25 + 0.5

        // x rises from 0.25 to 0.75 s and returns by 1.25 s; y waits until 1.5 s and ends at 2 s.
        // The checks below fall at 0.5, 0.75, 1.25, 1.5 and 1.75 s.
        host.Step(2, 0.25f);
        Assert.Equal(5f, x.Value);
        host.Step(1, 0.25f);
        Assert.Equal(10f, x.Value);
        host.Step(2, 0.25f);
        Assert.Equal((0f, 0f), (x.Value, y.Value));
        host.Step(1, 0.25f);
        Assert.Equal(0f, y.Value); // its delay
        host.Step(1, 0.25f);
        Assert.Equal(5f, y.Value);
        Assert.True(outer.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_runs_the_rest_of_its_timeline_once()
    {
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var y = new TweenProbe();
        var done = 0;
        var seq = Tween.Sequence()
            .Append(x.To(10, 1))
            .AppendCallback(() => x.Mark("cb"))
            .Append(y.To(10, 1))
            .OnComplete(() => done++);
        host.Step(1, 0.25f);
        // Jumps to the end within frame 1 and still runs the callback it passes over, logged as
        // cb@1. The second call finds the sequence finished and must repeat neither the callback
        // nor the completion.
        seq.Complete();
        seq.Complete();
        Assert.Equal((10f, 10f, 1), (x.Value, y.Value, done));
        Assert.Equal(new[] { "cb@1" }, x.Events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_from_its_own_callback_stops_it_there()
    {
        using var log = new TweenLogCapture();
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var y = new TweenProbe();
        // Declared before it is assigned because the callback captures the variable; it is set by
        // the time a step runs the callback.
        Sequence? seq = null;
        var child = y.To(10, 1);
        seq = Tween.Sequence().Append(x.To(10, 0.5f)).AppendCallback(() => seq!.Kill()).Append(child);
        var finished = seq.AwaitCompletion();
        host.Step(6, 0.25f);
        // The kill comes at 0.5 s, on frame 2. x keeps its value, the child after the callback
        // never moves, and it is killed along with its sequence.
        Assert.Equal((10f, 0f), (x.Value, y.Value));
        Assert.False(seq.IsActive);
        Assert.False(child.IsActive);
        Assert.True(finished.IsCompletedSuccessfully);
        // The awaiting task ends normally when the sequence is killed, without an exception; the
        // false result is what tells a kill from a completion.
        Assert.False(finished.Result);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_child_whose_target_died_drops_out_and_the_sequence_plays_on()
    {
        using var log = new TweenLogCapture();
        using var host = new HeadlessHost();
        var go = new GameObject("dot");
        var x = new TweenProbe();
        var y = new TweenProbe();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x.Value, v => { if (!go) throw new ObjectDisposedException("dot"); x.Value = v; }, 10, 1)
                .SetEase(Ease.Linear).SetTarget(go))
            .Join(y.To(10, 1));
        host.Step(1, 0.25f);
        EngineObject.DestroyImmediate(go);
        host.Step(3, 0.25f);
        // x stays where frame 1 left it, while the joined tween runs its full second and the
        // sequence ends as usual.
        Assert.Equal((2.5f, 10f), (x.Value, y.Value));
        Assert.Empty(log.Errors);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_started_or_nested_tween_cannot_join_another_sequence()
    {
        using var log = new TweenLogCapture();
        using var host = new HeadlessHost();
        var x = new TweenProbe();
        var running = x.To(10, 1);
        host.Step(1, 0.25f);
        var taken = new TweenProbe().To(1, 1);
        Tween.Sequence().Append(taken);
        // Both are refused: one has already started and the other belongs to another sequence. A
        // refused tween is left as it was, so the running one keeps its own pace and reads 5 after
        // two frames.
        var seq = Tween.Sequence().Append(running).Append(taken);
        Assert.Equal(0, seq.Count);
        Assert.False(running.IsNested);
        host.Step(1, 0.25f);
        Assert.Equal(5f, x.Value); // still driven by the manager
        // The step above started the sequence even though it was empty, and a started sequence
        // takes no more tweens.
        seq.Append(new TweenProbe().To(1, 1)); // too late: the sequence started
        Assert.Equal(0, seq.Count);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay()
    {
        using var host = new HeadlessHost();
        var p = new TweenProbe();
        Tween.DelayedCall(0.5f, () => p.Mark("call"));
        Tween.DelayedCall(0.5f, () => p.Mark("unscaled"), ignoreTimeScale: true);
        // Each frame adds 0.125 s of real time but only 0.0625 s of scaled time, so the same
        // half-second delay ends on frame 4 for the unscaled call and on frame 8 for the other.
        Time.TimeScale = 0.5f;
        host.Step(8, 0.125f);
        Assert.Equal(new[] { "unscaled@4", "call@8" }, p.Events);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
