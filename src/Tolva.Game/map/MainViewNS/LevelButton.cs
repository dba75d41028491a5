using Tolva.Engine;

namespace Tolva.LevelMapNS.MainViewNS;

/// <summary>The home page's play button: the level it plays, its number and, for a priced level never won, the cost.</summary>
public class LevelButton : Behaviour
{
    public Button m_button;
    public Text m_label;
    public RectTransform m_transform;
    /// <summary>The button's centre: where the star and gold-pass flights start.</summary>
    public Transform m_ctrlTransform;
    public Text m_coinToPlayText;
    public LevelName m_levelName = LevelName.InvalidLevelName;

    public Transform GetCenterTransform() => m_ctrlTransform != null ? m_ctrlTransform : transform;

    public virtual void SetLevelName(LevelName levelName) => m_levelName = levelName;
}
