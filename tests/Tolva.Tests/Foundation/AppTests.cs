/*
 * Checks the launch counters, the version and device rules, the window size, and how time away is
 * measured between two clock readings. Tests that touch stored state hold a TestData until they
 * end. Time is passed in or set through GameClock, so intervals are exact and no test waits. The
 * time-away tests save a stamp at one clock value, move the clock, and restore.
 */
using System.Globalization;
using Tolva.Engine;

namespace Tolva.Tests.Foundation;

public class AppTests
{
    [Fact]
    public void First_launch_then_a_launch_on_the_next_day()
    {
        using var _ = new TestData();
        var day1 = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local);
        App.RecordLaunch(day1);
        Assert.Equal(1, App.s_appLaunchCount);
        // Play days count from the install date, so the first day is 0 and a launch on the next
        // date gives 1.
        Assert.Equal(0, App.s_playDays);
        Assert.True(App.s_isNewPlayer);
        Assert.Equal(day1.Date, App.s_appInstallDate);
        App.RecordLaunch(day1.AddDays(1));
        Assert.Equal(2, App.s_appLaunchCount);
        Assert.Equal(1, App.s_playDays);
        Assert.False(App.s_isNewPlayer);
        // A clock set before the install date.
        App.RecordLaunch(day1.AddDays(-3));
        // The difference is -3 days, which is held at 0. The player is still not new, so that flag
        // cannot rest on the day count alone.
        Assert.Equal(0, App.s_playDays);
        Assert.False(App.s_isNewPlayer);
    }

    [Theory]
    [InlineData("1.0.0.1", true)]
    [InlineData("1.0.0", false)]
    [InlineData("1.0.0.1.2", false)]
    public void A_four_part_version_is_a_debug_build(string version, bool debug) =>
        Assert.Equal(debug, App.IsDebugVersion(version));

    /// <summary>
    /// The limit belongs to the low side: 1024 is low and 1025 is high. Off Android the memory size
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(true, 1024, false)]
    [InlineData(true, 1025, true)]
    [InlineData(false, 512, true)]
    public void Low_memory_android_devices_are_not_high_end(bool android, int mb, bool high) =>
        Assert.Equal(high, App.IsHighEndDevice(android, mb));

    /// <summary>
    /// With a display height of 1080 the automatic size is 546 by 972. The last row shows that a
    /// zero width also selects it, even with the automatic setting off, and that the configured
    /// height is then ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 800, 1200, 800, 1200)]
    [InlineData(true, 800, 1200, 546, 972)]
    [InlineData(false, 0, 1200, 546, 972)]
    public void The_window_is_configured_or_sized_from_the_display(bool auto, int w, int h, int expectW, int expectH)
    {
        using var _ = new TestData();
        Screen.displayHeight = 1080;
        App.SetupResolution(new GameFileConfig { autoResolution = auto, windowWidth = w, windowHeight = h });
        Assert.Equal(expectW, Screen.RequestedWidth);
        Assert.Equal(expectH, Screen.RequestedHeight);
    }
}

public class LastOnlineTimeStampTests
{
    static LastOnlineTimeStampSystem Make() => new GameObject("t").AddComponent<LastOnlineTimeStampSystem>();

    [Fact]
    public void Time_away_since_the_stored_stamp_is_counted_and_the_stamp_renewed()
    {
        using var _ = new TestData();
        var then = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        GameClock.Set(then);
        var sys = Make();
        sys.SaveTimestamp();
        GameClock.Set(then.AddSeconds(90));
        sys.RestoreTime();
        Assert.Equal(90f, sys.m_offlineTime, 1);
        // Restoring moves the stamp to the current time, so the same 90 seconds are not counted
        // again.
        Assert.Equal(then.AddSeconds(90), sys.GetLastOnlineTimeStamp());
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("")]
    public void An_unreadable_stamp_gives_no_time_away(string stored)
    {
        using var data = new TestData();
        PlayerPrefs.SetString(LastOnlineTimeStampSystem.kOnlineTimeStamp, stored);
        var sys = Make();
        sys.RestoreTime();
        Assert.Equal(0f, sys.m_offlineTime);
        // The unreadable value has been replaced by a number, so a later restore has a stamp to
        // count from.
        Assert.True(long.TryParse(PlayerPrefs.GetString(LastOnlineTimeStampSystem.kOnlineTimeStamp), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long _));
    }

    [Fact]
    public void A_stamp_in_the_future_gives_no_time_away()
    {
        using var _ = new TestData();
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // The stamp is written five hours ahead and the clock then set back, so the raw difference
        // is negative and must come out as 0.
        GameClock.Set(now.AddHours(5));
        var sys = Make();
        sys.SaveTimestamp();
        GameClock.Set(now);
        sys.RestoreTime();
        Assert.Equal(0f, sys.m_offlineTime);
    }

    [Fact]
    public void Pause_saves_the_stamp_and_resume_counts_the_pause()
    {
        using var _ = new TestData();
        var t0 = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        GameClock.Set(t0);
        var sys = Make();
        sys.OnResume(); // first notice only sets the state
        Assert.Equal(LastOnlineTimeStampSystem.State.Resume, sys.m_state);
        Assert.Equal(0f, sys.m_offlineTime);
        // Saves the stamp at t0; the resume 30 seconds later measures from it.
        sys.OnPause();
        GameClock.Set(t0.AddSeconds(30));
        sys.OnResume();
        Assert.Equal(30f, sys.m_offlineTime, 1);
    }
}
