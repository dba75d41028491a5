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
        var p = go.AddComponent<PlainLevelStartPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_playButton = play;
        p.m_text = text;
        return go;
    }
}

/// <summary>The start dialog's plain stand-in: the level and its price.</summary>
public sealed class PlainLevelStartPanel : LevelStartPanel
{
    public Button m_playButton;
    public Text m_text;

    protected override void Awake()
    {
        base.Awake();
        m_playButton?.onClick.AddListener(OnPlayClick);
    }

    public override void OnPreOpenPanel()
    {
        if (m_text == null) return;
        string level = LanguageManager.GetTr("Level") + " " + (m_levelName.index + 1);
        m_text.text = m_coinToPlay > 0 ? level + "\n" + LanguageManager.GetTr("Coins") + " " + m_coinToPlay : level;
    }
}
