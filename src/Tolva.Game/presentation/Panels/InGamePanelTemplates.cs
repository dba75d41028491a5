namespace Tolva.BubbleGameNS;

/// <summary>Registers the game scene's dialog templates with its panel manager; each group lives in its own file.</summary>
public static partial class InGamePanelTemplates
{
    public static void RegisterAll(ScenePanelManager manager)
    {
        RegisterPlayPanels(manager);
        RegisterEndPanels(manager);
        RegisterBoosterPanels(manager);
        RegisterServicePanels(manager);
    }

    static partial void RegisterPlayPanels(ScenePanelManager manager);
    static partial void RegisterEndPanels(ScenePanelManager manager);
    static partial void RegisterBoosterPanels(ScenePanelManager manager);
    static partial void RegisterServicePanels(ScenePanelManager manager);
}
