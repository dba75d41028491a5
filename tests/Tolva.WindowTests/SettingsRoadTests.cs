/*
 * Drives the game in a real window and then judges the run by its log and screenshots. Inside
 * GameProcess.Run a callback waits for log lines, taps buttons at the positions the game logged,
 * and finally sends SIGTERM so the game ends. Exceptions there are only noted in steps, so a flag
 * set at the callback's last step tells the assertions that the road was finished. The lesson test
 * runs the game twice on one data folder, which carries the saved state across the restart.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// The settings road in a real window with injected input: sound and music switched off, the language switched to
/// Japanese with every label following, the developer mode armed with its code; and a new player's first lesson,
/// met once, not again on a replay of the level nor after a restart.
/// </summary>
[Collection("Window")]
public sealed class SettingsRoadTests
{
    const string kCode = "tolva-workshop";
    static readonly Dictionary<string, string> s_env = new() { ["TOLVA_UI_LOG"] = "1" };

    /// <summary>
    /// Clicks where the game last reported the button, so the panel must have logged it before the
    /// tap. The logged numbers go to ClickAt unchanged and are parsed with the invariant culture,
    /// since a locale with decimal commas would misread them.
    /// </summary>
    static void Tap(WindowDriver ui, string panel, string name)
    {
        var m = ui.LastLog(Regex.Escape($"[ui] {panel} button {name} at ") + @"([\d.]+),([\d.]+)");
        if (!m.Success) throw new InvalidOperationException($"{panel} reported no {name}");
        ui.ClickAt(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Counts occurrences from 1. Too few lines give an empty string, so the caller's Contains
    /// check fails with a readable message instead of an index error.
    /// </summary>
    static string Labels(GameProcess g, int occurrence)
    {
        var all = g.LogLines("[check] settings labels: ");
        return all.Length >= occurrence ? all[occurrence - 1] : "";
    }

    [XdotoolFact]
    public void Sound_music_language_and_the_developer_mode_from_the_settings()
    {
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        var shots = new List<string>();
        bool done = false;
        var r = GameProcess.Run(new[] { "--scene", "settings", "--size", "540x960", "--frames", "100000" }, timeoutSeconds: 150, dataDir: dir, env: s_env, whileRunning: (g, p) =>
        {
            try
            {
                // Returning early leaves done false, and the finally block still stops the game.
                if (!g.WaitForLog(p, "[ui] LevelSettingPanel opened", 60)) return;
                var ui = new WindowDriver(g, p, steps);
                Thread.Sleep(800);
                shots.Add(Shot(ui, dir, "settings-en.png"));
                Tap(ui, "LevelSettingPanel", "SfxButton");
                Tap(ui, "LevelSettingPanel", "MusicButton");
                Thread.Sleep(300);
                shots.Add(Shot(ui, dir, "settings-muted.png"));
                Tap(ui, "LevelSettingPanel", "CloseButton");
                ui.Expect("[check] settings answered Close", 10);

                // Occurrences count from the start of the log: the panel opens first at launch,
                // again after Close, a third time after the language panel and a fourth after the
                // code.
                ui.Expect("[ui] LevelSettingPanel opened", 20, 2);
                Thread.Sleep(600);
                Tap(ui, "LevelSettingPanel", "LanguageButton");
                ui.Expect("[ui] LanguagePanel opened", 20);
                Thread.Sleep(500);
                Tap(ui, "LanguagePanel", "Lang_ja");
                ui.Expect("Language chosen: ja", 10);
                Thread.Sleep(300);
                shots.Add(Shot(ui, dir, "language-ja.png"));
                Tap(ui, "LanguagePanel", "CloseButton");
                ui.Expect("[ui] LevelSettingPanel opened", 20, 3);
                // The assertions read the third labels line after the run, so it must be logged
                // before the game is stopped.
                ui.WaitLog("[check] settings labels: ", 10, 3);
                Thread.Sleep(600);
                shots.Add(Shot(ui, dir, "settings-ja.png"));

                // Five quick taps on the version, then the code in the field that appears.
                for (int i = 0; i < 5; i++) Tap(ui, "LevelSettingPanel", "VersionButton");
                // The field appears in answer to the taps and must be there before the keys are
                // sent.
                Thread.Sleep(1200);
                ui.Type(kCode);
                ui.Key("Return");
                ui.WaitLines("Ok", 1, 10);
                ui.Expect("[ui] LevelSettingPanel opened", 10, 4);
                Thread.Sleep(600);
                shots.Add(Shot(ui, dir, "settings-dev.png"));
                // Tap throws when this button was never reported, so the road cannot finish
                // without it.
                Tap(ui, "LevelSettingPanel", "UnlockAllLevelButton");
                ui.Expect("[check] settings answered UnlockAllLevel", 10);
                done = true;
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });

        string why = steps + "\n" + r.Describe();
        // Checked before the log is read in detail: a finished road guarantees the Close line that
        // is indexed with [0] below.
        Assert.True(done, why);
        Assert.False(r.timedOut, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        var closed = r.LogLines("[check] settings answered Close")[0];
        Assert.Contains("sfx False music False", closed);
        // The added bar closes the last label, so "Settings" matches as a whole label even at the
        // end of the line.
        Assert.Contains("| Settings |", Labels(r, 1) + " |");
        var ja = Labels(r, 3);
        Assert.Contains("設定", ja);
        Assert.Contains("効果音", ja);
        // Means something only after the checks above, since an empty string would pass it too.
        Assert.DoesNotContain("Language", ja);
        foreach (var s in shots) Assert.True(File.Exists(s) && Png.Load(s).DistinctColours() >= 8, "blank or missing screenshot " + s + "\n" + why);
    }

    [XdotoolFact]
    public void A_new_player_meets_the_first_lesson_once_even_after_a_replay_and_a_restart()
    {
        // Both runs share this folder; with a new one for the second run the lesson would rightly
        // be shown again.
        var dir = GameProcess.NewDataDir();
        var steps = new StringBuilder();
        string shot = Path.Combine(dir, "lesson-swipe.png");
        bool replayed = false;
        var first = GameProcess.Run(new[] { "--size", "540x960", "--frames", "100000" }, timeoutSeconds: 150, dataDir: dir, env: s_env, whileRunning: (g, p) =>
        {
            try
            {
                if (!g.WaitForLog(p, "[ui] lesson Tutorial_Swipe tap at", 90)) return;
                var ui = new WindowDriver(g, p, steps);
                Thread.Sleep(800);
                ui.WindowShot(shot);
                ui.WaitAimReady(1);
                ui.Expect("[lesson] Tutorial_Swipe completed", 5);
                // The level again, from the pause dialog: no shot was fired, so it restarts at once.
                ui.Key("Escape");
                // If Escape brings no pause dialog within 3 seconds, a click at about 0.072 of the
                // width and 0.055 of the height is tried instead.
                try { ui.WaitLog("[ui] BubblePausePanel opened", 3); }
                catch (InvalidOperationException) { ui.ClickAt(78f / 1080f, 105f / 1920f); }
                ui.PressUntil("BubblePausePanel", "Restart", "[dialog] BubblePausePanel Restart", 20, 1);
                // The second aim-ready report shows that the replay got as far as play, where a
                // repeated lesson would have had its chance to appear.
                ui.WaitAimReady(2, 60);
                replayed = true;
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + first.Describe();
        Assert.True(replayed, why);
        // The log covers the first play and the replay, so exactly one line means the replay did
        // not show the lesson again.
        Assert.Single(first.LogLines("[lesson] Tutorial_Swipe shown"));
        Assert.True(File.Exists(shot) && Png.Load(shot).DistinctColours() >= 8, "no lesson screenshot\n" + why);

        bool ready = false;
        var second = GameProcess.Run(new[] { "--size", "540x960", "--frames", "100000" }, timeoutSeconds: 120, dataDir: dir, env: s_env, whileRunning: (g, p) =>
        {
            try
            {
                if (!g.WaitForLog(p, "Load Level Completed", 90)) return;
                var ui = new WindowDriver(g, p, steps);
                // Waiting until the player can aim gives the lesson time to show; stopping earlier
                // would let the empty check below pass without proof.
                ui.WaitAimReady(1, 60);
                ready = true;
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        why = steps + "\n" + second.Describe();
        Assert.True(ready, why);
        Assert.Empty(second.LogLines("[lesson]"));
        // The restart is on level 1 again, the level that showed the lesson in the first run.
        Assert.Contains("Start Level 1", second.Log);
    }

    static string Shot(WindowDriver ui, string dir, string name)
    {
        var path = Path.Combine(dir, name);
        ui.WindowShot(path);
        return path;
    }
}
