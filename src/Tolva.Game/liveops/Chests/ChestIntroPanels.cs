using Tolva.Engine;

namespace Tolva;

/// <summary>What the star chest is, shown on a tap while it is not full.</summary>
public class StarChestIntroPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/StarChestIntroPanel";

    public CompletionCode m_completionCode;
}

/// <summary>What the level chest is and the level that opens it, shown on a tap before that level.</summary>
public class LevelChestIntroPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LevelChestIntroPanel";

    public CompletionCode m_completionCode;
}
