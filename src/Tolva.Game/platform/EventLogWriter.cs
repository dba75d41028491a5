/*
 * Takes analytics events from callers and appends them as JSON lines to a size-limited log on a
 * thread of its own. Write puts an event into a ring buffer; Run takes events out in batches,
 * serialises each into m_line, gathers the lines in m_buffer and writes them to the file. The
 * ring, the counters and the stop flag are shared and guarded by m_lock, while the file, both byte
 * buffers and m_broken belong to the writer thread and need no lock. Dispose tells the thread to
 * stop once the queue is empty.
 */
using System.Buffers;
using System.Text.Json;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The desktop's analytics sink: one JSON line per event in a rotated log ("Logs/events.jsonl" in the data folder),
/// written by a background thread. The game only puts events into a bounded queue; when the queue is full the oldest
/// event is dropped and counted, never the caller held up. A log that cannot be written is reported once and its
/// events are dropped.
/// </summary>
public sealed class EventLogWriter : IAnalyticsSink, IDisposable
{
    public const string kFileName = "events.jsonl";
    public const int kDefaultCapacity = 8192;
    public const long kDefaultMaxFileBytes = 4L * 1024 * 1024;
    public const int kDefaultKeptFiles = 3;

    readonly string m_path;
    readonly long m_maxFileBytes;
    readonly int m_keptFiles;
    /// <summary>The queue; starts small and grows up to <see cref="m_capacity"/> only while the writer falls behind.</summary>
    AnalyticsEvent[] m_ring;
    readonly int m_capacity;
    const int kInitialRing = 256;
    readonly object m_lock = new();
    readonly Thread m_thread;
    /// <summary>
    /// The queued events fill m_count slots from m_head, wrapping at the end: with 256 slots, head
    /// 250 and 10 queued, the next event goes to slot 260 % 256 = 4. m_inFlight counts events taken
    /// out of the ring whose batch is not finished.
    /// </summary>
    int m_head, m_count, m_inFlight;
    bool m_stop;
    /// <summary>
    /// m_droppedReported is the part of m_dropped that needs no further "events_dropped" line: with
    /// 12 dropped and 5 reported, the next batch opens with a line for 7.
    /// </summary>
    long m_dropped, m_droppedReported, m_written;
    FileStream m_file;
    bool m_broken;
    readonly ArrayBufferWriter<byte> m_buffer = new(64 * 1024);
    readonly ArrayBufferWriter<byte> m_line = new(4 * 1024);
    Utf8JsonWriter m_json;

    /// <param name="start">False: events queue up until <see cref="Start"/> (tests of a full queue).</param>
    public EventLogWriter(string path, int capacity = kDefaultCapacity, long maxFileBytes = kDefaultMaxFileBytes, int keptFiles = kDefaultKeptFiles, bool start = true)
    {
        m_path = path;
        m_maxFileBytes = Math.Max(1024, maxFileBytes);
        m_keptFiles = Math.Max(1, keptFiles);
        // At least one slot, because the ring's length is the divisor in every index calculation.
        m_capacity = Math.Max(1, capacity);
        m_ring = new AnalyticsEvent[Math.Min(m_capacity, kInitialRing)];
        m_thread = new Thread(Run) { IsBackground = true, Name = "Event log writer" };
        if (start) m_thread.Start();
    }

    public void Start()
    {
        // A thread can be started only once, a second Start throws. The flag is tested with
        // HasFlag because an unstarted background thread carries the Background flag as well.
        if (!m_thread.IsAlive && m_thread.ThreadState.HasFlag(ThreadState.Unstarted)) m_thread.Start();
    }

    /// <summary>The game's event log in the data folder.</summary>
    public static string DefaultPath => Path.Combine(AppPaths.DataRoot, "Logs", kFileName);

    public string FilePath => m_path;

    /// <summary>Events dropped so far (queue full, or a log that cannot be written).</summary>
    public long Dropped { get { lock (m_lock) return m_dropped; } }

    public long Written { get { lock (m_lock) return m_written; } }

    /// <summary>
    /// Takes over the event: it is queued or released here, so the caller must not use it
    /// afterwards. After Dispose it is released at once and counted as dropped.
    /// </summary>
    public void Write(AnalyticsEvent e)
    {
        if (e == null) return;
        lock (m_lock)
        {
            if (m_stop) { e.Release(); m_dropped++; return; }
            if (m_count == m_ring.Length && m_ring.Length < m_capacity) Grow();
            if (m_count == m_ring.Length)
            {
                // Full: the oldest event goes, so the log keeps the latest moments.
                var oldest = m_ring[m_head];
                m_ring[m_head] = null;
                m_head = (m_head + 1) % m_ring.Length;
                m_count--;
                m_dropped++;
                oldest.Release();
            }
            m_ring[(m_head + m_count) % m_ring.Length] = e;
            m_count++;
            // The writer waits only on an empty queue, so only the step from 0 to 1 has to wake
            // it.
            if (m_count == 1) Monitor.Pulse(m_lock);
        }
    }

    /// <summary>
    /// Doubles the ring, at most to the capacity (256, 512, up to 8192 by default), and copies the
    /// events in queue order so the oldest lands in slot 0. The caller holds m_lock.
    /// </summary>
    void Grow()
    {
        var bigger = new AnalyticsEvent[Math.Min(m_capacity, m_ring.Length * 2)];
        for (int i = 0; i < m_count; i++) bigger[i] = m_ring[(m_head + i) % m_ring.Length];
        m_ring = bigger;
        m_head = 0;
    }

    /// <summary>Waits until every event queued so far is on disk (or dropped); false on time-out.</summary>
    public bool Flush(int timeoutMs = 5000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        lock (m_lock)
        {
            while (m_count > 0 || m_inFlight > 0)
            {
                var left = deadline - Environment.TickCount64;
                // With events queued and a writer that was never started or has ended, waiting
                // could not help, so this fails at once. The waits below last at most 50 ms so
                // that both conditions are checked again.
                if (left <= 0 || !m_thread.IsAlive) return false;
                Monitor.Wait(m_lock, (int)Math.Min(left, 50));
            }
        }
        return true;
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_stop) return;
            m_stop = true;
            Monitor.PulseAll(m_lock);
        }
        // Gives the writer up to five seconds to write what is still queued. Join on a thread that
        // was never started would throw, hence the check.
        if (m_thread.IsAlive) m_thread.Join(5000);
    }

    void Run()
    {
        var batch = new AnalyticsEvent[256];
        while (true)
        {
            int n = 0;
            long dropped;
            lock (m_lock)
            {
                while (m_count == 0 && !m_stop) Monitor.Wait(m_lock);
                // Stopping alone does not end the loop; the queue must be empty too, so events
                // queued before Dispose are still written.
                if (m_count == 0 && m_stop) break;
                while (m_count > 0 && n < batch.Length)
                {
                    batch[n++] = m_ring[m_head];
                    m_ring[m_head] = null;
                    m_head = (m_head + 1) % m_ring.Length;
                    m_count--;
                }
                // Set under the same lock that emptied the slots, otherwise Flush could see an
                // empty queue and return before the batch is written.
                m_inFlight = n;
                dropped = m_dropped - m_droppedReported;
                m_droppedReported = m_dropped;
            }
            // Runs outside the lock, so a slow disk does not hold up Write.
            int written = WriteBatch(batch, n, dropped);
            lock (m_lock)
            {
                m_written += written;
                m_dropped += n - written;
                // Events lost to a failed write count as dropped but also as reported, so only
                // drops made in Write lead to an "events_dropped" line.
                m_droppedReported += n - written;
                m_inFlight = 0;
                Monitor.PulseAll(m_lock);
            }
        }
        CloseFile();
        lock (m_lock) Monitor.PulseAll(m_lock);
    }

    int WriteBatch(AnalyticsEvent[] batch, int n, long dropped)
    {
        m_buffer.ResetWrittenCount();
        // The note on dropped events precedes the batch and is left out of the written count.
        if (dropped > 0)
        {
            WriteDroppedLine(dropped);
            Append();
        }
        int written = 0;
        for (int i = 0; i < n; i++)
        {
            WriteLine(batch[i]);
            // The event's content is already in m_line, so it can be released before the bytes
            // reach the file.
            batch[i].Release();
            batch[i] = null;
            if (Append()) written++;
        }
        if (!Drain()) return 0;
        return written;
    }

    /// <summary>
    /// Moves the line just serialised into the pending bytes; when they would take the file past its size, what is
    /// pending goes out first and the log rotates. False once the log is broken.
    /// </summary>
    bool Append()
    {
        var line = m_line.WrittenSpan;
        if (m_broken) { m_line.ResetWrittenCount(); return false; }
        // With a limit of 4,194,304, a file of 4,194,000, 200 bytes pending and a line of 150, the
        // sum is 4,194,350: the 200 go to the current file, and the line then waits for the next
        // Drain, where EnsureFile rotates.
        if (m_buffer.WrittenCount > 0 && FileLength() + m_buffer.WrittenCount + line.Length > m_maxFileBytes)
        {
            if (!Drain()) { m_line.ResetWrittenCount(); return false; }
        }
        line.CopyTo(m_buffer.GetSpan(line.Length));
        m_buffer.Advance(line.Length);
        m_line.ResetWrittenCount();
        return true;
    }

    /// <summary>
    /// Before the file is opened, the length comes from the log an earlier run left on disk.
    /// </summary>
    long FileLength() => m_file?.Length ?? (File.Exists(m_path) ? new FileInfo(m_path).Length : 0);

    bool Drain()
    {
        if (m_broken) return false;
        if (m_buffer.WrittenCount == 0) return true;
        try
        {
            EnsureFile(m_buffer.WrittenCount);
            m_file.Write(m_buffer.WrittenSpan);
            m_file.Flush();
            m_buffer.ResetWrittenCount();
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            m_buffer.ResetWrittenCount();
            return false;
        }
    }

    void WriteLine(AnalyticsEvent e)
    {
        var json = Json();
        json.WriteStartObject();
        json.WriteString("time", e.time);
        json.WriteString("channel", ChannelName(e.channel));
        json.WriteString("name", e.name);
        json.WriteStartObject("params");
        for (int i = 0; i < e.count; i++)
        {
            ref var p = ref e.parameters[i];
            // A parameter with a null text is a number.
            if (p.text != null) json.WriteString(p.key, p.text);
            else json.WriteNumber(p.key, p.number);
        }
        json.WriteEndObject();
        if (e.userProperties.Length > 0)
        {
            json.WriteStartObject("user");
            foreach (var kv in e.userProperties) json.WriteString(kv.Key, kv.Value);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        EndLine(json);
    }

    void WriteDroppedLine(long dropped)
    {
        var json = Json();
        json.WriteStartObject();
        json.WriteString("time", OnlineClock.LocalNow());
        json.WriteString("channel", "log");
        json.WriteString("name", "events_dropped");
        json.WriteStartObject("params");
        json.WriteNumber("count", dropped);
        json.WriteEndObject();
        json.WriteEndObject();
        EndLine(json);
    }

    Utf8JsonWriter Json()
    {
        // Reset lets one writer begin a new root object for each line; without it a second root
        // object would be refused.
        if (m_json == null) m_json = new Utf8JsonWriter(m_line);
        else m_json.Reset(m_line);
        return m_json;
    }

    void EndLine(Utf8JsonWriter json)
    {
        // Moves the JSON writer's pending bytes into m_line first, so that the newline lands
        // behind them.
        json.Flush();
        m_line.GetSpan(1)[0] = (byte)'\n';
        m_line.Advance(1);
    }

    static string ChannelName(AnalyticsChannel c) => c switch
    {
        AnalyticsChannel.Analytics => "analytics",
        AnalyticsChannel.Engine => "engine",
        AnalyticsChannel.Platform => "platform",
        AnalyticsChannel.Attribution => "attribution",
        AnalyticsChannel.UserProperty => "user_property",
        _ => "other",
    };

    void EnsureFile(int incoming)
    {
        // An empty file is not rotated, so a single line longer than the limit is still written
        // whole.
        if (m_file != null && m_file.Length > 0 && m_file.Length + incoming > m_maxFileBytes)
        {
            CloseFile();
            Rotate();
        }
        if (m_file != null) return;
        var dir = Path.GetDirectoryName(m_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        m_file = new FileStream(m_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>events.jsonl becomes events.1.jsonl, events.1 becomes events.2, ...; the oldest kept one goes.</summary>
    void Rotate()
    {
        // Runs from the oldest file down so that no file is overwritten before it has moved. With
        // 3 kept, events.1 replaces events.2, then the live file becomes events.1; the live file
        // counts as one of the three.
        for (int i = m_keptFiles - 1; i >= 1; i--)
        {
            var from = i == 1 ? m_path : RotatedPath(i - 1);
            var to = RotatedPath(i);
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        // With one file kept the loop does not run, so the live log is deleted and started afresh.
        if (m_keptFiles == 1 && File.Exists(m_path)) File.Delete(m_path);
    }

    public string RotatedPath(int index) =>
        Path.Combine(Path.GetDirectoryName(m_path) ?? "", Path.GetFileNameWithoutExtension(m_path) + "." + index + Path.GetExtension(m_path));

    void Fail(Exception e)
    {
        // Nothing clears this flag. The thread keeps taking and releasing events, so the queue
        // still empties and Flush can finish.
        m_broken = true;
        CloseFile();
        Debug.LogError($"Event log {m_path} cannot be written; events are dropped from now on: {e.Message}");
    }

    void CloseFile()
    {
        try { m_file?.Dispose(); } catch { }
        m_file = null;
    }
}
