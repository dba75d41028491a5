/*
 * Records which of two buttons was pressed as a completion code that the dialog's opener can read;
 * the click handlers themselves neither close the panel nor call anyone back.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The plain yes/no dialog of the completion-code protocol.</summary>
public class ConfirmPanel : UIPanel
{
    public enum CompletionCode { None = 0, Yes = 1, No = 2 }

    public CompletionCode m_completionCode;
    public Button m_buttonYes;
    public Button m_buttonNo;
    public Text m_contentText;

    protected override void Start()
    {
        base.Start();
        if (m_buttonYes != null) m_buttonYes.onClick.AddListener(OnYesClick);
        if (m_buttonNo != null) m_buttonNo.onClick.AddListener(OnNoClick);
    }

    public void SetContent(string text)
    {
        if (m_contentText != null) m_contentText.text = text;
    }

    public void OnYesClick()
    {
        // Only the first answer counts: Yes followed by No stays Yes until the code is set back to
        // None.
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Yes;
    }

    public void OnNoClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.No;
    }
}
