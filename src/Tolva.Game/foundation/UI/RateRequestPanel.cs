namespace Tolva;

/// <summary>The rating dialog; its content arrives with the rating feature.</summary>
public sealed class RateRequestPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public TolvaAnalytics.EventSource m_eventSource;
    public CompletionCode m_completionCode;
}
