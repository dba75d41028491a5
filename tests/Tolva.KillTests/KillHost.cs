using System.Diagnostics;

namespace Tolva.KillTests;

/// <summary>The kill host as a child process: where it is built, starting it with its output read, its count lines.</summary>
static class KillHost
{
    public static string HostPath
    {
        get
        {
            var baseDir = AppContext.BaseDirectory;
            string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var dir = new DirectoryInfo(baseDir);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolva.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"No Tolva.slnx above {baseDir}");
            var path = Path.Combine(dir.FullName, "tests", "Tolva.KillHost", "bin", config, "net10.0", "Tolva.KillHost.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The kill host is not built", path);
            return path;
        }
    }

    public sealed class Child : IDisposable
    {
        public readonly Process process;
        readonly List<string> m_lines = new();
        readonly object m_lock = new();

        /// <summary>Starts the kill host with these arguments (its mode and data folder).</summary>
        public Child(params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
                UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(HostPath),
            };
            psi.ArgumentList.Add(HostPath);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            process = new Process { StartInfo = psi };
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_lock) m_lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_lock) m_lines.Add("stderr: " + e.Data); };
            process.Start();
            try { process.PriorityClass = ProcessPriorityClass.Idle; } catch (Exception) { }
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string[] Lines { get { lock (m_lock) return m_lines.ToArray(); } }

        public string WaitFor(string prefix, int timeoutMs)
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < timeoutMs)
            {
                var line = Array.Find(Lines, l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (line != null) return line;
                if (process.HasExited) break;
                Thread.Sleep(5);
            }
            return null;
        }

        /// <summary>How many lines so far start with the prefix.</summary>
        public int Count(string prefix)
        {
            lock (m_lock) return m_lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        }

        /// <summary>Waits until at least this many lines start with the prefix; answers how many there are.</summary>
        public int WaitForCount(string prefix, int count, int timeoutMs)
        {
            var watch = Stopwatch.StartNew();
            int n;
            while ((n = Count(prefix)) < count && watch.ElapsedMilliseconds < timeoutMs && !process.HasExited) Thread.Sleep(2);
            return n;
        }

        public void Send(string line)
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
        }

        /// <summary>SIGKILL on Unix: no quit notice, no save, no flush.</summary>
        public void Kill()
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    /// <summary>
    /// Picks when to kill a child told "go" by the child's own progress, not by the clock alone: now and then within
    /// its first moments, otherwise after zero to four more "committed" steps and then a random part of one step's
    /// measured length. On a loaded machine the steps are slower and the kills wait for them, so every round still
    /// lands anywhere in a step and the run still sees steps done.
    /// </summary>
    public sealed class KillClock
    {
        const string kStep = "committed ";
        readonly Random m_rng;
        readonly int m_earlyOneIn, m_earlyMs;
        double m_stepMs;

        public KillClock(Random rng, double stepMs, int earlyOneIn = 10, int earlyMs = 60)
        {
            m_rng = rng;
            m_stepMs = stepMs;
            m_earlyOneIn = earlyOneIn;
            m_earlyMs = earlyMs;
        }

        /// <summary>Waits for the kill moment of a child just told "go".</summary>
        public void Wait(Child child)
        {
            if (m_rng.Next(m_earlyOneIn) == 0)
            {
                Thread.Sleep(m_rng.Next(0, m_earlyMs));
                return;
            }
            int before = child.Count(kStep), steps = m_rng.Next(0, 5);
            var watch = Stopwatch.StartNew();
            if (steps > 0)
            {
                int done = child.WaitForCount(kStep, before + steps, 30_000) - before;
                if (done > 0) m_stepMs = 0.6 * m_stepMs + 0.4 * (watch.Elapsed.TotalMilliseconds / done);
            }
            Thread.Sleep(m_rng.Next(0, Math.Max(2, (int)m_stepMs)));
        }
    }

    /// <summary>
    /// What a killed child reported last: its last "committed" line and a "pending" one begun after it, each without
    /// its prefix ("star coins=10 ..."; null when there is none), and the names of the steps it committed.
    /// </summary>
    public static (string committed, string pending) LastReports(string[] lines, ISet<string> steps)
    {
        string committed = null, pending = null;
        foreach (var l in lines)
        {
            if (l.StartsWith("pending ", StringComparison.Ordinal)) pending = l[8..].Trim();
            else if (l.StartsWith("committed ", StringComparison.Ordinal))
            {
                committed = l[10..].Trim();
                int space = committed.IndexOf(' ');
                steps.Add(space < 0 ? committed : committed[..space]);
                pending = null;
            }
        }
        return (committed, pending);
    }

    /// <summary>Whether the data folder's grant log still holds a record (start-up applies and clears it before the host is ready).</summary>
    public static bool GrantLogHoldsARecord(string dir)
    {
        var path = Path.Combine(dir, "grant.log");
        if (!File.Exists(path)) return false;
        using var f = File.OpenRead(path);
        var head = new byte[4];
        return f.Read(head, 0, 4) == 4 && head.AsSpan().SequenceEqual("TGR1"u8);
    }

    /// <summary>A reported line's "name=value" counts.</summary>
    public static Dictionary<string, long> Parse(string line)
    {
        var counts = new Dictionary<string, long>();
        foreach (var part in line.Split(' '))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) counts[part[..eq]] = long.Parse(part[(eq + 1)..]);
        }
        return counts;
    }
}
