/*
 * Tests two parts of the daily economy on a clock moved by hand: the coin harvest with its timed
 * wait, and the daily counters that reset with a new calendar day. The harvest is started by
 * OnLevelLoaded and brought up to date by OnLongTick, so tests call these after creating the
 * system or moving the clock. The counters live partly in the player's key-value save and partly
 * in the GameStorage record, and one UpdateDailyReward call resets both.
 */
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class DailyHarvestAndResetTests
{
    [Fact]
    public void The_harvest_fills_is_collected_doubled_and_saved_with_its_wait()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var coinSystem = f.System<CoinSystem>();
        coinSystem.OnLevelLoaded();
        Assert.False(coinSystem.CanHarvest());
        // Harvesting before the wait is over pays nothing and returns 0 without an error.
        Assert.Equal(0, coinSystem.HarvestCoins(new LevelName(0, 0)));

        f.now = f.now.AddMinutes(30);
        coinSystem.OnLongTick(0.1f);
        Assert.True(coinSystem.CanHarvest());
        int coins = f.Value(Name.Coin);
        int one = coinSystem.GetCoinForHarvest(new LevelName(0, 0));
        // The last argument multiplies the payout, so the result is twice the single amount read
        // above. The repeat on the next line returns 0, since the harvest is used up.
        Assert.Equal(2 * one, coinSystem.HarvestCoins(new LevelName(0, 0), 2));
        Assert.Equal(0, coinSystem.HarvestCoins(new LevelName(0, 0), 2));
        Assert.Equal(coins + 2 * one, f.Value(Name.Coin));

        f.Restart();
        coinSystem = f.System<CoinSystem>();
        coinSystem.OnLevelLoaded();
        Assert.Equal(coins + 2 * one, f.Value(Name.Coin));
        Assert.False(coinSystem.CanHarvest());
        // The clock has not moved since the harvest, so the whole 30 minutes must still be left
        // after the restart.
        Assert.Equal(TimeSpan.FromMinutes(30), coinSystem.GetNextHarvestTimeSpan());
        Assert.Equal(1, coinSystem.m_data.harvestCount);
    }

    [Fact]
    public void A_harvest_wait_never_grows_past_an_hour_when_the_clock_goes_back_while_running()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var coinSystem = f.System<CoinSystem>();
        coinSystem.OnLevelLoaded();
        // The 30-minute wait would now stand at 24 hours and 30 minutes; the tick limits it to one
        // hour.
        f.now = f.now.AddDays(-1);
        coinSystem.OnLongTick(0.1f);
        Assert.Equal(TimeSpan.FromHours(1), coinSystem.GetNextHarvestTimeSpan());
    }

    /// <summary>
    /// The default of -99 is no value a counter takes in these tests, so a missing key cannot pass
    /// for a counter reset to 0.
    /// </summary>
    static int Counter(string key) => GameResourceHelper.GetPlayerDataSave().GetValue(key, -99);

    [Fact]
    public void The_daily_counters_reset_once_per_calendar_day_and_a_year_later_too()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var save = GameResourceHelper.GetPlayerDataSave();
        Assert.True(DailyRewardHelper.UpdateDailyReward());
        Assert.Equal(3, Counter("adSpinCount"));
        // The three counters are moved off their reset values, so the later checks can tell a
        // reset from no change.
        save.SetValue("adSpinCount", 0);
        save.SetValue("watchInterstitialCount", 4);
        GameStorage.GetData().clickRewardVideoCountDaily = 6;

        // 9:00 plus 14 hours is 23:00 on the same date, so no reset is due and the used-up count
        // stays 0.
        f.now = f.now.AddHours(14);
        Assert.False(DailyRewardHelper.UpdateDailyReward());
        Assert.Equal(0, Counter("adSpinCount"));

        // The same day of the year, one year on.
        f.now = new DateTime(2028, 1, 5, 8, 0, 0, DateTimeKind.Local);
        Assert.True(DailyRewardHelper.UpdateDailyReward());
        Assert.Equal(3, Counter("adSpinCount"));
        Assert.Equal(0, Counter("watchInterstitialCount"));
        Assert.Equal(0, GameStorage.GetData().clickRewardVideoCountDaily);

        // Written with its date: a restart the same day does not reset again.
        save.SetValue("adSpinCount", 1);
        save.Save();
        f.Restart();
        Assert.False(DailyRewardHelper.UpdateDailyReward());
        Assert.Equal(1, Counter("adSpinCount"));
    }

    [Fact]
    public void A_clock_set_back_a_day_does_not_reset_the_counters_again()
    {
        using var f = new DailyFixture(new DateTime(2027, 3, 2, 9, 0, 0, DateTimeKind.Local));
        DailyRewardHelper.UpdateDailyReward();
        GameResourceHelper.GetPlayerDataSave().SetValue("adSpinCount", 0);
        // The clock goes to 1 March, before the recorded 2 March, and no reset follows. Two days
        // on it is 3 March, later than the record, so the counters reset.
        f.now = f.now.AddDays(-1);
        Assert.False(DailyRewardHelper.UpdateDailyReward());
        Assert.Equal(0, Counter("adSpinCount"));
        f.now = f.now.AddDays(2);
        Assert.True(DailyRewardHelper.UpdateDailyReward());
        Assert.Equal(3, Counter("adSpinCount"));
    }

    [Fact]
    public void A_record_from_before_the_date_field_or_forced_with_minus_one_resets()
    {
        using var f = new DailyFixture(new DateTime(2027, 3, 2, 9, 0, 0, DateTimeKind.Local));
        var data = GameStorage.GetData();
        // Today's day number is present but no full date goes with it, so the matching number
        // alone must not hold back the reset.
        data.lastDailyRewardDay = f.now.DayOfYear;
        Assert.True(DailyRewardHelper.UpdateDailyReward());
        // Minus one forces a reset even though today is already recorded. That reset records today
        // again, so the call after it returns false.
        data.lastDailyRewardDay = -1;
        Assert.True(DailyRewardHelper.UpdateDailyReward());
        Assert.False(DailyRewardHelper.UpdateDailyReward());
    }
}
