using Stopwatch = System.Diagnostics.Stopwatch;
using Tolva;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

// The chest view in a real 540x960 window over the "chests" check scene: the view is opened again and again. Each
// opening is timed from the call that creates it to the end of the first frame that draws it (60 Hz pacing off);
// then the bytes the main thread allocates are counted per frame while the closed chest waits for Open and while
// the cards wait for Claim, the view's two idle states.
//
//   dotnet bench/Chests/bin/Release/net10.0/Tolva.Bench.Chests.dll [openings]
int openings = args.Length > 0 ? int.Parse(args[0]) : 6;
string dir = Path.Combine(Path.GetTempPath(), "tolva-bench-chests");
if (Directory.Exists(dir)) Directory.Delete(dir, true);
Directory.CreateDirectory(dir);
AppPaths.DataRoot = dir;
Tolva.Engine.Debug.WriteToConsole = false;
Tolva.Engine.Debug.OpenLogFile(Path.Combine(dir, "Logs", "Player.log"));
ChestDriver driver = null;
var options = new HostOptions
{
    windowWidth = 540,
    windowHeight = 960,
    frames = 60 * 60 * 4,
    onReady = () =>
    {
        CheckScenes.Boot("chests");
        var go = new GameObject("ChestDriver");
        GameObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<ChestDriver>();
        driver.m_openings = openings;
    },
};
using (var host = new MonoGameHost(options))
{
    host.PaceFrames = false;
    host.Run();
}
Tolva.Engine.Debug.CloseLogFile();
if (driver == null || driver.m_openMs.Count == 0) { Console.WriteLine($"chest view: nothing timed (see {dir}/Logs/Player.log)"); return 1; }
var warm = driver.m_openMs.Skip(1).OrderBy(x => x).ToArray();
Console.WriteLine($"chest view (540x960): {driver.m_openMs.Count} openings; first {driver.m_openMs[0]:F1} ms (its code's first run), "
    + (warm.Length > 0 ? $"then median {warm[warm.Length / 2]:F1} ms, max {warm[^1]:F1} ms" : ""));
Console.WriteLine($"  the game's item icons, drawn before the first opening as the map does: {driver.m_itemIconsMs:F1} ms");
Console.WriteLine($"  of which creating the view: first {driver.m_createMs[0]:F1} ms, then max {driver.m_createMs.Skip(1).DefaultIfEmpty(0).Max():F1} ms");
Console.WriteLine($"  the scene under it, before the first opening: {driver.m_home.Count} frames, {driver.m_home.Sum()} B allocated, {driver.m_home.Count(b => b > 0)} frames allocating");
if (Environment.GetEnvironmentVariable("CHEST_BENCH_PARTS") == "1")
{
    Console.WriteLine("  allocating frames before Open (index:bytes): " + string.Join(" ", driver.m_idleClosed.Select((b, i) => (b, i)).Where(t => t.b > 0).Select(t => t.i + ":" + t.b)));
    Console.WriteLine("  allocating frames with the cards (index:bytes): " + string.Join(" ", driver.m_idleCards.Select((b, i) => (b, i)).Where(t => t.b > 0).Select(t => t.i + ":" + t.b)));
}
Console.WriteLine($"  idle before Open: {driver.m_idleClosed.Count} frames, {driver.m_idleClosed.Sum()} B allocated, {driver.m_idleClosed.Count(b => b > 0)} frames allocating");
Console.WriteLine($"  idle with the cards out: {driver.m_idleCards.Count} frames, {driver.m_idleCards.Sum()} B allocated, {driver.m_idleCards.Count(b => b > 0)} frames allocating");
Directory.Delete(dir, true);
return 0;

sealed class ChestDriver : Behaviour
{
    const int kIdleFrames = 240;
    const int kSettleFrames = 60;
    public int m_openings;
    public readonly List<double> m_openMs = new();
    public readonly List<double> m_createMs = new();
    public double m_itemIconsMs;
    public readonly List<long> m_home = new(1 << 12);
    public readonly List<long> m_idleClosed = new(1 << 12);
    public readonly List<long> m_idleCards = new(1 << 12);
    enum Step { Wait, Opening, IdleClosed, Cards, IdleCards, Closing }
    Step m_step;
    TreasureChest m_chest;
    long m_t0, m_lastAlloc;
    int m_frames, m_done;

    protected override void LateUpdate()
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        // Counted from one late update to the next once the step's entry (the view's own animations in, the button
        // popping in) has settled, up to the frame before the tap that ends it.
        bool settled = m_frames > kSettleFrames && m_frames < kIdleFrames;
        if (settled && m_step == Step.Wait && m_done == 0) m_home.Add(alloc - m_lastAlloc);
        if (settled && m_step == Step.IdleClosed) m_idleClosed.Add(alloc - m_lastAlloc);
        if (settled && m_step == Step.IdleCards) m_idleCards.Add(alloc - m_lastAlloc);
        m_lastAlloc = alloc;
    }

    protected override void Update()
    {
        m_frames++;
        switch (m_step)
        {
            case Step.Wait:
                if (m_frames < (m_done == 0 ? kIdleFrames : 30)) return;
                if (m_done >= m_openings) { Runtime.Current.RequestQuit(); return; }
                if (m_done == 0)
                {
                    // The map's bars have drawn the item icons long before a chest opens; the check scene has not.
                    var w = Stopwatch.StartNew();
                    ItemIcons.ForItem(GameItemName.Name.Bomb);
                    m_itemIconsMs = w.Elapsed.TotalMilliseconds;
                }
                m_t0 = Stopwatch.GetTimestamp();
                m_chest = TreasureChest.Create(null);
                m_chest.Show(Camera.main, 100, StarChestSystem.Instance.GetReward(), m_done % 2 == 0);
                m_createMs.Add(Stopwatch.GetElapsedTime(m_t0).TotalMilliseconds);
                Next(Step.Opening);
                return;
            case Step.Opening:
                // This frame's start is the end of the frame that first drew the view.
                m_openMs.Add(Stopwatch.GetElapsedTime(m_t0).TotalMilliseconds);
                Next(Step.IdleClosed);
                return;
            case Step.IdleClosed:
                if (m_frames < kIdleFrames || !m_chest.m_openButton.gameObject.activeInHierarchy) return;
                m_chest.OnOpenClick();
                Next(Step.Cards);
                return;
            case Step.Cards:
                if (m_chest.m_claimButton.gameObject.activeInHierarchy) Next(Step.IdleCards);
                return;
            case Step.IdleCards:
                if (m_frames < kIdleFrames) return;
                m_chest.OnClaimClick();
                Next(Step.Closing);
                return;
            case Step.Closing:
                if (m_chest || GameObject.FindObjectOfType<GameItemCollectEffect>() != null) return;
                m_done++;
                Next(Step.Wait);
                return;
        }
    }

    void Next(Step step)
    {
        m_step = step;
        m_frames = 0;
    }
}
