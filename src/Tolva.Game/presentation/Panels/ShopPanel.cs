using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Stands in for the coin shop until it opens: says so and closes.</summary>
public class ShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/ShopPanel";

    public CompletionCode m_completionCode;
    public bool m_autoClose = true;

    public void Show(bool autoClose = true)
    {
        m_autoClose = autoClose;
        OpenPanel(false);
    }
}
