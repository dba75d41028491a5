/*
 * Checks the spin wheel's rules without its dialog: the weighted draw, the resting angle and the
 * three ways to pay for a spin. Sectors() builds small wheels, and the draw is passed in as a
 * number, so no result depends on chance. Spin returns the index of the sector won, or -1 when the
 * cost cannot be met. Time stands still in the fixture's now and moves when a test changes it,
 * which allows exact comparisons of countdowns.
 */
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class SpinWheelRulesTests
{
    /// <summary>
    /// Prizes are 10, 20, 30 coins and so on by position, so the coins gained tell which sector
    /// paid.
    /// </summary>
    static SpinWheelSector[] Sectors(params float[] weights) =>
        weights.Select((w, i) => new SpinWheelSector(w, new DailyReward(Name.Coin, 10 * (i + 1)))).ToArray();

    /// <summary>
    /// The draw is scaled by the sum of the weights, and a sector's upper edge belongs to the next
    /// one. For 1, 1, 2 the sum is 4: 0.25 lands on 1 and gives sector 1, 0.5 lands on 2 and gives
    /// sector 2. Zero, negative and NaN weights count as nothing: in 1, 0, 2 a draw of 0.34 lands
    /// on 1.02 and passes over the middle sector.
    /// </summary>
    public static TheoryData<float[], float, int> Draws => new()
    {
        // weights, draw in [0, 1), sector drawn
        { new[] { 1f, 1f, 2f }, 0.25f, 1 },
        { new[] { 1f, 1f, 2f }, 0.4999999f, 1 },
        { new[] { 1f, 1f, 2f }, 0.5f, 2 },
        { new[] { 1f, 0f, 2f }, 0.34f, 2 },
        // The floating-point edge: a draw that lands on the total falls back to the last sector with weight.
        { new[] { 0.1f, 0.2f, 0.7f, 0f }, 1f, 2 },
        { new[] { 0.1f, 0.2f, 0.7f, 0f }, 0.9999999f, 2 },
        // No weight at all: the last sector, so a faulty table still pays.
        { new[] { 0f, 0f, 0f }, 0.3f, 2 },
        { new[] { float.NaN, -1f, 3f }, 0.5f, 2 },
        { new[] { 5f }, 0.99f, 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_weighted_draw_picks_by_weight_and_falls_back_to_the_last_sector_with_weight(float[] weights, float draw, int expected)
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        Assert.Equal(expected, SpinWheelSector.PickRandomReward(Sectors(weights), draw));
    }

    /// <summary>
    /// With 8 sectors a step is 45 degrees and the middle of a sector is 22.5 in. The wheel turns
    /// back by k steps, wrapped into 0 to 360: for k = 3, 22.5 - 135 = -112.5, which becomes 247.5.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 22.5f)]
    [InlineData(3, 8, 247.5f)]
    [InlineData(7, 8, 67.5f)]
    public void A_sector_rests_under_the_pointer_at_its_angle(int k, int n, float angle) =>
        Assert.Equal(angle, SpinWheelSector.TargetAngle(k, n), 3);

    [Fact]
    public void The_video_spin_is_used_up_in_the_prize_grant_and_comes_back_after_300_seconds()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<SpinWheelSystem>();
        Assert.True(sys.HasFreeVideo());
        int coins = f.Value(Name.Coin);
        // 0.3 of the total weight 4 is 1.2, inside sector 1, which pays 20 coins. The same spin
        // again is refused, as the first one used up the video.
        Assert.Equal(1, sys.Spin(Sectors(1, 1, 2), SpinWheelSystem.SpinCost.Video, 0, 0.3f));
        Assert.Equal(-1, sys.Spin(Sectors(1, 1, 2), SpinWheelSystem.SpinCost.Video, 0, 0.3f));
        Assert.Equal(coins + 20, f.Value(Name.Coin));

        // Prize, used spin, countdown and the spin count are on disk together.
        f.Restart();
        // The system is fetched again after the restart, so its answers come from the save and not
        // from the old object.
        sys = f.System<SpinWheelSystem>();
        Assert.Equal(coins + 20, f.Value(Name.Coin));
        Assert.False(sys.HasFreeVideo());
        Assert.Equal(TimeSpan.FromSeconds(300), sys.NextFreeVideoTimeSpan());
        Assert.Equal(1, GameResourceHelper.GetPlayerDataSave().GetValue(SpinWheelSystem.kSpinCountKey, 0));

        f.now = f.now.AddSeconds(300);
        // The wait is over at exactly 300 seconds, but it takes this tick to clear the stored date
        // back to 0.
        sys.OnLongTick(0.1f);
        Assert.True(sys.HasFreeVideo());
        Assert.Equal(0, GameStorage.GetData().spinWheelVideoNextFreeDate);
    }

    [Theory]
    [InlineData(3600, 300)]
    [InlineData(200, 200)]
    public void A_stored_countdown_beyond_its_wait_is_pulled_in(int secondsAhead, int expected)
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        // The date is stored before the system is fetched, so the system meets it at its start. An
        // hour ahead is cut to the full wait of 300 seconds; 200 is within it and stays.
        GameStorage.GetData().spinWheelVideoNextFreeDate = DateTimeBinary.ToBinary(f.now.AddSeconds(secondsAhead));
        var sys = f.System<SpinWheelSystem>();
        Assert.False(sys.HasFreeVideo());
        Assert.Equal(TimeSpan.FromSeconds(expected), sys.NextFreeVideoTimeSpan());
    }

    [Fact]
    public void A_coin_spin_charges_the_price_with_the_prize_and_refuses_without_coins()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<SpinWheelSystem>();
        f.player.Inventory.SetGameItemValue(Name.Coin, 150);
        Assert.Equal(0, sys.Spin(Sectors(1), SpinWheelSystem.SpinCost.Coins, 100, 0.5f));
        // 150 - 100 for the spin + 10 for the prize = 60. That is below the price, so the next
        // spin is refused and takes nothing.
        Assert.Equal(60, f.Value(Name.Coin));
        Assert.Equal(-1, sys.Spin(Sectors(1), SpinWheelSystem.SpinCost.Coins, 100, 0.5f));
        Assert.Equal(60, f.Value(Name.Coin));
    }

    [Fact]
    public void Ten_first_wins_earn_the_free_pass_spin_which_spends_them()
    {
        using var f = new DailyFixture(new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local));
        var sys = f.System<SpinWheelSystem>();
        Assert.Equal(-1, sys.Spin(Sectors(1), SpinWheelSystem.SpinCost.PassLevels, 0, 0.5f));
        for (int i = 0; i < 9; i++) sys.AddPassLevel();
        Assert.False(sys.IsPassLevelReach());
        // Ten wins fill the bar, so nine give 0.9 and do not yet allow the spin.
        Assert.Equal(0.9f, sys.GetLevelPassProgress(), 3);
        sys.AddPassLevel();
        Assert.True(sys.IsPassLevelReach());
        Assert.Equal(1f, sys.GetLevelPassProgress());
        Assert.Equal(0, sys.Spin(Sectors(1), SpinWheelSystem.SpinCost.PassLevels, 0, 0.5f));
        // The spin uses up the wins it was earned with, so the count has to be built up again.
        Assert.False(sys.IsPassLevelReach());
    }
}
