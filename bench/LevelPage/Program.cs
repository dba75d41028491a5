using System.Numerics;
using Tolva;
using Tolva.Engine;
using Tolva.Engine.MonoGame;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;
using Tolva.Bench;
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

var phases = new PhaseTimes();
float lowest = 1;

if (mode == "scroll")
{
    Runtime.Reset();
    Debug.WriteToConsole = false;
    var host = new HeadlessHost(540, 960, render: true);
    var (headlessList, _) = BuildScrollScene(Levels, WindowLastUnlocked);
    host.RunFrames(60);
    ScriptedFrames.RunHeadless(host, Script(new Vector2(270, 480), 1f), rounds, phases,
        () => lowest = MathF.Min(lowest, headlessList.verticalNormalizedPosition));
    Console.WriteLine($"headless, level page of {Levels} levels in a pager, 540x960, drawing on, {rounds} rounds after a warm-up");
    Console.WriteLine($"list between {lowest:F3} and 1; views made {headlessList.m_objectUpdater.m_createdViewCount + 2}; items drawn in the last frame: {host.pipeline.LastItemCount}");
    phases.Print();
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
        new GameObject("Driver").AddComponent<ScriptDriver>().Setup(rounds,
            () => Script(new Vector2(Screen.width / 2f, Screen.height / 2f), Screen.width / 540f), phases,
            () => lowest = MathF.Min(lowest, list.verticalNormalizedPosition));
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
phases.Print();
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

// Long steady drags of the list (up then down, over most of its length) with the coasting after each.
static List<ScriptStep> Script(Vector2 centre, float scale)
{
    var b = new ScriptedFrames.Builder(centre, scale);
    for (int k = 0; k < 3; k++) b.Drag("list drag", new Vector2(0, 6), 60).Idle("list coast", 60);
    for (int k = 0; k < 3; k++) b.Drag("list drag", new Vector2(0, -6), 60).Idle("list coast", 60);
    return b.steps;
}
