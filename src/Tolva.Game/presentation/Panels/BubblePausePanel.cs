using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The pause dialog: resume, restart or leave, with the level's name and what is left of its target.</summary>
public class BubblePausePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Restart = 2, Home = 3 }

    public const string kTemplatePath = "UI/BubblePausePanel";

    public CompletionCode m_completionCode;
    public Button m_restartButton;
    public Button m_homeButton;
    public Text m_levelNameLabel;
    /// <summary>The gem goal; its one text child shows "left/at start".</summary>
    public GameObject m_collectGemTarget;
    /// <summary>The clear-all goal; its one text child shows the bubbles left.</summary>
    public GameObject m_collectBubbleTarget;
    public BubbleGame m_bubbleGame;
    public PanelSkinManager m_panelSkin;

    protected override void Awake()
    {
        base.Awake();
        m_restartButton?.onClick.AddListener(OnRestartClick);
        m_homeButton?.onClick.AddListener(OnHomeClick);
        UpdateSkin();
    }

    public void Show(BubbleGame bubbleGame)
    {
        m_bubbleGame = bubbleGame;
        OpenPanel(false);
        UpdateView();
    }

    public void UpdateView()
    {
        UpdateSkin();
        var ctx = m_bubbleGame != null ? m_bubbleGame.m_gameContext : null;
        if (ctx == null) return;
        // An editor test play has no level name: the label keeps its template text.
        if (ctx.levelName.IsValid && m_levelNameLabel != null)
            m_levelNameLabel.text = string.Format("{0} {1}", LanguageManager.GetTr(IsHard() ? "HardLevel" : "Level"), ctx.levelName.index + 1);
        var target = m_bubbleGame.m_gameTarget;
        bool gem = target != null && target.m_targetType == BubbleGame.BubbleGameTarget.TargetType.CollectGem;
        int left = target != null ? target.GetCount() : 0;
        if (m_collectGemTarget != null) m_collectGemTarget.SetActive(gem);
        if (m_collectBubbleTarget != null) m_collectBubbleTarget.SetActive(!gem);
        var label = (gem ? m_collectGemTarget : m_collectBubbleTarget)?.GetComponentInChildren<Text>(true);
        if (label != null) label.text = gem ? string.Format("{0}/{1}", left, target.m_startupCount) : left.ToString();
    }

    public void UpdateSkin()
    {
        if (m_panelSkin != null) m_panelSkin.ChangeSkin(IsHard() ? 1 : 0);
    }

    bool IsHard()
    {
        var def = m_bubbleGame != null ? m_bubbleGame.m_gameContext.levelDef : null;
        return def != null && def.isHard;
    }

    public override void OnBackKeyClick() => SetCode(CompletionCode.Close);
    public override void OnCloseClick() => SetCode(CompletionCode.Close);
    void OnRestartClick() => SetCode(CompletionCode.Restart);
    void OnHomeClick() => SetCode(CompletionCode.Home);

    // The first answer stands: a second press in the same frame changes nothing.
    void SetCode(CompletionCode code)
    {
        if (m_completionCode != CompletionCode.None) return;
        m_completionCode = code;
    }
}
