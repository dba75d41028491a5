using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The star chest: the stars newly won in main levels wait here until the home page moves them in; at
/// <see cref="kStarFullNumber"/> it opens. A full chest takes no more stars until it is opened, and those stars are
/// not kept for later. Opening it (<see cref="ConsumeStars"/>) is the bookkeeping of the chest's grant: the chest view
/// runs it inside the same <see cref="GameGrant"/> as the rewards, so a kill leaves both on disk or neither.
/// </summary>
public sealed class StarChestSystem : GameSystem<StarChestSystem>
{
    public const int kStarFullNumber = 20;
    /// <summary>The coins a chest may hold, drawn evenly.</summary>
    public static readonly int[] kCoinRewards = { 5, 10, 15 };

    public static event Action s_onStarValueChangedEvent;

    public LevelName m_starToCollectLevelName = LevelName.InvalidLevelName;
    public int m_starToCollect;

    static GameStorage.Data Data => GameStorage.GetData();

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    /// <summary>Mends counts a stored record cannot mean (below zero), with a log line.</summary>
    public void Init()
    {
        var d = Data;
        if (d.starsInChest < 0)
        {
            Debug.LogError("Star chest: the record holds " + d.starsInChest + " stars; the chest starts empty");
            d.starsInChest = 0;
        }
        if (d.openStarChestCount < 0)
        {
            Debug.LogError("Star chest: the record holds " + d.openStarChestCount + " opened chests; counted from 0");
            d.openStarChestCount = 0;
        }
    }

    public void SetStarWillBeCollected(LevelName levelName, int starCount)
    {
        m_starToCollectLevelName = levelName;
        m_starToCollect = starCount;
    }

    /// <summary>
    /// Moves the remembered stars into the chest while it is not full; the sum may pass full (19 + 3 = 22). Returns
    /// how many moved: 0 with no stars waiting, an invalid level or a full chest.
    /// </summary>
    public int CollectStar()
    {
        if (m_starToCollect <= 0 || !m_starToCollectLevelName.IsValid || IsChestFull()) return 0;
        int n = m_starToCollect;
        Data.starsInChest = (int)Math.Min((long)Data.starsInChest + n, int.MaxValue);
        RaiseStarValueChanged();
        return n;
    }

    public int GetStars() => Data.starsInChest;
    public bool IsChestFull() => Data.starsInChest >= kStarFullNumber;

    /// <summary>The chest was opened: it keeps the stars above full, and counts the opening.</summary>
    public void ConsumeStars()
    {
        var d = Data;
        d.starsInChest = Math.Max(d.starsInChest - kStarFullNumber, 0);
        if (d.openStarChestCount < int.MaxValue) d.openStarChestCount++;
        TolvaAnalytics.Instance.OpenStarChest(d.openStarChestCount);
        Debug.Log("Star chest opened (" + d.openStarChestCount + " so far); " + d.starsInChest + " stars stay");
        RaiseStarValueChanged();
    }

    /// <summary>Debug: adds stars straight into the chest.</summary>
    public void AddStar(int star)
    {
        Data.starsInChest = (int)Math.Clamp((long)Data.starsInChest + star, 0, int.MaxValue);
        RaiseStarValueChanged();
    }

    public bool IsUnlock() => Data.starChestIsUnlocked;
    public void SetUnlock() => Data.starChestIsUnlocked = true;
    public bool IsHintTutorialShow() => Data.isStarChestHintTutorialShow;
    public void SetHintTutorialIsShow() => Data.isStarChestHintTutorialShow = true;
    public bool IsOpenTutorialShow() => Data.isStarChestOpenTutorialShow;
    public void SetOpenTutorialIsShow() => Data.isStarChestOpenTutorialShow = true;

    public void ResetTutorialForDebug()
    {
        Data.isStarChestHintTutorialShow = false;
        Data.isStarChestOpenTutorialShow = false;
    }

    /// <summary>
    /// A fresh list, what either chest grants: coins (5, 10 or 15) and then one booster drawn from the game's
    /// boosters. An empty booster table leaves the booster out, with a log line.
    /// </summary>
    public List<GameItemValue> GetReward() => DrawReward(GameResources.Instance?.m_boosterGameItems);

    public static List<GameItemValue> DrawReward(GameItem[] boosters)
    {
        var list = new List<GameItemValue>(2);
        list.Add(new GameItemValue { item = ItemOf(GameItemName.Name.Coin), value = kCoinRewards[Engine.Random.Range(0, kCoinRewards.Length)] });
        if (boosters == null || boosters.Length == 0)
        {
            Debug.LogError("Chest reward: the game has no boosters to draw from; the chest holds coins only");
            return list;
        }
        var booster = boosters[Engine.Random.Range(0, boosters.Length)];
        if (booster == null || !GameItemName.IsBooster(booster.itemName))
        {
            Debug.LogError("Chest reward: the drawn booster is not one; the chest holds coins only");
            return list;
        }
        list.Add(new GameItemValue { item = ItemOf(booster.itemName), value = 1 });
        return list;
    }

    // The player's own item when there is an inventory (the overlay's counters read it), else the catalogue's.
    static GameItem ItemOf(GameItemName.Name name) =>
        Player.GetInventory()?.GetItem(name) ?? GameResources.Instance?.GetItem(name) ?? new GameItem { itemName = name };

    static void RaiseStarValueChanged() => s_onStarValueChangedEvent?.Invoke();
}
