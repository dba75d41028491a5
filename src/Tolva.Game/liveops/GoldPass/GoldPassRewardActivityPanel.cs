using Tolva.Engine;

namespace Tolva;

/// <summary>The gold pass season's ladder: a free and a gold reward per pass level. Outline until the panel arrives.</summary>
public class GoldPassRewardActivityPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }
    public enum RewardType { Free = 0, Gold = 1 }

    public const string kTemplatePath = "UI/GoldPassRewardActivityPanel";

    public CompletionCode m_completionCode;
    public GoldPassCollectionActivity m_activity;

    public bool IsCompleted() => m_completionCode == CompletionCode.Close;

    public virtual void Show(GoldPassCollectionActivity activity)
    {
        m_activity = activity;
        m_completionCode = CompletionCode.Close;
    }
}
