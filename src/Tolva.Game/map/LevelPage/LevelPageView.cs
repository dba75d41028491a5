using Tolva.Engine;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>The level page: the main group's levels in chapters. This build has only its outline.</summary>
public class LevelPageView : PageView
{
    public override PageName m_pageName => PageName.Level;

    /// <summary>A tap on an unlocked level.</summary>
    public event Action<LevelName> m_onLevelItemClickEvent;

    /// <summary>Scrolls to the level at the first show of a run; later shows only refresh.</summary>
    public virtual void FocusLevel(LevelName levelName) { }

    /// <summary>Redraws the chapters in view (stars, locks) after progress changed.</summary>
    public virtual void RefreshVisibleLevel() { }

    protected void RaiseLevelItemClick(LevelName levelName) => m_onLevelItemClickEvent?.Invoke(levelName);
}
