using System.Text;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// Frames drawn again only where they changed look exactly like the same frames drawn whole: with
/// TOLVA_CHECK_PART_FRAMES the game reads back every frame it drew in part, draws it whole over it and compares.
/// </summary>
[Collection("Window")]
public sealed class PartFrameTests
{
    [WindowFact]
    public void Frames_drawn_in_part_match_them_drawn_whole_while_aiming_shooting_and_after_a_resize()
    {
        var steps = new StringBuilder();
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CHECK_PART_FRAMES"] = "1" };
        var r = GameProcess.Run(new[] { "--size", "540x960" }, timeoutSeconds: 150, env: env, whileRunning: (g, p) =>
        {
            try
            {
                var ui = new WindowDriver(g, p, steps);
                var turret = ui.WaitAimReady(1, 60);
                // Shots to both sides and up: the aim line, flights, pops, falls and the score all change parts.
                ui.ShootFrom(turret, -0.2f, 0.3f);
                ui.ShootFrom(ui.WaitAimReady(2, 30), 0.2f, 0.3f);
                // A new back buffer is probed again before frames are drawn in part on it.
                ui.Resize(600, 900);
                Thread.Sleep(1500);
                ui.ShootFrom(ui.WaitAimReady(3, 30), 0f, 0.2f);
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, g.dataDir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        var describe = steps + "\n" + r.Describe();
        Assert.True(r.exitCode == 0, describe);
        Assert.Contains("The back buffer keeps its picture between frames", r.Log);
        var m = Regex.Match(r.Log, @"\[frames\] (\d+) frames drawn in part, each compared with it drawn whole: (\d+) differed");
        Assert.True(m.Success, "no check summary\n" + describe);
        Assert.True(int.Parse(m.Groups[1].Value) >= 60, "few frames were drawn in part\n" + describe);
        Assert.True(m.Groups[2].Value == "0", "frames drawn in part differ from them drawn whole\n" + describe);
    }
}
