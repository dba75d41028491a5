/*
 * Plays through login, one won level and the return to the map in the fully started game, and
 * checks which star and level statistics were posted. The steps depend on each other: the start-up
 * login must end before the social one begins, and the first post must arrive before the level
 * adds stars. Waits on the backend go by real time, waits on the game by frames.
 */
using Tolva.BubbleGameNS;
using Tolva.Tests.Map;

namespace Tolva.Tests.Online;

/// <summary>The star total reaches the backend in the real boot: on a social login and when the map unlocks the next level.</summary>
public class LeaderboardPostTests
{
    [Fact]
    public void The_star_total_and_level_are_posted_at_login_and_again_when_the_map_unlocks_the_next_level()
    {
        using var f = new MapFixture();
        var host = f.host;
        var lm = LevelManager.Instance;
        var pf = PlayFabManager.Instance;
        Assert.True(host.RunUntilRealTime(() => pf.m_isLogin && !pf.m_isLogging, 15f), "no start-up login");
        // Answers the sign-in page with a name, so it has to be set before the login asks for it.
        FacebookManager.s_signInPage = () => Task.FromResult("Ada");
        Tolva.Player.LoginWithFacebook();
        Assert.True(host.RunUntilRealTime(() => !Tolva.Player.IsLogging() && Tolva.Player.IsLoginWithAccount(), 15f), "the social login did not succeed");

        // Stars and level must both match, so half of a post does not pass.
        bool Posted(int stars, int level) => pf.GetPlayerLocalStatisticValue(PlayFabLeaderboard.kGlobalName) == stars
            && pf.GetPlayerLocalStatisticValue(PlayFabLeaderboard.kLevelStatistic) == level;
        int starsAtLogin = lm.GetMainLevelRateCount();
        Assert.True(starsAtLogin >= 1);
        Assert.True(host.RunUntilRealTime(() => Posted(starsAtLogin, 2), 15f), "the login did not post the stars");

        MapDriver.PlayOffered(host);
        Assert.True(f.GameStarted(1), f.s.State());
        Assert.True(f.s.WaitReady(), f.s.State());
        f.s.ShootUp();
        // Closing the win panel leads back to the map, where the unlock and the second post
        // happen.
        f.s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Close;
        Assert.True(host.RunUntil(MapDriver.MapReady, 60 * 30), f.s.State());
        int starsNow = lm.GetMainLevelRateCount();
        Assert.True(starsNow > starsAtLogin);
        // The level played has index 1, so the posted level goes from 2 to 3.
        Assert.True(host.RunUntilRealTime(() => Posted(starsNow, 3), 15f),
            $"posted {pf.GetPlayerLocalStatisticValue(PlayFabLeaderboard.kGlobalName)} stars at level {pf.GetPlayerLocalStatisticValue(PlayFabLeaderboard.kLevelStatistic)}, expected {starsNow} at 3");
        Assert.Empty(f.s.data.Errors);
    }
}
