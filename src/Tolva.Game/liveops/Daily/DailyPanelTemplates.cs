using Tolva.Engine;

namespace Tolva;

/// <summary>The daily features' dialogs and the spin wheel: their templates, built in code, for the map's panel manager.</summary>
public static class DailyPanelTemplates
{
    /// <summary>Registers the templates by path once.</summary>
    public static void RegisterTemplates()
    {
        GameItemCollectEffect.RegisterTemplate();
        UINoVideoHint.RegisterTemplate();
        Add(CheckInPanel.kTemplatePath, CheckInPanelBuilder.Build);
        Add(FreeRewardPanel.kTemplatePath, FreeRewardPanelBuilder.Build);
        Add(HarvestPanel.kTemplatePath, HarvestPanelBuilder.Build);
        Add(ChristmasPromotionPanel.kTemplatePath, ChristmasPanelBuilder.BuildPacks);
        Add(ChristmasDailyRewardPanel.kTemplatePath, ChristmasPanelBuilder.BuildDaily);
        Add(SpinWheel.kTemplatePath, SpinWheelBuilder.Build);
    }

    /// <summary>Adds the daily dialogs to a scene's panel manager (the map's, a check scene's).</summary>
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        manager.AddPanelTemplate<CheckInPanel>(CheckInPanel.kTemplatePath);
        manager.AddPanelTemplate<FreeRewardPanel>(FreeRewardPanel.kTemplatePath);
        manager.AddPanelTemplate<HarvestPanel>(HarvestPanel.kTemplatePath);
        manager.AddPanelTemplate<ChristmasPromotionPanel>(ChristmasPromotionPanel.kTemplatePath);
        manager.AddPanelTemplate<ChristmasDailyRewardPanel>(ChristmasDailyRewardPanel.kTemplatePath);
    }

    static void Add(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
