/*
 * Switches between a life count and an unlimited sign by polling the lives system each frame. The
 * last mode and count are remembered, so label and sign are touched only on a change; without a
 * lives system the view stays as it is.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The number of lives, or the unlimited sign while lives are unlimited.</summary>
public sealed class UILivesCountView : Behaviour
{
    public Text m_livesCountLabel;
    public GameObject m_unlimitedLivesObject;
    public GameItem m_livesItem;
    public RectTransform m_dropTargetTransform;
    public bool m_isUnlimited;
    public int m_livesCount = -1;

    protected override void Update() => UpdateView();

    public void UpdateView()
    {
        var lives = LivesSystem.Instance;
        if (lives == null) return;
        if (lives.IsUnlimitedLives())
        {
            if (m_isUnlimited) return;
            m_isUnlimited = true;
            m_livesCount = -1;
            if (m_livesCountLabel != null) m_livesCountLabel.gameObject.SetActive(false);
            if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(true);
            return;
        }
        int count = lives.GetLivesCount();
        // The mode is tested too: coming back from unlimited has to restore the label and hide the
        // sign.
        if (count == m_livesCount && !m_isUnlimited) return;
        m_livesCount = count;
        m_isUnlimited = false;
        if (m_livesCountLabel != null)
        {
            m_livesCountLabel.gameObject.SetActive(true);
            m_livesCountLabel.text = IntToStringStatic.GetString(count);
        }
        if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(false);
    }
}
