using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// A new player boots straight into level 1; real pointer input (xdotool) shoots up from the turret, then the back
/// key opens the pause dialog, and leaving a level with shots fired goes through the quit warning to the loss.
/// </summary>
[Collection("Window")]
public sealed class LevelPlayTests
{
    const int kShots = 3;

    [XdotoolFact]
    public void Shots_fired_with_the_pointer_count_and_leaving_through_pause_warns_then_ends_the_level()
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "shot.png");
        var steps = new System.Text.StringBuilder();
        bool loaded = false, won = false;
        int fired = 0;
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        var r = GameProcess.Run(new[] { "--frames", "100000", "--screenshot", shot, "--screenshot-frame", "600" }, timeoutSeconds: 150, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            try
            {
                loaded = g.WaitForLog(p, "Load Level Completed", 60);
                if (!loaded) return;
                // The intro's target dialog stays about two seconds after the board is loaded.
                Thread.Sleep(3000);
                var ui = new WindowDriver(g, p, steps);
                for (; fired < kShots && !p.HasExited; fired++) ui.ShootUp();
                // The back key opens the pause dialog; failing that (a window without focus), the pause button.
                ui.Key("Escape");
                try { ui.WaitLog("[ui] BubblePausePanel opened", 3); }
                catch (InvalidOperationException) { ui.ClickAt(78f / 1080f, 105f / 1920f); }
                try { ui.WaitLog("[ui] BubblePausePanel opened", 3); }
                catch (InvalidOperationException)
                {
                    // The shot colours are random: a lucky run clears level 1 in these shots, and a won level
                    // cannot be paused; its win dialog ends the run instead.
                    ui.Expect("Level 1 won", 30);
                    won = true;
                    ui.Expect("[ui] WinPanel opened", 20);
                    return;
                }
                ui.PressUntil("BubblePausePanel", "Home", "[dialog] BubblePausePanel Home", 20, 1);
                ui.PressUntil("QuitGamePanel", "Ok", "[dialog] QuitGamePanel Ok", 20, 1);
                ui.Expect("[ui] LosePanel opened", 20);
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });

        string why = steps + "\n" + r.Describe();
        Assert.True(loaded, "level 1 never loaded\n" + why);
        Assert.True(fired == kShots, $"{fired} of {kShots} shots sent\n{why}");
        Assert.False(r.timedOut, why);
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);

        // The end of the level counts the shots the session saw; each press and release is one.
        var end = Array.Find(r.LogLines(won ? "Level 1 won" : "Level 1 lost"), l => l.Contains(" shots", StringComparison.Ordinal));
        Assert.True(end != null, "level 1 did not end\n" + why);
        var m = Regex.Match(end, @"(\d+) shots");
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) is >= 1 and <= kShots, end);

        Assert.True(File.Exists(shot), "no screenshot\n" + why);
        int colours = Png.Load(shot).DistinctColours();
        Assert.True(colours >= 8, $"screenshot has only {colours} colours: the frame looks blank");
    }

    internal static bool HasXdotool()
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, "xdotool"))) return true;
        return false;
    }
}

/// <summary>A window test that drives the pointer with xdotool; skipped with a reason when it or a display is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "No DISPLAY set: window tests need an X server (run them under xvfb-run, as test.sh does).";
        else if (!LevelPlayTests.HasXdotool()) Skip = "xdotool is not installed (scripts/setup.sh installs it).";
    }
}
