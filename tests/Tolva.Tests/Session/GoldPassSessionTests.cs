/*
 * Plays one level to a win or a loss under different gold pass season states and checks whether
 * the popped colour bubbles reach the season's data. The session is opened first to get at the
 * activity, its data is then rewritten, and the level is started again so that set-up sees the new
 * season. Only the second run counts.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Session.LevelEndTests;

namespace Tolva.Tests.Session;

/// <summary>The game session's side of the gold pass: what it registers at set-up and what a level hands in.</summary>
public class GoldPassSessionTests
{
    [Theory]
    [InlineData("a win in a collecting season", CollectionActivityState.Started, true, true)]
    [InlineData("a win while the season waits for the player's level", CollectionActivityState.Prepare, true, false)]
    [InlineData("a win in the season's last shown day", CollectionActivityState.End, true, false)]
    [InlineData("a loss in a collecting season", CollectionActivityState.Started, false, false)]
    public void Only_a_won_level_of_a_collecting_season_hands_in_its_colour_bubbles(string why, CollectionActivityState state, bool win, bool counted)
    {
        using var s = new LevelEndTests.Session(win ? OneShotWin() : NoWin(1));
        var activity = CollectionActivityManager.Instance.m_goldPassActivity;
        Assert.NotNull(activity);
        var d = activity.GetData();
        var today = GameClock.Now.Date;
        // Reset comes before the assignments so that they are not wiped; the collected totals are
        // later compared with exact numbers.
        d.Reset();
        d.state = state;
        d.level = 1;
        d.startDate = DateTimeBinary.DateToBinary(today.AddDays(-3));
        // An ended season closes today; the others still have ten days to go, so only the state
        // sets them apart.
        d.endDate = DateTimeBinary.DateToBinary(state == CollectionActivityState.End ? today : today.AddDays(10));
        // The level again, now that the season runs: set-up registers the colour bubbles as collected.
        var g = s.game;
        g.ResetGame();
        g.m_gameContext.ResetState();
        g.StartGame(new BubbleGameStartContext { levelName = new LevelName(0, 0) });
        Assert.True(s.WaitReady(), s.State());
        // Registration happens in all four cases, even for a waiting season or a coming loss; the
        // difference is made only when the level ends.
        Assert.True(g.m_inGameCollectionStatistic.m_collectAnyOnBoardColorBubble, why);
        Assert.Contains(BubblePrefab.Type.Color, g.m_inGameCollectionStatistic.m_onboardBubbleShouldCollectList);

        s.ShootUp();
        if (win) s.Open<WinPanel>(40);
        else
        {
            s.Open<RevivePanel>().OnCloseClick();
            // The revive dialog tells what the season would lose; then the lose dialog.
            var revive = g.m_scenePanelManager.GetActivePanel<RevivePanel>();
            // Closing may only switch the dialog to its loss view, and then a second close is
            // needed before the lose dialog can open.
            if (revive != null && revive.IsLossViewShown) revive.OnCloseClick();
            s.Open<LosePanel>();
        }
        int popped = g.m_inGameCollectionStatistic.GetCollectedOnboardBubbleCount(BubblePrefab.Type.Color);
        // Without this check a win that popped nothing would compare 0 with 0 and prove nothing.
        if (win) Assert.True(popped > 0, why + ": the winning shot popped no colour bubble");
        Assert.Equal(counted ? popped : 0, d.collectedCount);
        // One won level makes exactly one hand-in, however many bubbles it brings.
        Assert.Equal(counted ? 1 : 0, d.collectionTimes);
    }
}
