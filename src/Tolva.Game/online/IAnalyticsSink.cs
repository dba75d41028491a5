namespace Tolva;

/// <summary>Where analytics events go. Called on the main thread; must return at once and never throw.</summary>
public interface IAnalyticsSink
{
    /// <summary>Takes the event; the sink releases it once it is done with it.</summary>
    void Write(AnalyticsEvent e);
}
