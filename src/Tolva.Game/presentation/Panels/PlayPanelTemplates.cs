using System.Numerics;
using SkiaSharp;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;

namespace Tolva.BubbleGameNS;

/// <summary>The in-play dialogs, the win dialog and the shop stand-ins: their templates, built in code.</summary>
public static partial class InGamePanelTemplates
{
    static partial void RegisterPlayPanels(ScenePanelManager manager)
    {
        RegisterPlayTemplates();
        manager.AddPanelTemplate<BubblePausePanel>(BubblePausePanel.kTemplatePath);
        manager.AddPanelTemplate<QuitGamePanel>(QuitGamePanel.kTemplatePath);
        manager.AddPanelTemplate<TargetInfoPanel>(TargetInfoPanel.kTemplatePath);
        manager.AddPanelTemplate<RandomBoosterPanel>(RandomBoosterPanel.kTemplatePath);
        manager.AddPanelTemplate<WinPanel>(WinPanel.kTemplatePath);
    }

    static partial void RegisterServicePanels(ScenePanelManager manager)
    {
        RegisterPlayTemplates();
        ShopPanelTemplates.Register(manager);
    }

    /// <summary>Registers the templates by path once; scenes then add them to their panel managers.</summary>
    public static void RegisterPlayTemplates()
    {
        Register(BubblePausePanel.kTemplatePath, PlayPanelBuilder.BuildPausePanel);
        Register(QuitGamePanel.kTemplatePath, PlayPanelBuilder.BuildQuitPanel);
        Register(TargetInfoPanel.kTemplatePath, PlayPanelBuilder.BuildTargetPanel);
        Register(RandomBoosterPanel.kTemplatePath, PlayPanelBuilder.BuildRandomBoosterPanel);
        Register(WinPanel.kTemplatePath, WinPanelBuilder.Build);
        Register(ShopPanel.kTemplatePath, PlayPanelBuilder.BuildShopPanel);
        Register(LivesShopPanel.kTemplatePath, PlayPanelBuilder.BuildLivesShopPanel);
        // The win dialog opens the wheel beside it.
        Register(SpinWheel.kTemplatePath, SpinWheelBuilder.Build);
    }

    /// <summary>Adds the in-play, win and shop dialogs to a panel manager outside the game scene (check scenes, tests).</summary>
    public static void AddPlayPanels(ScenePanelManager manager)
    {
        RegisterPlayPanels(manager);
        RegisterServicePanels(manager);
    }

    static void Register(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
