namespace Tolva;

/// <summary>Scenes the executable can start instead of the game (--scene NAME), to look at one part on its own.</summary>
public static class CheckScenes
{
    static readonly Dictionary<string, Action> s_scenes = new()
    {
        ["editor"] = GameBoot.BootEditor,
        ["panels"] = PanelsDemo.Boot,
        ["collect"] = () => CollectCheck.Boot("collect"),
        ["collect-fly"] = () => CollectCheck.Boot("collect-fly"),
        ["video"] = () => CollectCheck.Boot("video"),
        ["board-showcase"] = () => Tolva.BubbleGameNS.BoardShowcase.Boot(false),
        ["board-full"] = () => Tolva.BubbleGameNS.BoardShowcase.Boot(true),
        ["play-panels"] = () => Tolva.BubbleGameNS.PlayPanelsCheck.Boot(false),
        ["win-panel"] = () => Tolva.BubbleGameNS.PlayPanelsCheck.Boot(true),
        ["revive"] = () => Tolva.BubbleGameNS.EndPanelsDemo.Boot("revive"),
        ["revive-loss"] = () => Tolva.BubbleGameNS.EndPanelsDemo.Boot("revive-loss"),
        ["lose"] = () => Tolva.BubbleGameNS.EndPanelsDemo.Boot("lose"),
        ["lose-intro"] = () => Tolva.BubbleGameNS.EndPanelsDemo.Boot("lose-intro"),
        ["buy-prewar"] = () => Tolva.BubbleGameNS.EndPanelsDemo.Boot("buy-prewar"),
        ["revive-game"] = () => Tolva.BubbleGameNS.EndPanelsInGameCheck.Boot("revive-game"),
        ["lose-game"] = () => Tolva.BubbleGameNS.EndPanelsInGameCheck.Boot("lose-game"),
    };

    public static IEnumerable<string> Names => s_scenes.Keys;

    /// <summary>Starts the named scene; false when there is none of that name.</summary>
    public static bool Boot(string name)
    {
        if (!s_scenes.TryGetValue(name, out var boot)) return false;
        boot();
        return true;
    }
}
