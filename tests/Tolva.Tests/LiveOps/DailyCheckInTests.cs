/*
 * Tests the daily check-in against a clock moved by hand: one reward per calendar day, a reward
 * index that runs through a seven-day cycle, and a next date that survives a restart.
 * CheckInReward.Instance is fetched again after a restart, because the fixture rebuilds the game
 * from disk and the old reference belongs to the previous launch.
 */
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class DailyCheckInTests
{
    static readonly DailyReward[] kCoins = { new(Name.Coin, 100) };

    [Fact]
    public void Checks_in_once_a_day_along_the_cycle_and_keeps_it_across_a_restart()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 23, 59, 0, DateTimeKind.Local));
        int coins = f.Value(Name.Coin);
        var c = CheckInReward.Instance;
        Assert.True(c.HasCheckIn());
        Assert.True(c.CheckIn(kCoins));
        Assert.False(c.CheckIn(kCoins));
        Assert.Equal(coins + 100, f.Value(Name.Coin));
        // Checked in at 23:59: due again one minute later, at midnight.
        Assert.Equal(TimeSpan.FromMinutes(1), c.TimeToNextCheckIn());

        f.Restart();
        c = CheckInReward.Instance;
        Assert.Equal(coins + 100, f.Value(Name.Coin));
        Assert.Equal(1, c.GetCheckInCount());
        Assert.Equal(1, c.GetRewardIndex());
        Assert.False(c.HasCheckIn());

        f.now = f.now.AddMinutes(1);
        Assert.True(c.HasCheckIn());
        Assert.True(c.CheckIn(kCoins));
        Assert.Equal(coins + 200, f.Value(Name.Coin));
        Assert.Equal(2, c.GetRewardIndex());
    }

    [Fact]
    public void Missed_days_do_not_break_the_cycle_and_day_seven_wraps_to_day_one()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var c = CheckInReward.Instance;
        for (int day = 0; day < CheckInReward.kCheckInDayCount; day++)
        {
            Assert.Equal(day, c.GetRewardIndex());
            Assert.True(c.CheckIn(kCoins));
            // After the third check-in the clock jumps three days, leaving two days unused; the
            // index must still go from 2 to 3.
            f.now = f.now.AddDays(day == 2 ? 3 : 1);
        }
        Assert.Equal(0, c.GetRewardIndex());
        // The total keeps counting to 7 while the index has wrapped to 0.
        Assert.Equal(7, c.GetCheckInCount());
    }

    [Fact]
    public void A_clock_set_back_gives_no_second_check_in_and_waits_at_most_a_day()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var c = CheckInReward.Instance;
        Assert.True(c.CheckIn(kCoins));
        // The next check-in was due at midnight on 6 January. From 9:00 on 2 January that is 3
        // days and 15 hours away, so the wait has to be capped at a day.
        f.now = f.now.AddDays(-3);
        Assert.False(c.HasCheckIn());
        Assert.False(c.CheckIn(kCoins));
        var wait = c.TimeToNextCheckIn();
        Assert.True(wait > TimeSpan.Zero && wait <= TimeSpan.FromDays(1), wait.ToString());
        Assert.Equal(1, c.GetCheckInCount());
    }

    [Fact]
    public void A_stored_index_beyond_the_cycle_restarts_it_and_the_debug_move_keeps_the_day()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        // Index 9 lies outside 0 to 6 and becomes 0, not 9 % 7 = 2. The stored date is tomorrow,
        // so no check-in is due yet.
        GameStorage.GetData().checkInData = new CheckInData { rewardIndex = 9, nextCheckInDate = DateTimeBinary.DateToBinary(f.now.AddDays(1)) };
        var c = CheckInReward.Instance;
        Assert.Equal(0, c.GetRewardIndex());
        Assert.False(c.HasCheckIn());
        // Makes the next check-in due without taking it, so the index stays where it was.
        c.MoveToNextCheckIn();
        Assert.True(c.HasCheckIn());
        Assert.Equal(0, c.GetRewardIndex());
    }
}
