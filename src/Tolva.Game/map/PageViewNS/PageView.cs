using Tolva.Engine;

namespace Tolva.LevelMapNS.PageViewNS;

/// <summary>
/// One page of the map's pager. The pager sizes its frame, hands it the map's context at the first show and
/// forwards the scene's show, hide and ticks to it.
/// </summary>
public abstract class PageView : Behaviour
{
    public RectTransform m_transform;
    /// <summary>The page's own canvas; the pager enables it only while the page is near the view.</summary>
    public Canvas m_canvas;
    /// <summary>Hides the page's drawing and its taps while it is far from the view.</summary>
    public CanvasGroup m_canvasGroup;
    /// <summary>Null until the first show.</summary>
    public LevelMapContext m_levelMapCntext;

    public abstract PageName m_pageName { get; }

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }

    public void Layout() => OnLayout();

    public bool IsPageVisible => m_canvasGroup == null || m_canvasGroup.alpha > 0f;

    /// <summary>Called by the pager: a page more than a page width from the view neither draws nor takes taps.</summary>
    public void SetPageVisible(bool visible)
    {
        if (m_canvas != null) m_canvas.enabled = visible;
        if (m_canvasGroup == null) m_canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        m_canvasGroup.alpha = visible ? 1f : 0f;
        m_canvasGroup.blocksRaycasts = visible;
    }

    /// <summary>False while no context was given, else whether the pager is moving (pages skip heavy long-tick work then).</summary>
    public bool IsMainScrollViewScrolling()
    {
        var map = m_levelMapCntext?.levelMap;
        return map != null && map.IsPagerScrolling();
    }

    public virtual void OnLayout() { }
    public virtual void OnSceneShowInit(LevelMapContext context) => m_levelMapCntext = context;
    public virtual void OnSceneWillBeVisible() { }
    public virtual void OnSceneWillBeHide() { }
    public virtual void StopScroll() { }
    public virtual void OnPageFocus() { }
    public virtual void TickOnRun() { }
    public virtual void TickOnRun_Long() { }
    public virtual void OnLanguageChanged() { }
    public virtual void OnPlayerLoginStateChanged() { }
}
