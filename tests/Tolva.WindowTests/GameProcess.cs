using System.Diagnostics;
using System.Text;

namespace Tolva.WindowTests;

/// <summary>Starts the built executable as a child process (one MonoGame game per process) and collects its output.</summary>
public sealed class GameProcess
{
    public int exitCode;
    public string stdout, stderr;
    public string dataDir;
    public bool timedOut;

    public string LogPath => Path.Combine(dataDir, "Logs", "Player.log");
    public string Log => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public static readonly bool HasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Tolva.dll in the Desktop project's build folder of the configuration these tests were built in.</summary>
    public static string ExecutablePath
    {
        get
        {
            var baseDir = AppContext.BaseDirectory;
            string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var dir = new DirectoryInfo(baseDir);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolva.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"No Tolva.slnx above {baseDir}");
            var path = Path.Combine(dir.FullName, "src", "Tolva.Desktop", "bin", config, "net10.0", "Tolva.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The executable is not built", path);
            return path;
        }
    }

    public static string NewDataDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tolva-wt-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Runs with a fresh data folder (unless the arguments name one) and waits up to the timeout.</summary>
    public static GameProcess Run(string[] args, int timeoutSeconds = 120, string dataDir = null, Action<GameProcess, Process> whileRunning = null, IDictionary<string, string> env = null)
    {
        var r = new GameProcess { dataDir = dataDir ?? NewDataDir() };
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(ExecutablePath),
        };
        psi.ArgumentList.Add(ExecutablePath);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(r.dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // The home page's one-time spotlights and pop-ups wait for a person; a road that is about them asks for them.
        psi.Environment["TOLVA_HOME_SHOWS"] = "0";
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        var o = new StringBuilder();
        var e = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, ev) => { if (ev.Data != null) lock (o) o.AppendLine(ev.Data); };
        p.ErrorDataReceived += (_, ev) => { if (ev.Data != null) lock (e) e.AppendLine(ev.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(r, p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            r.timedOut = true;
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        p.WaitForExit(); // drains the output readers
        r.exitCode = r.timedOut ? -1 : p.ExitCode;
        r.stdout = o.ToString();
        r.stderr = e.ToString();
        return r;
    }

    /// <summary>What a failed assertion shows: the exit, the end of the log and of standard error.</summary>
    public string Describe()
    {
        static string Tail(string s, int n) => s.Length <= n ? s : "..." + s[^n..];
        return $"exit {exitCode}{(timedOut ? " (timed out)" : "")}\n--- log ---\n{Tail(Log, 3000)}\n--- stderr ---\n{Tail(stderr, 1500)}";
    }

    /// <summary>
    /// Waits until the log holds the marker (at least <paramref name="count"/> times); false when the process ended or
    /// time ran out first.
    /// </summary>
    public bool WaitForLog(Process p, string marker, int timeoutSeconds, int count = 1)
    {
        var end = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < end)
        {
            try { if (LogCount(marker) >= count) return true; }
            catch (IOException) { } // being written
            if (p.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>How many times the log holds the marker.</summary>
    public int LogCount(string marker)
    {
        string log = Log;
        int n = 0;
        for (int i = log.IndexOf(marker, StringComparison.Ordinal); i >= 0; i = log.IndexOf(marker, i + marker.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public const int kSigTerm = 15;

    /// <summary>Sends a signal to the child process this helper started.</summary>
    public static void Signal(Process p, int signal) => Assert.Equal(0, kill(p.Id, signal));

    public string[] LogLines(string marker)
    {
        var lines = Log.Split('\n');
        return Array.FindAll(lines, l => l.Contains(marker, StringComparison.Ordinal));
    }
}

/// <summary>A test that needs an X display; skipped with a reason when none is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "No DISPLAY set: window tests need an X server (run them under xvfb-run, as test.sh does).";
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
