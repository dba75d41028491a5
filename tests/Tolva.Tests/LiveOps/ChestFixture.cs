using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Panels;

namespace Tolva.Tests.LiveOps;

/// <summary>
/// The chests over a player with a main group of levels (the player's level set directly), both chest systems, the
/// chest dialogs registered, and a rewarded-video stand-in. <see cref="Restart"/> reads every store back from disk.
/// </summary>
public sealed class ChestFixture : PanelFixture
{
    public StarChestSystem stars;
    public LevelChestSystem levels;
    public LevelManager lm;
    readonly int m_levelCount;

    public ChestFixture(int levelCount = 100, bool video = false, bool instantVideo = true, int width = 540, int height = 960)
        : base(videoReady: video, instantVideo: instantVideo, withLives: false, ChestPanelTemplates.Register, width, height, render: true)
    {
        m_levelCount = levelCount;
        CreateSystems();
    }

    void CreateSystems()
    {
        lm = new GameObject("Levels").AddComponent<LevelManager>();
        var info = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        for (int i = 0; i < m_levelCount; i++) info.levels.Add(new LevelItemData { levelName = new LevelName(0, i), levelDef = new BubbleLevelDef(), status = new LevelStatus() });
        lm.m_levelInfos[0] = info;
        var systems = new GameObject("Systems");
        stars = systems.AddComponent<StarChestSystem>();
        levels = systems.AddComponent<LevelChestSystem>();
    }

    /// <summary>The player's level (last unlocked main level index + 1).</summary>
    public void SetPlayerLevel(int level) => lm.m_levelInfos[0].save.m_lastUnlockLevel = level - 1;

    public int Value(GameItemName.Name name) => Tolva.Player.GetInventory().GetValue(name);

    public static GameStorage.Data Data => GameStorage.GetData();

    /// <summary>Writes the meta-game record to disk as the save cycle does.</summary>
    public static void SaveRecord()
    {
        GameStorage.Save();
        Assert.True(PlayerPrefs.Save());
    }

    /// <summary>A new launch over the same data folder: every object dropped, the player and the record read again.</summary>
    public void Restart()
    {
        Runtime.Reset();
        PlayerPrefs.Reload();
        new GameObject("Player").AddComponent<Tolva.Player>();
        CreateSystems();
    }

    /// <summary>The chest view shown with these rewards; the opener's bookkeeping as the home page does it.</summary>
    public TreasureChest ShowChest(List<GameItemValue> rewards, Action onOpen)
    {
        var chest = TreasureChest.Create(null);
        Assert.NotNull(chest);
        chest.Show(Camera.main, 100, rewards, true);
        chest.m_onOpenEvent += onOpen;
        return chest;
    }

    public static List<GameItemValue> Rewards(int coins, GameItemName.Name booster) => new()
    {
        new GameItemValue { item = Tolva.Player.GetInventory().GetItem(GameItemName.Name.Coin), value = coins },
        new GameItemValue { item = Tolva.Player.GetInventory().GetItem(booster), value = 1 },
    };

    /// <summary>Runs until the chest offers Open, then taps it.</summary>
    public void TapOpen(TreasureChest chest)
    {
        Assert.True(Run(() => chest.m_openButton.gameObject.activeInHierarchy && chest.m_openButton.interactable), "the chest never offered Open");
        chest.m_openButton.onClick.Invoke();
    }

    /// <summary>Runs until the cards are out and Claim shows.</summary>
    public void CardsOut(TreasureChest chest) =>
        Assert.True(Run(() => chest.m_claimButton.gameObject.activeInHierarchy, 10f), "the cards never came out");

    public void Closed(TreasureChest chest) =>
        Assert.True(Run(() => !chest || !chest.m_isShow, 15f), "the chest view never finished");
}
