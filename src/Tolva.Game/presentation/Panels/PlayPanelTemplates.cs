using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public static partial class InGamePanelTemplates
{
    static partial void RegisterPlayPanels(ScenePanelManager manager) { }

    static partial void RegisterServicePanels(ScenePanelManager manager) { }
}
