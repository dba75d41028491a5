using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>One level button of an expanded chapter: the number and stars when open, a grey disc with a lock when locked.</summary>
public sealed class LevelChapterLevelItem : Behaviour
{
    public RectTransform m_transform;
    public RectTransform m_ctrlTransform;
    public GameObject m_lockedGameObject, m_unlockedGameObject;
    public Text m_levelNameLabel;
    public Image m_starImage;
    public Image m_normalBackgroundImage;
    /// <summary>Its position within the chapter.</summary>
    public int m_levelIndex;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }

    public void OnClick() => gameObject.GetComponentInParent<ExpandedLevelChapterView>(true)?.OnItemClick(this);
}
