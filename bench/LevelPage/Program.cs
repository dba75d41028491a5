using System.Numerics;
using Tolva;
using Tolva.Engine;
using Tolva.Engine.MonoGame;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;
using Stopwatch = System.Diagnostics.Stopwatch;

// dotnet run -c Release --project bench/LevelPage -- build [rounds]
// dotnet run -c Release --project bench/LevelPage -- scroll [rounds]
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/LevelPage -- window [rounds] [--screenshot FILE]
//   build  - builds the level page for 200 levels, lays it out and focuses it (the first show), headless with
//            drawing on; the art is drawn first and timed apart, and a plain canvas is drawn for a few frames first (as
//            other screens are in the game before the map). Prints the first round and the later ones.
//   window - the page as the middle of three pages of a pager in a 540x960 window with the 60 Hz pacing off (each
//            frame's interval is its whole cost), 131 levels open and their 7 chapters unfolded: long drags of the chapter list down and back with the coasting
//            after each, through the event system with an injected pointer. Prints frame times and bytes
//            allocated per frame of each phase, after a warm-up round.
//   scroll - the same script in a headless 540x960 host drawing into its counting back end: the game's own cost per
//            frame, apart from the GL driver's.
string mode = args.Length > 0 ? args[0] : "build";
int shotAt = Array.IndexOf(args, "--screenshot");
string shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
int rounds = args.Skip(1).Where((a, i) => !a.StartsWith("--") && (shotAt < 0 || i + 1 != shotAt + 1)).Select(int.Parse).DefaultIfEmpty(mode == "build" ? 20 : 3).First();
const int Levels = 200, LastUnlocked = 56, WindowLastUnlocked = 130;

if (mode == "build")
{
    var times = new List<double>();
    // The art is drawn once per process (the game starts it on a worker); timed apart from the build.
    long a0 = Stopwatch.GetTimestamp();
    _ = LevelPageArt.PassButton;
    double artMs = Stopwatch.GetElapsedTime(a0).TotalMilliseconds;
    // In the game other screens have drawn before the map is built: the frame loop and UI drawing are compiled
    // already. A few frames of a plain canvas stand for them here.
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        var warmHost = new HeadlessHost(540, 960, render: true);
        GameBoot.DefineSortingLayers();
        var warmCam = new GameObject("Camera").AddComponent<Camera>();
        var warmCanvas = UIBuild.Canvas(null, "Warm", warmCam);
        UIBuild.Button(warmCanvas.transform, "Button", "Play", new Vector2(0.5f, 0.5f), new Vector2(300, 120), Vector2.Zero, Color.white, out _);
        var scroll = UIBuild.ScrollList(warmCanvas.transform, "List", new Vector2(0.5f, 0.5f), new Vector2(600, 800), Vector2.Zero, out var rows);
        for (int i = 0; i < 5; i++) UIBuild.Label(rows, "Row", "Row " + i, 40, new Vector2(0.5f, 1), new Vector2(500, 80), Vector2.Zero, Color.white);
        warmHost.RunFrames(5);
        // Start-up reads the language tables long before the map is built.
        _ = LanguageManager.GetTr("Level");
    }
    for (int round = 0; round < rounds; round++)
    {
        Runtime.Reset();
        Debug.WriteToConsole = false;
        var host = new HeadlessHost(540, 960, render: true);
        GameBoot.DefineSortingLayers();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        LevelPageChecks.MakeCatalogue(Levels, LastUnlocked);
        var canvas = UIBuild.Canvas(null, "Canvas", cam);
        canvas.UpdateRootLayout();
        long t0 = Stopwatch.GetTimestamp();
        var page = LevelPageBuilder.Build(canvas.transform);
        double built = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        page.Layout();
        page.FocusLevel(new LevelName(0, LastUnlocked));
        double focused = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.Frame();
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        if (round == 0) Console.WriteLine($"first round: built {built:F2} ms, laid out and focused {focused - built:F2} ms, first frame {times[0] - focused:F2} ms");
        if (round == rounds - 1)
            Console.WriteLine($"views made: {page.m_levelView.m_objectUpdater.m_createdViewCount + 2}, chapters in view: {page.m_levelView.m_visibleChapters.Count}, items drawn: {host.pipeline.LastItemCount}");
    }
    var warm = times.Skip(1).OrderBy(x => x).ToArray();
    Console.WriteLine($"level page for {Levels} levels, built, laid out, focused and drawn once, headless 540x960");
    Console.WriteLine($"drawing the art: {artMs:F2} ms; first round (the page's code not yet compiled): {times[0]:F2} ms; later rounds: median {warm[warm.Length / 2]:F2} ms, max {warm[^1]:F2} ms ({warm.Length} rounds)");
    return 0;
}

var phases = new Dictionary<string, List<(double ms, long bytes)>>();
float lowest = 1;
void Record(string phase, double ms, long bytes)
{
    if (!phases.TryGetValue(phase, out var l)) phases[phase] = l = new();
    l.Add((ms, bytes));
}

if (mode == "scroll")
{
    Runtime.Reset();
    Debug.WriteToConsole = false;
    var host = new HeadlessHost(540, 960, render: true);
    var (headlessList, _) = BuildScrollScene(Levels, WindowLastUnlocked);
    host.RunFrames(60);
    var script = Driver.Script(new Vector2(270, 480), 1f);
    for (int round = 0; round < rounds + 1; round++)
        foreach (var step in script)
        {
            Driver.Apply(step);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Record(step.phase, ms, bytes);
            lowest = MathF.Min(lowest, headlessList.verticalNormalizedPosition);
        }
    Console.WriteLine($"headless, level page of {Levels} levels in a pager, 540x960, drawing on, {rounds} rounds after a warm-up");
    Console.WriteLine($"list between {lowest:F3} and 1; views made {headlessList.m_objectUpdater.m_createdViewCount + 2}; items drawn in the last frame: {host.pipeline.LastItemCount}");
    Print(phases);
    return 0;
}

var dataDir = Path.Combine(Path.GetTempPath(), "tolva-levelpage-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(dataDir);
Debug.WriteToConsole = false;
LevelView list = null;
ScrollRect pager = null;
var options = new HostOptions
{
    windowWidth = 540,
    windowHeight = 960,
    screenshotPath = shot,
    screenshotFrame = shot != null ? 300 : 0,
    onReady = () =>
    {
        (list, pager) = BuildScrollScene(Levels, WindowLastUnlocked);
        new GameObject("Driver").AddComponent<Driver>().Setup(rounds, (phase, ms, bytes) =>
        {
            Record(phase, ms, bytes);
            lowest = MathF.Min(lowest, list.verticalNormalizedPosition);
        });
    },
};
int drawn = 0;
using (var mg = new MonoGameHost(options))
{
    mg.PaceFrames = false;
    mg.FramePresented += () => drawn++;
    mg.Run();
}
Directory.Delete(dataDir, true);
Console.WriteLine($"window, level page of {Levels} levels in a pager, 540x960, {rounds} rounds after a warm-up; {drawn} frames presented");
Console.WriteLine($"page {pager?.currentPage} at the end, list between {lowest:F3} and 1; views made {list?.m_objectUpdater.m_createdViewCount + 2}");
Print(phases);
return 0;

static (LevelView list, ScrollRect pager) BuildScrollScene(int levels, int lastUnlocked)
{
    GameBoot.DefineSortingLayers();
    var cam = new GameObject("Camera").AddComponent<Camera>();
    cam.orthographicSize = 9.6f;
    cam.backgroundColor = new Color(0.16f, 0.22f, 0.45f);
    LevelPageChecks.MakeCatalogue(levels, lastUnlocked);
    var canvas = UIBuild.Canvas(null, "Canvas", cam);
    canvas.UpdateRootLayout();
    var pagerGo = UIBuild.Fill(canvas.transform, "Pager").gameObject;
    pagerGo.AddComponent<RectMask2D>();
    var pages = GameObject.CreateUI("Pages", pagerGo.transform).rectTransform;
    UIBuild.Fill(pages, "Page0").gameObject.AddComponent<Image>().color = new Color(0.3f, 0.5f, 0.8f);
    var page = LevelPageBuilder.Build(pages);
    UIBuild.Fill(pages, "Page2").gameObject.AddComponent<Image>().color = new Color(0.3f, 0.7f, 0.5f);
    var pager = pagerGo.AddComponent<ScrollRect>();
    pager.content = pages;
    pager.vertical = false;
    pager.snapToPages = true;
    pager.LayoutPages();
    pager.SetPage(1);
    page.Layout();
    page.FocusLevel(new LevelName(0, lastUnlocked));
    var list = page.m_levelView;
    // Every open chapter unfolded, as a player who opened them all has it: a long list whose views come and go.
    foreach (var c in list.m_chapterInfo) c.isCollapsed = !c.isUnlock;
    list.CalculateLayoutData(0);
    list.m_lastContentAnchorPosition = new Vector2(float.MaxValue, float.MaxValue);
    return (list, pager);
}

static void Print(Dictionary<string, List<(double ms, long bytes)>> phases)
{
    Console.WriteLine($"{"phase",-18} {"frames",6} {"p50 ms",8} {"p95 ms",8} {"max ms",8} {"B/frame",9} {"frames>0B",9}");
    var all = new List<(double ms, long bytes)>();
    foreach (var (name, l) in phases)
    {
        all.AddRange(l);
        Line(name, l);
    }
    Line("all", all);
}

static void Line(string name, List<(double ms, long bytes)> l)
{
    if (l.Count == 0) return;
    var ms = l.Select(x => x.ms).OrderBy(x => x).ToArray();
    double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
    double bytes = l.Average(x => (double)x.bytes);
    int allocating = l.Count(x => x.bytes > 0);
    Console.WriteLine($"{name,-18} {l.Count,6} {P(0.5),8:F3} {P(0.95),8:F3} {ms[^1],8:F3} {bytes,9:F1} {allocating,9}");
}

/// <summary>Plays the script, one step a frame, and times each frame from its Update to the next.</summary>
sealed class Driver : Behaviour
{
    public readonly record struct Step(Vector2 pointer, bool down, bool release, string phase);

    List<Step> m_script;
    int m_rounds, m_round, m_index, m_wait = 60;
    Action<string, double, long> m_record;
    long m_last, m_lastBytes;
    string m_lastPhase;

    public void Setup(int rounds, Action<string, double, long> record)
    {
        m_rounds = rounds;
        m_record = record;
        m_script = Script(new Vector2(Screen.width / 2f, Screen.height / 2f), Screen.width / 540f);
    }

    // Long steady drags of the list (up then down, over most of its length) with the coasting after each.
    public static List<Step> Script(Vector2 centre, float scale)
    {
        var steps = new List<Step>();
        void Drag(string phase, Vector2 step, int frames)
        {
            step *= scale;
            var p = centre - step * frames / 2;
            steps.Add(new Step(p, true, false, "press and release"));
            for (int i = 0; i < 3; i++) { p += step; steps.Add(new Step(p, true, false, "press and release")); }
            for (int i = 0; i < frames; i++) { p += step; steps.Add(new Step(p, true, false, phase)); }
            steps.Add(new Step(p, false, false, "press and release"));
            steps.Add(new Step(p, false, true, "press and release"));
        }
        void Idle(string phase, int frames)
        {
            for (int i = 0; i < frames; i++) steps.Add(new Step(default, false, false, phase));
        }
        for (int k = 0; k < 3; k++) { Drag("list drag", new Vector2(0, 6), 60); Idle("list coast", 60); }
        for (int k = 0; k < 3; k++) { Drag("list drag", new Vector2(0, -6), 60); Idle("list coast", 60); }
        return steps;
    }

    /// <summary>Feeds one step to the input (coasting steps leave the pointer alone).</summary>
    public static void Apply(in Step s)
    {
        if (s.release) Input.ReleasePointer();
        else if (!s.phase.EndsWith("coast")) Input.InjectPointer(s.pointer, s.down);
    }

    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (m_lastPhase != null && m_round > 0)
            m_record(m_lastPhase, Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds, bytes - m_lastBytes);
        m_lastPhase = null;
        if (m_wait > 0) m_wait--;
        else if (m_round > m_rounds) Runtime.Current.RequestQuit();
        else
        {
            var s = m_script[m_index];
            Apply(s);
            // The step injected now is read by the next frame: that frame is the one timed for its phase.
            m_lastPhase = s.phase;
            if (++m_index == m_script.Count) { m_index = 0; m_round++; }
        }
        m_last = Stopwatch.GetTimestamp();
        m_lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
