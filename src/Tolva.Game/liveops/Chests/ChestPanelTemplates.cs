using Tolva.Engine;

namespace Tolva;

/// <summary>The chests' dialogs and views: their templates, built in code, for a scene's panel manager.</summary>
public static class ChestPanelTemplates
{
    /// <summary>Registers the templates by path once: the two intro dialogs, the chest view and its parts, the star flight.</summary>
    public static void RegisterTemplates()
    {
        GameItemCollectEffect.RegisterTemplate();
        Add(StarChestIntroPanel.kTemplatePath, ChestIntroPanelBuilder.BuildStar);
        Add(LevelChestIntroPanel.kTemplatePath, ChestIntroPanelBuilder.BuildLevel);
        TreasureChestBuilder.RegisterTemplates();
        Add(CollectStarForStarChestEffect.kTemplatePath, CollectStarForStarChestEffect.BuildTemplate);
    }

    /// <summary>Adds the chest dialogs to a scene's panel manager (the map's, a check scene's).</summary>
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        manager.AddPanelTemplate<StarChestIntroPanel>(StarChestIntroPanel.kTemplatePath);
        manager.AddPanelTemplate<LevelChestIntroPanel>(LevelChestIntroPanel.kTemplatePath);
    }

    static void Add(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
