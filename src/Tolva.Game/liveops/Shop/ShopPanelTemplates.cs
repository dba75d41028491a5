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
        manager.AddPanelTemplate<ShopPanel>(ShopPanel.kTemplatePath);
        manager.AddPanelTemplate<LivesShopPanel>(LivesShopPanel.kTemplatePath);
        manager.AddPanelTemplate<ShowLivesInfoPanel>(ShowLivesInfoPanel.kTemplatePath);
        manager.AddPanelTemplate<PiggyBankShopPanel>(PiggyBankShopPanel.kTemplatePath);
        manager.AddPanelTemplate<PromotionPackPanel>(PromotionPackPanel.kTemplatePath);
        manager.AddPanelTemplate<DontGiveUpOfferPanel>(DontGiveUpOfferPanel.kTemplatePath);
        manager.AddPanelTemplate<SpecialLevelOfferPanel>(SpecialLevelOfferPanel.kTemplatePath);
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
