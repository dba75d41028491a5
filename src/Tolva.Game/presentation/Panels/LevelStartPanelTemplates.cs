using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The templates of the level start dialog and of the pre-game booster purchase it leads to.</summary>
public static class LevelStartPanelTemplates
{
    /// <summary>Adds both dialogs to a scene's panel manager (the map's), registering the templates first.</summary>
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        if (manager == null) return;
        // A stand-in start dialog added before this one gives way to it.
        manager.m_panelTemplateList.RemoveAll(t => t.m_panelType == typeof(LevelStartPanel));
        manager.AddPanelTemplate<LevelStartPanel>(LevelStartPanel.kTemplatePath);
        if (!manager.m_panelTemplateList.Exists(t => t.m_panelType == typeof(BuyPreWarBoosterPanel)))
            manager.AddPanelTemplate<BuyPreWarBoosterPanel>(BuyPreWarBoosterPanel.kTemplatePath);
    }

    public static void RegisterTemplates()
    {
        // Registered over any stand-in template of the same path.
        Resources.RegisterTemplate(LevelStartPanel.kTemplatePath, LevelStartPanelBuilder.Build);
        // The purchase dialog's template is shared with the lose dialog's group.
        EndPanelTemplates.RegisterTemplates();
    }
}
