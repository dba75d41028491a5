namespace Tolva.Tests.Online;

/// <summary>Keeps each event as "channel name key=value ..." in the order they came, and releases it.</summary>
public sealed class RecordingSink : IAnalyticsSink
{
    public readonly List<string> Lines = new();

    public void Write(AnalyticsEvent e)
    {
        var parts = new List<string> { e.channel + " " + e.name };
        for (int i = 0; i < e.count; i++)
            parts.Add(e.parameters[i].key + "=" + (e.parameters[i].text ?? e.parameters[i].number.ToString()));
        Lines.Add(string.Join(" ", parts));
        e.Release();
    }

    /// <summary>Replaces the facade's sink with a new recorder (the fixture's reset puts the default back).</summary>
    public static RecordingSink Install()
    {
        var sink = new RecordingSink();
        TolvaAnalytics.Sink = sink;
        return sink;
    }
}
