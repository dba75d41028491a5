using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>A chapter unfolded: its title bar over a grid of level buttons with their stars.</summary>
public sealed class ExpandedLevelChapterView : LevelChapterView
{
    public RectTransform m_levelItemContainer;
    /// <summary>At least one item per level of a chapter; items past the chapter's last level are hidden.</summary>
    public List<LevelChapterLevelItem> m_levelItems = new();
    /// <summary>Pictures for 0 to 3 stars.</summary>
    public Sprite[] m_starSprites = new Sprite[4];
    /// <summary>Background of a level won at least once.</summary>
    public Sprite m_passSprite;
    /// <summary>Background of an open level not won yet: the one the player is at.</summary>
    public Sprite m_currentSprite;
    public bool m_isPlayingExpandAnimation;

    public override bool isExpandedLook => true;

    public override void OnBuildUI()
    {
        var chapter = m_attachedChapterInfo;
        if (chapter == null) return;
        var levels = chapter.levelInfo?.levels;
        var list = FindList();
        for (int j = 0; j < m_levelItems.Count; j++)
        {
            var item = m_levelItems[j];
            int index = chapter.levelStart + j;
            bool shown = levels != null && index < chapter.levelEnd && index < levels.Count;
            if (item.gameObject.activeSelf != shown) item.gameObject.SetActive(shown);
            if (!shown) continue;
            var status = levels[index].status;
            bool open = status != null && status.isUnlock;
            if (item.m_lockedGameObject != null && item.m_lockedGameObject.activeSelf == open) item.m_lockedGameObject.SetActive(!open);
            if (item.m_unlockedGameObject != null && item.m_unlockedGameObject.activeSelf != open) item.m_unlockedGameObject.SetActive(open);
            int stars = status != null ? Math.Clamp(status.rate, 0, m_starSprites.Length - 1) : 0;
            if (item.m_starImage != null && item.m_starImage.sprite != m_starSprites[stars]) item.m_starImage.sprite = m_starSprites[stars];
            var background = status != null && status.winCount > 0 ? m_passSprite : m_currentSprite;
            if (item.m_normalBackgroundImage != null && item.m_normalBackgroundImage.sprite != background) item.m_normalBackgroundImage.sprite = background;
            var number = list != null ? list.LevelNumberText(index) : (index + 1).ToString();
            if (item.m_levelNameLabel != null && !ReferenceEquals(item.m_levelNameLabel.text, number)) item.m_levelNameLabel.text = number;
        }
    }

    /// <summary>A tap on one of its level buttons: only an open level goes on to the list.</summary>
    public void OnItemClick(LevelChapterLevelItem item)
    {
        var chapter = m_attachedChapterInfo;
        if (chapter == null || item == null) return;
        int index = chapter.levelStart + item.m_levelIndex;
        if (index >= chapter.levelEnd) return;
        var levels = chapter.levelInfo?.levels;
        if (levels == null || index >= levels.Count || levels[index].status == null || !levels[index].status.isUnlock) return;
        FindList()?.OnLevelItemClick(this, index);
    }
}
