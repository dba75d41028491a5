using Tolva.Engine;

namespace Tolva;

/// <summary>The online services' dialogs: the rating dialog, the login progress and the social sign-in page.</summary>
public static class OnlinePanels
{
    /// <summary>Registers the templates by path once.</summary>
    public static void RegisterTemplates()
    {
        Register(RateRequestPanel.kTemplatePath, RateRequestPanelBuilder.Build);
        Register(FBLoginStatePanel.kTemplatePath, FBLoginStatePanelBuilder.Build);
        Register(SocialSignInPanel.kTemplatePath, SocialSignInPanelBuilder.Build);
    }

    /// <summary>Adds the dialogs a scene opens itself (rating, login progress) to its panel manager.</summary>
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        manager.AddPanelTemplate<RateRequestPanel>(RateRequestPanel.kTemplatePath);
        manager.AddPanelTemplate<FBLoginStatePanel>(FBLoginStatePanel.kTemplatePath);
    }

    static void Register(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
