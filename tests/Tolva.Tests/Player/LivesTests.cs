/*
 * Exercises LivesSystem: losing lives, recovering one every 300 seconds up to five, and unlimited
 * lives for a time or forever. Most tests call OnTick directly, so game time passes only as far as
 * they say. Unlimited time reaches the system as a grant in the inventory, through
 * AddUnlimitedTime or from the saved player data. Forever is switched on whenever the system
 * starts and outranks timed grants, so tests of recovery need it off, through CreateLives or
 * ResetLivesForDebug.
 */
using Tolva.Engine;
using static Tolva.GameItemName;

namespace Tolva.Tests.Player;

public class LivesTests
{
    const float kFrame = 1f / 60f;

    /// <summary>
    /// Advances the system in whole steps, so a fractional duration is rounded up to the next step.
    /// The small tolerance stops accumulated rounding error from adding one tick too many.
    /// </summary>
    static void Tick(LivesSystem s, double seconds, float step = 1f)
    {
        for (double t = 0; t < seconds - 1e-6; t += step) s.OnTick(step);
    }

    [Fact]
    public void At_start_lives_are_unlimited_forever_and_a_lost_level_costs_nothing()
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(3, forever: true);
        Assert.True(s.IsUnlimitedLivesForever());
        s.DecreaseLives();
        Assert.Equal(3, s.GetLivesCount());
        // The loss above cost nothing but left the count at 3; it is the tick that fills the lives
        // to 5.
        s.OnTick(kFrame);
        Assert.Equal(5, s.GetLivesCount());
        Assert.True(s.IsLivesFull());
    }

    [Fact]
    public void A_new_lives_system_switches_forever_on_even_after_the_developer_reset()
    {
        using var f = new PlayerFixture();
        var host = new HeadlessHost();
        var s = f.CreateLives(5, forever: true);
        s.ResetLivesForDebug();
        Assert.False(s.IsUnlimitedLives());
        // The default passed is true, so getting false proves that the reset stored the value.
        Assert.False(GameResourceHelper.GetPlayerDataSave().GetValue(LivesSystem.kUnlimitedLives, true));
        EngineObject.Destroy(s.gameObject);
        host.Frame();
        var again = new GameObject("Lives").AddComponent<LivesSystem>();
        host.Frame();
        Assert.True(again.IsUnlimitedLivesForever());
    }

    [Fact]
    public void After_the_developer_reset_lives_come_back_one_every_300_seconds()
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(5, forever: true);
        s.ResetLivesForDebug();
        Assert.Equal(0, s.GetLivesCount());
        Tick(s, 299);
        Assert.Equal(0, s.GetLivesCount());
        Tick(s, 1);
        Assert.Equal(1, s.GetLivesCount());
        Tick(s, 299);
        Assert.Equal(1, s.GetLivesCount());
        Tick(s, 1);
        Assert.Equal(2, s.GetLivesCount());
        // The three missing lives need only 900 of these seconds. The rest must neither push the
        // count past 5 nor leave a recovery running.
        Tick(s, 3000);
        Assert.Equal(5, s.GetLivesCount());
        Assert.Equal(0f, s.m_nextLivesRecoveryTime);
    }

    [Fact]
    public void A_second_loss_keeps_the_running_recovery()
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(5);
        s.DecreaseLives();
        Assert.Equal(4, s.GetLivesCount());
        Assert.Equal(300f, s.m_nextLivesRecoveryTime);
        Tick(s, 100);
        // 100 of the 300 seconds have passed, and the second loss must leave the remaining 200
        // alone instead of starting over.
        s.DecreaseLives();
        Assert.Equal(3, s.GetLivesCount());
        Assert.Equal(200f, s.m_nextLivesRecoveryTime, 2);
        s.AddLives(2);
        Assert.Equal(0f, s.m_nextLivesRecoveryTime);
        Assert.True(s.IsLivesFull());
        // Taking 5 from 5 leaves none, and a further loss must not make the count negative.
        s.AddLives(-5);
        s.DecreaseLives();
        Assert.Equal(0, s.GetLivesCount());
    }

    // Lives, seconds left on the running recovery, seconds away: lives after, recovery left after.
    [Theory]
    [InlineData(2, 100f, 1000f, 5, 0f)]
    [InlineData(2, 100f, 399f, 3, 1f)]
    [InlineData(2, 100f, 400f, 4, 300f)]
    [InlineData(0, 0f, 1000f, 3, 200f)]
    [InlineData(4, 300f, 100000f, 5, 0f)]
    [InlineData(1, 50f, 10f, 1, 40f)]
    public void Time_away_gives_back_one_life_for_every_300_seconds(int lives, float left, float away, int expected, float recoveryAfter)
    {
        // With 100 seconds left, 399 away gives one life after 100 and spends 299 on the next,
        // leaving 1; 400 away completes that one too and starts a fresh 300. With no recovery
        // running and no lives, 1000 seconds give three lives for 900, and the last 100 leave 200.
        using var f = new PlayerFixture();
        var s = f.CreateLives(lives);
        s.m_nextLivesRecoveryTime = left;
        s.OnRestoreOfflineTime(away);
        // A tick of zero length adds no time of its own, so the result comes from the time away
        // alone.
        s.OnTick(0f);
        Assert.Equal(expected, s.GetLivesCount());
        Assert.Equal(recoveryAfter, s.m_nextLivesRecoveryTime, 2);
        // Time left over here would be credited again on a later tick.
        Assert.Equal(0f, s.m_offlineTime);
    }

    /// <summary>
    /// Value and time of the grant are added together, so the three cases each come to 3600
    /// seconds. The tick takes the grant out of the inventory, leaving both at 0 so that it cannot
    /// be counted twice.
    /// </summary>
    [Theory]
    [InlineData("seconds in the value", 3600, 0f)]
    [InlineData("seconds in the time", 0, 3600f)]
    [InlineData("half in each", 1800, 1800f)]
    public void An_unlimited_lives_grant_fills_the_lives_and_stops_the_recovery(string why, int value, float time)
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(2);
        s.DecreaseLives();
        var item = f.Inventory.GetItem(Name.UnlimitedLivesTime);
        f.Inventory.ChangeGameItemValue(item, value);
        f.Inventory.ChangeGameItemTime(item, time);

        s.OnTick(kFrame);
        Assert.True(s.IsUnlimitedLives(), why);
        Assert.Equal(5, s.GetLivesCount());
        Assert.Equal(0f, s.m_nextLivesRecoveryTime);
        Assert.Equal(0, item.value);
        Assert.Equal(0f, item.time);
        s.DecreaseLives();
        Assert.Equal(5, s.GetLivesCount());

        // One frame has already been used. The whole-second steps round the rest up to 3600,
        // enough to end the grant, after which a loss costs a life again.
        Tick(s, 3600 - kFrame);
        Assert.False(s.IsUnlimitedLives());
        s.DecreaseLives();
        Assert.Equal(4, s.GetLivesCount());
        Assert.Equal(300f, s.m_nextLivesRecoveryTime);
    }

    [Fact]
    public void A_grant_of_the_unlimited_number_means_forever()
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(1);
        f.Inventory.SetGameItemValue(Name.UnlimitedLivesTime, LivesSystem.kUmlimitedLivesNumber);
        s.OnTick(kFrame);
        Assert.True(s.IsUnlimitedLivesForever());
        Assert.Equal(0, f.Value(Name.UnlimitedLivesTime));
        Assert.True(GameResourceHelper.GetPlayerDataSave().GetValue(LivesSystem.kUnlimitedLives, false));
    }

    /// <summary>
    /// Near 259200 a float moves in steps of 1/64 second, so each 1/60 frame would be taken off as
    /// 0.015625 and a minute would count as 56.25 seconds. The remaining time therefore needs
    /// double precision.
    /// </summary>
    [Fact]
    public void A_three_day_grant_runs_down_at_the_frame_rate()
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(5);
        s.AddUnlimitedTime(3 * 86400);
        for (int i = 0; i < 60 * 60; i++) s.OnTick(kFrame);
        Assert.Equal(3 * 86400 - 60.0, s.m_unlimitedTime, 2);
    }

    [Fact]
    public void Unlimited_time_is_written_by_the_save_cycle_and_read_at_the_next_start()
    {
        using var f = new PlayerFixture();
        var host = new HeadlessHost();
        var s = f.CreateLives(5);
        s.AddUnlimitedTime(7200);
        host.Frame();
        GameSystemManager.Instance.CollectAndSaveData(true);
        Assert.Equal(7200f, GameResourceHelper.GetPlayerDataSave().GetValue(LivesSystem.kUnlimitedLivesTime, 0f), 1);

        Runtime.Reset();
        host = new HeadlessHost();
        f.CreatePlayer();
        var next = new GameObject("Lives").AddComponent<LivesSystem>();
        host.Frame();
        // The time is read back at the start; the following tick then drops it in favour of
        // forever.
        Assert.Equal(7200.0, next.m_unlimitedTime, 1);
        // Forever is switched on at every start, and it outranks the stored time.
        next.OnTick(kFrame);
        Assert.True(next.IsUnlimitedLivesForever());
        Assert.Equal(0.0, next.m_unlimitedTime);
    }

    [Theory]
    [InlineData(float.NaN, 0.0)]
    [InlineData(-40f, 0.0)]
    [InlineData(float.PositiveInfinity, 999999999.0)]
    public void A_broken_stored_unlimited_time_is_read_safely(float stored, double expected)
    {
        using var f = new PlayerFixture();
        // Stored before the system is created, because the value is read when it starts. NaN and
        // negative times become 0, while infinity is cut to a finite limit.
        GameResourceHelper.GetPlayerDataSave().SetValue(LivesSystem.kUnlimitedLivesTime, stored);
        var host = new HeadlessHost();
        f.CreatePlayer();
        var s = new GameObject("Lives").AddComponent<LivesSystem>();
        host.Frame();
        Assert.Equal(expected, s.m_unlimitedTime);
    }

    /// <summary>
    /// Covers the three steady states: forever, recovering and full. The 1010 ticks last about 17
    /// seconds, too short for a life to be recovered during the measurement.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 2)]
    [InlineData(false, 5)]
    public void A_steady_tick_allocates_nothing(bool forever, int lives)
    {
        using var f = new PlayerFixture();
        var s = f.CreateLives(lives, forever);
        // These ticks let work done only once finish before the count begins.
        for (int i = 0; i < 10; i++) s.OnTick(kFrame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) s.OnTick(kFrame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Units are cut down, not rounded: 108000 seconds are 30 hours and show as 1D, and half an
    /// hour shows as 0H. Negative time also reads 0H.
    /// </summary>
    [Theory]
    [InlineData(108000, "1D")]
    [InlineData(7200, "2H")]
    [InlineData(1800, "0H")]
    [InlineData(999999999, "Unlimited")]
    [InlineData(-3600, "0H")]
    public void Unlimited_lives_labels_show_whole_days_or_hours(int seconds, string label)
    {
        Assert.Equal(label, LivesSystem.GetUnlimitedLivesFormatString(seconds));
    }
}
