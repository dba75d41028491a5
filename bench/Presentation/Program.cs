using System.Diagnostics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

// Opens the board showcase in a window and measures it: per-frame work (update and drawing) once warmed up,
// the process's CPU share, allocations in steady play, and the art build time. Optionally writes a screenshot.
//   dotnet run -c Release -- [--full] [--frames N] [--scale S] [--screenshot FILE] [--still]
int frames = 600;
float scale = 2f;
bool full = false, still = false;
string shot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--full": full = true; break;
        case "--still": still = true; break;
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--scale": scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--screenshot": shot = args[++i]; break;
    }
}
AppPaths.DataRoot = Path.Combine(Path.GetTempPath(), "tolva-bench-presentation");
var probe = new FrameProbe();
var host = new MonoGameHost(new HostOptions
{
    windowWidth = 540, windowHeight = 960, frames = frames, screenshotPath = shot,
    onReady = () =>
    {
        Screen.renderScale = scale;
        BoardShowcase.Boot(full);
        Runtime.Current.AddSystem(probe);
        if (still) Runtime.Current.PostNextFrame(() => { var s = GameObject.FindObjectOfType<BoardShowcase>(); if (s != null) s.m_loopEffects = false; });
    },
});
var cpu = Process.GetCurrentProcess();
host.Run();
probe.Report(cpu);
host.Dispose();

sealed class FrameProbe : IEngineSystem
{
    readonly Stopwatch m_sw = new();
    readonly List<double> m_ms = new();
    long m_alloc0;
    int m_frame;
    TimeSpan m_cpu0;
    DateTime m_wall0;
    public int Order => int.MinValue;
    // Long enough for every kind of burst to have been copied once; steady play reuses them.
    const int kWarmup = 600;

    public void OnEarlyUpdate()
    {
        m_frame++;
        if (m_frame == kWarmup)
        {
            m_alloc0 = GC.GetAllocatedBytesForCurrentThread();
            m_cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            m_wall0 = DateTime.UtcNow;
        }
        m_sw.Restart();
    }

    public void OnEndOfFrame()
    {
        if (m_frame > kWarmup) m_ms.Add(m_sw.Elapsed.TotalMilliseconds);
    }

    public void Report(Process p)
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread() - m_alloc0;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - m_cpu0;
        var wall = DateTime.UtcNow - m_wall0;
        m_ms.Sort();
        if (m_ms.Count == 0) { Console.WriteLine("no frames measured"); return; }
        double Pct(double q) => m_ms[Math.Min(m_ms.Count - 1, (int)(q * m_ms.Count))];
        Console.WriteLine($"frames measured {m_ms.Count}: median {Pct(0.5):0.00} ms, p95 {Pct(0.95):0.00} ms, max {m_ms[^1]:0.00} ms");
        Console.WriteLine($"allocated on the main thread after warm-up: {alloc} bytes ({(double)alloc / m_ms.Count:0} per frame)");
        Console.WriteLine($"CPU share of one core: {cpu.TotalSeconds / wall.TotalSeconds * 100:0.0}%");
        Console.WriteLine($"bubble art: {BubbleArt.BuildReport}");
    }
}
