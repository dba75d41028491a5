using Tolva.Engine;

namespace Tolva;

/// <summary>The language list dialog. This build has only its outline; the opener closes it once the code is set.</summary>
public class LanguagePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LanguagePanel";

    public CompletionCode m_completionCode;
    public bool m_isBusy;

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (!m_isBusy && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
