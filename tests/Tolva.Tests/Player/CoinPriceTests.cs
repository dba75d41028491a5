/*
 * Pins the coin economy of CoinSystem: what levels, boosters and revives cost, what a win or
 * harvest pays, and when a harvest is ready. Prices depend on a band of fifty levels, and boosters
 * and revives also on how often they were used in the level. Each test builds a PlayerFixture
 * first and then a CoinSystem on top of it. The harvest tests replace the game clock and drive the
 * system by hand through OnLevelLoaded and OnLongTick.
 */
using static Tolva.GameItemName;

namespace Tolva.Tests.Player;

public class CoinPriceTests
{
    static CoinSystem NewCoins(PlayerFixture f, bool enabled = true)
    {
        var c = new Tolva.Engine.GameObject("Coins").AddComponent<CoinSystem>();
        c.m_isCoinSystemEnabled = enabled;
        return c;
    }

    /// <summary>
    /// LevelName takes a zero-based index, so level 51 becomes index 50, the first index of the
    /// second band.
    /// </summary>
    static LevelName MainLevel(int levelNumber) => new LevelName(0, levelNumber - 1);

    // Level number: play price, win with 2 stars, harvest, first bomb, first revive.
    [Theory]
    [InlineData(1, 100, 120, 300, 150, 200)]
    [InlineData(50, 100, 120, 300, 150, 200)]
    [InlineData(51, 200, 240, 600, 300, 400)]
    [InlineData(100, 200, 240, 600, 300, 400)]
    [InlineData(101, 300, 360, 900, 450, 600)]
    [InlineData(150, 300, 360, 900, 450, 600)]
    [InlineData(151, 400, 480, 1200, 600, 800)]
    [InlineData(200, 400, 480, 1200, 600, 800)]
    [InlineData(201, 500, 600, 1500, 750, 1000)]
    [InlineData(5000, 500, 600, 1500, 750, 1000)]
    public void Prices_rise_in_bands_of_fifty_levels(int level, int play, int win2, int harvest, int bomb, int revive)
    {
        // The band is the zero-based index divided by 50, stopping at the fifth: level 50 has
        // index 49 and stays in band one, level 51 moves to band two, and level 5000 pays the same
        // as 201. Within a band the two-star win is 1.2 times the play price and the harvest three
        // times.
        using var f = new PlayerFixture();
        var c = NewCoins(f);
        Assert.Equal(play, c.GetCoinForLevel(MainLevel(level), false));
        Assert.Equal(win2, c.GetWinCoinForLevel(MainLevel(level), 2));
        Assert.Equal(harvest, c.GetCoinForHarvest(MainLevel(level)));
        Assert.Equal(bomb, c.GetBoosterPrize(Name.Bomb, MainLevel(level), 1));
        // Unlike the calls above, this one takes the bare zero-based index, hence level - 1.
        Assert.Equal(revive, c.GetCoinForRevive(level - 1, 1));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The use count starts at 1 for the first purchase, and 0 is priced like 1. A bomb in band one
    /// grows by 50 per use: 150, 200, 250. Items that are not boosters, such as Coin and Lives,
    /// cost 0.
    /// </summary>
    [Theory]
    [InlineData(Name.Bomb, 1, 1, 150)]
    [InlineData(Name.Bomb, 1, 2, 200)]
    [InlineData(Name.Bomb, 1, 3, 250)]
    [InlineData(Name.Bomb, 1, 0, 150)]
    [InlineData(Name.Lightning, 120, 3, 980)]
    [InlineData(Name.Fireball, 60, 2, 500)]
    [InlineData(Name.AddBubble, 1, 5, 120)]
    [InlineData(Name.SuperShooter, 201, 9, 750)]
    [InlineData(Name.Coin, 1, 1, 0)]
    [InlineData(Name.Lives, 300, 1, 0)]
    public void Boosters_cost_more_with_each_one_used_in_the_level(Name item, int level, int used, int price)
    {
        using var f = new PlayerFixture();
        Assert.Equal(price, NewCoins(f).GetBoosterPrize(item, MainLevel(level), used));
    }

    /// <summary>
    /// The growth multiplied by such a use count exceeds the int range; a wrapped result could turn
    /// negative and pay the player for buying.
    /// </summary>
    [Fact]
    public void A_runaway_use_count_caps_the_price_instead_of_wrapping()
    {
        using var f = new PlayerFixture();
        Assert.Equal(int.MaxValue, NewCoins(f).GetBoosterPrize(Name.Lightning, MainLevel(300), int.MaxValue));
    }

    /// <summary>
    /// Three cost 20% less than three singles and nine cost 40% less, brought to a multiple of ten.
    /// For SuperShooter at 80, three make 240 * 0.8 = 192, giving 190, and nine make 720 * 0.6 =
    /// 432, giving 430.
    /// </summary>
    [Theory]
    [InlineData(Name.Bomb, 1, 150, 360, 810)]
    [InlineData(Name.Lightning, 1, 250, 600, 1350)]
    [InlineData(Name.SuperShooter, 1, 80, 190, 430)]
    [InlineData(Name.AddBubble, 120, 750, 1800, 4050)]
    public void Bundles_of_three_and_nine_are_discounted(Name item, int level, int one, int three, int nine)
    {
        using var f = new PlayerFixture();
        Assert.Equal(new[] { one, three, nine }, NewCoins(f).GetBoosterBundlePrize(item, MainLevel(level)));
    }

    /// <summary>
    /// Level 151 lies in band four with a first price of 800. Each further revive adds half of
    /// that, 400, until the third; the fourth stays at 1600. Revive count 0 is charged as the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(151, 1, 800)]
    [InlineData(151, 2, 1200)]
    [InlineData(151, 3, 1600)]
    [InlineData(151, 4, 1600)]
    [InlineData(1, 0, 200)]
    public void Revives_cost_more_the_more_often_a_level_is_revived(int level, int reviveLevel, int price)
    {
        using var f = new PlayerFixture();
        Assert.Equal(price, NewCoins(f).GetCoinForRevive(level - 1, reviveLevel));
    }

    [Fact]
    public void With_the_coin_system_off_playing_and_winning_are_free_and_boosters_take_first_band_prices()
    {
        using var f = new PlayerFixture();
        var c = NewCoins(f, enabled: false);
        foreach (int level in new[] { 1, 51, 250 })
        {
            Assert.Equal(0, c.GetCoinForLevel(MainLevel(level), false));
            Assert.Equal(0, c.GetCoinForLevel(MainLevel(level), true));
            Assert.Equal(0, c.GetWinCoinForLevel(MainLevel(level), 3));
            // The use count is ignored as well as the band: a fourth bomb still costs 150.
            Assert.Equal(150, c.GetBoosterPrize(Name.Bomb, MainLevel(level), 4));
        }
        Assert.Equal(300, c.GetCoinForRevive(200, 3));
    }

    [Fact]
    public void The_coin_to_play_switch_is_decided_once_and_later_means_from_level_30()
    {
        using var f = new PlayerFixture();
        var c = NewCoins(f);
        Assert.False(c.IsEnableCoinToPlayLaterInited());
        Assert.Equal(100, c.GetCoinForLevel(MainLevel(1), false));

        // The first call fixes the choice, so the 0 that follows cannot undo the 2.
        c.SetupEnableCoinToPlayLater(2);
        c.SetupEnableCoinToPlayLater(0);
        Assert.True(c.IsEnableCoinToPlayLaterInited());
        Assert.Equal(30, c.m_coinToPlayUnlockLevel);
        Assert.Equal(0, c.GetCoinForLevel(MainLevel(1), false));
        Assert.Equal(0, c.GetCoinForLevel(MainLevel(29), false));
        Assert.Equal(100, c.GetCoinForLevel(MainLevel(30), false));
        // Passing true skips the unlock level, so level 5 costs its band price although it is
        // below 30.
        Assert.Equal(100, c.GetCoinForLevel(MainLevel(5), true));

        // The decision lives in the meta-game record and is read back at the next start.
        GameStorage.Save();
        Tolva.Engine.PlayerPrefs.Save();
        Tolva.Engine.Runtime.Reset();
        Assert.Equal(30, NewCoins(f).m_coinToPlayUnlockLevel);
    }

    [Fact]
    public void Levels_outside_the_main_group_never_cost_coins_to_play_but_boosters_go_by_index()
    {
        using var f = new PlayerFixture();
        var c = NewCoins(f);
        // Group 2, index 120: the play price is 0 outside group 0, but the booster price uses the
        // index alone, and 120 / 50 = 2 selects the third band, where a bomb costs 450.
        var other = new LevelName(2, 120);
        Assert.Equal(0, c.GetCoinForLevel(other, false));
        Assert.Equal(0, c.GetCoinForLevel(LevelName.InvalidLevelName, false));
        Assert.Equal(450, c.GetBoosterPrize(Name.Bomb, other, 1));
        Assert.True(CoinSystem.CanPlayLevelForFreeWhenNoCoin(MainLevel(49)));
        Assert.False(CoinSystem.CanPlayLevelForFreeWhenNoCoin(MainLevel(50)));
    }

    /// <summary>
    /// A bad row loses only its own values. The two-entry reviveCoins row and the Bomb row with a
    /// negative price return to the built-in 400 and 150, and Lightning, absent from the table,
    /// keeps 250. The playCoins row is still used. Rainbow's zero divisor does not reject its row:
    /// level 60 reads 22, which becomes 20.
    /// </summary>
    [Fact]
    public void A_faulty_price_table_falls_back_row_by_row()
    {
        using var f = new PlayerFixture();
        f.UseResources(("CoinPriceTable",
            "{\"playCoins\":[10,20,30,40,50],\"reviveCoins\":[1,2],\"boosters\":[{\"name\":5,\"prices\":[1,2,3,4,-5],\"growthDivisor\":3},{\"name\":6,\"prices\":[11,22,33,44,55],\"growthDivisor\":0}]}"));
        var c = NewCoins(f);
        Assert.Equal(20, c.GetCoinForLevel(MainLevel(60), false));
        Assert.Equal(400, c.GetCoinForRevive(60, 1));
        Assert.Equal(150, c.GetBoosterPrize(Name.Bomb, MainLevel(1), 1));
        Assert.Equal(20, c.GetBoosterPrize(Name.Rainbow, MainLevel(60), 1));
        Assert.Equal(250, c.GetBoosterPrize(Name.Lightning, MainLevel(1), 1));
        Assert.Contains(f.Errors, e => e.Contains("reviveCoins"));
        Assert.Contains(f.Errors, e => e.Contains("Bomb"));
    }

    [Fact]
    public void The_harvest_is_ready_thirty_minutes_after_it_was_taken()
    {
        using var f = new PlayerFixture();
        var now = new DateTime(2025, 3, 1, 10, 0, 0, DateTimeKind.Local);
        // The lambda captures the local variable, so assigning now later moves the game clock
        // without another call to Use.
        GameClock.Use(() => now);
        var c = NewCoins(f);
        // With no stored date, loading a level starts a full wait of 30 minutes rather than
        // offering a harvest.
        c.OnLevelLoaded();
        Assert.False(c.CanHarvest());
        Assert.Equal(TimeSpan.FromMinutes(30), c.GetNextHarvestTimeSpan());

        now = now.AddMinutes(30);
        c.OnLongTick(0.1f);
        Assert.True(c.CanHarvest());
        // A stored date of 0 is the mark for a harvest that is ready.
        Assert.Equal(0, c.m_data.nextHarvestDate);
        Assert.Equal(TimeSpan.Zero, c.GetNextHarvestTimeSpan());

        c.Harvest();
        Assert.False(c.CanHarvest());
        Assert.Equal(1, c.m_data.harvestCount);
        now = now.AddMinutes(29);
        c.OnLongTick(0.1f);
        Assert.False(c.CanHarvest());
        Assert.Equal(TimeSpan.FromMinutes(1), c.GetNextHarvestTimeSpan());
        // Harvesting one minute early does nothing, so the count stays at 1.
        c.Harvest();
        Assert.Equal(1, c.m_data.harvestCount);
    }

    /// <summary>
    /// A date 24 hours ahead, as a changed device clock could leave behind, is cut to 60 minutes;
    /// 45 minutes is within the limit and kept; a date in the past makes the harvest ready.
    /// </summary>
    [Theory]
    [InlineData(24 * 60, 60)]
    [InlineData(45, 45)]
    [InlineData(-5, 0)]
    public void A_stored_harvest_date_is_kept_made_ready_or_pulled_in_to_an_hour(int minutesAhead, int expectedMinutes)
    {
        using var f = new PlayerFixture();
        var now = new DateTime(2025, 3, 1, 10, 0, 0, DateTimeKind.Local);
        GameClock.Set(now);
        var c = NewCoins(f);
        // The date has to be in place before OnLevelLoaded, which is where it gets checked.
        c.m_data.nextHarvestDate = DateTimeBinary.ToBinary(now.AddMinutes(minutesAhead));
        c.OnLevelLoaded();
        Assert.Equal(expectedMinutes == 0, c.CanHarvest());
        Assert.Equal(TimeSpan.FromMinutes(expectedMinutes), c.GetNextHarvestTimeSpan());
        // The shortened date must also be written back to the record, not just reflected in the
        // remaining time.
        if (expectedMinutes > 0)
            Assert.Equal(now.AddMinutes(expectedMinutes), DateTimeBinary.FromBinary(c.m_data.nextHarvestDate));
    }
}
