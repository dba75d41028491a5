namespace Tolva.BubbleGameNS;

public static partial class InGamePanelTemplates
{
    static partial void RegisterEndPanels(ScenePanelManager manager)
    {
    }
}
