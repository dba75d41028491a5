/*
 * Points the game's data at a fresh temp folder, resets the runtime and boots the game through one
 * headless host, which every later measurement shares. Three idle rounds run first, then the
 * optional per-part probe, then 200 save cycles, so each stage starts from the state the one
 * before it left. Allocation figures are differences between two readings of the current thread's
 * counter, so work done on other threads is not in them. The exit code is 1 if the level is not
 * reached and 0 otherwise.
 */
using System.Diagnostics;
using Tolva;
using Tolva.Engine;

// A timed run of the game's own headless host: boots the game into level 1, then measures idle frames
// (time and bytes allocated on this thread) and full save cycles.
var root = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Guid.NewGuid().ToString("N"));
// Set before the boot, with a new GUID in the path for each run, so no earlier run's saves are
// picked up.
AppPaths.DataRoot = root;
Tolva.Engine.Debug.WriteToConsole = false;
Runtime.Reset();
var host = new HeadlessHost();
GameBoot.Boot();
if (!host.RunUntilRealTime(() => GameSceneManager.Instance && GameSceneManager.Instance.m_currentScene is BubbleSceneManager
        && !GameSceneManager.Instance.m_isInTransition, 20f))
{
    Console.Error.WriteLine("The game did not reach level 1");
    return 1;
}
host.RunFrames(600); // let start-up settle (entry scene unloaded, first saves done)
Console.WriteLine($"Game systems registered: {GameSystem.s_instanceList.Count}");

const int kFrames = 1000;
// The rounds are printed separately because the first can still include JIT compilation; compare
// the later ones.
for (int round = 0; round < 3; round++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    host.RunFrames(kFrames);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // Total milliseconds times 1000 gives microseconds, shared over the frames: 50 ms for 1000
    // frames prints as 50.00 us.
    Console.WriteLine($"Idle frames: {sw.Elapsed.TotalMilliseconds * 1000 / kFrames:F2} us per frame, {bytes} bytes allocated over {kFrames} frames");
}

// Calls each part directly, 1000 times and outside the normal frame order, to show which one
// allocates. These calls advance the live game.
if (args.Length > 0 && args[0] == "--probe")
{
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < kFrames; i++) GameSystemManager.Instance.OnTick(1f / 60f);
    Console.WriteLine($"  game systems' ticks: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
    foreach (var s in GameSystem.s_instanceList)
    {
        b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < kFrames; i++) { s.OnTick(1f / 60f); s.OnLongTick(0.1f); }
        long d = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Systems that allocated nothing are left out of the list.
        if (d > 0) Console.WriteLine($"  {s.GetType().Name}: {d} bytes");
    }
    b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < kFrames; i++) Input.FeedEmpty();
    Console.WriteLine($"  input: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
    b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < kFrames; i++) host.runtime.Tick(1f / 60f);
    Console.WriteLine($"  tick: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
    b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < kFrames; i++) host.runtime.Sync.Pump();
    Console.WriteLine($"  pump: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes, routines {host.runtime.Routines.RunningCount}");
    foreach (var sys in host.runtime.Systems)
    {
        b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < kFrames; i++) { sys.OnEarlyUpdate(); sys.OnFixedStep(); sys.OnUpdate(); sys.OnLateUpdate(); sys.OnEndOfFrame(); }
        Console.WriteLine($"  system {sys.GetType().Name}: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
    }
    var es = EventSystem.current;
    b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < kFrames; i++) ((IEngineSystem)es).OnEarlyUpdate();
    Console.WriteLine($"  events: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
    b0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < kFrames; i++) host.runtime.EndFrame();
    Console.WriteLine($"  end of frame: {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
}

var times = new List<double>();
for (int i = 0; i < 200; i++)
{
    // The frame and the two changes stay outside the stopwatch, so only the save call is timed.
    host.Frame();
    GameStorage.GetData().appLaunchCount++; // a change, so every store writes
    GameResourceHelper.GetPlayerDataSave().SetValue("bench", i);
    var sw = Stopwatch.StartNew();
    App.Instance.CollectAndSaveData(true);
    sw.Stop();
    times.Add(sw.Elapsed.TotalMilliseconds);
}
times.Sort();
// With 200 sorted times, the median is read at index 100 and the 95th percentile at index 190.
Console.WriteLine($"Save cycle: median {times[times.Count / 2]:F3} ms, 95th percentile {times[(int)(times.Count * 0.95)]:F3} ms");
// A failed clean-up is ignored and leaves the exit code at 0.
try { Directory.Delete(root, true); } catch { }
return 0;
