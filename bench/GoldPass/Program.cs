using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Tolva;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

// The gold pass dialog with its whole ladder in a real 540x960 window: the "goldpass" check scene as the executable
// starts it, with the clock in a season. The dialog is opened several times; an opening is timed from the call that
// creates and shows it to the end of the frame that first draws it (the first one builds the template too). Then the
// list is dragged from its top to its bottom and back, frame by frame, with the 60 Hz pacing off: each scrolling
// frame is timed from one frame's start to the next and the bytes the main thread allocates in it are counted.
//
// With --headless the same runs in a headless host that draws every frame (the game's own cost, without the window's
// presenting), as bench/Shop does.
//
//   dotnet bench/GoldPass/bin/Release/net10.0/Tolva.Bench.GoldPass.dll [--headless] [openings] [sweeps]
bool headless = args.Contains("--headless");
var numbers = args.Where(a => a != "--headless").ToArray();
int openings = numbers.Length > 0 ? int.Parse(numbers[0]) : 5;
int sweeps = numbers.Length > 1 ? int.Parse(numbers[1]) : 4;
string dir = Path.Combine(Path.GetTempPath(), "tolva-bench-goldpass");
if (Directory.Exists(dir)) Directory.Delete(dir, true);
Directory.CreateDirectory(dir);
AppPaths.DataRoot = dir;
Tolva.Engine.Debug.WriteToConsole = false;
Tolva.Engine.Debug.OpenLogFile(Path.Combine(dir, "Logs", "Player.log"));
GameClock.Set(new DateTime(2027, 3, 20, 10, 0, 0, DateTimeKind.Local));
PanelDriver driver = null;
var options = new HostOptions
{
    windowWidth = 540,
    windowHeight = 960,
    frames = 60 * 60 * 3,
    onReady = () =>
    {
        CheckScenes.Boot("goldpass");
        var go = new GameObject("PanelDriver");
        GameObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<PanelDriver>();
        driver.m_openings = openings;
        driver.m_sweeps = sweeps;
    },
};
if (headless)
{
    var host = new HeadlessHost(540, 960, render: true);
    options.onReady();
    for (int frame = 0; frame < options.frames && !driver.m_done; frame++) host.Frame();
}
else
{
    using var host = new MonoGameHost(options);
    host.PaceFrames = false;
    host.Run();
}
Tolva.Engine.Debug.CloseLogFile();
if (driver == null || driver.m_frameMs.Count == 0 || driver.m_openMs.Count == 0) { Console.WriteLine($"gold pass: nothing timed (see {dir}/Logs/Player.log)"); return 1; }
var ms = driver.m_frameMs.ToArray();
Array.Sort(ms);
double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
var opens = driver.m_openMs;
long bytes = driver.m_scrollBytes.Sum();
int allocating = driver.m_scrollBytes.Count(b => b > 0);
Console.WriteLine($"gold pass dialog ({(headless ? "headless, drawing" : "window")} 540x960, {driver.m_rows} rows): shared art drawn in {driver.m_artMs:F1} ms; first opening {opens[0]:F1} ms ({driver.m_buildMs:F1} ms of it building the dialog), later openings "
    + $"{string.Join(", ", opens.Skip(1).Select(o => o.ToString("F1")))} ms (max {opens.Max():F1} ms)");
Console.WriteLine($"  scrolling: {ms.Length} frames, median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {ms[^1]:F3} ms; "
    + $"{bytes} B allocated in all, {allocating} frames allocating; after the first sweep {driver.m_warmBytes} B in {driver.m_warmAllocating} frames");
Directory.Delete(dir, true);
return 0;

sealed class PanelDriver : Behaviour
{
    public int m_openings, m_sweeps, m_rows;
    public double m_artMs, m_buildMs;
    public bool m_done;
    /// <summary>Bytes allocated in the scrolling frames after the first sweep (every row has been drawn once by then).</summary>
    public long m_warmBytes;
    public int m_warmAllocating;
    public readonly List<double> m_openMs = new();
    public readonly List<double> m_frameMs = new(1 << 14);
    public readonly List<long> m_scrollBytes = new(1 << 14);
    GoldPassRewardActivityPanel m_panel;
    GoldPassChecks m_check;
    // GOLDPASS_BENCH_HOLD=1 keeps the list still: what the open dialog costs with nothing moving.
    static readonly bool s_hold = Environment.GetEnvironmentVariable("GOLDPASS_BENCH_HOLD") == "1";
    long m_openStart, m_last, m_lastAlloc;
    int m_phase, m_wait, m_scrollFrame, m_framesPerSweep = 240;
    bool m_scrolling, m_wasScrolling;
    float m_range;

    protected override void LateUpdate()
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        if (m_wasScrolling && m_scrolling)
        {
            m_scrollBytes.Add(alloc - m_lastAlloc);
            if (m_scrollFrame > m_framesPerSweep && alloc > m_lastAlloc) { m_warmBytes += alloc - m_lastAlloc; m_warmAllocating++; }
        }
        m_wasScrolling = m_scrolling;
        m_lastAlloc = alloc;
        // The end of the frame that first drew the dialog: its canvas is on and it has been laid out.
        if (m_openStart != 0 && m_panel != null && m_panel.m_canvas.enabled)
        {
            m_openMs.Add(Stopwatch.GetElapsedTime(m_openStart).TotalMilliseconds);
            m_openStart = 0;
        }
    }

    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        if (m_scrolling && m_last != 0) m_frameMs.Add(Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds);
        m_last = now;
        if (!m_check) m_check = GameObject.FindObjectOfType<GoldPassChecks>();
        var check = m_check;
        if (!check || CollectionActivityManager.Instance == null || check.m_context.goldPassActivity == null) return;
        if (++m_wait < 20) return;
        switch (m_phase)
        {
            case 0:
                if (m_openMs.Count >= m_openings) { m_phase = 2; m_wait = 0; break; }
                if (m_panel != null) break;
                if (m_openMs.Count == 0 && m_artMs == 0)
                {
                    // The art atlases the dialog draws from are shared with the rest of the game (item icons, the
                    // daily cards, the dialogs' pictures): drawn once a run, timed on their own.
                    var art = Stopwatch.GetTimestamp();
                    foreach (GameItemName.Name n in Enum.GetValues(typeof(GameItemName.Name)))
                        if (GameItemName.IsValid(n)) ItemIcons.ForItem(n);
                    DailyArt.Get("slot");
                    Tolva.BubbleGameNS.EndPanelArt.Get("lock");
                    Tolva.BubbleGameNS.PanelArt.Get("rays");
                    m_artMs = Math.Max(0.001, Stopwatch.GetElapsedTime(art).TotalMilliseconds);
                    break;
                }
                m_openStart = Stopwatch.GetTimestamp();
                m_panel = check.m_panelManager.GetOrCreatePanel<GoldPassRewardActivityPanel>();
                if (m_openMs.Count == 0) m_buildMs = Stopwatch.GetElapsedTime(m_openStart).TotalMilliseconds;
                m_panel.Show(check.m_context.goldPassActivity);
                m_phase = 1;
                break;
            case 1:
                if (m_openStart != 0 || m_panel.m_isBusy > 0 || !m_panel.IsShowCompleted()) break;
                if (m_openMs.Count < m_openings)
                {
                    m_panel.OnCloseClick();
                    m_panel.ClosePanel(true);
                    m_panel = null;
                    m_phase = 0;
                    m_wait = 0;
                }
                else m_phase = 2;
                break;
            case 2:
                if (m_panel == null)
                {
                    m_panel = check.m_panelManager.GetOrCreatePanel<GoldPassRewardActivityPanel>();
                    m_panel.Show(check.m_context.goldPassActivity);
                    break;
                }
                if (m_panel.m_isBusy > 0 || !m_panel.IsShowCompleted()) break;
                m_rows = m_panel.m_rewardItemData.Count;
                m_range = m_panel.m_content.rect.height - m_panel.m_scrollView.viewRect.rect.height;
                m_phase = 3;
                m_scrolling = true;
                break;
            case 3:
                // A drag down the whole list and back per sweep, eased like a hand's.
                float t = (float)m_scrollFrame / m_framesPerSweep;
                float y = s_hold ? 0f : m_range * 0.5f * (1f - MathF.Cos(t * MathF.PI * 2f));
                m_panel.m_content.anchoredPosition = new Vector2(0, y);
                if (++m_scrollFrame >= m_framesPerSweep * m_sweeps)
                {
                    m_scrolling = false;
                    m_done = true;
                    Runtime.Current.RequestQuit();
                }
                break;
        }
    }
}
