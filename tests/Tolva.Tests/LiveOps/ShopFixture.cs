using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Panels;

namespace Tolva.Tests.LiveOps;

/// <summary>
/// The shop's and offers' dialogs over a player with coins and lives, a main group of levels, the piggy bank and the
/// promotion systems, and the shipped offer catalogue (or one given as JSON).
/// </summary>
public sealed class ShopFixture : PanelFixture
{
    public readonly PiggyBankSystem piggy;
    public readonly PromotionPackSystem promotion;

    public ShopFixture(int levels = 20, bool withLives = true, string catalogue = null)
        : base(videoReady: true, instantVideo: true, withLives, ShopPanelTemplates.Register)
    {
        if (catalogue != null) OfferCatalogue.SetInstance(OfferCatalogue.FromJson(catalogue));
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        var info = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        for (int i = 0; i < levels; i++) info.levels.Add(new LevelItemData { levelName = new LevelName(0, i), levelDef = new BubbleLevelDef(), status = new LevelStatus() });
        lm.m_levelInfos[0] = info;
        var systems = new GameObject("Systems");
        piggy = systems.AddComponent<PiggyBankSystem>();
        promotion = systems.AddComponent<PromotionPackSystem>();
        piggy.OnLevelLoaded();
        host.Frame();
    }

    public Inventory Inventory => Tolva.Player.GetInventory();

    public int Coins => Inventory.GetValue(GameItemName.Name.Coin);

    public int Value(GameItemName.Name name) => Inventory.GetValue(name);

    /// <summary>Drops every object and reads the saves again, as a restart does.</summary>
    public void Restart()
    {
        Runtime.Reset();
        PlayerPrefs.Reload();
        new GameObject("Player").AddComponent<Tolva.Player>();
    }

    /// <summary>Runs until no reward overlay is left on screen.</summary>
    public void OverlaysDone() =>
        Assert.True(Run(() => GameObject.FindObjectOfType<GameItemCollectEffect>() == null, 15f), "the reward overlay never finished");
}
