using System.Diagnostics;
using System.Globalization;

namespace Tolva.WindowTests;

/// <summary>What the running game costs the machine while nothing happens, and that it always ends when asked.</summary>
[Collection("Window")]
public sealed class FootprintTests
{
    /// <summary>CPU time of a process in seconds (user plus system) from /proc.</summary>
    static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    // At rest (level 1 waiting for a shot, the map's home page) the game uses about 1% of a core: frames slow to 15 a
    // second once the screen stands still. At 60 a second it was about 3%; polling the clock between frames, as
    // MonoGame's own pacing does, costs about 13%. The bound sits well clear of the noise of a busy machine; the slow
    // frames counted in the quit line show the rest itself.
    const double kIdleCpuBound = 0.08;

    [WindowTheory]
    [InlineData("level")]
    [InlineData("map")]
    public void At_rest_the_game_sleeps_between_frames_and_slows_them(string where)
    {
        double share = -1;
        var dir = GameProcess.NewDataDir();
        if (where == "map")
        {
            // Level 1 won: the game opens at the map. Its home page's shows are off (the harness's default).
            File.WriteAllText(Path.Combine(dir, "LD_Main"),
                "{\"m_version\":1,\"m_levelStatus\":[{\"levelIndex\":0,\"unlock\":1,\"rate\":3,\"score\":100,\"winCount\":1,\"loseCount\":0,\"playCount\":1}," +
                "{\"levelIndex\":1,\"unlock\":1,\"rate\":0,\"score\":0,\"winCount\":0,\"loseCount\":0,\"playCount\":0}]}");
        }
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1" };
        var r = GameProcess.Run(new[] { "--size", "540x960" }, timeoutSeconds: 90, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            try
            {
                if (where == "level")
                {
                    if (!g.WaitForLog(p, "First level drawn at", 40)) return;
                    // A new player's first lesson animates until it is answered; the idle level comes after it.
                    new WindowDriver(g, p, new System.Text.StringBuilder()).WaitAimReady(1, 40);
                    Thread.Sleep(2000);
                }
                else
                {
                    if (!g.WaitForLog(p, "First frame drawn at", 40)) return;
                    Thread.Sleep(7000); // the play button's rays come to rest 5 s after the last input
                }
                double c0 = CpuSeconds(p.Id);
                var sw = Stopwatch.StartNew();
                Thread.Sleep(10_000);
                share = (CpuSeconds(p.Id) - c0) / sw.Elapsed.TotalSeconds;
            }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        Assert.True(share >= 0, $"the {where} was not shown\n" + r.Describe());
        Assert.True(share < kIdleCpuBound, $"at rest ({where}) the game used {share:P1} of a core (bound {kIdleCpuBound:P0})\n{r.Describe()}");
        Assert.True(r.exitCode == 0, r.Describe());
        // Ten seconds at rest: most of their frames came at the slow rate.
        var quit = r.LogLines("Quitting after ").Single();
        var slow = System.Text.RegularExpressions.Regex.Match(quit, @"(\d+) came later than a period apart");
        Assert.True(slow.Success && int.Parse(slow.Groups[1].Value, CultureInfo.InvariantCulture) >= 100, quit);
    }

    /// <summary>
    /// Many starts, each ended at a different moment (by --frames or by a termination signal, during start-up, while
    /// the scenes are cached or in the level), four at a time: every one must exit, with code 0. A window torn down
    /// with drawing in flight once hung the exit about once in 75 runs.
    /// </summary>
    [WindowFact]
    public void Every_start_ends_when_asked()
    {
        const int runs = 48, parallel = 4;
        var rng = new Random(12345);
        var plans = Enumerable.Range(0, runs).Select(i => (bySignal: i % 2 == 1, frames: 5 + rng.Next(240), delayMs: rng.Next(3000))).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(plans, new ParallelOptions { MaxDegreeOfParallelism = parallel }, plan =>
        {
            GameProcess r;
            if (plan.bySignal)
            {
                r = GameProcess.Run(new[] { "--size", "270x480" }, timeoutSeconds: 40, whileRunning: (g, p) =>
                {
                    // "Boot took" comes after the window took over the signal; the delay then falls anywhere from the
                    // scenes' loading to the level.
                    if (!g.WaitForLog(p, "Boot took", 30)) return;
                    Thread.Sleep(plan.delayMs);
                    if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm);
                });
            }
            else r = GameProcess.Run(new[] { "--size", "270x480", "--frames", plan.frames.ToString(CultureInfo.InvariantCulture) }, timeoutSeconds: 40);
            string what = plan.bySignal ? $"signal after {plan.delayMs} ms" : $"--frames {plan.frames}";
            if (r.timedOut) failures.Add($"{what}: did not exit\n{r.Describe()}");
            else if (r.exitCode != 0) failures.Add($"{what}: exit code {r.exitCode}\n{r.Describe()}");
            else
            {
                try { Directory.Delete(r.dataDir, true); } catch (IOException) { }
            }
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} of {runs} runs failed:\n" + string.Join("\n\n", failures.Take(3)));
    }

    /// <summary>
    /// The render scale of the desktop configuration still draws at that scale (into the target stretched onto the
    /// window); without it frames go straight to the back buffer. Either way the screenshot shows the level.
    /// </summary>
    [WindowTheory]
    [InlineData(null, 540, 960)]
    [InlineData(0.5f, 270, 480)]
    [InlineData(1.5f, 810, 1440)]
    public void The_render_scale_sets_the_drawn_size(float? scale, int width, int height)
    {
        var dir = GameProcess.NewDataDir();
        if (scale != null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "Config"));
            File.WriteAllText(Path.Combine(dir, "Config", "config.json"),
                $"{{\"autoResolution\":true,\"renderScale\":{scale.Value.ToString(CultureInfo.InvariantCulture)},\"useRenderScale\":true}}");
        }
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(new[] { "--size", "540x960", "--frames", "150", "--screenshot", shot }, dataDir: dir);
        Assert.True(r.exitCode == 0, r.Describe());
        var png = Png.Load(shot);
        Assert.Equal((width, height), (png.width, png.height));
        Assert.True(png.DistinctColours() >= 8, "the frame looks blank\n" + r.Describe());
    }
}
