using System.Collections;
using Tolva.Engine;

namespace Tolva.Tests.Engine;

/// <summary>
/// Frames at rest: when the window host may space them out, what the engine says is due, and a loop run the way the
/// host runs it at rest, where routines, tweens and time must keep their pace while frames come less often.
/// </summary>
public class IdlePacingTests
{
    const double kPeriod = 1.0 / 60, kSlow = 4.0 / 60;

    // quiet: unchanged frames in a row before the question; due: seconds from now (-1 for none).
    [Theory]
    [InlineData(IdlePacing.kQuietFrames - 1, 0.0, -1, kPeriod)]             // not quiet long enough yet
    [InlineData(IdlePacing.kQuietFrames, 0.0, -1, kSlow)]                   // at rest, nothing due
    [InlineData(IdlePacing.kQuietFrames, 0.001, 0.0, kPeriod)]              // something due now (a tween playing)
    [InlineData(IdlePacing.kQuietFrames, 0.001, 0.005, 0.001 + 0.005 + IdlePacing.kDueMarginSeconds)] // within a period: then
    [InlineData(IdlePacing.kQuietFrames, 0.001, 0.03, 0.001 + 0.03 + IdlePacing.kDueMarginSeconds)] // just after the wait ends
    [InlineData(IdlePacing.kQuietFrames, 0.001, 0.5, kSlow)]                // due after the slow period
    [InlineData(IdlePacing.kQuietFrames, 0.001, double.NaN, kPeriod)]       // an unknown due time counts as now
    public void The_next_frame_comes_a_period_on_while_things_change_and_up_to_the_slow_period_at_rest(int quiet, double sinceLast, double due, double expected)
    {
        var pacing = new IdlePacing(kPeriod, kSlow);
        for (int i = 0; i < quiet; i++) pacing.FrameEnded(changed: false);
        Assert.Equal(expected, pacing.NextFrameAfter(sinceLast, due < 0 ? double.PositiveInfinity : due), 9);
    }

    [Fact]
    public void One_change_brings_the_full_rate_back_at_once_and_rest_needs_a_new_quiet_run()
    {
        var pacing = new IdlePacing(kPeriod, kSlow);
        for (int i = 0; i < 100; i++) pacing.FrameEnded(false);
        Assert.True(pacing.Slowed);
        pacing.FrameEnded(true);
        Assert.False(pacing.Slowed);
        Assert.Equal(kPeriod, pacing.NextFrameAfter(0, double.PositiveInfinity), 9);
        for (int i = 0; i < IdlePacing.kQuietFrames - 1; i++) pacing.FrameEnded(false);
        Assert.False(pacing.Slowed);
        pacing.FrameEnded(false);
        Assert.True(pacing.Slowed);
    }

    sealed class Runner : Behaviour { }

    static IEnumerator After(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>What the engine reports as due, for each kind of wait it knows of (seconds, infinity for none).</summary>
    public static IEnumerable<object[]> DueCases() => new[]
    {
        new object[] { "nothing", double.PositiveInfinity },
        new object[] { "routine waits 0.5 s", 0.5 },
        new object[] { "routine waits 0.5 s at half speed", 1.0 },
        new object[] { "routine waits 0.5 s, time stopped", double.PositiveInfinity },
        new object[] { "routine waits 0.3 real s, time stopped", 0.3 },
        new object[] { "routine waits a frame", double.PositiveInfinity },
        new object[] { "tween delayed 0.4 s", 0.4 },
        new object[] { "tween of 1 s, 0.25 s in", 0.75 },
        new object[] { "looping tween of 1 s, 2.25 s in", 0.75 },
        new object[] { "paused tween", double.PositiveInfinity },
        new object[] { "sequence playing", 0.0 },
        new object[] { "action for the next frame", 0.0 },
        new object[] { "two waits", 0.2 },
    };

    [Theory]
    [MemberData(nameof(DueCases))]
    public void The_engine_reports_when_its_next_wait_ends(string what, double expected)
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Frame(); // the runner starts
        float box = 0;
        Tween Move(float seconds) => Tweens.To(() => box, v => box = v, 1f, seconds);
        switch (what)
        {
            case "routine waits 0.5 s": r.StartCoroutine(After(new WaitForSeconds(0.5f), () => { })); break;
            case "routine waits 0.5 s at half speed": r.StartCoroutine(After(new WaitForSeconds(0.5f), () => { })); Time.timeScale = 0.5f; break;
            case "routine waits 0.5 s, time stopped": r.StartCoroutine(After(new WaitForSeconds(0.5f), () => { })); Time.timeScale = 0f; break;
            case "routine waits 0.3 real s, time stopped": r.StartCoroutine(After(new WaitForSecondsRealtime(0.3f), () => { })); Time.timeScale = 0f; break;
            case "routine waits a frame": r.StartCoroutine(After(null, () => { })); break;
            case "tween delayed 0.4 s": Move(1f).SetDelay(0.4f); break;
            case "tween of 1 s, 0.25 s in": Move(1f); host.RunFrames(15); break;
            case "looping tween of 1 s, 2.25 s in": Move(1f).SetLoops(-1); host.RunFrames(135); break;
            case "paused tween": Move(1f).Pause(); break;
            case "sequence playing": Tweens.Sequence().Append(Move(1f)).AppendInterval(1f); host.Frame(); break;
            case "action for the next frame": Runtime.Current.PostNextFrame(() => { }); break;
            case "two waits":
                r.StartCoroutine(After(new WaitForSeconds(0.7f), () => { }));
                Move(1f).SetDelay(0.2f);
                break;
        }
        double due = Runtime.Current.SecondsUntilDue();
        Time.timeScale = 1f;
        if (double.IsPositiveInfinity(expected)) Assert.True(double.IsPositiveInfinity(due), $"{what}: {due}");
        else Assert.True(Math.Abs(due - expected) < 1e-3, $"{what}: {due}, expected {expected}");
    }

    /// <summary>
    /// A scene at rest run as the window host runs it: frames spaced by the pacing, each step the real time since the
    /// last. A routine's wait and a delayed tween each end on time rather than up to a slow period late, the tween
    /// then plays at the full rate to its end, and game time stays equal to the clock.
    /// </summary>
    [Fact]
    public void At_rest_waits_end_on_time_and_game_time_keeps_to_the_clock()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var pacing = new IdlePacing(kPeriod, kSlow);
        var r = new GameObject("r").AddComponent<Runner>();
        double clock = 0, resumedAt = -1, tweenStartedAt = -1, tweenEndedAt = -1;
        float value = 0;
        r.StartCoroutine(After(new WaitForSeconds(1.33f), () => resumedAt = clock));
        Tweens.To(() => value, v => { value = v; if (tweenStartedAt < 0) tweenStartedAt = clock; }, 1f, 0.5f).SetDelay(2.21f)
            .OnComplete(() => tweenEndedAt = clock);
        int frames = 0;
        float lastValue = 0;
        while (clock < 4.0)
        {
            double step = pacing.NextFrameAfter(0, Runtime.Current.SecondsUntilDue());
            clock += step;
            host.step = (float)step;
            host.Frame();
            frames++;
            // The tween moving its target stands for a picture that changes.
            pacing.FrameEnded(changed: value != lastValue);
            lastValue = value;
        }
        Assert.InRange(resumedAt, 1.33 - 1e-6, 1.33 + IdlePacing.kDueMarginSeconds + 1e-3);
        Assert.InRange(tweenStartedAt, 2.21 - 1e-6, 2.21 + IdlePacing.kDueMarginSeconds + 1e-3);
        Assert.InRange(tweenEndedAt, 2.71 - 1e-6, 2.71 + kPeriod + 1e-3);
        Assert.Equal(clock, Time.timeAsDouble, 3);
        Assert.Equal(clock, Time.unscaledTime, 3);
        // Four seconds at 60 a second would be 240 frames; at rest they come 15 a second, apart from the half second
        // of the tween and the quiet half second after it.
        Assert.InRange(frames, 80, 150);
    }
}
