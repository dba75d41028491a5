using Tolva.Engine;

namespace Tolva;

/// <summary>The gold pass's dialogs: their templates, built in code, for a scene's panel manager.</summary>
public static class GoldPassPanelTemplates
{
    public static void RegisterTemplates()
    {
        GameItemCollectEffect.RegisterTemplate();
        if (!Resources.HasTemplate(GoldPassRewardActivityPanel.kTemplatePath))
            Resources.RegisterTemplate(GoldPassRewardActivityPanel.kTemplatePath, GoldPassRewardActivityPanelBuilder.Build);
    }

    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        manager.AddPanelTemplate<GoldPassRewardActivityPanel>(GoldPassRewardActivityPanel.kTemplatePath);
    }
}
