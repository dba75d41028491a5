namespace Tolva.BubbleGameNS;

/// <summary>The offer after closed revive dialogs; taking it lets the player revive with what it gave.</summary>
public class DontGiveUpOfferPanel : InGameOfferPanel
{
    public const string kTemplatePath = "UI/DontGiveUpOfferPanel";

    /// <summary><c>Buy</c>: the offer was taken and its items granted.</summary>
    public enum CompletionCode { None = 0, Buy = 1, Close = 2 }

    public CompletionCode m_completionCode
    {
        get => (CompletionCode)m_code;
        set => m_code = (int)value;
    }

    protected override TolvaOffer FindProduct() => DontGiveUpOffer.GetOffer();

    protected override string GrantReason => "don't give up";
}
