using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Stands in for the lives shop: the lives and the refill timer, and no lives for sale yet.</summary>
public class LivesShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LivesShopPanel";

    public CompletionCode m_completionCode;

    public void Show(bool animated) => OpenPanel(!animated);

    public void Hide(bool animated) => ClosePanel(!animated);
}
