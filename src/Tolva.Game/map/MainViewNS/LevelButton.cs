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

    /// <summary>"Level N"; the cost line only while the level has a price and has never been won.</summary>
    public virtual void SetLevelName(LevelName levelName)
    {
        m_levelName = levelName;
        if (m_label != null) m_label.text = string.Format(LanguageManager.GetTr("Home_LevelButton"), levelName.index + 1);
        int price = CoinSystem.Instance != null && levelName.IsValid ? CoinSystem.Instance.GetCoinForLevel(levelName, false) : 0;
        var status = LevelManager.Instance != null && levelName.IsValid ? LevelManager.Instance.GetLevel(levelName)?.status : null;
        bool showCost = price > 0 && (status == null || status.winCount == 0);
        if (m_coinToPlayText == null) return;
        m_coinToPlayText.gameObject.SetActive(showCost);
        if (showCost) m_coinToPlayText.text = string.Format("{0} {1} <sprite name=\"Coin\">", LanguageManager.GetTr("Cost"), price);
    }
}
