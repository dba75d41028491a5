using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

namespace Tolva.Bench.Session;

/// <summary>
/// Frame times in a real window: the executable's window host and boot, with the 60 Hz pacing off so each frame
/// starts as soon as the last one ended and the interval between frames is its full cost (update, draw, present).
/// </summary>
public static class WindowTiming
{
    sealed class Recorder : Behaviour
    {
        public double[] m_ms;
        public int m_count;
        public int m_skip;
        public Func<bool> m_ready;
        public MonoGameHost m_host;
        public int m_profileAt;
        PixelProfile m_profile;
        /// <summary>Per timed frame: whether the host drew it or skipped it as unchanged.</summary>
        public bool[] m_drawn;
        long m_last;
        int m_lastSkipped;

        // The interval ending now covers the previous frame, so its skip count is read here too.
        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            int skipped = m_host.SkippedFrames;
            if (m_last != 0 && m_ready() && m_skip-- <= 0 && m_count < m_ms.Length)
            {
                m_drawn[m_count] = skipped == m_lastSkipped;
                m_ms[m_count++] = Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds;
                if (m_profileAt > 0 && (m_count == m_profileAt || m_count == m_profileAt + 1))
                {
                    // Where the pixels of a frame go, by texture, and what of it the next frame draws again
                    // (TOLVA_TIMING_PIXELS=frame).
                    var profile = new PixelProfile(m_host.Graphics, Screen.width, Screen.height);
                    new RenderPipeline().Render(profile);
                    if (m_profile == null) profile.Print(Console.Out);
                    else profile.PrintCommonStart(m_profile, Console.Out);
                    m_profile = profile;
                }
            }
            m_last = now;
            m_lastSkipped = skipped;
        }
    }

    /// <summary>
    /// <paramref name="what"/> is "game" (a new player's level 1), "wide" (level 1 as a 51-cell-wide level) or a check
    /// scene's name. With <paramref name="paced"/> the host keeps its 60 Hz pacing, shots are aimed for half a second
    /// before they are released, and the process's CPU time over the timed frames is reported as a share of one core.
    /// </summary>
    public static int Run(string what, int frames, string dataDir, bool paced = false, int width = 540, int height = 960)
    {
        AppPaths.DataRoot = dataDir;
        Directory.CreateDirectory(dataDir);
        Debug.WriteToConsole = false;
        Debug.OpenLogFile(Path.Combine(dataDir, "Logs", "Player.log"));
        Recorder rec = null;
        MonoGameHost host = null;
        var options = new HostOptions
        {
            windowWidth = width,
            windowHeight = height,
            frames = frames + 3000,
            // A picture of the timed scene, for a look at what was measured.
            screenshotPath = Environment.GetEnvironmentVariable("TOLVA_TIMING_SCREENSHOT"),
            screenshotFrame = Environment.GetEnvironmentVariable("TOLVA_TIMING_SCREENSHOT") != null ? 400 : 0,
            onReady = () =>
            {
                // Timed runs play no start-up lessons: they wait for a person's touch.
                TutorialManager.s_lessonsOn = false;
                if (what == "game" || what == "wide") GameBoot.Boot();
                else if (!CheckScenes.Boot(what)) throw new ArgumentException("no check scene " + what);
                var go = new GameObject("FrameRecorder");
                GameObject.DontDestroyOnLoad(go);
                rec = go.AddComponent<Recorder>();
                rec.m_ms = new double[frames];
                rec.m_drawn = new bool[frames];
                rec.m_host = host;
                int.TryParse(Environment.GetEnvironmentVariable("TOLVA_TIMING_PIXELS"), out rec.m_profileAt);
                // The level is timed while it is being played, from its start to its end, with shots fed through the
                // aim input; a check scene after a settling second.
                if (what == "game" || what == "wide")
                {
                    rec.m_ready = Playing;
                    go.AddComponent<Shooter>().m_holdFrames = paced ? 30 : 3;
                    if (what == "wide") go.AddComponent<WideLevel>();
                }
                else
                {
                    rec.m_ready = () => true;
                    rec.m_skip = 60;
                }
            },
        };
        TimeSpan cpuStart = default, cpuEnd = default;
        long wallStart = 0, wallEnd = 0;
        using (host = new MonoGameHost(options))
        {
            host.PaceFrames = paced;
            host.FramePresented += () =>
            {
                if (rec == null) return;
                if (wallStart == 0 && rec.m_count > 0) { cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime; wallStart = Stopwatch.GetTimestamp(); }
            };
            var quit = new GameObject("Quit").AddComponent<QuitWhenFull>();
            quit.m_done = () => rec != null && (rec.m_count >= frames || (what != "game" && what != "wide" ? false : rec.m_count > 0 && !Playing()));
            GameObject.DontDestroyOnLoad(quit.gameObject);
            quit.m_onQuit = () => { cpuEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime; wallEnd = Stopwatch.GetTimestamp(); };
            host.Run();
        }
        Debug.CloseLogFile();
        if (rec == null || rec.m_count == 0)
        {
            Console.WriteLine($"{what}: no frames timed (see {dataDir}/Logs/Player.log)");
            return 1;
        }
        var all = rec.m_ms[..rec.m_count];
        var drawn = new List<double>();
        for (int i = 0; i < rec.m_count; i++) if (rec.m_drawn[i]) drawn.Add(all[i]);
        Report(what + ", all frames", all);
        Report(what + ", drawn frames", drawn.ToArray());
        if (paced && wallEnd > wallStart && wallStart != 0)
        {
            double wall = Stopwatch.GetElapsedTime(wallStart, wallEnd).TotalSeconds;
            Console.WriteLine($"{what}, CPU while playing: {100 * (cpuEnd - cpuStart).TotalSeconds / wall:F1}% of a core over {wall:F1} s");
        }
        return 0;
    }

    static bool Playing()
    {
        var game = BubbleGame.Instance;
        return game && game.m_gameContext.gameIsStarted && !game.m_gameContext.gameIsCompleted;
    }

    /// <summary>Shoots whenever the turret is ready: pointer down above it, up three frames later, angles in turn.</summary>
    sealed class Shooter : Behaviour
    {
        static readonly float[] s_dx = { -5f, 5f, -2.5f, 2.5f, 0f };
        public int m_holdFrames = 3;
        int m_shot, m_wait, m_held;
        Vector2 m_at;

        protected override void Update()
        {
            var game = BubbleGame.Instance;
            if (!game || !Playing()) return;
            var aim = game.m_aimInput;
            if (m_held > 0)
            {
                // A held aim sweeps a little, so the aim preview changes every frame as under a player's hand.
                m_at.X += (m_held & 8) != 0 ? 0.05f : -0.05f;
                if (--m_held == 0) aim.PointerUp(m_at);
                else aim.PointerDrag(m_at, 0);
                return;
            }
            if (!aim.m_inputEnable || game.IsBusy()) { m_wait = 30; return; }
            if (--m_wait > 0) return;
            var start = game.m_turret.GetSlotPosition(0);
            m_at = new Vector2(start.X + s_dx[m_shot++ % s_dx.Length], start.Y + 5f);
            aim.PointerDown(m_at, 0);
            m_held = m_holdFrames;
        }
    }

    /// <summary>
    /// Turns level 1 into a full 51-cell-wide level of 20 rows: once the game scene is cached (at 11 cells) and
    /// before the first level starts on it, the board width and the level record are swapped.
    /// </summary>
    sealed class WideLevel : Behaviour
    {
        bool m_done;

        protected override void Update()
        {
            if (m_done || !BubbleSceneManager.s_bubbleGame || !LevelManager.Instance || !LevelManager.Instance.m_isLevelLoaded) return;
            m_done = true;
            Board.SetCellNumberInRow(51);
            var bubbles = new List<BubbleDef>();
            int half = 51 / 2;
            for (int y = 0; y > -20; y--)
                for (int x = -half; x <= half - ((-y) & 1); x++)
                    bubbles.Add(new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = (byte)(1 + ((x * 7 + y * 3) & 3)) });
            var item = LevelManager.Instance.GetMainLevel(0);
            item.levelDef = new BubbleLevelDef
            {
                bubbles = bubbles.ToArray(), ballCount = 60, shootQueue = Array.Empty<byte>(),
                bubbleColors = new byte[] { 1, 2, 3, 4 }, scores = new[] { 1000, 5000, 10000 },
            };
        }
    }

    static void Report(string name, double[] ms)
    {
        if (ms.Length == 0) { Console.WriteLine($"{name}: none"); return; }
        Array.Sort(ms);
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        Console.WriteLine($"{name}: {ms.Length} frames, median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {ms[^1]:F3} ms");
    }

    sealed class QuitWhenFull : Behaviour
    {
        public Func<bool> m_done;
        public Action m_onQuit;
        bool m_quit;
        protected override void Update()
        {
            if (m_quit || !m_done()) return;
            m_quit = true;
            m_onQuit?.Invoke();
            Runtime.Current.RequestQuit();
        }
    }
}
