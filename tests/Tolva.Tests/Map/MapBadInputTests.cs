/*
 * Writes a progress file with odd entries, boots the whole game headless on it, and plays the
 * level the map offers through to its start. The file has to be in place before GameBoot.Boot, so
 * that the game starts with it.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Map;

/// <summary>Progress files the map did not write: it still shows and starts levels.</summary>
public class MapBadInputTests
{
    /// <summary>
    /// Makes one status entry as JSON; any win gives a rate of 2, and the play count equals the
    /// wins.
    /// </summary>
    static string Status(int index, int unlock, int wins) =>
        $"{{\"levelIndex\":{index},\"unlock\":{unlock},\"rate\":{(wins > 0 ? 2 : 0)},\"score\":0,\"winCount\":{wins},\"loseCount\":0,\"playCount\":{wins}}}";

    [Theory]
    [InlineData("out of order")]
    [InlineData("gaps")]
    [InlineData("past the catalogue")]
    public void A_progress_file_the_map_did_not_write_still_gives_a_map_that_starts_its_offered_level(string kind)
    {
        using var data = new TestData();
        // Levels 0 and 1 are won and 2 is open in each case; what varies is their order, a jump
        // from 2 to 5, or index 99999.
        var entries = kind switch
        {
            "out of order" => new[] { Status(2, 1, 0), Status(0, 1, 1), Status(1, 1, 1) },
            "gaps" => new[] { Status(0, 1, 1), Status(1, 1, 1), Status(2, 1, 0), Status(5, 1, 0) },
            _ => new[] { Status(0, 1, 1), Status(1, 1, 1), Status(2, 1, 0), Status(99999, 1, 1) },
        };
        File.WriteAllText(data.File("LD_Main"), "{\"m_levelStatus\":[" + string.Join(",", entries) + "],\"m_version\":1,\"levelName\":\"Main\"}");
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        Assert.True(host.RunUntilRealTime(() => App.Instance && App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(MapDriver.MapReady, 60 * 60), "the map did not show\n" + string.Join("\n", data.Errors));
        var offered = MapDriver.Map.MainPage.m_nextLevel;
        // Whatever level is offered, it has to exist in the catalogue and be unlocked.
        Assert.True(LevelManager.Instance.GetLevel(offered) != null, "offered " + offered);
        Assert.True(LevelManager.Instance.GetLevel(offered).status.isUnlock);
        MapDriver.PlayOffered(host);
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleSceneManager.s_sceneIsStarted && BubbleGame.Instance.m_gameContext.levelName == offered, 60 * 30),
            "the offered level did not start\n" + string.Join("\n", data.Errors));
    }
}
