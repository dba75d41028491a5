namespace Tolva.BubbleGameNS;

/// <summary>The offer after closed revive dialogs. Its content is not built; it only closes (code 2).</summary>
public class DontGiveUpOfferPanel : UIPanel
{
    public const string kTemplatePath = "UI/DontGiveUpOfferPanel";

    /// <summary><c>Buy</c>: the offer was taken and its items granted.</summary>
    public enum CompletionCode { None = 0, Buy = 1, Close = 2 }

    public CompletionCode m_completionCode;

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    public override void OnBackKeyClick() => OnCloseClick();
}
