/*
 * Turns each message into a line tagged by its level, writes it to the console and the open log
 * file, then hands the level and bare text to listeners. The Log methods only build the text;
 * Write does the rest. s_lock guards the file writer, so the file cannot be closed or swapped in
 * the middle of a line. Logging works before OpenLogFile and after CloseLogFile, only without the
 * file.
 */
using System.Text;

namespace Tolva.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>The engine log: console, an optional file, and listeners (tests read it).</summary>
public static class Debug
{
    static readonly object s_lock = new();
    static StreamWriter s_file;

    public static event Action<LogLevel, string> LogReceived;

    /// <summary>Echo to standard output; off in tests to keep their output readable.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>With TOLVA_LOG_TIMES=1 every line starts with the milliseconds since the process started (start-up
    /// profiling).</summary>
    static readonly bool s_stampLines = Environment.GetEnvironmentVariable("TOLVA_LOG_TIMES") == "1";
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below s_stampLines, which it
    /// reads.
    /// </summary>
    static readonly DateTime s_processStart = s_stampLines ? System.Diagnostics.Process.GetCurrentProcess().StartTime : default;

    public static void OpenLogFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                // A second call closes the earlier file first, which also frees the path when it
                // is the same one.
                s_file?.Dispose();
                // Never written through a link: a linked folder or file in the log's place is removed, not followed.
                bool realFolder = AtomicFile.EnsureRealDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // No byte order mark is written, and AutoFlush hands over each line at once, so
                // lines logged before a crash are not lost in the writer's buffer.
                s_file = new StreamWriter(AtomicFile.CreateExclusive(path), new UTF8Encoding(false)) { AutoFlush = true };
                if (!realFolder) s_file.WriteLine("[warn] The log folder was a link; it was replaced by a folder of its own");
            }
            catch (Exception e)
            {
                // The field may still hold the writer disposed above; null makes later writes skip
                // the file. The failure goes to standard error and the program carries on.
                s_file = null;
                Console.Error.WriteLine($"Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (s_lock) { s_file?.Dispose(); s_file = null; }
    }

    public static void Log(object message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogFormat(string format, params object[] args) => Write(LogLevel.Info, string.Format(format, args));
    public static void LogWarning(object message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogErrorFormat(string format, params object[] args) => Write(LogLevel.Error, string.Format(format, args));
    public static void LogException(Exception e) => Write(LogLevel.Exception, e?.ToString() ?? "Null exception");

    static void Write(LogLevel level, string text)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + text,
            LogLevel.Error => "[error] " + text,
            LogLevel.Exception => "[exception] " + text,
            _ => text,
        };
        // Whole milliseconds, right-aligned to six columns: 1234.4 gives "[  1234] " before the
        // text.
        if (s_stampLines) line = $"[{(DateTime.Now - s_processStart).TotalMilliseconds,6:0}] {line}";
        lock (s_lock)
        {
            if (WriteToConsole) Console.WriteLine(line);
            s_file?.WriteLine(line);
        }
        // Raised outside the lock, so a slow listener does not hold up other threads' output.
        // Listeners run on the logging thread and get the text without tag or time.
        LogReceived?.Invoke(level, text);
    }
}
