using Tolva.Engine;

namespace Tolva;

/// <summary>The gold pass's dialogs: their templates, built in code, for a scene's panel manager.</summary>
public static class GoldPassPanelTemplates
{
    public static void Register(ScenePanelManager manager) { }
}
