using Tolva.Engine;

namespace Tolva;

/// <summary>The chests' dialogs and views: their templates, built in code, for a scene's panel manager.</summary>
public static class ChestPanelTemplates
{
    /// <summary>Adds the chest dialogs to a scene's panel manager (the map's, a check scene's).</summary>
    public static void Register(ScenePanelManager manager) { }
}
