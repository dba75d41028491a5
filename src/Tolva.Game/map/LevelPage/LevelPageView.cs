using Tolva.Engine;
using Tolva.LevelMapNS.LevelViewNS;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The level page: the main group's levels in chapters of twenty (<see cref="LevelView"/>). The first show of a run
/// scrolls to the level in focus; later shows only redraw what changed, leaving the list where the player left it.
/// </summary>
public class LevelPageView : PageView
{
    public LevelView m_levelView;

    public override PageName m_pageName => PageName.Level;

    /// <summary>A tap on an unlocked level.</summary>
    public event Action<LevelName> m_onLevelItemClickEvent;

    protected override void Awake()
    {
        base.Awake();
        if (m_levelView == null) m_levelView = gameObject.GetComponentInChildren<LevelView>(true);
        if (m_levelView != null) m_levelView.m_onLevelItemClickEvent += RaiseLevelItemClick;
    }

    protected override void OnDestroy()
    {
        if (m_levelView != null) m_levelView.m_onLevelItemClickEvent -= RaiseLevelItemClick;
    }

    public override void OnLayout() => m_levelView?.OnLayout();

    public override void OnSceneWillBeVisible()
    {
        // The pass runs on the first frame shown even if the list did not move while hidden.
        if (m_levelView != null) m_levelView.m_lastContentAnchorPosition = new System.Numerics.Vector2(float.MaxValue, float.MaxValue);
    }

    public override void StopScroll() => m_levelView?.StopScroll();

    public override void OnLanguageChanged() => m_levelView?.OnLanguageChanged();

    /// <summary>Scrolls to the level at the first show of a run; later shows only refresh.</summary>
    public virtual void FocusLevel(LevelName levelName)
    {
        if (m_levelView == null) return;
        if (m_levelView.GetFocusLevelIndex() == -1) m_levelView.FocuesLevel(levelName.index);
        else m_levelView.RefreshVisibleUI();
    }

    /// <summary>Redraws the chapters in view (stars, locks) after progress changed.</summary>
    public virtual void RefreshVisibleLevel() => m_levelView?.RefreshVisibleUI();

    protected void RaiseLevelItemClick(LevelName levelName) => m_onLevelItemClickEvent?.Invoke(levelName);
}
