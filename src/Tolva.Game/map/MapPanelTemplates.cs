using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.LevelMapNS;

/// <summary>Every dialog the map opens, added to the map's panel manager in one place.</summary>
public static class MapPanelTemplates
{
    public static void RegisterAll(ScenePanelManager manager)
    {
        InGamePanelTemplates.RegisterPlayTemplates();
        manager.AddPanelTemplate<ShopPanel>(ShopPanel.kTemplatePath);
        manager.AddPanelTemplate<LivesShopPanel>(LivesShopPanel.kTemplatePath);
        EndPanelTemplates.RegisterTemplates();
        manager.AddPanelTemplate<BuyPreWarBoosterPanel>(BuyPreWarBoosterPanel.kTemplatePath);
        // A plain start dialog until the level start dialog registers its own template.
        if (!Resources.HasTemplate(LevelStartPanel.kTemplatePath)) Resources.RegisterTemplate(LevelStartPanel.kTemplatePath, BuildPlainLevelStartPanel);
        manager.AddPanelTemplate<LevelStartPanel>(LevelStartPanel.kTemplatePath);
        // Dialogs not built yet have no template: the map logs that they are not available when asked for.
        AddIfRegistered<LevelSettingPanel>(manager, LevelSettingPanel.kTemplatePath);
        AddIfRegistered<LanguagePanel>(manager, LanguagePanel.kTemplatePath);
        AddIfRegistered<ShowLivesInfoPanel>(manager, ShowLivesInfoPanel.kTemplatePath);
    }

    static void AddIfRegistered<T>(ScenePanelManager manager, string path) where T : UIPanel
    {
        if (Resources.HasTemplate(path)) manager.AddPanelTemplate<T>(path);
    }

    /// <summary>The level's number and price with Play and close.</summary>
    static GameObject BuildPlainLevelStartPanel(Transform parent)
    {
        var go = Frame(parent, "LevelStartPanel", "Level", new Vector2(820, 760), out var parts, out _);
        var body = parts.body;
        var text = Body(body, "Text", "", size: 64, anchor: kCentre, box: new Vector2(700, 260), pos: new Vector2(0, 90));
        var play = UIBuild.GlossyButton(body, "PlayButton", LanguageManager.GetTr("Play"), anchor: new Vector2(0.5f, 0f), size: new Vector2(420, 160), position: new Vector2(0, 100), color: kGreen, text: out _, fontSize: 76f);
        var p = go.AddComponent<LevelStartPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        var plain = go.AddComponent<PlainLevelStartView>();
        plain.m_playButton = play;
        plain.m_text = text;
        return go;
    }
}

/// <summary>The plain start dialog's own part: its Play button and the level's number and price.</summary>
public sealed class PlainLevelStartView : Behaviour
{
    public Button m_playButton;
    public Text m_text;
    LevelStartPanel m_panel;
    LevelName m_shownLevel = LevelName.InvalidLevelName;
    int m_shownPrice = -1;

    protected override void Awake()
    {
        m_panel = GetComponent<LevelStartPanel>();
        m_playButton?.onClick.AddListener(m_panel.OnPlayClick);
    }

    protected override void Update()
    {
        if (m_text == null || (m_panel.m_levelName == m_shownLevel && m_panel.m_coinToPlay == m_shownPrice)) return;
        m_shownLevel = m_panel.m_levelName;
        m_shownPrice = m_panel.m_coinToPlay;
        string level = LanguageManager.GetTr("Level") + " " + (m_shownLevel.index + 1);
        m_text.text = m_shownPrice > 0 ? level + "\n" + LanguageManager.GetTr("Coins") + " " + m_shownPrice : level;
    }
}
