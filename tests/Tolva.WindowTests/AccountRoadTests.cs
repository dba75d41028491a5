using System.Text;
using System.Text.Json;

namespace Tolva.WindowTests;

/// <summary>
/// The settings' account button in the real game against its embedded backend: from the map a player opens the
/// settings, logs in through the sign-in dialog, sees the button turn to "Logout", logs out and is anonymous again;
/// twice in one run. Quit while logged in, the next start logs in with the kept token, the button reads "Logout" at
/// once, and logging out and in again works as before.
/// </summary>
[Collection("Window")]
public sealed class AccountRoadTests
{
    /// <summary>Levels 1 and 2 won, level 3 unlocked: the game opens on the map.</summary>
    static void WriteProgress(string dir)
    {
        var levels = Enumerable.Range(0, 3).Select(i => new Dictionary<string, int>
        {
            ["levelIndex"] = i, ["unlock"] = 1, ["rate"] = i < 2 ? 3 : 0, ["score"] = i < 2 ? 30 : 0,
            ["winCount"] = i < 2 ? 1 : 0, ["loseCount"] = 0, ["playCount"] = i < 2 ? 1 : 0,
        });
        File.WriteAllText(Path.Combine(dir, "LD_Main"), JsonSerializer.Serialize(new Dictionary<string, object> { ["m_levelStatus"] = levels, ["m_version"] = 1, ["levelName"] = "Main" }));
    }

    sealed class Counts
    {
        public int signIns, states, logouts, anonymous, loginLabels, logoutLabels;
    }

    static void SignIn(WindowDriver ui, Counts c, string name, string shot)
    {
        ui.Press("LevelSettingPanel", "LoginButton", 20);
        c.signIns++;
        ui.Press("SocialSignInPanel", "NameField", 20, opening: 2 * c.signIns - 1);
        ui.Type(name);
        ui.Press("SocialSignInPanel", "SignInButton", 20, opening: 2 * c.signIns);
        ui.Expect("LoginWithFacebookAsync: Ok", 30, c.signIns);
        ui.Expect("[settings] login succeeded", 20, c.signIns);
        // The progress dialog, then the result with its continue button.
        c.states += 2;
        ui.Press("FBLoginStatePanel", "ContinueButton", 20, opening: c.states);
        ui.Expect("[ui] LevelSettingPanel account Logout", 20, ++c.logoutLabels);
        Thread.Sleep(700);
        ui.WindowShot(shot);
    }

    static void LogOut(WindowDriver ui, Counts c, string shot)
    {
        ui.Press("LevelSettingPanel", "LoginButton", 20);
        ui.Expect("LogoutConnectedAccountAsync", 20, ++c.logouts);
        ui.Expect("LoginWithAnonymous True", 30, ++c.anonymous);
        ui.Expect("[ui] LevelSettingPanel account Login", 20, ++c.loginLabels);
        Thread.Sleep(500);
        ui.WindowShot(shot);
    }

    static GameProcess RunOnce(string dir, string content, StringBuilder steps, Action<WindowDriver> body)
    {
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        Exception failed = null;
        var r = GameProcess.Run(new[] { "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 180, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try { body(ui); }
            catch (Exception e) { failed = e; WindowDriver.NoteStop(steps, dir, e); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(failed == null, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        return r;
    }

    [XdotoolFact]
    public void Log_in_and_out_from_the_settings_twice_and_after_a_restart()
    {
        var dir = GameProcess.NewDataDir();
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        var content = RoadContent.Make(dir, new[] { "win", "win", "win" });
        WriteProgress(dir);
        var steps = new StringBuilder();

        var first = RunOnce(dir, content, steps, ui =>
        {
            var c = new Counts();
            ui.Expect("LoginWithAnonymous True", 60, ++c.anonymous);
            ui.WaitLog("[ui] LevelMap opened", 60);
            Thread.Sleep(800);
            ui.Press("LevelMap", "SettingsButton", 20);
            ui.Expect("[ui] LevelSettingPanel opened", 20);
            ui.Expect("[ui] LevelSettingPanel account Login", 20, ++c.loginLabels);
            Thread.Sleep(500);
            ui.WindowShot(Path.Combine(shots, "1-anonymous.png"));
            SignIn(ui, c, "Grace Hopper", Path.Combine(shots, "2-signed-in.png"));
            LogOut(ui, c, Path.Combine(shots, "3-signed-out.png"));
            SignIn(ui, c, "Grace Hopper", Path.Combine(shots, "4-signed-in-again.png"));
            LogOut(ui, c, Path.Combine(shots, "5-signed-out-again.png"));
            // Logged in when the game quits.
            SignIn(ui, c, "Grace Hopper", Path.Combine(shots, "6-signed-in-at-quit.png"));
            Thread.Sleep(500);
        });
        Assert.Equal(3, first.LogLines("[settings] login succeeded").Length);

        var second = RunOnce(dir, content, steps, ui =>
        {
            var c = new Counts();
            ui.Expect("Login Type is Facebook", 60);
            ui.WaitLog("[ui] LevelMap opened", 60);
            Thread.Sleep(800);
            ui.Press("LevelMap", "SettingsButton", 20);
            ui.Expect("[ui] LevelSettingPanel opened", 20);
            ui.Expect("[ui] LevelSettingPanel account Logout", 20, ++c.logoutLabels);
            Thread.Sleep(500);
            ui.WindowShot(Path.Combine(shots, "7-restarted-signed-in.png"));
            LogOut(ui, c, Path.Combine(shots, "8-restarted-signed-out.png"));
            SignIn(ui, c, "Grace Hopper", Path.Combine(shots, "9-restarted-signed-in.png"));
            LogOut(ui, c, Path.Combine(shots, "10-restarted-signed-out.png"));
        });
        // The kept token logged the player in; no anonymous login came before the first logout.
        string why = steps + "\n" + second.Describe();
        Assert.True(second.LogLines("Login Type is Facebook").Length == 1, why);
        Assert.Equal(2, second.LogLines("LoginWithAnonymous True").Length);
    }
}
