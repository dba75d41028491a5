namespace Tolva.LevelMapNS;

/// <summary>The dialog behind the map's settings button. This build has only its outline.</summary>
public class LevelSettingPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Language = 2, UnlockAllLevel = 3, StartDebugLevel = 4, JumpToLevel = 5, Rate = 6, SetLevel = 7, OpenEditor = 8 }

    public const string kTemplatePath = "UI/LevelSettingPanel";

    public CompletionCode m_completionCode;
    public int m_jumpToLevelName;
    public int m_setLevelName;
    public bool m_isBusy;

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        OpenPanel(false);
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (!m_isBusy && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
