using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.LevelMapNS;

/// <summary>Every dialog the map opens, added to the map's panel manager in one place.</summary>
public static class MapPanelTemplates
{
    public static void RegisterAll(ScenePanelManager manager)
    {
        InGamePanelTemplates.RegisterPlayTemplates();
        ShopPanelTemplates.Register(manager);
        EndPanelTemplates.RegisterTemplates();
        LevelStartPanelTemplates.Register(manager);
        DailyPanelTemplates.Register(manager);
        OnlinePanels.Register(manager);
        ChestPanelTemplates.Register(manager);
        GoldPassPanelTemplates.Register(manager);
        // Dialogs not built yet have no template: the map logs that they are not available when asked for.
        SettingsPanelTemplates.Register(manager);
        EntryIconTurotial.Register(manager);
    }

    static void AddIfRegistered<T>(ScenePanelManager manager, string path) where T : UIPanel
    {
        if (Resources.HasTemplate(path)) manager.AddPanelTemplate<T>(path);
    }
}
