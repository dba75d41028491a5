using Stopwatch = System.Diagnostics.Stopwatch;
using Tolva;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

// The spin wheel's whole spin in a real 540x960 window: the "spinwheel" check scene as the executable starts it,
// then coin spins one after another. Every frame of a spin (the grant, the turn, the overlay) is timed from one
// frame's start to the next with the 60 Hz pacing off, so an interval is a frame's full cost; the bytes the main
// thread allocates are counted per frame of the turn.
//
// Warm-up spins run first and are not counted: the runtime recompiles hot code after some dozens of calls, and its
// profile-guided step allocates once on the calling thread (80 B around the 60th peg tick of a run).
//
//   dotnet bench/Daily/bin/Release/net10.0/Tolva.Bench.Daily.dll [spins] [frames between spins, 30] [warm-up spins, 0]
int spins = args.Length > 0 ? int.Parse(args[0]) : 4;
int pauseFrames = args.Length > 1 ? int.Parse(args[1]) : 30;
int warmups = args.Length > 2 ? int.Parse(args[2]) : 0;
string dir = Path.Combine(Path.GetTempPath(), "tolva-bench-daily");
if (Directory.Exists(dir)) Directory.Delete(dir, true);
Directory.CreateDirectory(dir);
AppPaths.DataRoot = dir;
Tolva.Engine.Debug.WriteToConsole = false;
Tolva.Engine.Debug.OpenLogFile(Path.Combine(dir, "Logs", "Player.log"));
SpinDriver driver = null;
var options = new HostOptions
{
    windowWidth = 540,
    windowHeight = 960,
    frames = 60 * 60 * 4,
    onReady = () =>
    {
        CheckScenes.Boot("spinwheel");
        var go = new GameObject("SpinDriver");
        GameObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<SpinDriver>();
        driver.m_spins = spins + warmups;
        driver.m_warmups = warmups;
        driver.m_pauseFrames = pauseFrames;
    },
};
using (var host = new MonoGameHost(options))
{
    host.PaceFrames = false;
    host.Run();
}
Tolva.Engine.Debug.CloseLogFile();
if (driver == null || driver.m_frameMs.Count == 0) { Console.WriteLine($"spin wheel: no frames timed (see {dir}/Logs/Player.log)"); return 1; }
var ms = driver.m_frameMs.ToArray();
Array.Sort(ms);
double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
long turnBytes = driver.m_turnBytes.Sum();
int allocating = driver.m_turnBytes.Count(b => b > 0);
Console.WriteLine($"spin wheel (540x960): {driver.m_spinsDone - warmups} whole spins{(warmups > 0 ? $" after {warmups} warm-up spins" : "")}, {ms.Length} frames, median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {ms[^1]:F3} ms");
Console.WriteLine($"  turning: {driver.m_turnBytes.Count} frames, {turnBytes} B allocated in all, {allocating} frames allocating, {driver.m_pegTicks} peg contacts");
if (Environment.GetEnvironmentVariable("DAILY_BENCH_DETAIL") == "1")
    Console.WriteLine("  allocating turn frames (spin/frame of its turn:bytes): " + string.Join(" ", driver.m_turnBytes.Select((b, i) => (b, i)).Where(t => t.b > 0).Select(t => driver.m_turnAt[t.i].spin + "/" + driver.m_turnAt[t.i].frame + ":" + t.b)));
Directory.Delete(dir, true);
return 0;

sealed class SpinDriver : Behaviour
{
    public int m_spins;
    public int m_warmups;
    /// <summary>Frames between the end of a spin and the next press; the last spin's overlay tears itself down in them.</summary>
    public int m_pauseFrames = 30;
    public int m_spinsDone;
    public int m_pegTicks;
    public readonly List<double> m_frameMs = new(1 << 16);
    public readonly List<long> m_turnBytes = new(1 << 16);
    /// <summary>Each counted turning frame: the spin it belongs to and its index in that spin's turn.</summary>
    public readonly List<(int spin, int frame)> m_turnAt = new(1 << 16);
    int m_turnFrame;
    long m_last, m_lastAlloc;
    bool m_inSpin, m_wasTurning;
    int m_wait;

    SpinWheel m_wheel;

    // A turning frame is one the disc turned through from its start to its end (the frames that start and land the
    // turn run the draw and the prize display, which allocate): measured from one late update to the next.
    protected override void LateUpdate()
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        bool turning = m_wheel && m_wheel.m_isTurning && m_spinsDone >= m_warmups;
        if (m_wasTurning && turning)
        {
            m_turnBytes.Add(alloc - m_lastAlloc);
            m_turnAt.Add((m_spinsDone, m_turnFrame++));
        }
        else if (!turning) m_turnFrame = 0;
        m_wasTurning = turning;
        m_lastAlloc = alloc;
    }

    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        // The interval ending now is the frame before: counted when that frame belonged to a spin.
        if (m_inSpin && m_last != 0 && m_spinsDone >= m_warmups) m_frameMs.Add(Stopwatch.GetElapsedTime(m_last, now).TotalMilliseconds);
        m_last = now;
        if (!m_wheel)
        {
            m_wheel = GameObject.FindObjectOfType<SpinWheel>();
            // Coins for every spin (a spin short of them would leave for the shop), under the counters' cached range.
            if (m_wheel && Player.GetCoins() < 5000) Player.GetInventory().SetGameItemValue(GameItemName.Name.Coin, 5000);
        }
        var wheel = m_wheel;
        if (!wheel) return;
        if (m_inSpin)
        {
            if (wheel.m_isBusy) return;
            m_inSpin = false;
            m_spinsDone++;
            m_pegTicks = wheel.m_picker.m_contactCount;
            m_wait = 0;
        }
        if (m_spinsDone >= m_spins)
        {
            Runtime.Current.RequestQuit();
            return;
        }
        if (wheel.m_isBusy || ++m_wait < m_pauseFrames) return;
        wheel.OnCoinButtonClick();
        m_inSpin = true;
    }
}
