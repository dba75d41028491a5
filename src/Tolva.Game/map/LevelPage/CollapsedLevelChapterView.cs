using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>A chapter folded to its title bar; a locked chapter's bar is greyed, carries a lock and takes no taps.</summary>
public sealed class CollapsedLevelChapterView : LevelChapterView
{
    public Image m_backgroundImage;
    public Sprite m_normalBGSprite, m_lockedBGSprite;
    /// <summary>The lock shown on a locked chapter's bar, the unfold arrow on an open one.</summary>
    public GameObject m_lockIcon, m_arrowIcon;

    public override bool isExpandedLook => false;

    public override void OnBuildUI()
    {
        var chapter = m_attachedChapterInfo;
        if (chapter == null || m_backgroundImage == null) return;
        bool open = chapter.isUnlock;
        var sprite = open ? m_normalBGSprite : m_lockedBGSprite;
        if (m_backgroundImage.sprite != sprite) m_backgroundImage.sprite = sprite;
        m_backgroundImage.raycastTarget = open;
        if (m_lockIcon != null && m_lockIcon.activeSelf == open) m_lockIcon.SetActive(!open);
        if (m_arrowIcon != null && m_arrowIcon.activeSelf != open) m_arrowIcon.SetActive(open);
    }
}
