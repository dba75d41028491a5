using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// The desktop figures of the game against a bare MonoGame window, measured in the same run with the two
// interleaved (bare, game, bare animating, game playing, game at the map) so machine load hits both alike.
// Needs a display (run under xvfb-run) and the Release builds of Tolva.Desktop, bench/BareWindow and bench/Session.
// Usage: Tolva.Bench.Desktop [--rounds N] [--startup] [--game PATH/Tolva.dll] [--session PATH/Tolva.Bench.Session.dll]
// --startup measures only the start-up figures (first image, level 1 drawn), a round in a few seconds.
int rounds = 5;
bool startupOnly = false;
string root = FindRoot();
string gameDll = Path.Combine(root, "src/Tolva.Desktop/bin/Release/net10.0/Tolva.dll");
string sessionDll = Path.Combine(root, "bench/Session/bin/Release/net10.0/Tolva.Bench.Session.dll");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--game") gameDll = Path.GetFullPath(args[++i]);
    else if (args[i] == "--session") sessionDll = Path.GetFullPath(args[++i]);
    else if (args[i] == "--startup") startupOnly = true;
}
string bareDll = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll");
foreach (var f in new[] { gameDll, bareDll, sessionDll })
    if (!File.Exists(f)) { Console.Error.WriteLine("not built: " + f); return 1; }
Console.WriteLine($"game {gameDll}, {rounds} rounds, 540x960");

var figures = new Dictionary<string, List<double>>();
void Add(string name, double v)
{
    if (!figures.TryGetValue(name, out var l)) figures[name] = l = new List<double>();
    l.Add(v);
    Console.WriteLine($"  {name}: {v:F1}");
}

string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
var loads = new List<string>();
for (int round = 1; round <= rounds; round++)
{
    loads.Add(LoadAverage());
    Console.WriteLine($"round {round} (load average {loads[^1]})");
    // The bare window: first image, memory once it runs.
    using (var bare = Child.Start("dotnet", bareDll, "--size", "540x960"))
    {
        Add("bare first image ms", bare.WaitFor(@"First frame drawn at (\d+) ms", 20));
        if (!startupOnly)
        {
            Thread.Sleep(3000);
            Add("bare RSS MB", bare.RssMb());
            // The template's window draws every frame at 60 a second, still picture or not: a reference for the game at rest.
            Add("bare CPU still picture %", bare.CpuPercent(6));
        }
        bare.Kill();
    }
    // A new player: first image, level 1 drawn, then idle in level 1. The first lesson (an animated hand) is marked
    // as seen: it animates until it is answered, and the idle level is the one after it.
    string data = Child.TempDir();
    File.WriteAllText(Path.Combine(data, "DataSave.dat"),
        "{\"m_data\":[{\"key\":\"Tutorial_Tutorial_Swipe\",\"i\":1,\"f\":0,\"s\":\"\",\"l\":0}],\"m_version\":0}");
    using (var game = Child.Start("dotnet", gameDll, "--data-dir", data, "--size", "540x960"))
    {
        Add("game first image ms", game.WaitFor(@"First image drawn at (\d+) ms", 30));
        Add("game level 1 drawn ms", game.WaitFor(@"First level drawn at (\d+) ms", 30));
        if (startupOnly)
        {
            game.Kill();
            Directory.Delete(data, true);
            continue;
        }
        Thread.Sleep(4000); // the level's intro (target panel, board scroll) ends
        Add("game RSS 4 s into level 1 MB", game.RssMb());
        Add("game CPU idle in level 1 %", game.CpuPercent(10));
        // After 14 s still: what an idle level keeps, once the host has given back what loading left behind.
        Add("game RSS idle in level 1 MB", game.RssMb());
        Add("game threads", game.Threads());
        Add("game exit after SIGTERM ms", game.Terminate(20));
    }
    // The bare window animating at 60 fps.
    using (var bare = Child.Start("dotnet", bareDll, "--size", "540x960", "--animate"))
    {
        bare.WaitFor(@"First frame drawn at (\d+) ms", 20);
        Thread.Sleep(2000);
        Add("bare CPU animating %", bare.CpuPercent(6));
        bare.Kill();
    }
    // Level 1 played at 60 fps: shots aimed for half a second, then released.
    using (var play = Child.Start("dotnet", sessionDll, "--window-paced", "game", "600"))
    {
        Add("game CPU aiming and shooting %", play.WaitFor(@"CPU while playing: ([\d.]+)%", 120));
        play.WaitExit(30);
    }
    // A returning player at the map.
    string map = Child.TempDir();
    File.WriteAllText(Path.Combine(map, "LD_Main"),
        "{\"m_version\":1,\"m_levelStatus\":[{\"levelIndex\":0,\"unlock\":1,\"rate\":3,\"score\":100,\"winCount\":1,\"loseCount\":0,\"playCount\":1}," +
        "{\"levelIndex\":1,\"unlock\":1,\"rate\":0,\"score\":0,\"winCount\":0,\"loseCount\":0,\"playCount\":0}]}");
    // The home page's spotlights and pop-ups wait for a person (as in the window tests and bench/Map, they are off):
    // the figure is the map at rest.
    using (var game = Child.Start("dotnet", gameDll, "--data-dir", map, "--size", "540x960", "env:TOLVA_HOME_SHOWS=0"))
    {
        game.WaitFor(@"First frame drawn at (\d+) ms", 30);
        Thread.Sleep(6000);
        Add("game CPU idle at the map %", game.CpuPercent(10));
        game.Terminate(20);
    }
    // The 51-cell-wide level, frames unpaced.
    using (var wide = Child.Start("dotnet", sessionDll, "--window", "wide", "600"))
    {
        Add("wide level p95 frame ms", wide.WaitFor(@"wide, all frames: .* p95 ([\d.]+) ms", 180));
        wide.WaitExit(30);
    }
    Directory.Delete(data, true);
    Directory.Delete(map, true);
}

double Median(string name)
{
    var l = figures[name].OrderBy(x => x).ToList();
    return l.Count % 2 == 1 ? l[l.Count / 2] : (l[l.Count / 2 - 1] + l[l.Count / 2]) / 2;
}
Console.WriteLine();
Console.WriteLine($"medians over {rounds} rounds (load average at the rounds' starts {string.Join(", ", loads)}, at the end {LoadAverage()}):");
foreach (var name in figures.Keys) Console.WriteLine($"  {name,-34} {Median(name),8:F1}");
Console.WriteLine("ratios (goal in brackets):");
void Ratio(string what, double v, double goal) => Console.WriteLine($"  {what,-48} {v,6:F2} ({goal:F2}) {(v <= goal ? "ok" : "MISSED")}");
Ratio("first image / bare first image", Median("game first image ms") / Median("bare first image ms"), 1.2);
Ratio("level 1 drawn / bare first image", Median("game level 1 drawn ms") / Median("bare first image ms"), 2.0);
if (startupOnly) return 0;
Ratio("RSS idle in level 1 / bare RSS", Median("game RSS idle in level 1 MB") / Median("bare RSS MB"), 1.25);
Ratio("CPU aiming and shooting / bare animating", Median("game CPU aiming and shooting %") / Median("bare CPU animating %"), 1.5);
Console.WriteLine($"  {"CPU idle in level 1, at the map (% of a core)",-48} {Median("game CPU idle in level 1 %"),6:F1} {Median("game CPU idle at the map %"),6:F1} (3.0) "
    + $"{(Math.Max(Median("game CPU idle in level 1 %"), Median("game CPU idle at the map %")) <= 3.0 ? "ok" : "MISSED")}; the bare window's still picture {Median("bare CPU still picture %"):F1}");
Console.WriteLine($"  {"wide level p95 frame (ms)",-48} {Median("wide level p95 frame ms"),6:F2} (10.00)");
return 0;

static string FindRoot()
{
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Tolva.slnx"))) d = d.Parent;
    return d?.FullName ?? throw new InvalidOperationException("no Tolva.slnx above " + AppContext.BaseDirectory);
}

/// <summary>A child process whose output lines are kept, with its CPU time and memory read from /proc.</summary>
sealed class Child : IDisposable
{
    readonly Process m_p;
    readonly List<string> m_lines = new();

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tolva-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    public static Child Start(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            if (a.StartsWith("env:", StringComparison.Ordinal)) { var kv = a[4..].Split('=', 2); psi.Environment[kv[0]] = kv[1]; }
            else psi.ArgumentList.Add(a);
        }
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var c = new Child(new Process { StartInfo = psi });
        return c;
    }

    Child(Process p)
    {
        m_p = p;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_lines) m_lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_lines) m_lines.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    /// <summary>Waits for a line matching the pattern and returns its first group as a number.</summary>
    public double WaitFor(string pattern, int seconds)
    {
        var re = new Regex(pattern);
        var sw = Stopwatch.StartNew();
        int seen = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            lock (m_lines)
                for (; seen < m_lines.Count; seen++)
                {
                    var m = re.Match(m_lines[seen]);
                    if (m.Success) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                }
            if (m_p.HasExited && seen == m_lines.Count) break;
            Thread.Sleep(10);
        }
        lock (m_lines) throw new TimeoutException($"no line /{pattern}/ from {m_p.StartInfo.ArgumentList[0]}; last lines:\n" + string.Join("\n", m_lines.TakeLast(15)));
    }

    long CpuTicks()
    {
        var stat = File.ReadAllText($"/proc/{m_p.Id}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture); // utime, stime
    }

    /// <summary>CPU time over the next seconds, as a share of one core (clock ticks of 1/100 s).</summary>
    public double CpuPercent(double seconds)
    {
        long t0 = CpuTicks();
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long t1 = CpuTicks();
        return (t1 - t0) / 100.0 / sw.Elapsed.TotalSeconds * 100;
    }

    string Status(string key)
    {
        foreach (var line in File.ReadLines($"/proc/{m_p.Id}/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal)) return line[(key.Length + 1)..].Trim();
        return "0";
    }

    public double RssMb() => long.Parse(Status("VmRSS").Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    public double Threads() => int.Parse(Status("Threads"), CultureInfo.InvariantCulture);

    /// <summary>Sends SIGTERM and returns the milliseconds until the process ended (it saves and quits).</summary>
    public double Terminate(int seconds)
    {
        var sw = Stopwatch.StartNew();
        Process.Start("kill", ["-TERM", m_p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!m_p.WaitForExit(seconds * 1000)) throw new TimeoutException("the game did not exit within " + seconds + " s of SIGTERM");
        return sw.Elapsed.TotalMilliseconds;
    }

    public void WaitExit(int seconds)
    {
        if (!m_p.WaitForExit(seconds * 1000)) Kill();
    }

    public void Kill()
    {
        try { if (!m_p.HasExited) m_p.Kill(true); } catch (InvalidOperationException) { }
        m_p.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        m_p.Dispose();
    }
}
