using System.Text;

namespace Tolva.WindowTests;

/// <summary>
/// The leaderboard page in the real window, over its check scene's seeded embedded backend: the player starts
/// anonymous and sees the sign-in view, signs in through the sign-in dialog with a typed name, sees the board with
/// their own row and picture, logs out with the page's button and is anonymous again.
/// </summary>
[Collection("Window")]
public sealed class LeaderboardRoadTests
{
    [XdotoolFact]
    public void Sign_in_see_the_own_row_and_picture_and_log_out()
    {
        var dir = GameProcess.NewDataDir();
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        var steps = new StringBuilder();
        var args = new[] { "--scene", "leaderboard", "--frames", "100000", "--size", "540x960" };
        var r = GameProcess.Run(args, timeoutSeconds: 180, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("LoginWithAnonymous True", 60);
                ui.Expect("[ui] LeaderboardPage opened", 30);
                Thread.Sleep(800);
                ui.WindowShot(Path.Combine(shots, "1-signed-out.png"));
                ui.PressReported("LeaderboardPage", "SignInButton", 20);
                ui.Press("SocialSignInPanel", "NameField", 20);
                ui.Type("Ada Lovelace");
                ui.Press("SocialSignInPanel", "SignInButton", 20, opening: 2);
                ui.Expect("LoginWithFacebookAsync: Ok", 30);
                ui.Expect("[leaderboard] login succeeded", 20);
                ui.Press("FBLoginStatePanel", "ContinueButton", 20, opening: 2);
                ui.Expect("[leaderboard] Global: 21 rows, own row", 30);
                ui.Expect("[leaderboard] own picture shown", 30);
                Thread.Sleep(1500);
                ui.WindowShot(Path.Combine(shots, "2-signed-in.png"));
                ui.PressReported("LeaderboardPage", "LogoutButton", 20);
                ui.Expect("LogoutConnectedAccountAsync", 20);
                ui.Expect("LoginWithAnonymous True", 30, 2);
                Thread.Sleep(1000);
                ui.WindowShot(Path.Combine(shots, "3-logged-out.png"));
                Thread.Sleep(2000);
                ui.WindowShot(Path.Combine(shots, "4-logged-out-later.png"));
            }
            catch (Exception e) { WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.True(r.LogLines("LoginWithAnonymous True").Length == 2, why);
        Assert.True(r.LogLines("Login Type is Anonymous").Length == 1, why);
        var rows = r.LogLines("[leaderboard] Global: 21 rows, own row ");
        Assert.True(rows.Length > 0, why);
        // Seeded players hold 400 down to 343 stars; the player's 42 rank last.
        Assert.EndsWith("own row 20", rows[^1].TrimEnd());
        Assert.DoesNotContain(r.LogLines(""), l => l.Contains("Ada Lovelace") && l.Contains("token", StringComparison.OrdinalIgnoreCase));

        // Signed out again, the whole page is drawn: the backdrop and the title above the list, not the camera's
        // clear colour (a clip of the signed-in list once stayed on the window's next frames).
        foreach (var shot in new[] { "3-logged-out.png", "4-logged-out-later.png" })
        {
            var png = Png.Load(Path.Combine(shots, shot));
            var (red, green, blue) = png.At(png.width / 2, png.height / 50);
            Assert.False(Math.Abs(red - 76) < 8 && Math.Abs(green - 107) < 8 && Math.Abs(blue - 217) < 8, $"{shot}: the top of the page is the clear colour ({red},{green},{blue})\n{why}");
            Assert.True(png.BrightPixels(png.width / 4, png.height / 40, png.width * 3 / 4, png.height / 12, 230) > 50, $"{shot}: no title drawn\n{why}");
        }

    }
}
