/*
 * Covers the Christmas packs: whether the promotion can be active, what a pack pays when taken and
 * on later days, and how the time left is worded. The tests plant a stored record first and then
 * create the system over it, with the date moved by hand through the fixture's clock.
 */
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class ChristmasPromotionTests
{
    [Fact]
    public void It_is_switched_off_at_every_start()
    {
        using var f = new DailyFixture(new DateTime(2027, 12, 20, 9, 0, 0, DateTimeKind.Local));
        // The stored record claims to be active, yet the system must report inactive while
        // s_allowActivation has not been set.
        GameStorage.GetData().christmasPromotion = new ChristmasPromotionData { isActivated = true };
        var sys = f.System<ChristmasPromotionSystem>();
        Assert.False(sys.IsActivate());
        sys.AddProduct(ChristmasPromotionName.Basic);
        Assert.False(sys.HasDailyReward());
        Assert.Equal("Finished", ChristmasPromotionSystem.FormatTimeLeft(sys.m_endDate - GameClock.Now));
    }

    [Fact]
    public void Switched_on_a_pack_pays_its_daily_reward_once_a_day_for_seven_days()
    {
        using var f = new DailyFixture(new DateTime(2027, 12, 20, 9, 0, 0, DateTimeKind.Local));
        // Set before the system is created, so the stored activation is accepted when it starts.
        ChristmasPromotionSystem.s_allowActivation = true;
        GameStorage.GetData().christmasPromotion = new ChristmasPromotionData { isActivated = true };
        var sys = f.System<ChristmasPromotionSystem>();
        int coins = f.Value(Name.Coin);
        sys.TakePack(ChristmasPromotionName.Basic);
        sys.TakePack(ChristmasPromotionName.Newbie);
        Assert.True(sys.IsNewbiePackTaken);
        Assert.Equal(coins + 1200 + 600, f.Value(Name.Coin));
        // Taken as offers: the catalogue's bookkeeping records each, saved with the coins.
        Assert.Equal(new[] { "christmas_basic", "christmas_newbie" }, GameStorage.GetData().takenOfferIds);
        Assert.True(OfferGrant.s_lastCommitted);

        // Both packs' coins merge into one entry.
        var today = sys.CollectDailyReward();
        // Assert.Single fails on two coin entries, so 150 has to be the merged sum of both packs.
        Assert.Equal(150, Assert.Single(today, r => r.name == Name.Coin).value);
        Assert.Empty(sys.CollectDailyReward());
        Assert.False(sys.HasDailyReward());

        // The collection above was the first day; these six make seven, and the day after the loop
        // must offer nothing. Seven times 150 gives the 1050 added to the 1800 paid at once.
        for (int day = 1; day < 7; day++)
        {
            f.now = f.now.AddDays(1);
            Assert.True(sys.HasDailyReward(), "day " + day);
            Assert.NotEmpty(sys.CollectDailyReward());
        }
        f.now = f.now.AddDays(1);
        Assert.False(sys.HasDailyReward());
        Assert.Equal(coins + 1800 + 7 * 150, f.Value(Name.Coin));
    }

    /// <summary>
    /// Whole days round up, so 25 hours read "2Days" and exactly 24 read "1Days". Below a day the
    /// text turns to hours and minutes: 125 minutes are 02H 05M.
    /// </summary>
    [Theory]
    [InlineData(-60, "Finished")]
    [InlineData(60 * 25, "2Days")]
    [InlineData(60 * 24, "1Days")]
    [InlineData(125, "02H 05M")]
    public void The_countdown_reads_days_or_hours_and_minutes(int minutesLeft, string text) =>
        Assert.Equal(text, ChristmasPromotionSystem.FormatTimeLeft(TimeSpan.FromMinutes(minutesLeft)));
}
