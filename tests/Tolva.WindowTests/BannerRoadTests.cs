using System.Text;

namespace Tolva.WindowTests;

/// <summary>
/// The banner in the real window: with banners switched on (Config/ads.json) a level keeps room under its booster bar,
/// the stand-in strip is drawn there while the level is played over an interface still drawn whole, and it goes at
/// the win.
/// </summary>
[Collection("Window")]
public sealed class BannerRoadTests
{
    // The strip's face colour (0.95, 0.95, 0.98).
    static bool IsStrip((int r, int g, int b) c) => Math.Abs(c.r - 242) < 6 && Math.Abs(c.g - 242) < 6 && Math.Abs(c.b - 250) < 6;

    [XdotoolFact]
    public void A_level_shows_the_banner_under_its_booster_bar_and_the_win_takes_it_away()
    {
        var dir = GameProcess.NewDataDir();
        var content = RoadContent.Make(dir, new[] { "win", "win" });
        var config = Path.Combine(dir, "Config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "ads.json"), "{ \"banner\": true }");
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        var steps = new StringBuilder();
        string shot = Path.Combine(dir, "banner.png");
        var r = GameProcess.Run(new[] { "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 150, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                var turret = ui.WaitAimReady(1);
                ui.Expect("[platform] banner bottom", 20);
                Thread.Sleep(800);
                ui.WindowShot(shot);
                ui.ShootUpFrom(turret);
                ui.WaitLog("[ui] WinPanel opened", 40);
                ui.Expect("[platform] hide banner", 20);
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.True(r.LogLines("[platform] hide banner").Length >= 1, why);

        var png = Png.Load(shot);
        // The strip: 150 of the canvas's 1920 units, 75 pixels of this window, along the bottom edge.
        int strip = png.height * 150 / 1920;
        Assert.True(IsStrip(png.At(png.width / 2, png.height - strip / 2)), $"no strip at the bottom: {png.At(png.width / 2, png.height - strip / 2)}\n{why}");
        Assert.True(IsStrip(png.At(10, png.height - 3)), why);
        // Just above it the raised booster bar and the level are drawn, not the strip.
        Assert.False(IsStrip(png.At(png.width / 2, png.height - strip - 20)), why);
        // The top bar is drawn over the board (a camera that drew everything again once hid it).
        Assert.True(png.BrightPixels(png.width / 8, png.height / 80, png.width * 7 / 8, png.height / 12, 200) > 30, "no top bar drawn\n" + why);
    }
}
