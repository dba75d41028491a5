/*
 * Plays and resizes the game in its own process, then judges the run from its log. While the game
 * runs, a callback drives the pointer and keyboard through WindowDriver and ends the process with
 * a signal in its finally block. Exceptions in the callback are only noted in the steps text, so
 * the assertions after GameProcess.Run decide the result. The resize test reads the [layout]
 * lines, which AssertLayout takes apart with kLayout and Box.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// In the real window: a level played with the turret's swap button between shots (a tap swaps and never shoots),
/// and the level laid out again when the window is resized under it.
/// </summary>
[Collection("Window")]
public sealed class LevelLayoutWindowTests
{
    [XdotoolFact]
    public void A_level_played_with_the_swap_button_swaps_on_each_tap_and_counts_only_the_shots()
    {
        const int kShots = 3;
        var steps = new System.Text.StringBuilder();
        // Set inside the callback and read after the run. Swaps goes up before the taps and fired
        // after the shot, so a stop while waiting for the second swap leaves 1 shot and 2 swaps.
        int fired = 0, swaps = 0;
        bool won = false;
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        var r = GameProcess.Run(new[] { "--frames", "100000" }, timeoutSeconds: 150, env: env, whileRunning: (g, p) =>
        {
            try
            {
                if (!g.WaitForLog(p, "Load Level Completed", 60)) return;
                var ui = new WindowDriver(g, p, steps);
                for (; fired < kShots && !p.HasExited; fired++)
                {
                    // Where the swap button was last reported (it stays up between shots). A tap while the turret
                    // still loads is refused, and a slow frame can miss a short click: tap again until it swaps.
                    swaps++;
                    // Six tries of up to 3 seconds each. On the last one the filter no longer
                    // matches, and the exception reaches the outer catch and ends the run. The
                    // expected count stays at swaps through the retries, since they are all after
                    // the same swap.
                    for (int attempt = 0; ; attempt++)
                    {
                        ui.PressReported("BubbleHud", "Swap", 20);
                        try { ui.Expect("Turret: the loaded bubbles swapped", 3, swaps); break; }
                        catch (InvalidOperationException) when (attempt < 5) { }
                    }
                    ui.ShootUp();
                }
                ui.Key("Escape");
                // Without the dialog after 3 seconds, the click goes to the pause button, given as
                // a fraction of a 1080x1920 layout.
                try { ui.WaitLog("[ui] BubblePausePanel opened", 3); }
                catch (InvalidOperationException) { ui.ClickAt(78f / 1080f, 105f / 1920f); }
                // Still no pause dialog means the level may already be over: random shot colours
                // can clear it, and a won level cannot be paused. The log must then show the win,
                // and won selects which end line is read below.
                try { ui.WaitLog("[ui] BubblePausePanel opened", 3); }
                catch (InvalidOperationException)
                {
                    ui.Expect("Level 1 won", 30);
                    won = true;
                    return;
                }
                // Leaving after shots goes through the quit warning, and its Ok ends the level as
                // a loss.
                ui.PressUntil("BubblePausePanel", "Home", "[dialog] BubblePausePanel Home", 20, 1);
                ui.PressUntil("QuitGamePanel", "Ok", "[dialog] QuitGamePanel Ok", 20, 1);
                ui.Expect("[ui] LosePanel opened", 20);
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });

        string why = steps + "\n" + r.Describe();
        Assert.True(fired == kShots && swaps == kShots, $"{fired} shots, {swaps} swaps\n{why}");
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        // At least, not exactly, because a retry can tap again after a swap that was logged late.
        Assert.True(r.LogLines("Turret: the loaded bubbles swapped").Length >= kShots, why);
        // The taps on the swap button are no shots: the level counts exactly the shots sent.
        var end = Array.Find(r.LogLines(won ? "Level 1 won" : "Level 1 lost"), l => l.Contains(" shots", StringComparison.Ordinal));
        Assert.True(end != null, "level 1 did not end\n" + why);
        var m = Regex.Match(end, @"(\d+) shots");
        // One to three passes. Three shots with three swap taps counted as well would read 6 and
        // fail.
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) is >= 1 and <= kShots, end);
    }

    /// <summary>
    /// Groups 1 and 2 are the window size; groups 3 to 7 are the boxes, in the order AssertLayout
    /// reads them.
    /// </summary>
    static readonly Regex kLayout = new(@"\[layout\] (\d+)x(\d+) topbar=(\S+) rail=(\S+) turret=(\S+) boosters=(\S+) swap=(\S+)");

    /// <summary>
    /// Expects "x,y,w,h" with a point as decimal sign, whatever the machine's culture. The y is the
    /// lower edge, so y + h is the top.
    /// </summary>
    static (float x, float y, float w, float h) Box(string s)
    {
        var p = s.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return (p[0], p[1], p[2], p[3]);
    }

    static void AssertLayout(string line, int width, int height)
    {
        var m = kLayout.Match(line);
        Assert.True(m.Success, line);
        Assert.Equal(width, int.Parse(m.Groups[1].Value));
        Assert.Equal(height, int.Parse(m.Groups[2].Value));
        var top = Box(m.Groups[3].Value); var rail = Box(m.Groups[4].Value); var turret = Box(m.Groups[5].Value);
        var boosters = Box(m.Groups[6].Value); var swap = Box(m.Groups[7].Value);
        // One pixel of slack for rounding: in a window 540 wide, a right edge at 541 passes and
        // one at 542 fails.
        foreach (var (b, what) in new[] { (top, "top bar"), (rail, "rail"), (turret, "turret"), (boosters, "booster bar"), (swap, "swap button") })
            Assert.True(b.w > 0 && b.x >= -1 && b.y >= -1 && b.x + b.w <= width + 1 && b.y + b.h <= height + 1, $"the {what} leaves the window: {line}");
        // y grows upwards: top bar over the rail, the rail over the turret, the turret over the booster bar.
        Assert.True(rail.y + rail.h <= top.y + 1, "the rail runs behind the top bar: " + line);
        // Strict and without slack: the turret's top edge must lie below the rail's lower edge.
        Assert.True(turret.y + turret.h < rail.y, "the turret reaches the board: " + line);
        Assert.True(turret.y >= boosters.y + boosters.h, "the turret overlaps the booster bar: " + line);
    }

    [XdotoolFact]
    public void A_resized_window_lays_the_level_out_again()
    {
        var steps = new System.Text.StringBuilder();
        // A landscape, a tall narrow and a squarer portrait window. None equals the starting
        // 540x960, so a layout line with one of these sizes comes from a resize.
        var sizes = new[] { (1280, 720), (540, 1200), (768, 1024) };
        var r = GameProcess.Run(new[] { "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 120, whileRunning: (g, p) =>
        {
            try
            {
                if (!g.WaitForLog(p, "Load Level Completed", 60)) return;
                Thread.Sleep(1500);
                var ui = new WindowDriver(g, p, steps);
                foreach (var (w, h) in sizes)
                {
                    ui.Resize(w, h);
                    // Waits for this size's layout before the next resize, so that each size gets
                    // its own line in the log.
                    ui.Expect($"[layout] {w}x{h}", 15);
                }
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        string why = steps + "\n" + r.Describe();
        Assert.True(r.exitCode == 0, why);
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        foreach (var (w, h) in sizes)
        {
            var lines = r.LogLines($"[layout] {w}x{h}");
            Assert.True(lines.Length > 0, $"no layout for {w}x{h}\n{why}");
            // A size may be logged more than once, so the last line is checked, being the layout
            // the window settled on.
            AssertLayout(lines[^1], w, h);
        }
    }
}
