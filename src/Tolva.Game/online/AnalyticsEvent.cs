using Tolva.Engine;

namespace Tolva;

/// <summary>
/// One event on its way to a sink: its receiver, name, parameters in the order they were added and the user
/// properties in force. Events are pooled; the sink that takes one gives it back with <see cref="Release"/>.
/// </summary>
public sealed class AnalyticsEvent
{
    /// <summary>A number or, when <see cref="text"/> is set, a text.</summary>
    public struct Param
    {
        public string key;
        public long number;
        public string text;
    }

    public AnalyticsChannel channel;
    public string name;
    public DateTime time;
    public Param[] parameters = new Param[24];
    public int count;
    /// <summary>The user properties when the event was made; never changed afterwards, so it is shared.</summary>
    public KeyValuePair<string, string>[] userProperties = Array.Empty<KeyValuePair<string, string>>();

    static readonly Stack<AnalyticsEvent> s_pool = new();
    static readonly object s_lock = new();

    public static AnalyticsEvent Rent(AnalyticsChannel channel, string name)
    {
        AnalyticsEvent e = null;
        lock (s_lock) if (s_pool.Count > 0) e = s_pool.Pop();
        e ??= new AnalyticsEvent();
        e.channel = channel;
        e.name = name;
        e.time = OnlineClock.LocalNow();
        e.count = 0;
        return e;
    }

    public void Release()
    {
        for (int i = 0; i < count; i++) parameters[i] = default;
        count = 0;
        name = null;
        userProperties = Array.Empty<KeyValuePair<string, string>>();
        // Above the writer's queue and batch together, so a busy writer never makes the game allocate new events.
        lock (s_lock) if (s_pool.Count < 16384) s_pool.Push(this);
    }

    public AnalyticsEvent Add(string key, long value) => Put(key, value, null);
    public AnalyticsEvent Add(string key, bool value) => Put(key, value ? 1 : 0, null);
    public AnalyticsEvent Add(string key, string value) => Put(key, 0, value ?? "");

    AnalyticsEvent Put(string key, long number, string text)
    {
        if (count == parameters.Length) Array.Resize(ref parameters, count * 2);
        parameters[count++] = new Param { key = key, number = number, text = text };
        return this;
    }

    /// <summary>The parameter of that key (tests, tools); null when absent. Numbers as their decimal text.</summary>
    public string Get(string key)
    {
        for (int i = 0; i < count; i++)
            if (parameters[i].key == key) return parameters[i].text ?? parameters[i].number.ToString();
        return null;
    }
}
