/*
 * Tests the four free reward slots: how collecting empties a slot, which wait that starts, and how
 * a stored record is repaired on load. Slot 0 refills after eight hours, slot 1 with a new
 * calendar day, and slots 2 and 3 after 10 and 30 minutes. Tests move the clock and then call
 * OnLongTick for refills while running, or restart and create the system again for those made at
 * load.
 */
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class DailyFreeRewardTests
{
    static readonly DailyReward[] kCoins = { new(Name.Coin, 50) };

    [Fact]
    public void The_free_slot_is_collected_waits_eight_hours_and_is_collected_again()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<FreeRewardSystem>();
        int coins = f.Value(Name.Coin);
        Assert.Equal(new[] { 1, 5, 0, 0 }, sys.m_data.freeCount);
        // The second collection finds the slot at 0 and returns false, so the coins rise by 50
        // once.
        Assert.True(sys.Collect(0, kCoins));
        Assert.False(sys.Collect(0, kCoins));
        Assert.Equal(coins + 50, f.Value(Name.Coin));
        Assert.Equal(TimeSpan.FromHours(8), sys.GetFillWait(0));

        // The grant and the slot's wait are on disk together.
        f.Restart();
        sys = f.System<FreeRewardSystem>();
        Assert.Equal(coins + 50, f.Value(Name.Coin));
        Assert.Equal(0, sys.GetCount(0));
        Assert.Equal(TimeSpan.FromHours(8), sys.GetFillWait(0));

        f.now = f.now.AddHours(8);
        // The refill is taken up in the long tick, so moving the clock is followed by one before
        // the count is read.
        sys.OnLongTick(0.1f);
        Assert.Equal(1, sys.GetCount(0));
        Assert.Null(sys.GetNextFillDate(0));
        Assert.True(sys.Collect(0, kCoins));
        Assert.Equal(coins + 100, f.Value(Name.Coin));
    }

    [Fact]
    public void Video_slots_start_their_refills_without_stacking()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<FreeRewardSystem>();
        for (int i = 0; i < 5; i++) Assert.True(sys.Collect(1, kCoins));
        Assert.False(sys.Collect(1, kCoins));
        // Using up slot 1 sets slot 2 waiting, and collecting slot 2 further down does the same
        // for slot 3. The slots form a chain.
        Assert.Equal(TimeSpan.FromMinutes(10), sys.GetFillWait(2));

        f.now = f.now.AddMinutes(10);
        sys.OnLongTick(0.1f);
        Assert.Equal(1, sys.GetCount(2));
        Assert.True(sys.Collect(2, kCoins));
        Assert.Equal(TimeSpan.FromMinutes(30), sys.GetFillWait(3));
        Assert.Equal(f.now.AddMinutes(30), sys.GetMinNextFillDate());
    }

    [Theory]
    // minutes ahead stored -> minutes left after the load (cut to whole minutes, capped at the slot's wait)
    [InlineData(0, 479.5, 479)]
    [InlineData(0, 5000, 480)]
    [InlineData(2, 10.9, 10)]
    [InlineData(3, 24 * 60, 30)]
    public void A_stored_refill_is_cut_to_whole_minutes_and_to_the_slots_wait(int slot, double minutesAhead, int expected)
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        // Slot 1 is full and the last load is today, so neither a daily refill nor a missing count
        // interferes with the slot under test.
        var data = new FreeRewardData { freeCount = new[] { 0, 5, 0, 0 }, nextFillDates = new long[4], lastLoadDate = DateTimeBinary.DateToBinary(f.now) };
        // Slot 0 shows both rules: 479.5 minutes are cut to 479, and 5000 are capped at its 480. A
        // full day stored for slot 3 comes back as 30.
        data.nextFillDates[slot] = DateTimeBinary.ToBinary(f.now.AddMinutes(minutesAhead));
        // Slot 0 is empty in this record, so it gets a running wait of its own when another slot
        // is tested.
        if (slot != 0) data.nextFillDates[0] = DateTimeBinary.ToBinary(f.now.AddHours(1));
        GameStorage.GetData().freeRewardData = data;
        var sys = f.System<FreeRewardSystem>();
        Assert.Equal(TimeSpan.FromMinutes(expected), sys.GetFillWait(slot));
    }

    [Fact]
    public void Bad_saved_arrays_are_resized_and_counts_clamped()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        // Two counts where four belong, both above their limits, and no dates. The load turns 7
        // and 40 into 1 and 5, adds two zeros and creates four dates.
        GameStorage.GetData().freeRewardData = new FreeRewardData { freeCount = new[] { 7, 40 }, nextFillDates = null, lastLoadDate = DateTimeBinary.DateToBinary(f.now) };
        var sys = f.System<FreeRewardSystem>();
        Assert.Equal(new[] { 1, 5, 0, 0 }, sys.m_data.freeCount);
        Assert.Equal(4, sys.m_data.nextFillDates.Length);
    }

    [Fact]
    public void The_daily_slot_refills_at_the_first_load_of_a_new_calendar_day_only()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<FreeRewardSystem>();
        for (int i = 0; i < 5; i++) sys.Collect(1, kCoins);
        f.now = f.now.AddDays(1);
        sys.OnLongTick(0.1f);
        // A new day reached while running does not refill slot 1; the next load does, as checked
        // after the restart.
        Assert.Equal(0, sys.GetCount(1));
        GameStorage.Save();
        PlayerPrefs.Save();

        f.Restart();
        Assert.Equal(5, f.System<FreeRewardSystem>().GetCount(1));
        f.Restart();
        var again = f.System<FreeRewardSystem>();
        // Leaves 4 of 5, so a refill at the next load can be told from a count that simply stayed.
        again.Collect(1, kCoins);
        GameStorage.Save();
        PlayerPrefs.Save();
        // The same day of the year a year later is another day.
        f.now = f.now.AddYears(1);
        f.Restart();
        Assert.Equal(5, f.System<FreeRewardSystem>().GetCount(1));
    }

    [Fact]
    public void A_wait_running_when_the_clock_is_set_back_is_cut_to_its_whole_length()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<FreeRewardSystem>();
        sys.Collect(0, kCoins);
        // The eight-hour wait would now be 2 days and 8 hours long; the tick cuts it to 8 hours
        // and must not treat the slot as filled.
        f.now = f.now.AddDays(-2);
        sys.OnLongTick(0.1f);
        Assert.Equal(0, sys.GetCount(0));
        Assert.Equal(TimeSpan.FromHours(8), sys.GetFillWait(0));
    }
}
