using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The home page: for now a Play button for the level the map offers. The routines the map's show waits for
/// (icons, trophies, tutorials, pop-ups) are empty steps until the home page's features come.
/// </summary>
public class MainPageView : PageView
{
    public override PageName m_pageName => PageName.Main;

    public Button m_playButton;
    public Text m_levelLabel;
    public LevelName m_nextLevel = new(0, 0);

    protected override void Awake()
    {
        base.Awake();
        m_playButton?.onClick.AddListener(OnPlayClick);
    }

    void OnPlayClick() => m_levelMapCntext?.levelMap?.PlayLevel(m_nextLevel);

    /// <summary>The level the Play button starts.</summary>
    public virtual void SetNextLevelIndex(LevelName levelName)
    {
        m_nextLevel = levelName;
        if (m_levelLabel != null) m_levelLabel.text = LanguageManager.GetTr("Level") + " " + (levelName.index + 1);
    }

    public override void OnLanguageChanged() => SetNextLevelIndex(m_nextLevel);

    public virtual IEnumerator RefreshEntryIconCo(LevelMapContext context) { yield break; }
    public virtual void UpdateIconVisible() { }
    public virtual IEnumerator CollectTrophiesCo(LevelMapContext context) { yield break; }
    public virtual IEnumerator ShowTutorialCo(LevelMapContext context) { yield break; }
    public virtual IEnumerator AutoPopupCo(LevelMapContext context) { yield break; }
    public virtual void OnStarChestClick() { }
    public virtual void OnLevelChestClick() { }

    public static PageView Build(Transform parent)
    {
        var go = GameObject.CreateUI("MainPage", parent);
        go.SetActive(false);
        var page = go.AddComponent<MainPageView>();
        var rt = go.rectTransform;
        page.m_levelLabel = UIBuild.Label(rt, "NextLevel", "", 96, new Vector2(0.5f, 0.5f), new Vector2(900, 160), new Vector2(0, 220), Color.white);
        page.m_levelLabel.outline = 5f;
        page.m_levelLabel.outlineColor = new Color(0.1f, 0.2f, 0.35f, 0.7f);
        page.m_playButton = UIBuild.GlossyButton(rt, "Play", LanguageManager.GetTr("Play"), new Vector2(0.5f, 0.5f), new Vector2(560, 200), new Vector2(0, 0), new Color(0.25f, 0.72f, 0.3f), out _, 80);
        go.SetActive(true);
        return page;
    }
}

/// <summary>A page whose feature is not built yet: it names what it will hold.</summary>
public sealed class PlainPageView : PageView
{
    public PageName m_name;
    public override PageName m_pageName => m_name;

    public static Func<Transform, PageView> Builder(PageName name, string term) => parent =>
    {
        var go = GameObject.CreateUI(name + "Page", parent);
        var page = go.AddComponent<PlainPageView>();
        page.m_name = name;
        var label = UIBuild.Label(go.rectTransform, "Name", LanguageManager.GetTr(term), 110, new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, 120), Color.white);
        label.outline = 5f;
        label.outlineColor = new Color(0.1f, 0.2f, 0.35f, 0.7f);
        return page;
    };
}
