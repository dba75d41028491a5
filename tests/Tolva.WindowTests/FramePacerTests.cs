using Tolva.Engine.MonoGame;

namespace Tolva.WindowTests;

/// <summary>The window's frame pacing on a simulated clock (microsecond ticks): sleeps, steps and game time.</summary>
public sealed class FramePacerTests
{
    sealed class Clock
    {
        public long now;
        public long slept;
        public FramePacer Pacer() => new(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60), () => now, t => { slept += t; now += t; }, 1e6);
    }

    const double kPeriodUs = 1e6 / 60;

    /// <summary>
    /// Frames of the given work (microseconds), one stall of <paramref name="stallUs"/> in the middle: game time (the
    /// sum of steps) keeps up with the clock, short of what a stall beyond the largest step loses.
    /// </summary>
    [Theory]
    [InlineData(5_000, 0)]          // light frames: the rest of each period is slept
    [InlineData(16_000, 0)]         // nearly full frames
    [InlineData(5_000, 25_000)]     // one frame late by more than a period
    [InlineData(5_000, 40_000)]
    [InlineData(5_000, 2_000_000)]  // a two-second stall counts as the largest step
    public void Game_time_keeps_up_with_the_clock(int workUs, int stallUs)
    {
        var c = new Clock();
        var pacer = c.Pacer();
        double game = 0;
        long start = 0;
        for (int i = 0; i < 240; i++)
        {
            float step = pacer.WaitForNextFrame();
            if (i == 0) { start = c.now; }
            else game += step;
            c.now += i == 120 ? stallUs + workUs : workUs;
        }
        double clock = (c.now - start) / 1e6 - workUs / 1e6; // up to the start of the last frame
        double lost = Math.Max(0, (stallUs + workUs) / 1e6 - FramePacer.kMaxStepSeconds);
        Assert.InRange(game, clock - lost - 0.02, clock - lost + 0.02);
        if (stallUs == 0) Assert.InRange(c.slept / 1e6, 239 * (kPeriodUs - workUs) / 1e6 - 0.01, 239 * (kPeriodUs - workUs) / 1e6 + 0.01);
    }

    [Fact]
    public void A_frame_a_little_late_is_followed_at_once_and_the_schedule_holds()
    {
        var c = new Clock();
        var pacer = c.Pacer();
        pacer.WaitForNextFrame();
        c.now += 20_000; // 3.3 ms past the next deadline
        long before = c.slept;
        Assert.Equal(1f / 60, pacer.WaitForNextFrame(), 5);
        Assert.Equal(before, c.slept); // no sleep: it was already due
        c.now += 1_000;
        pacer.WaitForNextFrame(); // due at 33.3 ms: sleeps from 21 ms, not a whole period
        Assert.InRange(c.now, 33_300, 33_400);
    }

    // Loading frames run back to back: each frame's step is the real time it took (capped), and pacing picks up a
    // period after the last of them rather than rushing to catch up or waiting a whole schedule out.
    [Theory]
    [InlineData(2_000)]
    [InlineData(9_000)]
    [InlineData(300_000)] // one long load step: the largest step
    public void Frames_that_do_not_wait_step_by_the_real_time_and_pacing_resumes_a_period_later(int workUs)
    {
        var c = new Clock();
        var pacer = c.Pacer();
        Assert.Equal(1f / 60, pacer.NextFrameNow(), 5); // the first frame: one period
        for (int i = 0; i < 5; i++)
        {
            c.now += workUs;
            Assert.Equal(Math.Min(FramePacer.kMaxStepSeconds, workUs / 1e6), pacer.NextFrameNow(), 4);
        }
        Assert.Equal(0, c.slept);
        long last = c.now;
        c.now += 1_000;
        Assert.Equal(1f / 60, pacer.WaitForNextFrame(), 5);
        Assert.InRange(c.now - last, (long)kPeriodUs - 1, (long)kPeriodUs + 1);
    }

    // Frames at rest: the wait is given as seconds after the last frame began; the step is the real gap (capped), and
    // the paced schedule picks up a period after the frame. Work: microseconds the last frame took.
    [Theory]
    [InlineData(4.0 / 60, 2_000)]   // the slow period
    [InlineData(0.030, 500)]        // a due wait's end
    [InlineData(4.0 / 60, 200_000)] // the last frame overran the wait: at once, the step capped
    public void A_rest_waits_from_the_last_frame_and_steps_by_the_gap(double after, int workUs)
    {
        var c = new Clock();
        var pacer = c.Pacer();
        pacer.WaitForNextFrame();
        long frameStart = c.now;
        c.now += workUs;
        Assert.True(pacer.WaitUntil(after, null, out float step));
        double gapUs = Math.Max(after * 1e6, workUs);
        Assert.InRange(c.now - frameStart, (long)(after * 1e6) - 1, Math.Max((long)(after * 1e6), workUs) + 1);
        Assert.Equal(Math.Min(FramePacer.kMaxStepSeconds, gapUs / 1e6), step, 4);
        long restStart = Math.Max(frameStart + (long)(after * 1e6), c.now);
        pacer.WaitForNextFrame();
        Assert.InRange(c.now - restStart, (long)kPeriodUs - 1, (long)kPeriodUs + 1);
    }

    [Fact]
    public void Input_during_a_rest_ends_it_and_the_next_frame_steps_by_the_real_time()
    {
        var c = new Clock();
        var pacer = c.Pacer();
        pacer.WaitForNextFrame();
        long frameStart = c.now;
        c.now += 1_000;
        long offered = 0;
        // An event 20 ms into the wait: the waiter returns there, reporting it.
        bool began = pacer.WaitUntil(4.0 / 60, ticks => { offered = ticks; c.now += 20_000; return true; }, out _);
        Assert.False(began);
        Assert.InRange(offered, (long)(4e6 / 60) - 1_000 - 1, (long)(4e6 / 60) - 1_000 + 1); // the whole rest was offered
        Assert.Equal(0, c.slept); // and nothing slept after the wake
        Assert.Equal((c.now - frameStart) / 1e6, pacer.NextFrameNow(), 4);
    }
}
