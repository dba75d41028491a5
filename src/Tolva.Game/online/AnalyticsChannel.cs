namespace Tolva;

/// <summary>Which receiver an event is meant for; the event log keeps it beside each line.</summary>
public enum AnalyticsChannel
{
    /// <summary>The analytics back end: events with parameters and user properties, once it is ready.</summary>
    Analytics = 0,
    /// <summary>The engine's own analytics: standard and custom events, always sent.</summary>
    Engine = 1,
    /// <summary>The platform bridge's level calls.</summary>
    Platform = 2,
    /// <summary>Attribution moments that were sent (named by moment, never by token).</summary>
    Attribution = 3,
    /// <summary>A user property set.</summary>
    UserProperty = 4,
}
