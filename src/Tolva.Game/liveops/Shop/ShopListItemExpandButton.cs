using Tolva.Engine;

namespace Tolva;

/// <summary>The last row: expands the collapsed list, or collapses the whole one.</summary>
public class ShopListItemExpandButton : ShopListItem
{
    public Image m_icon;
    public Text m_moreLabel;
    public Text m_lessLabel;
    public Sprite m_expandSprite;
    public Sprite m_collapseSprite;
    /// <summary>Set while the list is collapsed: the button offers to expand it.</summary>
    public bool m_isExpand;

    public void SetState(bool expand)
    {
        m_isExpand = expand;
        if (m_icon != null) m_icon.sprite = expand ? m_expandSprite : m_collapseSprite;
        m_moreLabel?.gameObject.SetActive(expand);
        m_lessLabel?.gameObject.SetActive(!expand);
    }
}
