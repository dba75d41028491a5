using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The map's pager: the engine's paging scroll view (a flick turns one page from where the drag began, a slow drag
/// settles on the nearest page, every settle an exponential ease-out of 0.35-0.75 s by distance, no coasting, an
/// end pulled past springs back) with the page frame and the events the page manager listens to.
/// </summary>
public sealed class PageScroll : Behaviour
{
    /// <summary>A release at this speed (world units per second) or faster, mostly sideways, is a flick.</summary>
    public const float kFlickSpeed = 3f;

    public ScrollRect m_scroll;
    public readonly List<PageView> m_pages = new();
    public float m_pageWidth;
    public GestureVelocityTracker m_velocityTracker;

    public event Action<int> m_onPageChangedStartEvent;
    public event Action<int> m_onPageChangedCompleteEvent;
    /// <summary>(drag start content position, current content position) on each drag step.</summary>
    public event Action<Vector2, Vector2> m_onDragEvent;
    /// <summary>After the scroll view's step of the frame.</summary>
    public event Action m_onLateUpdateCompleteEvent;

    public int m_currentPage => m_scroll != null ? m_scroll.currentPage : 0;

    protected override void Awake()
    {
        if (m_scroll == null) m_scroll = GetComponent<ScrollRect>();
        m_velocityTracker = new GestureVelocityTracker(m_scroll.pointerVelocity);
        m_scroll.snapToPages = true;
        m_scroll.horizontal = true;
        m_scroll.vertical = false;
        m_scroll.inertia = false;
        m_scroll.onPageChangeStarted.AddListener(p => m_onPageChangedStartEvent?.Invoke(p));
        m_scroll.onPageReached.AddListener(p => m_onPageChangedCompleteEvent?.Invoke(p));
        m_scroll.onDrag.AddListener(p => m_onDragEvent?.Invoke(m_scroll.dragStartContentPosition, p));
    }

    /// <summary>Sizes the pages to the view, side by side, and sets the flick speed in the view's units.</summary>
    public void Layout()
    {
        m_pages.Clear();
        var content = m_scroll.content;
        for (int i = 0; i < content.childCount; i++)
        {
            var page = content.GetChild(i).gameObject.GetComponent<PageView>();
            if (page != null) m_pages.Add(page);
        }
        m_scroll.LayoutPages();
        m_pageWidth = m_scroll.pageSize;
        float worldPerUnit = MathF.Abs(m_scroll.viewRect.lossyScale.X);
        if (!(worldPerUnit > 0)) worldPerUnit = 1f;
        m_velocityTracker.m_worldPerUnit = worldPerUnit;
        m_scroll.flickSpeed = kFlickSpeed / worldPerUnit;
    }

    public void SetCurrentPage(int page) => m_scroll.SetPage(page);

    public void ScrollToPage(int page) => m_scroll.ScrollToPage(page);

    public bool IsSnapping() => m_scroll.isSnapping;

    public bool IsDragging() => m_scroll.isDragging;

    public Vector2 GetTargetPosForPage(int page) => m_scroll.PagePosition(page);

    public int PositionToPage(Vector2 position) => m_scroll.PositionToPage(position);

    public Vector2 GetClosestPagePosition() => GetTargetPosForPage(PositionToPage(m_scroll.content.anchoredPosition));

    /// <summary>The content is pulled beyond the first or the last page.</summary>
    public bool HasOffset()
    {
        float x = m_scroll.content.anchoredPosition.X;
        return x > GetTargetPosForPage(0).X + 1f || x < GetTargetPosForPage(m_scroll.pageCount - 1).X - 1f;
    }

    public Vector2 contentPosition => m_scroll.content.anchoredPosition;

    // The scroll view was added first on this object, so its step of the frame has run.
    protected override void LateUpdate() => m_onLateUpdateCompleteEvent?.Invoke();
}
