using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>
/// The level list: an upright scroll view of chapters of twenty levels, each collapsed to its title bar or expanded
/// to its grid. Only the chapters that intersect the view have views (see <see cref="LevelViewObjectUpdate"/>); a
/// sideways drag goes to the pager around it.
/// </summary>
public sealed class LevelView : NestedScrollRect
{
    public const int kMaxLevelInChapter = 20;
    const float kSlideTime = 0.25f, kScrollTime = 0.2f, kEnterOffset = 500f;

    public RectTransform m_transform;
    /// <summary>
    /// Space above the first and below the last chapter (top and bottom are used); the bottom leaves the last chapter
    /// clear of the map's bottom bar, which lies over the pages' lower edge.
    /// </summary>
    public RectOffset m_padding = new(0, 0, 30, 240);
    public float m_chapterPadding = 10;
    /// <summary>Chapter heights; taken from the templates when the list is first laid out if not set.</summary>
    public float m_collapsedChapterHeight, m_expandedChapterHeight;
    /// <summary>The pitch of one row of the grid: a short last chapter drops its empty rows. 0 keeps the full height.</summary>
    public float m_levelRowHeight;
    /// <summary>Columns of the grid (the grid itself is laid out in the template).</summary>
    public int m_colCount = 5;
    public ChapterInfo[] m_chapterInfo = Array.Empty<ChapterInfo>();
    public LevelManager.LevelInfo m_curLevelInfo;
    /// <summary>The chapters that intersect the view, in chapter order.</summary>
    public readonly LinkedList<ChapterInfo> m_visibleChapters = new();
    public readonly List<ChapterInfo> m_visibleChaptersBuffer = new();
    public readonly ChapterComparer m_chapterComparer = new();
    public Template m_collapsedLevelChapterViewPrefab, m_expandedLevelChapterViewPrefab;
    public Vector2 m_viewSize;
    public LevelViewObjectUpdate m_objectUpdater;
    public bool m_isLayout;
    public Vector2 m_lastContentAnchorPosition = new(float.MaxValue, float.MaxValue);
    public event Action<LevelName> m_onLevelItemClickEvent;
    public bool m_isAnimating;
    /// <summary>-1 until the first focus.</summary>
    public int m_focuesLevelIndex = -1;

    // Texts made once, so scrolling new chapters into view writes no new strings.
    string[] m_levelNumbers = Array.Empty<string>();
    string[] m_chapterTitles = Array.Empty<string>();
    readonly Vector3[] m_corners = new Vector3[4];

    protected override void Awake()
    {
        base.Awake();
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }

    // ---- layout ----

    public void OnLayout()
    {
        // A second layout (a new screen size) starts from no views and the same focus.
        if (m_objectUpdater != null)
            for (var node = m_visibleChapters.First; node != null; node = node.Next) m_objectUpdater.Release(node.Value);
        m_visibleChapters.Clear();
        m_isAnimating = false;
        m_viewSize = viewRect != null ? viewRect.rect.size : Vector2.Zero;
        m_objectUpdater ??= new LevelViewObjectUpdate(this);
        if (m_collapsedChapterHeight <= 0) m_collapsedChapterHeight = TemplateHeight(m_objectUpdater.m_collapsedChapterViewPool);
        if (m_expandedChapterHeight <= 0) m_expandedChapterHeight = TemplateHeight(m_objectUpdater.m_expandedChapterViewPool);
        GenerateLevel(LevelManager.kMainGroupName);
        CalculateLayoutData(0);
        int focus = m_focuesLevelIndex;
        m_focuesLevelIndex = -1;
        if (focus >= 0) FocuesLevel(Math.Min(focus, Math.Max(0, LevelCount - 1)));
    }

    static float TemplateHeight(LinkedList<LevelChapterView> pool) =>
        pool.First != null ? pool.First.Value.m_transform.rect.height : 0f;

    int LevelCount => m_curLevelInfo != null ? m_curLevelInfo.levelCount : 0;

    /// <summary>Splits the group into chapters of twenty; a chapter is open once the player reached its first level.</summary>
    public void GenerateLevel(string groupName)
    {
        m_curLevelInfo = LevelManager.Instance ? LevelManager.Instance.GetLevelInfo(groupName) : null;
        if (m_curLevelInfo == null) Debug.LogError("Level list: no level group " + groupName);
        int count = LevelCount;
        int chapters = (count + kMaxLevelInChapter - 1) / kMaxLevelInChapter;
        int last = Math.Max(0, m_curLevelInfo != null ? m_curLevelInfo.save?.m_lastUnlockLevel ?? 0 : 0);
        m_chapterInfo = new ChapterInfo[chapters];
        m_chapterTitles = new string[chapters];
        if (m_levelNumbers.Length < count)
        {
            var numbers = new string[count];
            for (int i = 0; i < count; i++) numbers[i] = i < m_levelNumbers.Length ? m_levelNumbers[i] : (i + 1).ToString();
            m_levelNumbers = numbers;
        }
        int fullRows = (kMaxLevelInChapter + m_colCount - 1) / m_colCount;
        for (int k = 0; k < chapters; k++)
        {
            int start = k * kMaxLevelInChapter;
            var c = new ChapterInfo
            {
                levelInfo = m_curLevelInfo,
                chapterIndex = k,
                levelStart = start,
                levelEnd = Math.Min(start + kMaxLevelInChapter, count),
            };
            // A level opened by the developer's unlock-all (not counted in the last unlocked level) opens its chapter too.
            var first = m_curLevelInfo.levels[start].status;
            c.isUnlock = last >= start || (first != null && first.isUnlock);
            int rows = (c.levelCount + m_colCount - 1) / m_colCount;
            if (m_levelRowHeight > 0 && rows < fullRows && m_expandedChapterHeight > 0)
                c.expandedHeight = m_expandedChapterHeight - (fullRows - rows) * m_levelRowHeight;
            if (k > 0)
            {
                c.preChapter = m_chapterInfo[k - 1];
                m_chapterInfo[k - 1].nextChapter = c;
            }
            m_chapterInfo[k] = c;
        }
    }

    /// <summary>Places the chapters from this one on, each below the one before, and sizes the content to hold them.</summary>
    public void CalculateLayoutData(int chapterStart)
    {
        var chapters = m_chapterInfo;
        float width = m_viewSize.X;
        float y = -m_padding.top;
        if (chapterStart > 0 && chapterStart < chapters.Length)
        {
            var prev = chapters[chapterStart - 1];
            y = prev.anchorPosition.Y - prev.height - m_chapterPadding;
        }
        for (int k = Math.Max(0, chapterStart); k < chapters.Length; k++)
        {
            var c = chapters[k];
            if (c.collapsedHeight <= 0) c.collapsedHeight = m_collapsedChapterHeight;
            if (c.expandedHeight <= 0) c.expandedHeight = m_expandedChapterHeight;
            float h = c.height;
            c.anchorPosition = new Vector2(0, y);
            c.bounds = Rect.MinMax(-width / 2, y - h, width / 2, y);
            y -= h + m_chapterPadding;
        }
        float contentHeight = m_padding.top + m_padding.bottom;
        if (chapters.Length > 0)
        {
            var lastChapter = chapters[^1];
            contentHeight = MathF.Abs(lastChapter.anchorPosition.Y - lastChapter.height - m_padding.bottom);
        }
        if (content != null) content.sizeDelta = new Vector2(content.sizeDelta.X, contentHeight);
        m_isLayout = true;
    }

    /// <summary>Opens every chapter the player has reached since (chapters never lock again).</summary>
    public void UpdateChapterLockStatus()
    {
        if (m_curLevelInfo == null) return;
        int last = m_curLevelInfo.allLevelIsUnlock ? LevelCount - 1 : m_curLevelInfo.save?.m_lastUnlockLevel ?? 0;
        for (int k = m_chapterInfo.Length - 1; k >= 0; k--)
        {
            var c = m_chapterInfo[k];
            if (c.isUnlock) break;
            if (c.levelStart <= last) c.isUnlock = true;
        }
    }

    /// <summary>Redraws the chapters in view: titles, stars, wins and locks.</summary>
    public void RefreshVisibleUI()
    {
        UpdateChapterLockStatus();
        for (var node = m_visibleChapters.First; node != null; node = node.Next)
            node.Value.chapterView?.BuildUI();
    }

    /// <summary>Chapter titles are made again in the new language.</summary>
    public void OnLanguageChanged()
    {
        Array.Clear(m_chapterTitles);
        RefreshVisibleUI();
    }

    public string GetChapterTitle(int chapterIndex)
    {
        if ((uint)chapterIndex >= (uint)m_chapterTitles.Length) return null;
        return m_chapterTitles[chapterIndex] ??= string.Format(LanguageManager.GetTr("ChapterTitle"), chapterIndex + 1);
    }

    public string LevelNumberText(int levelIndex) =>
        (uint)levelIndex < (uint)m_levelNumbers.Length ? m_levelNumbers[levelIndex] : (levelIndex + 1).ToString();

    // ---- focus ----

    /// <summary>Expands the level's chapter alone and scrolls to it.</summary>
    public void FocuesLevel(int levelIndex)
    {
        if (m_isAnimating)
        {
            Debug.LogError("Focus level while animating");
            return;
        }
        int chapter = levelIndex >= 0 ? levelIndex / kMaxLevelInChapter : -1;
        if (chapter < 0 || chapter >= m_chapterInfo.Length)
        {
            TolvaAnalytics.ReportException(new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, levelIndex + " FocusLevel"));
            return;
        }
        m_focuesLevelIndex = levelIndex;
        for (int k = 0; k < m_chapterInfo.Length; k++) m_chapterInfo[k].isCollapsed = k != chapter;
        CalculateLayoutData(0);
        // Views in view keep their chapters but not their places: put them where the chapters now are.
        for (var node = m_visibleChapters.First; node != null; node = node.Next)
        {
            var c = node.Value;
            if (c.chapterView == null || c.chapterView.isExpandedLook == c.isCollapsed) continue;
            c.chapterView.m_transform.anchoredPosition = c.anchorPosition;
            if (c.chapterIndex == chapter) c.chapterView.BuildUI();
        }
        StopMovement();
        verticalNormalizedPosition = GetChapterFocusPosition(chapter);
        m_lastContentAnchorPosition = new Vector2(float.MaxValue, float.MaxValue);
    }

    public int GetFocusLevelIndex() => m_focuesLevelIndex;

    /// <summary>
    /// The normalised vertical position (1 the top) that centres the chapter in the view: the top for the first and
    /// the bottom for the last. Content that fits the view has one place only, its top.
    /// </summary>
    public float GetChapterFocusPosition(int chapterIndex)
    {
        if (content == null || viewRect == null) return 1f;
        float contentHeight = content.rect.height, viewHeight = viewRect.rect.height;
        if (contentHeight - viewHeight <= 1e-3f) return 1f;
        if (chapterIndex <= 0) return 1f;
        if (chapterIndex >= m_chapterInfo.Length - 1) return 0f;
        var c = m_chapterInfo[chapterIndex];
        float centre = c.anchorPosition.Y - c.height / 2;
        float bottom = content.rect.yMin;
        return Math.Clamp((centre - viewHeight / 2 - bottom) / (contentHeight - viewHeight), 0f, 1f);
    }

    public void StopScroll() => StopMovement();

    // ---- visibility ----

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisibility();
    }

    /// <summary>One visibility pass, skipped while the content has not moved and a chapter is in view.</summary>
    public void UpdateVisibility()
    {
        if (!m_isLayout || m_isAnimating || m_focuesLevelIndex < 0 || m_objectUpdater == null || content == null) return;
        var position = content.anchoredPosition;
        if (position == m_lastContentAnchorPosition && m_visibleChapters.Count > 0) return;
        m_lastContentAnchorPosition = position;
        GetVisibleSpan(out float yMin, out float yMax);
        m_objectUpdater.UpdateVisibleChapters(yMin, yMax);
    }

    /// <summary>The viewport's vertical extent in the content's space.</summary>
    public void GetVisibleSpan(out float yMin, out float yMax)
    {
        viewRect.GetWorldCorners(m_corners);
        float a = content.InverseTransformPoint(m_corners[0]).Y, b = content.InverseTransformPoint(m_corners[2]).Y;
        yMin = MathF.Min(a, b);
        yMax = MathF.Max(a, b);
    }

    // ---- taps ----

    public void OnLevelItemClick(LevelChapterView chapterView, int levelIndex)
    {
        if (m_curLevelInfo == null) return;
        m_onLevelItemClickEvent?.Invoke(new LevelName(m_curLevelInfo.levelGroup, levelIndex));
    }

    /// <summary>Folds or unfolds a chapter; refused while a toggle runs and for a locked folded chapter.</summary>
    public void OnChapterTitleClick(LevelChapterView chapterView)
    {
        var chapter = chapterView != null ? chapterView.m_attachedChapterInfo : null;
        if (chapter == null || m_isAnimating || chapter.isAnimating) return;
        if (chapter.isCollapsed && !chapter.isUnlock) return;
        StartCoroutine(ToggleChapterCo(chapter));
    }

    IEnumerator ToggleChapterCo(ChapterInfo chapter)
    {
        m_isAnimating = true;
        yield return null;

        chapter.isAnimating = true;
        chapter.isCollapsed = !chapter.isCollapsed;
        bool collapsing = chapter.isCollapsed;
        CalculateLayoutData(chapter.chapterIndex);
        StopMovement();
        // A fold keeps the list where it is (not its normalised position: through the setter, content that now fits
        // the view would go to the bottom).
        var restingPosition = content.anchoredPosition;
        if (!collapsing) verticalNormalizedPosition = GetChapterFocusPosition(chapter.chapterIndex);
        var targetPosition = content.anchoredPosition;
        GetVisibleSpan(out float newMin, out float newMax);
        content.anchoredPosition = restingPosition;
        float shift = chapter.expandedHeight - chapter.collapsedHeight;

        if (collapsing)
        {
            m_objectUpdater.Release(chapter);
            if (chapter.isVisible) m_objectUpdater.Attach(chapter);
            yield return null;
            // The chapters the fold uncovers at the bottom come in with the rest, from where they were.
            m_objectUpdater.CollectVisible(newMin, newMax);
            var uncovered = m_visibleChaptersBuffer;
            for (int i = 0; i < uncovered.Count; i++)
            {
                var c = uncovered[i];
                if (c.chapterView == null) m_objectUpdater.Attach(c);
                if (c.chapterView != null && c.chapterIndex > chapter.chapterIndex)
                    c.chapterView.m_transform.anchoredPosition = c.anchorPosition - new Vector2(0, shift);
            }
            uncovered.Clear();
        }

        for (var node = m_visibleChapters.First; node != null; node = node.Next)
        {
            var c = node.Value;
            if (c.isAnimating || c.chapterView == null) continue;
            c.isAnimating = true;
            c.chapterView.m_transform.AnchorMoveTo(c.anchorPosition, kSlideTime, Ease.OutCubic);
        }
        yield return null;

        if (targetPosition != restingPosition)
        {
            content.AnchorMoveTo(targetPosition, kScrollTime, Ease.OutCubic);
            // Chapters that come into view at the new position slide in from below (or above).
            m_objectUpdater.CollectVisible(newMin, newMax);
            var entered = m_visibleChaptersBuffer;
            for (int i = 0; i < entered.Count; i++)
            {
                var c = entered[i];
                if (c.chapterView == null) m_objectUpdater.Attach(c);
                if (c.isAnimating || c.chapterView == null || c == chapter) continue;
                c.isAnimating = true;
                var rt = c.chapterView.m_transform;
                rt.anchoredPosition = c.anchorPosition + new Vector2(0, c.chapterIndex > chapter.chapterIndex ? -kEnterOffset : kEnterOffset);
                rt.AnchorMoveTo(c.anchorPosition, kSlideTime, Ease.OutCubic);
            }
            entered.Clear();
        }
        if (!collapsing)
        {
            m_objectUpdater.Release(chapter);
            m_objectUpdater.Attach(chapter);
            yield return null;
        }

        while (AnyViewSliding()) yield return null;
        for (var node = m_visibleChapters.First; node != null; node = node.Next) node.Value.isAnimating = false;
        chapter.isAnimating = false;
        m_isAnimating = false;
        m_lastContentAnchorPosition = new Vector2(float.MaxValue, float.MaxValue);
    }

    bool AnyViewSliding()
    {
        if (Tweens.IsTweening(content)) return true;
        for (var node = m_visibleChapters.First; node != null; node = node.Next)
        {
            var view = node.Value.chapterView;
            if (view != null && Tweens.IsTweening(view.m_transform)) return true;
        }
        return false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A routine stopped by the page's hiding must not leave the list refusing toggles and focuses.
        if (!m_isAnimating) return;
        m_isAnimating = false;
        for (int k = 0; k < m_chapterInfo.Length; k++) m_chapterInfo[k].isAnimating = false;
        for (var node = m_visibleChapters.First; node != null; node = node.Next)
        {
            var c = node.Value;
            if (c.chapterView != null)
            {
                Tweens.Kill(c.chapterView.m_transform);
                c.chapterView.m_transform.anchoredPosition = c.anchorPosition;
            }
        }
        Tweens.Kill(content);
        m_lastContentAnchorPosition = new Vector2(float.MaxValue, float.MaxValue);
    }
}
