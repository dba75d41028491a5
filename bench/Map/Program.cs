using System.Collections;
using System.Numerics;
using System.Text.Json;
using Tolva;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Engine.MonoGame;
using Tolva.LevelMapNS;
using Stopwatch = System.Diagnostics.Stopwatch;

// dotnet run -c Release --project bench/Map -- [rounds]
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Map -- --window [rounds]
// --star-flight: the won levels' stars fly into the star chest (the show holds taps until they land)
// The real boot with a player past level 3, on one-shot levels: each round wins a level from the map's road, and
// times the win dialog's Next to the next level's start dialog answering taps (the map shown, its show sequence
// done, the dialog open); then swipes and flicks the pager across its pages with the injected pointer and reports
// the frame times (p95) and the bytes allocated per frame. Headless (540x960, drawing on) or in a 540x960 window
// with the 60 Hz pacing off (each frame's interval is its whole cost).
// The home page's spotlights and pop-ups wait for a person's tap: off, as in the window tests.
Environment.SetEnvironmentVariable("TOLVA_HOME_SHOWS", "0");
bool window = args.Contains("--window");
MapBench.s_withFlight = args.Contains("--star-flight");
// A quarter of the pixels: whether the window's frame is bound by filling them.
bool half = args.Contains("--half");
int rounds = args.Where(a => !a.StartsWith("--")).Select(int.Parse).DefaultIfEmpty(5).First();
var dataDir = Path.Combine(Path.GetTempPath(), "tolva-map-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(dataDir);
MapBench.WriteProgress(dataDir, 3);
AppPaths.DataRoot = dataDir;
Debug.WriteToConsole = false;
MapBench bench = null;
try
{
    if (!window)
    {
        Runtime.Reset();
        Debug.OpenLogFile(Path.Combine(dataDir, "Logs", "Player.log"));
        var host = new HeadlessHost(540, 960, render: true);
        GameBoot.Boot();
        bench = MapBench.Start(rounds);
        if (!host.RunUntil(() => bench.m_done, 60 * 60 * 10)) Console.WriteLine("did not finish: " + bench.m_stage);
        bench.Print("headless 540x960, drawing on");
    }
    else
    {
        Debug.OpenLogFile(Path.Combine(dataDir, "Logs", "Player.log"));
        var options = new HostOptions
        {
            windowWidth = half ? 270 : 540,
            windowHeight = half ? 480 : 960,
            // The script quits when it is done.
            frames = int.MaxValue,
            onReady = () =>
            {
                GameBoot.Boot();
                bench = MapBench.Start(rounds);
            },
        };
        using (var host = new MonoGameHost(options))
        {
            MapBench.s_host = host;
            host.PaceFrames = false;
            host.Run();
        }
        if (bench != null && !bench.m_done) Console.WriteLine("did not finish: " + bench.m_stage);
        bench?.Print(half ? "window 270x480, pacing off" : "window 540x960, pacing off");
    }
}
finally
{
    Debug.CloseLogFile();
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
return bench != null && bench.m_done ? 0 : 1;

sealed class MapBench : Behaviour
{
    public static bool s_withFlight;

    /// <summary>The window's host: frames it skipped as unchanged are left out of the frame times.</summary>
    public static MonoGameHost s_host;
    int m_lastSkipped;
    public bool m_done;
    public string m_stage = "boot";
    int m_rounds;
    readonly List<double> m_nextToMap = new();
    readonly List<double> m_nextToShown = new();
    double m_shownMs, m_shownGameMs;
    // The runtime's clock: the wall clock in a window, 1/60 s a frame headless (what a player at 60 Hz would wait).
    readonly List<double> m_nextToShownGame = new(), m_nextToMapGame = new();
    readonly List<double> m_frameMs = new();
    readonly List<long> m_frameBytes = new();
    bool m_timing;
    int m_pageChangeFrame = -10;
    readonly List<long> m_pageChangeBytes = new();
    static readonly float[] s_directions = { -1f, -1f, 1f, 1f, 1f, 1f, -1f, -1f };
    long m_last, m_lastBytes;

    public static void WriteProgress(string dir, int won)
    {
        var levels = Enumerable.Range(0, won + 1).Select(i => new Dictionary<string, int>
        {
            ["levelIndex"] = i, ["unlock"] = 1, ["rate"] = i < won ? 3 : 0, ["score"] = i < won ? 30 : 0,
            ["winCount"] = i < won ? 1 : 0, ["loseCount"] = 0, ["playCount"] = i < won ? 1 : 0,
        });
        File.WriteAllText(Path.Combine(dir, "LD_Main"), JsonSerializer.Serialize(new Dictionary<string, object> { ["m_levelStatus"] = levels, ["m_version"] = 1, ["levelName"] = "Main" }));
    }

    public static MapBench Start(int rounds)
    {
        var go = new GameObject("MapBench");
        GameObject.DontDestroyOnLoad(go);
        var b = go.AddComponent<MapBench>();
        b.m_rounds = rounds;
        b.StartCoroutine(b.Guarded(b.Script()));
        return b;
    }

    static LevelMap Map => LevelSceneManager.s_levelMap;

    static bool MapReady() =>
        Map && LevelSceneManager.s_sceneIsStarted && !BubbleSceneManager.s_sceneIsStarted && Map.m_context.showCompleted && !Map.m_isBusy;

    static BubbleDef Def(int x, int y) => new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = 1 };

    // Every level: two roof bubbles with a gap that one shot straight up fills.
    static void OneShotLevels()
    {
        var lm = LevelManager.Instance;
        for (int i = 0; i < lm.GetLevelCount(0); i++)
            lm.GetMainLevel(i).levelDef = new BubbleLevelDef
            {
                bubbles = new[] { Def(-1, 0), Def(1, 0) }, ballCount = 3, shootQueue = new byte[] { 1, 1, 1 },
                bubbleColors = new byte[] { 1, 2 }, scores = new[] { 10, 20, 30 },
            };
    }

    static T Open<T>() where T : UIPanel
    {
        for (var n = UIPanel.s_activePanelList.Last; n != null; n = n.Previous)
            if (n.Value is T t && t && t.m_state == UIPanel.State.Opened) return t;
        return null;
    }

    // Deadlines are on the wall clock: with the window's pacing off every frame advances the runtime's clock by 1/60 s,
    // so a wait on a worker (a level's loading) spans many runtime seconds in a few wall seconds.
    IEnumerator Until(Func<bool> done, string stage, float seconds = 60f)
    {
        m_stage = stage;
        long start = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > seconds) throw new InvalidOperationException("stuck at " + stage);
            yield return null;
        }
    }

    /// <summary>
    /// Runs the script (and the routines it yields) step by step: a failure anywhere ends the run with the stage it
    /// stopped at, instead of leaving the window open with nothing left to drive it.
    /// </summary>
    IEnumerator Guarded(IEnumerator script)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(script);
        while (stack.Count > 0)
        {
            bool more;
            try { more = stack.Peek().MoveNext(); }
            catch (Exception e)
            {
                Console.WriteLine("failed at " + m_stage + ": " + e.Message);
                m_timing = false;
                Runtime.Current.RequestQuit();
                yield break;
            }
            if (!more) { stack.Pop(); continue; }
            if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
            else yield return stack.Peek().Current;
        }
    }

    IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    IEnumerator Script()
    {
        yield return Until(() => LevelManager.Instance && LevelManager.Instance.m_isLevelLoaded, "catalogue", 60);
        OneShotLevels();
        // The one-shot levels replace the catalogue's: their lessons (which wait for taps) were seen long ago.
        for (var item = GameItemName.Name.Bomb; item <= GameItemName.Name.FireElf; item++) StartupTutorialMarks.MarkShown(TutorialManager.BoosterKey(item));
        for (int n = 1; n <= LevelManager.Instance.GetLevelCount(0); n++) StartupTutorialMarks.MarkShown(TutorialManager.BubbleKey(n));
        // A player past level 3 has seen the booster bar's lesson that the start dialog gives from the fifth level.
        GameStorage.GetData().preWarBoosterBarIsUnlock = true;
        // A full star chest takes no stars, so the show has no star flight (which holds taps until it lands) unless asked.
        if (!s_withFlight) GameStorage.GetData().starsInChest = StarChestSystem.kStarFullNumber;
        yield return Until(MapReady, "first map show", 60);
        Map.PlayLevel(Map.MainPage.m_nextLevel);
        for (int round = 0; round <= m_rounds; round++)
        {
            // The dialog takes answers once its opening sequence has run.
            yield return Until(() => Open<LevelStartPanel>() != null && !Open<LevelStartPanel>().m_isBusy, "start dialog");
            Open<LevelStartPanel>().OnPlayClick();
            yield return Until(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy() && BubbleSceneManager.s_sceneIsStarted, "level start");
            yield return Frames(20);
            var game = BubbleGame.Instance;
            var start = game.m_turret.GetSlotPosition(0);
            var at = new Vector2(start.X, start.Y + 5f);
            game.m_aimInput.PointerDown(at, 0);
            yield return Frames(3);
            game.m_aimInput.PointerUp(at);
            yield return Until(() => Open<WinPanel>() != null, "win dialog");
            yield return Frames(30);
            long t0 = Stopwatch.GetTimestamp();
            double r0 = Runtime.Current.RealTimeSinceStartup;
            Open<WinPanel>().m_completionCode = WinPanel.CompletionCode.Next;
            // The map answers taps once its show sequence has ended (it then unlocks, waits and opens the dialog).
            m_shownMs = -1;
            while (!(LevelSceneManager.s_sceneIsStarted && Map.m_context.showCompleted))
            {
                if (Stopwatch.GetElapsedTime(t0).TotalSeconds > 30) throw new InvalidOperationException("the map did not show");
                yield return null;
            }
            m_shownMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            m_shownGameMs = (Runtime.Current.RealTimeSinceStartup - r0) * 1000;
            // Next past level 2 goes by the map, which opens the next level's start dialog once its show is done.
            yield return Until(() => Open<LevelStartPanel>() != null && LevelSceneManager.s_sceneIsStarted, "next to the map");
            if (round > 0)
            {
                m_nextToMap.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                m_nextToShown.Add(m_shownMs);
                m_nextToShownGame.Add(m_shownGameMs);
                m_nextToMapGame.Add((Runtime.Current.RealTimeSinceStartup - r0) * 1000);
            }
        }
        yield return Until(() => !Open<LevelStartPanel>().m_isBusy, "start dialog answers");
        Open<LevelStartPanel>().OnCloseClick();
        yield return Until(MapReady, "map after the close");
        yield return Frames(30);
        // Swipes and flicks across the pages, then back, with the pointer.
        var pager = (RectTransform)Map.m_pageViewManager.m_pageScroll.transform;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        Map.m_pageViewManager.m_onPageChangedEvent += _ => m_pageChangeFrame = Time.frameCount;
        Func<bool> settled = () => !Map.m_pageViewManager.m_pageScroll.IsSnapping() && !Map.IsPagerScrolling() && !Map.m_bottomBarManager.m_isFocusing;
        for (int round = 0; round <= m_rounds; round++)
        {
            m_timing = round > 0;
            for (int k = 0; k < s_directions.Length; k++)
            {
                // A flick (fast, short) and a slow swipe past half a page, in turn.
                bool flick = (k & 1) == 0;
                int steps = flick ? 5 : 40;
                float dx = s_directions[k] * (flick ? 120f : 320f);
                Input.InjectPointer(centre, true);
                yield return null;
                for (int i = 1; i <= steps; i++)
                {
                    Input.InjectPointer(centre + new Vector2(dx * i / steps, 0), true);
                    yield return null;
                }
                Input.InjectPointer(centre + new Vector2(dx, 0), false);
                yield return null;
                Input.ReleasePointer();
                while (!settled()) yield return null;
                for (int i = 0; i < 10; i++) yield return null;
            }
        }
        m_timing = false;
        m_done = true;
        m_stage = "done";
        Runtime.Current.RequestQuit();
    }

    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();

        int skipped = s_host != null ? s_host.SkippedFrames : 0;
        bool drawn = skipped == m_lastSkipped;
        m_lastSkipped = skipped;
        if (m_timing && m_last != 0 && drawn)
        {
            m_frameMs.Add(Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds);
            // The interval ending now is the last frame's: a frame that started a page's focus animation is counted apart.
            if (Time.frameCount - 1 <= m_pageChangeFrame + 3) m_pageChangeBytes.Add(bytes - m_lastBytes);
            else m_frameBytes.Add(bytes - m_lastBytes);
        }
        m_last = now;
        m_lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    static double P(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s[Math.Min(s.Count - 1, (int)(q * s.Count))];
    }

    public void Print(string what)
    {
        Console.WriteLine($"{what}: {m_nextToMap.Count} rounds timed after a warm-up");
        Console.WriteLine($"win dialog's Next to the map shown with its show sequence ended: median {P(m_nextToShown, 0.5):F0} ms wall, {P(m_nextToShownGame, 0.5):F0} ms runtime clock (max {m_nextToShownGame.DefaultIfEmpty().Max():F0})");
        Console.WriteLine($"win dialog's Next to the next level's start dialog open (after the level-up's 0.5 s and the last dialog's 0.35 s): median {P(m_nextToMap, 0.5):F0} ms wall, {P(m_nextToMapGame, 0.5):F0} ms runtime clock (max {m_nextToMapGame.DefaultIfEmpty().Max():F0})");
        var bytes = m_frameBytes.Select(b => (double)b).ToList();
        int allocating = m_frameBytes.Count(b => b > 0);
        Console.WriteLine($"pager swipes and flicks: {m_frameMs.Count} drawn frames, median {P(m_frameMs, 0.5):F2} ms, p95 {P(m_frameMs, 0.95):F2} ms, max {m_frameMs.DefaultIfEmpty().Max():F2} ms; " +
            $"bytes per frame: median {P(bytes, 0.5):F0}, p95 {P(bytes, 0.95):F0}, max {m_frameBytes.DefaultIfEmpty().Max()}, frames allocating {allocating} of {m_frameBytes.Count}; " +
            $"the frames of a page change's bar animation ({m_pageChangeBytes.Count}): {m_pageChangeBytes.Sum()} B in all");
    }
}
