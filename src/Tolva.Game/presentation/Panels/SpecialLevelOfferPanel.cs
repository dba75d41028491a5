namespace Tolva.BubbleGameNS;

/// <summary>The offer at the first start of a hard level.</summary>
public class SpecialLevelOfferPanel : InGameOfferPanel
{
    public const string kTemplatePath = "UI/SpecialLevelOfferPanel";

    /// <summary><c>Buy</c>: the offer was taken and its items granted.</summary>
    public enum CompletionCode { None = 0, Buy = 1, Close = 2 }

    public CompletionCode m_completionCode
    {
        get => (CompletionCode)m_code;
        set => m_code = (int)value;
    }

    protected override TolvaOffer FindProduct() => SpecialLevelOffer.GetOffer();

    protected override string GrantReason => "special level";
}
