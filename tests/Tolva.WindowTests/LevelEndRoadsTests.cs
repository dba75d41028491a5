using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// The roads out of a level, played in the real window with the pointer: level 1 won and continued to level 2 in
/// place; level 2 lost, revived for coins, lost again and retried. The game runs on a catalogue of two small levels
/// whose outcomes do not depend on aim, and reports where its dialogs' buttons are (TOLVA_UI_LOG=1).
/// </summary>
[Collection("Window")]
public sealed class LevelEndRoadsTests
{
    [XdotoolFact]
    public void Win_next_level_in_place_then_lose_revive_for_coins_lose_again_and_retry()
    {
        var dir = GameProcess.NewDataDir();
        var content = MakeContent(dir);
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CONTENT"] = content };
        var steps = new StringBuilder();
        var r = GameProcess.Run(new[] { "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 240, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new Driver(g, p, steps);
            try
            {
                ui.Expect("Start Level 1", 60);
                ui.WaitLog("Load Level Completed", 30);
                Thread.Sleep(1500);
                ui.ShootUp();
                ui.Press("WinPanel", "Next", 40);
                ui.Expect("[dialog] WinPanel Next", 10);
                ui.Expect("Start Level 2", 20);
                ui.WaitLog("Load Level Completed", 30, 2);
                Thread.Sleep(1500);
                ui.ShootUp();
                ui.Press("RevivePanel", "Coin", 30);
                ui.Expect("[dialog] RevivePanel Continue", 10);
                // Five bubbles come back; shoot them all.
                Thread.Sleep(4500);
                for (int i = 0; i < 5; i++) ui.ShootUp();
                ui.Press("RevivePanel", "Close", 40, 2);
                ui.Expect("[dialog] RevivePanel Close", 10);
                ui.Press("LosePanel", "Play", 30);
                ui.Expect("[dialog] LosePanel Play", 10);
                ui.Expect("Start Level 2", 20, 2);
                Thread.Sleep(1000);
            }
            catch (Exception e) { steps.AppendLine("driver stopped: " + e.Message); }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });

        string why = steps + "\n" + r.Describe();
        Assert.Empty(r.LogLines("[exception]"));
        Assert.Contains("[dialog] WinPanel Next", r.Log);
        Assert.Contains("[dialog] RevivePanel Continue", r.Log);
        Assert.Contains("[dialog] LosePanel Play", r.Log);
        Assert.True(Regex.Matches(r.Log, "Start Level 2").Count >= 2, "level 2 was not retried\n" + why);

        // Saved progress: level 1 won once, level 2 lost once (the revived loss does not count).
        var progress = File.ReadAllText(Path.Combine(dir, "LD_Main")).Replace(" ", "");
        Assert.Matches("\"levelIndex\":0,[^}]*\"winCount\":1", progress);
        Assert.Matches("\"levelIndex\":1,[^}]*\"loseCount\":1", progress);

        // Coins: the start balance plus the first-win coins, less the revive price; one life gone.
        var coins = Regex.Matches(r.Log, @"\[analytics\] LevelFail .*Coin=(\d+) Lives=(\d+)");
        Assert.True(coins.Count >= 1, "no level-end record with coins\n" + why);
        int coinsAfter = int.Parse(coins[^1].Groups[1].Value, CultureInfo.InvariantCulture);
        int livesAfter = int.Parse(coins[^1].Groups[2].Value, CultureInfo.InvariantCulture);
        var win = Regex.Match(r.Log, @"\[analytics\] LevelWin .*Coin=(\d+)");
        Assert.True(win.Success, "no win record\n" + why);
        int coinsAfterWin = int.Parse(win.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(coinsAfterWin > 500, $"no first-win coins: {coinsAfterWin}\n{why}");
        Assert.True(coinsAfter < coinsAfterWin, $"the revive cost nothing: {coinsAfterWin} -> {coinsAfter}\n{why}");
        Assert.Equal(4, livesAfter);
    }

    /// <summary>The shipped content with a catalogue of two levels: a one-shot win and a board no five shots can clear.</summary>
    static string MakeContent(string dataDir)
    {
        var src = Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath), "content");
        var dst = Path.Combine(dataDir, "content");
        foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dst, Path.GetRelativePath(src, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(f, to, true);
        }
        var bundle = Path.Combine(dst, "StreamingAssets", "Platform", "levels_assets_all.bundle");
        File.Delete(bundle);
        using var zip = ZipFile.Open(bundle, ZipArchiveMode.Create);
        void Entry(string name, string text)
        {
            using var w = new StreamWriter(zip.CreateEntry(name).Open());
            w.Write(text);
        }
        Entry("bundle-info.json", "{\"guid\":\"roads\",\"packDate\":\"test\",\"groups\":[{\"name\":\"Main\",\"levels\":[\"l1.json\",\"l2.json\"]}]}");
        // Two roof bubbles with a gap: a shot straight up of the same colour fills it and clears the board.
        Entry("l1.json", Level(new[] { (-1, 0, 1), (1, 0, 1) }, 3, "1,1,1"));
        // Two full rows of alternating colours: nothing five shots can clear.
        var cells = new List<(int, int, int)>();
        for (int x = -5; x <= 5; x++)
        {
            cells.Add((x, 1, 2 + (x + 5) % 3));
            cells.Add((x, 0, 5 + (x + 5) % 2));
        }
        Entry("l2.json", Level(cells.ToArray(), 1, "5"));
        return dst;
    }

    static string Level((int x, int y, int color)[] cells, int shots, string queue)
    {
        var b = new StringBuilder();
        foreach (var (x, y, c) in cells)
        {
            if (b.Length > 0) b.Append(',');
            b.Append(CultureInfo.InvariantCulture, $"{{\"pos\":{{\"x\":{x},\"y\":{y}}},\"prefabType\":1,\"color\":{c}}}");
        }
        return $"{{\"levelType\":0,\"levelDef\":{{\"bubbles\":[{b}],\"ballCount\":{shots},\"scores\":[10,20,30],\"shootQueue\":[{queue}],\"bubbleColors\":[1,2,3,4,5,6]}}}}";
    }

    /// <summary>Reads the game's log and presses what it reports, through xdotool.</summary>
    sealed class Driver
    {
        readonly GameProcess m_game;
        readonly Process m_process;
        readonly StringBuilder m_steps;
        readonly string m_window;
        readonly int m_width, m_height;

        public Driver(GameProcess game, Process process, StringBuilder steps)
        {
            m_game = game;
            m_process = process;
            m_steps = steps;
            var end = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < end && !process.HasExited)
            {
                var found = Xdotool("search", "--onlyvisible", "--name", "Tolva").Trim();
                if (found.Length > 0)
                {
                    m_window = found.Split('\n')[^1];
                    var geometry = Xdotool("getwindowgeometry", "--shell", m_window);
                    m_width = ShellValue(geometry, "WIDTH");
                    m_height = ShellValue(geometry, "HEIGHT");
                    if (m_width > 0) break;
                }
                Thread.Sleep(200);
            }
            m_steps.AppendLine($"window {m_window} {m_width}x{m_height}");
        }

        int Count(string marker) => Regex.Matches(m_game.Log, Regex.Escape(marker)).Count;

        public void WaitLog(string marker, int seconds, int occurrence = 1)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < end && !m_process.HasExited)
            {
                try { if (Count(marker) >= occurrence) return; } catch (IOException) { }
                Thread.Sleep(100);
            }
            throw new InvalidOperationException($"no '{marker}' (#{occurrence}) within {seconds} s");
        }

        public void Expect(string marker, int seconds, int occurrence = 1)
        {
            WaitLog(marker, seconds, occurrence);
            m_steps.AppendLine("saw " + marker);
        }

        /// <summary>Waits for the dialog's button report (the given opening of that dialog) and clicks the button.</summary>
        public void Press(string panel, string buttonContains, int seconds, int opening = 1)
        {
            string opened = $"[ui] {panel} opened";
            var end = DateTime.UtcNow.AddSeconds(seconds);
            Match hit = null;
            while (DateTime.UtcNow < end && !m_process.HasExited && hit == null)
            {
                string log;
                try { log = m_game.Log; } catch (IOException) { Thread.Sleep(100); continue; }
                int at = -1;
                for (int i = 0; i < opening; i++)
                {
                    at = log.IndexOf(opened, at + 1, StringComparison.Ordinal);
                    if (at < 0) break;
                }
                if (at >= 0)
                {
                    int next = log.IndexOf(opened, at + 1, StringComparison.Ordinal);
                    var block = next < 0 ? log[at..] : log[at..next];
                    foreach (Match m in Regex.Matches(block, Regex.Escape($"[ui] {panel} button ") + @"(\S+) at ([\d.]+),([\d.]+)"))
                        if (m.Groups[1].Value.Contains(buttonContains, StringComparison.OrdinalIgnoreCase)) { hit = m; break; }
                }
                if (hit == null) Thread.Sleep(150);
            }
            if (hit == null) throw new InvalidOperationException($"{panel} never offered a '{buttonContains}' button (opening {opening})");
            float fx = float.Parse(hit.Groups[2].Value, CultureInfo.InvariantCulture), fy = float.Parse(hit.Groups[3].Value, CultureInfo.InvariantCulture);
            Thread.Sleep(300);
            Click((int)(fx * m_width), (int)(fy * m_height));
            m_steps.AppendLine($"pressed {panel}/{hit.Groups[1].Value} at {fx:F3},{fy:F3}");
        }

        void Click(int x, int y)
        {
            Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
            Xdotool("mousedown", "1");
            Thread.Sleep(120);
            Xdotool("mouseup", "1");
        }

        /// <summary>A shot straight up from just above the turret; waits for it to resolve.</summary>
        public void ShootUp()
        {
            int x = m_width / 2, y = (int)(m_height * 0.55f);
            Xdotool("mousemove", "--window", m_window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
            Xdotool("mousedown", "1");
            Thread.Sleep(250);
            Xdotool("mousemove_relative", "--", "1", "-2");
            Thread.Sleep(150);
            Xdotool("mouseup", "1");
            m_steps.AppendLine("shot");
            Thread.Sleep(2200);
        }
    }

    static int ShellValue(string shell, string key)
    {
        var m = Regex.Match(shell, "^" + key + @"=(\d+)", RegexOptions.Multiline);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
