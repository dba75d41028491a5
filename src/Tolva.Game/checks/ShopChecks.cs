using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The check-by-eye scenes of the shop and the offers: each dialog (or the Shop page) alone over a map-like
/// backdrop, with a made-up player (two lives, coins, a piggy bank of 620 coins at level 1, a running promotion).
/// </summary>
public sealed class ShopChecks : Behaviour
{
    public const string kSceneName = "ShopChecks";

    public ScenePanelManager m_manager;
    public string m_name;
    UIPanel m_panel;
    int m_frames;

    [CheckScene("shop")]
    [CheckScene("shop-page")]
    [CheckScene("lives-shop")]
    [CheckScene("lives-shop-loading")]
    [CheckScene("lives-info")]
    [CheckScene("piggy-bank")]
    [CheckScene("piggy-bank-intro")]
    [CheckScene("promotion")]
    [CheckScene("dont-give-up")]
    [CheckScene("special-level-offer")]
    static void Boot(string name)
    {
        CheckStage.Open(kSceneName, () => Build(name));
    }

    public static ShopChecks Build(string name)
    {
        var canvas = CheckStage.Backdrop("CheckCanvas", new Color(0.3f, 0.55f, 0.4f), new Color(0.45f, 0.78f, 0.55f), out var cam, fillName: "Backdrop");

        // The shipped settings give unlimited lives; the lives shop is shown as a player who spends them sees it.
        if (name.StartsWith("lives-shop", StringComparison.Ordinal)) GameSettings.Instance.m_unlimitedLives = false;
        new GameObject("Player").AddComponent<Player>();
        var systems = new GameObject("Systems");
        var lives = systems.AddComponent<LivesSystem>();
        var piggy = systems.AddComponent<PiggyBankSystem>();
        var promotion = systems.AddComponent<PromotionPackSystem>();
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        levels.m_levelInfos[0] = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave { m_lastUnlockLevel = 19 } };
        var d = GameStorage.GetData();
        d.piggyBankIsUnlock = true;
        d.piggyBankCoin = 620;
        d.piggyBankLevel = 1;
        promotion.SetPromotionUnlock();
        piggy.OnLevelLoaded();

        var manager = ScenePanelManager.Create(canvas.transform, cam);
        ShopPanelTemplates.Register(manager);
        var check = canvas.gameObject.AddComponent<ShopChecks>();
        check.m_manager = manager;
        check.m_name = name;
        if (name == "shop-page")
        {
            var page = ShopPageView.Build(canvas.transform);
            page.TickOnRun_Long();
        }
        return check;
    }

    protected override void Update()
    {
        if (m_frames++ != 1 || m_name == "shop-page") return;
        var promotion = PromotionPackSystem.Instance;
        switch (m_name)
        {
            case "shop": { var p = m_manager.GetOrCreatePanel<ShopPanel>(); p?.Show(false); m_panel = p; break; }
            case "lives-shop":
            case "lives-shop-loading":
            {
                // No video ready: the video button shows its grey loading look.
                if (m_name == "lives-shop-loading") RewardVideoConfig.Override(new RewardVideoConfig { available = false });
                // Two lives, the next in a few minutes: what a player who ran out and came back sees.
                Player.GetInventory()?.SetGameItemValue(GameItemName.Name.Lives, 2);
                if (LivesSystem.Instance != null) LivesSystem.Instance.m_nextLivesRecoveryTime = 185f;
                var p = m_manager.GetOrCreatePanel<LivesShopPanel>(); p?.Show(true);
                m_panel = p;
                break;
            }
            case "lives-info": { var p = m_manager.GetOrCreatePanel<ShowLivesInfoPanel>(); p?.Show(); m_panel = p; break; }
            case "piggy-bank":
            case "piggy-bank-intro": { var p = m_manager.CreatePanel<PiggyBankShopPanel>(); p?.OpenPanel(false); m_panel = p; break; }
            case "promotion":
            {
                var p = m_manager.GetOrCreatePanel<PromotionPackPanel>();
                p?.Show(promotion.GetCurrentProductId(), promotion.GetCurProductExpiredDate(), true);
                m_panel = p;
                break;
            }
            case "dont-give-up": { var p = m_manager.GetOrCreatePanel<DontGiveUpOfferPanel>(); p?.OpenPanel(false); m_panel = p; break; }
            case "special-level-offer": { var p = m_manager.GetOrCreatePanel<SpecialLevelOfferPanel>(); p?.OpenPanel(false); m_panel = p; break; }
        }
        if (m_name == "piggy-bank-intro" && m_panel is PiggyBankShopPanel piggy) StartCoroutine(IntroCo(piggy));
    }

    // The explanation once the dialog takes taps.
    static System.Collections.IEnumerator IntroCo(PiggyBankShopPanel piggy)
    {
        while (piggy.m_isBusy) yield return null;
        piggy.OnDescClick();
    }
}
