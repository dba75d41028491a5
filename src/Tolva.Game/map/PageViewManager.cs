/*
 * Collects the page views under a scroll view once, then drives them through calls made for the
 * scene. Wire runs first, in Awake at the latest; Layout must set the page width before any page
 * can show, and TickOnRun does nothing until OnSceneShowInit has run and while the component is
 * disabled. A page's position in m_pageViews doubles as the pager's page index, while lookups by
 * name use a second array. Language and login events only raise flags, which the slower tick
 * passes on to the pages.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// Owns the map's pages: forwards the scene's show, hide and ticks to them, moves the pager for the bottom bar,
/// shows only the pages near the view, and hands the level page's taps to the map.
/// </summary>
public sealed class PageViewManager : Behaviour
{
    const float kLongTickSeconds = 0.1f;

    /// <summary>In scroll order.</summary>
    public readonly List<PageView> m_pageViews = new();
    /// <summary>By page name (slot 0 empty).</summary>
    public readonly PageView[] m_pageViewsSorted = new PageView[(int)PageName.Leaderboard + 1];
    public PageScroll m_pageScroll;
    public RectTransform m_transform;
    /// <summary>
    /// Moved as soon as a page is requested or the pager starts turning to it, not when the scroll
    /// arrives.
    /// </summary>
    public PageView m_focusedPageView;
    public Canvas m_rootCanvas;

    public event Action<PageName> m_onPageChangedEvent;
    public event Action<Vector2, Vector2> m_onDragEvent;
    public event Action<LevelName> m_onLevelItemClickEvent;

    public bool m_sceneIsVisible;
    public float m_lastTickTime, m_lastTickTimeLong;
    public bool m_loginStateChanged, m_languageChanged;
    /// <summary>
    /// Gates TickOnRun and OnPageChangedStart, so pages get no ticks or focus calls before their
    /// OnSceneShowInit; hiding the scene does not clear it.
    /// </summary>
    public bool m_isShowInit;
    bool m_wired;

    /// <summary>Collects the pages (children of the pager's content) and subscribes to the pager and the level page.</summary>
    public void Wire()
    {
        // A second pass would subscribe every handler twice, so an explicit call and Awake can
        // come in either order.
        if (m_wired) return;
        m_wired = true;
        if (m_transform == null) m_transform = gameObject.rectTransform;
        if (m_pageScroll == null) m_pageScroll = GetComponent<PageScroll>();
        m_pageViews.Clear();
        var content = m_pageScroll.m_scroll.content;
        for (int i = 0; i < content.childCount; i++)
        {
            var page = content.GetChild(i).gameObject.GetComponent<PageView>();
            if (page != null) m_pageViews.Add(page);
        }
        foreach (var page in m_pageViews)
        {
            int slot = (int)page.m_pageName;
            // A page whose name falls outside the array still scrolls and ticks, but GetPageView
            // cannot find it.
            if (slot > 0 && slot < m_pageViewsSorted.Length) m_pageViewsSorted[slot] = page;
        }
        m_pageScroll.m_onPageChangedStartEvent += OnPageChangedStart;
        m_pageScroll.m_onPageChangedCompleteEvent += OnPageReached;
        m_pageScroll.m_onDragEvent += (start, current) => m_onDragEvent?.Invoke(start, current);
        m_pageScroll.m_onLateUpdateCompleteEvent += OnLateUpdateComplete;
        if (GetPageView(PageName.Level) is LevelPageView level) level.m_onLevelItemClickEvent += OnLevelItemClick;
    }

    protected override void Awake() => Wire();

    protected override void OnEnable()
    {
        LanguageManager.s_onCurrentLanguageChangedEvent += OnLanguageChangedEvent;
        // With no instance at this moment, login changes go unnoticed until the component is
        // enabled again.
        if (PlayFabManager.instanceExists) PlayFabManager.Instance.m_onLoginWithAccountEvent += OnLoginStateChangedEvent;
    }

    protected override void OnDisable()
    {
        LanguageManager.s_onCurrentLanguageChangedEvent -= OnLanguageChangedEvent;
        if (PlayFabManager.instanceExists) PlayFabManager.Instance.m_onLoginWithAccountEvent -= OnLoginStateChangedEvent;
    }

    void OnLanguageChangedEvent() => m_languageChanged = true;
    void OnLoginStateChangedEvent() => m_loginStateChanged = true;

    public void Layout(float topBarHeight)
    {
        var rt = m_pageScroll.gameObject.rectTransform;
        // A negative offset lowers the top edge: a bar 120 high gives -120. This precedes the
        // pager's Layout, which sizes the pages to the view.
        rt.offsetMax = new Vector2(rt.offsetMax.X, -topBarHeight);
        foreach (var page in m_pageViews) page.Layout();
        m_pageScroll.Layout();
    }

    public void OnSceneShowInit(LevelMapContext context)
    {
        foreach (var page in m_pageViews) page.OnSceneShowInit(context);
        m_isShowInit = true;
    }

    public void OnSceneWillBeVisible()
    {
        foreach (var page in m_pageViews) page.OnSceneWillBeVisible();
        m_sceneIsVisible = true;
        enabled = true;
        if (m_rootCanvas != null) m_rootCanvas.enabled = true;
        // Changes flagged before this point are dropped and not replayed on the first long tick.
        m_languageChanged = m_loginStateChanged = false;
        UpdatePageVisibility();
    }

    public void OnSceneWillBeHide()
    {
        foreach (var page in m_pageViews)
        {
            page.OnSceneWillBeHide();
            page.SetPageVisible(false);
        }
        m_sceneIsVisible = false;
        // Disabling also runs OnDisable, which unsubscribes the language and login handlers, and
        // it stops TickOnRun.
        enabled = false;
        if (m_rootCanvas != null) m_rootCanvas.enabled = false;
    }

    public void Setup() { }

    public void SetCurrentPage(PageName name)
    {
        var page = GetPageView(name);
        if (page == null || page == m_focusedPageView) return;
        m_focusedPageView = page;
        m_pageScroll.SetCurrentPage(m_pageViews.IndexOf(page));
    }

    public void MoveToPage(PageName name)
    {
        var page = GetPageView(name);
        if (page == null || page == m_focusedPageView) return;
        // Set before the scroll starts, so asking again for the same page during the move returns
        // early, while asking for another page redirects it.
        m_focusedPageView = page;
        m_pageScroll.ScrollToPage(m_pageViews.IndexOf(page));
    }

    public PageView GetPageView(PageName name)
    {
        int slot = (int)name;
        return slot > 0 && slot < m_pageViewsSorted.Length ? m_pageViewsSorted[slot] : null;
    }

    public T GetPageView<T>(PageName name) where T : PageView => GetPageView(name) as T;

    public T GetPageView<T>() where T : PageView
    {
        // Empty slots are null and fail the type test, so they need no check of their own.
        foreach (var page in m_pageViewsSorted)
            if (page is T t) return t;
        return null;
    }

    public List<PageView> GetAllPageView() => m_pageViews;

    public void FocusToLevel(LevelName levelName) => GetPageView<LevelPageView>(PageName.Level)?.FocusLevel(levelName);

    public void SetNextLevelIndex(LevelName levelName) => GetPageView<MainPageView>(PageName.Main)?.SetNextLevelIndex(levelName);

    /// <summary>A tap on a level while the pager settles is dropped: the finger was turning the page.</summary>
    public void OnLevelItemClick(LevelName levelName)
    {
        if (m_pageScroll.IsSnapping()) return;
        m_onLevelItemClickEvent?.Invoke(levelName);
    }

    public bool IsScrolling() => m_pageScroll != null && m_pageScroll.m_scroll.isMoving;

    public void TickOnRun()
    {
        if (!enabled || !m_isShowInit) return;
        float now = Time.time;
        // Strictly more than 0.1 s: after a long tick at 10.00, a frame at 10.09 is skipped and
        // one at 10.11 qualifies. The next interval then counts from 10.11, so late frames are not
        // caught up.
        bool longTick = now - m_lastTickTimeLong > kLongTickSeconds;
        foreach (var page in m_pageViews)
        {
            page.TickOnRun();
            if (longTick) page.TickOnRun_Long();
        }
        m_lastTickTime = now;
        if (!longTick) return;
        m_lastTickTimeLong = now;
        if (m_languageChanged)
        {
            // Cleared before the calls, so a change raised by a page while it handles this one is
            // kept for the next long tick. Several changes between long ticks reach the pages as
            // one.
            m_languageChanged = false;
            foreach (var page in m_pageViews) page.OnLanguageChanged();
        }
        if (m_loginStateChanged)
        {
            m_loginStateChanged = false;
            foreach (var page in m_pageViews) page.OnPlayerLoginStateChanged();
        }
    }

    void OnPageChangedStart(int index)
    {
        if (!m_isShowInit || index < 0 || index >= m_pageViews.Count) return;
        var page = m_pageViews[index];
        // Keeps the focus right for turns made by dragging; otherwise MoveToPage would compare
        // against the old page and could ignore a valid request.
        m_focusedPageView = page;
        m_onPageChangedEvent?.Invoke(page.m_pageName);
        page.OnPageFocus();
    }

    // The window tests follow the pager by this line.
    void OnPageReached(int index)
    {
        if (UIAutomationLog.s_enabled && index >= 0 && index < m_pageViews.Count) Debug.Log("[ui] LevelMap page " + m_pageViews[index].m_pageName);
    }

    void OnLateUpdateComplete()
    {
        // The pager is a separate component and can still raise this event while this one is
        // disabled, which would show pages again after a hide.
        if (m_sceneIsVisible) UpdatePageVisibility();
    }

    /// <summary>Only pages less than a page width from the view draw.</summary>
    void UpdatePageVisibility()
    {
        // With a width of 1080, a page 1080 away is hidden, and so is one 1079.5 away because the
        // distance is rounded up. Dragged 300 off a page, that page (300) and its neighbour (780)
        // both show. A width of 0, before Layout, hides them all.
        float w = m_pageScroll.m_pageWidth;
        float x = m_pageScroll.contentPosition.X;
        for (int i = 0; i < m_pageViews.Count; i++)
            m_pageViews[i].SetPageVisible(MathF.Ceiling(MathF.Abs(x - m_pageScroll.GetTargetPosForPage(i).X)) < w);
    }
}
