using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Warns that leaving a level with shots fired counts as a loss; with unlimited lives it costs no life.</summary>
public class QuitGamePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Ok = 2 }

    public const string kTemplatePath = "UI/QuitGamePanel";

    public CompletionCode m_completionCode;
    public Button m_okButton;
    /// <summary>Other buttons that keep playing (the close button is the base's).</summary>
    public Button m_keepPlayingButton;
    public GameObject m_normalBody;
    public GameObject m_unlimitedLivesBody;

    protected override void Awake()
    {
        base.Awake();
        m_okButton?.onClick.AddListener(OnOkClick);
        m_keepPlayingButton?.onClick.AddListener(OnCloseClick);
        UpdateBody();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateBody();
    }

    /// <summary>Exactly one body shows: the unlimited-lives one while unlimited lives run.</summary>
    public void UpdateBody()
    {
        var lives = LivesSystem.Instance;
        bool unlimited = lives != null && lives.IsUnlimitedLives();
        if (m_normalBody != null) m_normalBody.SetActive(!unlimited);
        if (m_unlimitedLivesBody != null) m_unlimitedLivesBody.SetActive(unlimited);
    }

    public override void OnCloseClick() => SetCode(CompletionCode.Close);
    void OnOkClick() => SetCode(CompletionCode.Ok);

    void SetCode(CompletionCode code)
    {
        if (m_completionCode != CompletionCode.None) return;
        m_completionCode = code;
    }
}
