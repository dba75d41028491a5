using System.Globalization;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The local wall clock every timed rule reads (lives, time away, the last-online stamp, daily resets, coin harvest,
/// live-ops timers). Tests stop or step it; the executable's --clock option moves it. A fresh runtime puts it back on
/// the real clock.
/// </summary>
public static class GameClock
{
    static readonly Func<DateTime> s_system = () => DateTime.Now;
    static Func<DateTime> s_source = s_system;
    static TimeSpan s_offset;

    static GameClock() => ResetRegistry.Register(typeof(GameClock), UseSystemClock);

    /// <summary>The game's local time now.</summary>
    public static DateTime Now => s_source() + s_offset;

    /// <summary>Stops the clock at the given time until it is set again.</summary>
    public static void Set(DateTime now)
    {
        s_source = () => now;
        s_offset = TimeSpan.Zero;
    }

    /// <summary>Reads the time from the given source (a test that steps it).</summary>
    public static void Use(Func<DateTime> source)
    {
        s_source = source ?? throw new ArgumentNullException(nameof(source));
        s_offset = TimeSpan.Zero;
    }

    /// <summary>Runs on the real clock, shifted by the offset.</summary>
    public static void Shift(TimeSpan offset)
    {
        s_source = s_system;
        s_offset = offset;
    }

    /// <summary>Runs on the real clock from the given time on.</summary>
    public static void StartAt(DateTime now) => Shift(now - DateTime.Now);

    public static void UseSystemClock() => Shift(TimeSpan.Zero);

    /// <summary>
    /// Applies a --clock value: a local time ("2027-01-05T09:00", the clock runs on from there) or a signed offset
    /// from now ("+3d", "-90m", "+2h", "+1.12:00:00"). False, with the clock unchanged, when it is neither.
    /// </summary>
    public static bool TryApplyOption(string value)
    {
        if (!TryParseOption(value, out var start, out var offset)) return false;
        if (start.HasValue) StartAt(start.Value);
        else Shift(offset);
        return true;
    }

    /// <summary>
    /// Lets a test move the running game's clock: once a second the file is looked at, and each offset written into it
    /// after the start ("+1d", "-2h", the --clock offset forms) shifts the clock by that much once. Anything else in it
    /// is logged and left alone. No path, no watcher.
    /// </summary>
    public static void WatchOffsetFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        Runtime.Current.AddSystem(new OffsetFileWatcher(path));
        Debug.Log("Clock: moved by the offsets written into " + path);
    }

    sealed class OffsetFileWatcher : IEngineSystem
    {
        readonly string m_path;
        DateTime m_lastWrite;
        float m_wait;

        // What the file holds at start was for an earlier run: only offsets written after it count.
        public OffsetFileWatcher(string path)
        {
            m_path = path;
            try { if (File.Exists(path)) m_lastWrite = File.GetLastWriteTimeUtc(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        public int Order => -1000;

        public void OnEarlyUpdate()
        {
            m_wait -= Time.unscaledDeltaTime;
            if (m_wait > 0f) return;
            m_wait = 1f;
            try
            {
                if (!File.Exists(m_path)) return;
                var written = File.GetLastWriteTimeUtc(m_path);
                if (written == m_lastWrite) return;
                m_lastWrite = written;
                string value = File.ReadAllText(m_path).Trim();
                if (value.Length == 0) return;
                if (!TryParseOption(value, out var start, out var offset) || start.HasValue)
                {
                    Debug.LogWarning("Clock: '" + value + "' in " + m_path + " is not an offset such as +1d; the clock stays");
                    return;
                }
                s_offset += offset;
                Debug.Log($"Clock moved by {value} to {Now:yyyy-MM-dd HH:mm:ss}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("Clock: cannot read " + m_path + ": " + e.Message); }
        }
    }

    public static bool TryParseOption(string value, out DateTime? start, out TimeSpan offset)
    {
        start = null;
        offset = TimeSpan.Zero;
        if (string.IsNullOrWhiteSpace(value)) return false;
        value = value.Trim();
        if (value[0] is '+' or '-')
        {
            int sign = value[0] == '-' ? -1 : 1;
            string body = value.Substring(1);
            if (body.Length >= 2 && "dhms".IndexOf(body[^1]) >= 0
                && double.TryParse(body.AsSpan(0, body.Length - 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double n))
            {
                offset = body[^1] switch
                {
                    'd' => TimeSpan.FromDays(n),
                    'h' => TimeSpan.FromHours(n),
                    'm' => TimeSpan.FromMinutes(n),
                    _ => TimeSpan.FromSeconds(n),
                } * sign;
                return true;
            }
            if (TimeSpan.TryParse(body, CultureInfo.InvariantCulture, out var span) && span >= TimeSpan.Zero)
            {
                offset = span * sign;
                return true;
            }
            return false;
        }
        string[] formats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd" };
        if (DateTime.TryParseExact(value, formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t))
        {
            start = DateTime.SpecifyKind(t, DateTimeKind.Local);
            return true;
        }
        return false;
    }
}
