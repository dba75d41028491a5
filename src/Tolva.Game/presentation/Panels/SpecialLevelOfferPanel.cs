namespace Tolva.BubbleGameNS;

/// <summary>The offer at the first start of a hard level. Its content is not built; it only closes (code 2).</summary>
public class SpecialLevelOfferPanel : UIPanel
{
    public const string kTemplatePath = "UI/SpecialLevelOfferPanel";

    /// <summary><c>Buy</c>: the offer was taken and its items granted.</summary>
    public enum CompletionCode { None = 0, Buy = 1, Close = 2 }

    public CompletionCode m_completionCode;

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    public override void OnBackKeyClick() => OnCloseClick();
}
