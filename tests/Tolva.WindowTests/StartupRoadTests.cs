using System.Text;

namespace Tolva.WindowTests;

/// <summary>
/// A new player's start in the real window: level 1 is drawn before the map is built; the map then loads in the
/// background while the level waits for its first shot, so leaving the level shows that same map, built once.
/// </summary>
[Collection("Window")]
public sealed class StartupRoadTests
{
    [XdotoolFact]
    public void Level_one_comes_first_and_the_map_built_behind_it_shows_when_the_level_is_left()
    {
        var steps = new StringBuilder();
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        var r = GameProcess.Run(new[] { "--size", "540x960" }, timeoutSeconds: 150, env: env, whileRunning: (g, p) =>
        {
            try
            {
                var ui = new WindowDriver(g, p, steps);
                ui.WaitLog("First level drawn at", 40);
                ui.WaitAimReady(1, 40);
                ui.WaitLog("The map was loaded in the background", 30);
                ui.Key("Escape");
                try { ui.WaitLog("[ui] BubblePausePanel opened", 4); }
                catch (InvalidOperationException) { ui.ClickAt(78f / 1080f, 105f / 1920f); }
                ui.Answer("BubblePausePanel", "Home", "[dialog] BubblePausePanel Home");
                ui.Answer("LevelMap", "Play", "[ui] LevelStartPanel opened");
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, g.dataDir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        var log = r.Log;
        string why = steps + "\n" + r.Describe();
        Assert.Contains("[ui] LevelStartPanel opened", log);
        int drawn = log.IndexOf("First level drawn at", StringComparison.Ordinal);
        int mapBuilt = log.IndexOf("Select MainPageUI", StringComparison.Ordinal);
        Assert.True(drawn >= 0 && mapBuilt > drawn, "the map was built before level 1 was drawn\n" + why);
        // One map for the whole run: the one built in the background is the one shown.
        Assert.True(log.Split("Select MainPageUI").Length - 1 == 1, "the map was built more than once\n" + why);
        Assert.DoesNotContain("[exception]", log);
        Assert.True(r.exitCode == 0, why);
    }
}
