/*
 * Plays two map shows over one gold pass season record and reads what each leaves in the map's
 * context. The first finds a season in Prepare whose level requirement is met, the second finds
 * the record reset. Both rounds start a level, win it, close the win panel and wait for the map,
 * because the result is read only once the map is ready again.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Map;

/// <summary>What each map show does with the gold pass season.</summary>
public class GoldPassMapTests
{
    [Fact]
    public void Each_show_updates_the_season_and_hands_a_started_one_to_the_pages()
    {
        using var f = new MapFixture();
        var activity = CollectionActivityManager.Instance.m_goldPassActivity;
        var d = activity.GetData();
        var today = GameClock.Now.Date;
        // A season waiting for the player's level, which the player now has.
        d.Reset();
        d.state = CollectionActivityState.Prepare;
        d.level = 1;
        // The window is built round the game clock's own day, so the season is running whatever
        // date the test sees.
        d.startDate = DateTimeBinary.DateToBinary(today.AddDays(-3));
        d.endDate = DateTimeBinary.DateToBinary(today.AddDays(10));
        activity.m_requiredLevel = 0;

        MapDriver.PlayOffered(f.host);
        Assert.True(f.GameStarted(1) && f.s.WaitReady(), f.s.State());
        f.s.ShootUp();
        f.s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Close;
        Assert.True(f.host.RunUntil(MapDriver.MapReady, 60 * 30), f.s.State());
        Assert.Equal(CollectionActivityState.Started, d.state);
        Assert.Same(activity, f.map.m_context.goldPassActivity);

        // No season: the next show clears the context's.
        d.Reset();
        MapDriver.PlayOffered(f.host);
        Assert.True(f.GameStarted(2) && f.s.WaitReady(), f.s.State());
        f.s.ShootUp();
        f.s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Close;
        Assert.True(f.host.RunUntil(MapDriver.MapReady, 60 * 30), f.s.State());
        Assert.Null(f.map.m_context.goldPassActivity);
    }
}
