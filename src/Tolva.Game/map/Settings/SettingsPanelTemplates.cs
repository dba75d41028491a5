using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>The settings and language dialogs of the map: their templates, built in code, added to a panel manager.</summary>
public static class SettingsPanelTemplates
{
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        SettingsArt.StartBuilding();
        manager.AddPanelTemplate<LevelSettingPanel>(LevelSettingPanel.kTemplatePath);
        manager.AddPanelTemplate<LanguagePanel>(LanguagePanel.kTemplatePath);
    }

    /// <summary>Registers the templates by path once.</summary>
    public static void RegisterTemplates()
    {
        // The account button's login shows the login progress dialog.
        OnlinePanels.RegisterTemplates();
        if (!Resources.HasTemplate(LevelSettingPanel.kTemplatePath)) Resources.RegisterTemplate(LevelSettingPanel.kTemplatePath, LevelSettingPanelBuilder.Build);
        if (!Resources.HasTemplate(LanguagePanel.kTemplatePath)) Resources.RegisterTemplate(LanguagePanel.kTemplatePath, LanguagePanelBuilder.Build);
    }
}
