/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and plays them through
 * loops, kills and early completion. Each test builds a sequence on plain boxes or transforms,
 * steps the fixture's host by whole frames, and compares the values with those worked out from the
 * time elapsed. Run calls add up within a test, so an expected value depends on the calls before
 * it. Linear easing is set wherever a value is checked part-way, which makes it a plain fraction
 * of the step.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    [Fact]
    public void Appended_joined_and_inserted_steps_run_at_their_places_on_the_timeline()
    {
        var go = new GameObject("panel");
        var tr = go.transform;
        var calls = new List<string>();
        // The timeline comes out as X over 0 to 1 s, Y over 1 to 2 s, the joined scale over 1 to
        // 1.5 s beside Y, the gap up to 2.5 s and the "end" callback there. InsertCallback takes
        // an absolute time and adds nothing to the length.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => tr.localPosition.X, v => tr.localPosition = new Vector3(v, tr.localPosition.Y, 0), 1f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => tr.localPosition.Y, v => tr.localPosition = new Vector3(tr.localPosition.X, v, 0), 1f, 1f).SetEase(Ease.Linear))
            .Join(tr.ScaleTo(3f, 0.5f, Ease.Linear))
            .InsertCallback(0.25f, () => calls.Add("early"))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"));
        Assert.Equal(2.5f, seq.Duration());

        Run(0.5f);
        Assert.Equal(0.5f, tr.localPosition.X, 2);
        Assert.Equal(0f, tr.localPosition.Y);
        Assert.Equal(Vector3.One, tr.localScale); // the joined scale has not started yet
        Assert.Equal(new[] { "early" }, calls);

        // A quarter of the Y step has passed, giving 0.25, and half of the scale step, giving 1 +
        // (3 - 1) * 0.5 = 2.
        Run(0.75f); // 1.25 s
        Assert.Equal(1f, tr.localPosition.X);
        Assert.Equal(0.25f, tr.localPosition.Y, 2);
        Assert.Equal(2f, tr.localScale.X, 1);

        Run(1.5f);
        Assert.Equal(new Vector3(1, 1, 0), tr.localPosition);
        Assert.Equal(new[] { "early", "end", "complete" }, calls);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_step_reads_its_start_value_when_the_timeline_reaches_it()
    {
        var box = new Box();
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetEase(Ease.Linear));
        // Stops inside the interval, so the box changes before the step has read its start. From 4
        // the half-way value is 4 + (10 - 4) * 0.5 = 7; a start read at creation would give 5.
        Run(0.25f);
        box.value = 4f;
        Run(0.75f); // half-way through the step
        Assert.Equal(7f, box.value, 1);
    }

    [Fact]
    public void Restart_loops_rewind_every_step_and_replay_callbacks()
    {
        var a = new Box();
        var b = new Box();
        int called = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => a.value, v => a.value = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => b.value, v => b.value = v, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => called++)
            .SetLoops(2);
        // One loop lasts 2 s, so this is 0.6 s into the second. The callback at 0.5 s has run in
        // both loops, and b is back at 0 although the first loop left it at 1.
        Run(2.6f); // part-way through the first step of the second loop
        Assert.Equal(0.6f, a.value, 2);
        Assert.Equal(0f, b.value, 3);
        Assert.Equal(2, called);
        Run(2f);
        Assert.Equal(1f, a.value);
        Assert.Equal(1f, b.value);
    }

    [Fact]
    public void Two_steps_on_one_value_rewind_to_the_first_start_on_restart()
    {
        var box = new Box();
        Tweens.Sequence()
            .Append(Tweens.To(() => box.value, v => box.value = v, 1f, 1f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => box.value, v => box.value = v, 3f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);
        // The two steps start from 0 and 1, and both write the same box. At 0.25 s into the second
        // loop the first step must run from 0 again; starting from 1, it would have nowhere to go
        // and stay there.
        Run(2.25f);
        Assert.Equal(0.25f, box.value, 2);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var box = new Box();
        Tweens.Sequence()
            .Append(Tweens.To(() => box.value, v => box.value = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => box.value, v => box.value = v, 2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The backward pass has run 0.25 s, which is 0.75 s on the forward timeline: half-way
        // through the second step from 1 to 2, so 1.5.
        Run(1.25f);
        Assert.Equal(1.5f, box.value, 2);
        Run(1f);
        Assert.Equal(0f, box.value);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_steps_and_steps_leave_the_top_level()
    {
        var go = new GameObject("x");
        int stepKilled = 0;
        var step = go.transform.ScaleTo(2f, 1f).OnKill(() => stepKilled++);
        var seq = Tweens.Sequence().Append(step);
        Run(0.1f);
        // The tween was active by itself before Append; now the sequence alone is counted.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.False(Tweens.IsTweening(go.transform)); // the step belongs to the sequence now

        seq.Kill();
        Assert.False(step.IsActive());
        Assert.Equal(1, stepKilled);
    }

    [Fact]
    public void A_step_whose_target_dies_is_skipped_and_the_rest_plays_on()
    {
        var doomed = new GameObject("doomed");
        var box = new Box();
        bool done = false;
        Tweens.Sequence()
            .Append(doomed.transform.ScaleTo(2f, 1f))
            .Join(Tweens.To(() => box.value, v => box.value = v, 1f, 1f))
            .OnComplete(() => done = true);
        // Destroys the target in mid-step, so the sequence has to drop a running step while its
        // joined neighbour carries on to the end and OnComplete still fires.
        Run(0.2f);
        EngineObject.Destroy(doomed);
        Run(1f);
        Assert.Empty(errors);
        Assert.True(done);
        Assert.Equal(1f, box.value);
    }

    [Fact]
    public void Completing_a_sequence_early_lands_every_step_and_fires_the_callbacks_left()
    {
        var a = new Box();
        var b = new Box();
        var calls = new List<string>();
        var inner = Tweens.Sequence()
            .Append(Tweens.To(() => b.value, v => b.value = v, 2f, 1f))
            .AppendCallback(() => calls.Add("inner"));
        var outer = Tweens.Sequence()
            .Append(Tweens.To(() => a.value, v => a.value = v, 1f, 1f))
            .Append(inner)
            .AppendCallback(() => calls.Add("outer"));
        Assert.Equal(2f, outer.Duration());
        // Leaves a half-way and the inner sequence not yet begun, so completing has to carry b to
        // 2 from a step that never started. The inner callback must still come before the outer
        // one, as on the timeline.
        Run(0.5f);

        outer.Kill(complete: true);
        Assert.Equal(1f, a.value);
        Assert.Equal(2f, b.value);
        Assert.Equal(new[] { "inner", "outer" }, calls);
        Assert.False(inner.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Delayed_calls_fire_once_on_scaled_or_real_time()
    {
        int scaled = 0, real = 0;
        Tweens.DelayedCall(0.5f, () => scaled++);
        Tweens.DelayedCall(0.5f, () => real++, ignoreTimeScale: true);
        // With scaled time stopped the real-time call alone can fire. The second Run lets the
        // scaled one catch up and shows that the real one does not fire again.
        Time.timeScale = 0f;
        Run(1f);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
        Time.timeScale = 1f;
        Run(1f);
        Assert.Equal(1, scaled);
        Assert.Equal(1, real);
    }

    [Fact]
    public void A_tween_joins_one_sequence_only_and_a_started_sequence_takes_no_more_steps()
    {
        var box = new Box();
        var t = Tweens.To(() => box.value, v => box.value = v, 1f, 1f);
        var first = Tweens.Sequence().Append(t);
        // The tween already belongs to the first sequence, so this Append is refused and the
        // second stays empty, with a duration of 0.
        var second = Tweens.Sequence().Append(t);
        Assert.Equal(1f, first.Duration());
        Assert.Equal(0f, second.Duration());

        // One frame is enough to start the sequence; the interval appended afterwards is ignored
        // and the duration stays at 1.
        host.RunFrames(1);
        first.AppendInterval(5f);
        Assert.Equal(1f, first.Duration());
    }
}
