/*
 * Pins the life of a single tween: when it reads its start, how delay, loops, speed and relative
 * mode shape its course, and how it ends by completion, kill, a destroyed target or a throwing
 * setter. Tests make a tween, step the fixture's host by whole frames and compare the value, the
 * callback counts and the number of active tweens. Time adds up over the Run calls of a test,
 * which mostly go a little past the end so that a late or repeated callback would show. The last
 * test measures memory instead of values.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    [Fact]
    public void A_linear_tween_moves_evenly_and_completes_once_at_its_end_value()
    {
        var box = new Box();
        int completed = 0, killed = 0;
        var t = Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);

        Run(0.5f);
        Assert.Equal(5f, box.value, 3);
        Assert.True(t.IsPlaying());

        // Runs to 1.1 s, a few frames beyond the end, so a second completion would be counted.
        // OnKill fires here too, as a tween that completes is also removed.
        Run(0.6f);
        Assert.Equal(10f, box.value);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var box = new Box { value = 1f };
        Tweens.To(() => box.value, v => box.value = v, 3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Run(0.25f);
        Assert.Equal(1f, box.value);
        box.value = 2f; // moved by someone else during the delay
        // The delay ends at 0.5 s and half the tween follows. From the changed start of 2 that
        // gives 2.5, while a start read at creation would give 2.
        Run(0.25f + 0.5f);
        Assert.Equal(2.5f, box.value, 2);
    }

    /// <summary>
    /// The tween goes from 0 to 10 in 1 s per loop. Yoyo at 1.25 s is a quarter of the way back,
    /// 7.5, and at 2.5 s half-way out again, 5. Incremental adds 10 per finished loop, so 1.5 s
    /// gives 10 + 5. At 3 s the loops are over, and Restart must rest on 10 instead of rewinding to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Three_loops_of_each_kind_pass_through_the_expected_values(LoopType type, float at, float expected)
    {
        var box = new Box();
        Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        Run(at);
        Assert.Equal(expected, box.value, 2);
    }

    [Fact]
    public void Yoyo_loops_plays_the_ease_backwards_and_an_even_count_ends_at_the_start()
    {
        var box = new Box();
        int steps = 0, completed = 0;
        Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        // InQuad at half time is 0.25, so 2.5. On the way back the same curve is run in reverse
        // and gives 2.5 again at its middle; easing the return trip afresh would give 7.5.
        Run(0.5f);
        Assert.Equal(2.5f, box.value, 2);
        Run(1f); // 1.5 s: half-way back along the mirrored curve
        Assert.Equal(2.5f, box.value, 2);
        Run(1f);
        Assert.Equal(0f, box.value);
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_loops_never_complete_and_stay_tweening_until_killed()
    {
        var go = new GameObject("spinner");
        int completed = 0;
        // SetRelative makes -360 an offset from the current angle, and FastBeyond360 keeps the
        // whole turn. A loop count of -1 repeats without end, so 12.5 s is two and a half turns of
        // 5 s.
        go.transform.LocalRotateTo(-360f, 5f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1)
            .OnComplete(() => completed++);

        Run(12.5f);
        Assert.Equal(-180f, go.transform.localRotationZ, 1); // half-way through the third turn
        Assert.True(Tweens.IsTweening(go.transform));
        Assert.Equal(0, completed);

        // Kill returns the number of tweens it stopped.
        Assert.Equal(1, Tweens.Kill(go.transform));
        Assert.False(Tweens.IsTweening(go.transform));
    }

    [Fact]
    public void Kill_by_target_stops_without_completing_and_complete_on_kill_jumps_to_the_end()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        int aDone = 0, bDone = 0, aKilled = 0;
        a.transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => aDone++).OnKill(() => aKilled++);
        b.transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => bDone++);
        Run(0.25f);
        // Taken just before the kill, so the later comparison is exact and needs no knowledge of
        // the default ease.
        float aAt = a.transform.localPosition.X;

        Assert.Equal(1, Tweens.Kill(a.transform));
        Assert.Equal(1, Tweens.Kill(b, complete: true)); // an object's kill reaches its components' tweens
        // Frames after the kills would expose a tween that still moves its target or completes
        // late.
        Run(0.5f);

        Assert.Equal(aAt, a.transform.localPosition.X);
        Assert.Equal(0, aDone);
        Assert.Equal(1, aKilled);
        Assert.Equal(10f, b.transform.localPosition.X);
        Assert.Equal(1, bDone);
        Assert.False(Tweens.IsTweening(a.transform) || Tweens.IsTweening(b.transform));
    }

    [Fact]
    public void Is_tweening_counts_a_tween_still_in_its_delay_and_ignores_other_targets()
    {
        var go = new GameObject("x");
        var other = new GameObject("y");
        go.transform.ScaleTo(2f, 0.5f).SetDelay(1f);
        // The target is registered from creation, not from the end of the delay. Asking by the
        // object finds the tween on its transform as well, and null simply gives false.
        Assert.True(Tweens.IsTweening(go.transform));
        Assert.True(Tweens.IsTweening(go));
        Assert.False(Tweens.IsTweening(other.transform));
        Assert.False(Tweens.IsTweening(null));
        Run(1.6f);
        Assert.False(Tweens.IsTweening(go.transform));
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tween_silently()
    {
        var go = new GameObject("doomed");
        var sr = go.AddComponent<SpriteRenderer>();
        int completed = 0;
        // One tween sits on the transform and one on another component, so destroying the object
        // has to end both.
        go.transform.MoveTo(new Vector3(5, 5, 0), 1f).OnComplete(() => completed++);
        sr.FadeTo(0f, 1f).OnComplete(() => completed++);
        Run(0.2f);

        EngineObject.Destroy(go);
        // Goes past the time when both would have finished; neither may log an error or call
        // OnComplete.
        Run(1.5f);

        Assert.Empty(errors);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_the_tween_dropped()
    {
        int calls = 0;
        // Throws on the first write. Over 30 frames a tween that stayed alive would call the
        // setter and log again and again, so one call and one logged error prove that it was
        // dropped.
        Tweens.To(() => 0f, v => { calls++; throw new InvalidOperationException("broken view"); }, 1f, 1f);
        Run(0.5f);
        Assert.Equal(1, calls);
        Assert.Single(errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        var real = new Box();
        var game = new Box();
        Time.timeScale = 0f;
        // The true argument puts this tween on unscaled time, so it finishes while timeScale is 0.
        Tweens.To(() => real.value, v => real.value = v, 1f, 0.5f).SetUpdate(true);
        Tweens.To(() => game.value, v => game.value = v, 1f, 0.5f);
        Run(1f);
        Assert.Equal(1f, real.value);
        Assert.Equal(0f, game.value);

        Time.timeScale = 1f;
        Run(0.6f);
        Assert.Equal(1f, game.value);
    }

    [Fact]
    public void Speed_based_tweens_take_their_duration_from_the_distance()
    {
        var go = new GameObject("shot");
        go.transform.localPosition = new Vector3(1, 0, 0);
        // The 5 is a speed. The distance is measured from the start at (1, 0, 0), so it is 10 and
        // the tween lasts 2 s.
        var t = go.transform.LocalMoveTo(new Vector3(1, 10, 0), 5f).SetSpeedBased().SetEase(Ease.Linear);
        // The duration depends on the start position, which is read when the tween starts, so one
        // frame must run first.
        host.RunFrames(1);
        Assert.Equal(2f, t.Duration(), 4);
        // Rounds to 59 frames, which with the one above makes 60, or 1 s: half-way, at 5.
        Run(0.98f);
        Assert.Equal(5f, go.transform.localPosition.Y, 1);
        Run(1.1f);
        Assert.Equal(new Vector3(1, 10, 0), go.transform.localPosition);
    }

    [Fact]
    public void Relative_tweens_end_at_start_plus_the_offset()
    {
        var go = new GameObject("fly");
        go.transform.localPosition = new Vector3(2, 3, 0);
        go.transform.LocalMoveTo(new Vector3(0, 0.5f, 0), 0.5f).SetRelative();
        Run(0.6f);
        Assert.Equal(new Vector3(2, 3.5f, 0), go.transform.localPosition);
    }

    /// <summary>
    /// Fast takes the nearest way to the target: 10 to 350 turns by -20 and ends at -10, and 350 to
    /// 10 turns by +20 and ends at 370. The angle is not wrapped back into 0 to 360. By the same
    /// rule 0 to 360 is no turn at all, while FastBeyond360 makes the full one.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, RotateMode.Fast, 0f, -10f)]
    [InlineData(350f, 10f, RotateMode.Fast, 360f, 370f)]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, 180f, 360f)]
    [InlineData(0f, 360f, RotateMode.Fast, 0f, 0f)]
    public void Rotations_take_the_short_way_or_the_exact_angle(float from, float to, RotateMode mode, float half, float end)
    {
        var go = new GameObject("star");
        go.transform.localRotationZ = from;
        go.transform.LocalRotateTo(to, 1f, mode).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(half, go.transform.localRotationZ, 1);
        Run(0.6f);
        Assert.Equal(end, go.transform.localRotationZ, 3);
    }

    [Fact]
    public void Complete_and_kill_called_from_callbacks_inside_the_frame_are_safe()
    {
        var box = new Box();
        var other = new Box();
        var second = Tweens.To(() => other.value, v => other.value = v, 1f, 1f);
        Tween chained = null;
        // Fires at 0.1 s while tweens are being updated, and changes the set of running tweens
        // both ways: it completes another one and adds a new one on the same box.
        Tweens.To(() => box.value, v => box.value = v, 1f, 0.1f).OnComplete(() =>
        {
            second.Kill(complete: true);
            chained = Tweens.To(() => box.value, v => box.value = v, 0f, 0.1f);
        });
        // Long enough for the chained tween to finish at about 0.2 s, yet short of the 1 s the
        // second tween would need by itself, so its value of 1 must come from the kill.
        Run(0.5f);
        Assert.Empty(errors);
        Assert.Equal(1f, other.value);
        Assert.Equal(0f, box.value);
        Assert.False(chained.IsActive());
    }

    [Fact]
    public void A_tween_of_an_old_runtime_stops_and_new_tweens_run_after_a_reset()
    {
        var old = new Box();
        Tweens.To(() => old.value, v => old.value = v, 1f, 1f);
        host.RunFrames(3);
        // Kept to show that frames of the new host leave the old tween's value alone.
        float oldAt = old.value;

        Runtime.Reset();
        var fresh = new HeadlessHost();
        var box = new Box();
        Tweens.To(() => box.value, v => box.value = v, 1f, 0.5f);
        fresh.RunFrames(40);

        Assert.Equal(oldAt, old.value);
        Assert.Equal(1f, box.value);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var go = new GameObject("many");
        var sr = go.AddComponent<SpriteRenderer>();
        host.RunFrames(5);
        // The cost of 60 frames without tweens is the baseline; the limit below applies to what
        // tweens add to it.
        long idle = Allocated(() => host.RunFrames(60));

        var boxes = new Box[20];
        for (int i = 0; i < boxes.Length; i++)
        {
            // A local inside the loop gives each pair of lambdas its own box; they would otherwise
            // share one captured variable.
            var b = boxes[i] = new Box();
            Tweens.To(() => b.value, v => b.value = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo);
        }
        go.transform.LocalPathTo(new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(3, 2, 0) }, 3f).SetLoops(-1);
        sr.ColorTo(Color.red, 3f).SetLoops(-1, LoopType.Yoyo);
        Tweens.Sequence().Append(go.transform.ScaleTo(2f, 0.5f)).Append(go.transform.LocalRotateTo(90f, 0.5f)).SetLoops(-1);
        host.RunFrames(5); // start-up reads start values and builds path tables
        // The least of three windows: a per-frame allocation shows in each, while one-off runtime work (tiering under
        // a loaded machine) can land in one.
        long busy = long.MaxValue;
        // Stops at the first window within 256 bytes of the baseline. Starting from long.MaxValue
        // makes the first pass certain, and the subtraction cannot overflow because the baseline
        // is not negative.
        for (int attempt = 0; attempt < 3 && busy - idle > 256; attempt++) busy = Math.Min(busy, Allocated(() => host.RunFrames(60)));

        Assert.True(busy - idle <= 256, $"tweens allocated {busy - idle} bytes over 60 frames");
    }

    /// <summary>
    /// Counts bytes allocated on the calling thread alone, so the action must do its work there.
    /// The delegate itself is created before the first reading and is not counted.
    /// </summary>
    static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
