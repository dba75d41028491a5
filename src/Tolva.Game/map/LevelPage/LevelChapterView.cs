using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>The view of one chapter; the list attaches it to a chapter in view and pools it when the chapter leaves.</summary>
public abstract class LevelChapterView : Behaviour
{
    public RectTransform m_transform;
    /// <summary>Its node in the pool of its look.</summary>
    public readonly LinkedListNode<LevelChapterView> m_poolNode;
    public ChapterInfo m_attachedChapterInfo;
    public Text m_chapterTitleLabel;

    protected LevelChapterView() => m_poolNode = new LinkedListNode<LevelChapterView>(this);

    /// <summary>The expanded look (a grid of levels) rather than the collapsed bar.</summary>
    public abstract bool isExpandedLook { get; }

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }

    public void BuildUI()
    {
        UpdateTitle();
        OnBuildUI();
    }

    public virtual void OnBuildUI() { }

    public void UpdateTitle()
    {
        if (m_chapterTitleLabel == null || m_attachedChapterInfo == null) return;
        var list = FindList();
        var title = list != null ? list.GetChapterTitle(m_attachedChapterInfo.chapterIndex) : null;
        if (title != null && m_chapterTitleLabel.text != title) m_chapterTitleLabel.text = title;
    }

    public void OnAttachChapter(ChapterInfo chapter) => m_attachedChapterInfo = chapter;

    public void OnTitleClick() => FindList()?.OnChapterTitleClick(this);

    protected LevelView FindList() => gameObject.GetComponentInParent<LevelView>(true);
}
