using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Tolva;
using Tolva.BubbleEditorNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;

// Timed runs of the level editor on the headless host (drawing into the counting back end):
//   stroke  - a left-button stroke across every cell of a row of a 51-wide board: bytes allocated per painted cell
//             (pools warmed by one stroke first) and the frame times while it runs;
//   files   - saving and reading a full 51-wide level (51 x 40 rows);
//   play    - from "play" to the first frame of the test play;
//   window  - strokes in a real 540x960 window (run under xvfb-run): the frame times (see WindowStroke).
//   dotnet run -c Release --project bench/Editor -- [stroke|files|play]... | window [frames]
if (args.Length > 0 && args[0] == "window") return WindowStroke.Run(args.Length > 1 ? int.Parse(args[1]) : 520);
var which = args.Length > 0 ? args : new[] { "stroke", "files", "play" };
foreach (var w in which)
{
    AppPaths.DataRoot = Path.Combine(Path.GetTempPath(), "tolva-bench-editor-" + w);
    if (Directory.Exists(AppPaths.DataRoot)) Directory.Delete(AppPaths.DataRoot, true);
    Directory.CreateDirectory(AppPaths.DataRoot);
    Tolva.Engine.Debug.WriteToConsole = false;
    PlayerPrefs.Reload();
    switch (w)
    {
        case "stroke": Stroke(); break;
        case "files": Files(); break;
        case "play": Play(); break;
    }
}
return 0;

static HeadlessHost EditorOnly(out BubbleEditorScene editor)
{
    Runtime.Reset();
    var host = new HeadlessHost(540, 960, render: true);
    Runtime.Current.Scenes.Register(BubbleEditorScene.kSceneName, EditorSceneBuild.Build);
    Runtime.Current.Scenes.LoadScene(BubbleEditorScene.kSceneName);
    host.RunUntil(() => BubbleEditorSceneManager.s_scene && BubbleEditorSceneManager.s_scene.m_isSetup, 200);
    editor = BubbleEditorSceneManager.s_scene;
    editor.StartCoroutine(editor.ShowSceneCo());
    var e = editor;
    host.RunUntil(() => e.m_levelData != null && !e.IsBusy(), 200);
    editor.CreateLevel(51, LevelName.InvalidLevelName);
    host.RunUntil(() => e.m_levelData != null && e.m_levelData.cellNumberInRow == 51 && !e.IsBusy(), 200);
    return host;
}

static void Stroke()
{
    var host = EditorOnly(out var editor);
    var grid = editor.m_board.m_boardGrid;
    var cam = editor.m_camera;
    Vector2 Screen(int x, int y) { var s = cam.WorldToScreenPoint(grid.OffsetPointToWorldPosition(new Vector2Int(x, y))); return new Vector2(s.X, s.Y); }
    // Sized up front: its growth inside the measured stroke would be counted as the frame loop's.
    var frameMs = new List<double>(64);
    long bytes = 0;
    int painted = 0;
    for (int pass = 0; pass < 2; pass++)
    {
        int row = pass == 0 ? 2 : 4;
        int before = editor.m_board.BubbleCount;
        var sw = new Stopwatch();
        // Press at the left edge, then move one cell per frame to the right edge and let go.
        Input.InjectPointer(Screen(-25, row), true);
        host.Frame();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int x = -25; x <= 25; x++)
        {
            Input.InjectPointer(Screen(x, row) + new Vector2(0.5f, 0), true);
            sw.Restart();
            host.Frame();
            if (pass == 1) frameMs.Add(sw.Elapsed.TotalMilliseconds);
        }
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        Input.InjectPointer(Screen(25, row), false);
        host.Frame();
        int count = editor.m_board.BubbleCount - before;
        if (pass == 1) { bytes = a1 - a0; painted = count; }
        // The warm-up row is cleared again, so its objects wait in the pools for the measured stroke.
        if (pass == 0) for (int x = -25; x <= 25; x++) editor.RemoveBubble(new Vector2Int(x, row));
    }
    Input.ReleasePointer();
    // The same stroke straight into the editor, without the frame loop and the pointer routing around it.
    for (int x = -25; x <= 25; x++) editor.RemoveBubble(new Vector2Int(x, 4));
    editor.OnBoardDragBegin(Vector3.Zero);
    long d0 = GC.GetAllocatedBytesForCurrentThread();
    for (int x = -25; x <= 25; x++) editor.OnBoardDrag(grid.OffsetPointToWorldPosition(new Vector2Int(x, 4)));
    long direct = GC.GetAllocatedBytesForCurrentThread() - d0;
    Console.WriteLine($"stroke, editor alone: {direct} B for 51 cells ({direct / 51.0:0.0} B per cell)");
    frameMs.Sort();
    Console.WriteLine($"stroke: {painted} cells painted on a 51-wide board, {bytes} B allocated, {(painted > 0 ? bytes / (double)painted : 0):0.0} B per cell");
    Console.WriteLine($"stroke frames (headless, counting back end): median {frameMs[frameMs.Count / 2]:0.000} ms, p95 {frameMs[(int)(frameMs.Count * 0.95)]:0.000} ms, max {frameMs[^1]:0.000} ms");
}

static void Files()
{
    var host = EditorOnly(out var editor);
    var fm = editor.m_fileManager;
    var level = editor.m_levelData;
    level.bubbles = new List<BubbleDef>();
    for (int y = 0; y < 40; y++)
        for (int x = -25; x <= ((y & 1) == 0 ? 25 : 24); x++)
            level.bubbles.Add(new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = (byte)(1 + (x + y + 100) % 8), tags = (x % 7 == 0) ? BubbleTagDef.Tag.Wing : 0 });
    fm.SaveToFile(level, true);
    fm.ReadFromFile(level.fileName);
    var save = new List<double>();
    var read = new List<double>();
    var sw = new Stopwatch();
    for (int i = 0; i < 30; i++)
    {
        sw.Restart(); fm.SaveToFile(level, true); save.Add(sw.Elapsed.TotalMilliseconds);
        sw.Restart(); var d = fm.ReadFromFile(level.fileName); read.Add(sw.Elapsed.TotalMilliseconds);
        if (d.bubbles.Count != level.bubbles.Count) throw new InvalidOperationException("read back a different level");
    }
    // Opening a level as the editor does: read the file, clear the board (here full), place the bubbles.
    var readMs = new List<double>();
    var clearMs = new List<double>();
    var placeMs = new List<double>();
    var openMs = new List<double>();
    var openCpuMs = new List<double>();
    for (int i = 0; i < 40; i++)
    {
        double cpu0 = ThreadCpu.Ms();
        sw.Restart();
        var d = fm.ReadFromFile(level.fileName);
        double r = sw.Elapsed.TotalMilliseconds;
        editor.m_board.ResetState();
        double c = sw.Elapsed.TotalMilliseconds;
        editor.m_board.CreateBubbles(d.bubbles);
        double o = sw.Elapsed.TotalMilliseconds;
        openCpuMs.Add(ThreadCpu.Ms() - cpu0);
        readMs.Add(r); clearMs.Add(c - r); placeMs.Add(o - c); openMs.Add(o);
    }
    save.Sort(); read.Sort(); readMs.Sort(); clearMs.Sort(); placeMs.Sort(); openMs.Sort(); openCpuMs.Sort();
    long size = new FileInfo(Path.Combine(EditorLevelFileManager.GetSaveDirectory(), level.fileName)).Length;
    Console.WriteLine($"files: {level.bubbles.Count} bubbles, {size / 1024} KiB; save median {save[15]:0.00} ms (max {save[^1]:0.00}), read median {read[15]:0.00} ms (max {read[^1]:0.00})");
    Console.WriteLine($"files: opening it over a full board median {openMs[20]:0.00} ms (read {readMs[20]:0.00}, clear {clearMs[20]:0.00}, place {placeMs[20]:0.00}); best {openMs[0]:0.00}, max {openMs[^1]:0.00}; on the thread's CPU clock median {openCpuMs[20]:0.00} ms");
}

static void Play()
{
    Runtime.Reset();
    var host = new HeadlessHost(540, 960, render: true);
    GameBoot.BootEditor();
    host.RunFrames(2);
    host.RunUntilRealTime(() => App.Instance && App.Instance.m_isInitCompleted, 20);
    host.RunUntil(() => BubbleEditorSceneManager.s_scene && BubbleEditorSceneManager.s_scene.m_levelData != null && !BubbleEditorSceneManager.s_scene.IsBusy()
        && GameSceneManager.Instance.m_currentScene is BubbleEditorSceneManager, 6000);
    var editor = BubbleEditorSceneManager.s_scene;
    for (int y = 0; y < 12; y++)
        for (int x = -5; x <= ((y & 1) == 0 ? 5 : 4); x++)
        {
            var def = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
            def.color = (byte)(1 + (x + y + 10) % 4);
            editor.CreateBubble(new Vector2Int(x, y), def);
        }
    var sw = Stopwatch.StartNew();
    editor.PlayLevel();
    int frames = 0;
    while (!(GameSceneManager.Instance.m_currentScene is BubbleSceneManager && BubbleSceneManager.s_bubbleGame && BubbleSceneManager.s_bubbleGame.m_startContext != null) && frames < 2000)
    {
        host.Frame();
        frames++;
    }
    host.Frame();
    Console.WriteLine($"play: first frame of the test play {sw.Elapsed.TotalMilliseconds:0} ms after play ({frames + 1} frames, headless)");
}


/// <summary>The calling thread's CPU time: on a machine loaded by other work it leaves out the time spent waiting for a core.</summary>
static class ThreadCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Timespec { public long sec, nsec; }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out Timespec ts);

    public static double Ms() => clock_gettime(3, out var t) == 0 ? t.sec * 1000.0 + t.nsec / 1e6 : double.NaN;
}
