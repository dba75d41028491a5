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

        public void Send(string line)
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
            process.Dispose();
        }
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
