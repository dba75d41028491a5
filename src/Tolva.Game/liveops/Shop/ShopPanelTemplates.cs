using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>The shop's and the offers' dialogs: their templates, and a scene's panel manager that can open them.</summary>
public static class ShopPanelTemplates
{
    /// <summary>Registers the templates once and adds every shop and offer dialog to <paramref name="manager"/>.</summary>
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplates();
        if (manager == null) return;
        AddOnce<ShopPanel>(manager, ShopPanel.kTemplatePath);
        AddOnce<LivesShopPanel>(manager, LivesShopPanel.kTemplatePath);
        AddOnce<ShowLivesInfoPanel>(manager, ShowLivesInfoPanel.kTemplatePath);
        AddOnce<PiggyBankShopPanel>(manager, PiggyBankShopPanel.kTemplatePath);
        AddOnce<PromotionPackPanel>(manager, PromotionPackPanel.kTemplatePath);
        AddOnce<DontGiveUpOfferPanel>(manager, DontGiveUpOfferPanel.kTemplatePath);
        AddOnce<SpecialLevelOfferPanel>(manager, SpecialLevelOfferPanel.kTemplatePath);
    }

    // A scene that already has a dialog (the game scene's in-level offers) keeps its one entry.
    static void AddOnce<T>(ScenePanelManager manager, string path) where T : UIPanel
    {
        foreach (var t in manager.m_panelTemplateList)
            if (t.m_panelType == typeof(T)) return;
        manager.AddPanelTemplate<T>(path);
    }

    public static void RegisterTemplates()
    {
        GameItemCollectEffect.RegisterTemplate();
        InGamePanelTemplates.RegisterPlayTemplates();
        EndPanelTemplates.RegisterTemplates();
        Add(ShowLivesInfoPanel.kTemplatePath, PlayPanelBuilder.BuildShowLivesInfoPanel);
        Add(PiggyBankShopPanel.kTemplatePath, PiggyBankShopPanelBuilder.Build);
        Add(PromotionPackPanel.kTemplatePath, PromotionPackPanelBuilder.Build);
    }

    static void Add(string path, Func<Transform, GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
