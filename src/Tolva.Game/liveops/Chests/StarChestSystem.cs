using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The star chest: won stars wait here until the home page moves them in; at <see cref="kStarFullNumber"/> it opens.
/// Outline: the flags read and write the record; the chest rules arrive with the chests.
/// </summary>
public sealed class StarChestSystem : GameSystem<StarChestSystem>
{
    public const int kStarFullNumber = 20;

    public static event Action s_onStarValueChangedEvent;

    public LevelName m_starToCollectLevelName = LevelName.InvalidLevelName;
    public int m_starToCollect;

    static GameStorage.Data Data => GameStorage.GetData();

    public void SetStarWillBeCollected(LevelName levelName, int starCount)
    {
        m_starToCollectLevelName = levelName;
        m_starToCollect = starCount;
    }

    /// <summary>Moves the remembered stars into the chest; the number moved.</summary>
    public int CollectStar() => 0;

    public int GetStars() => Data.starsInChest;
    public bool IsChestFull() => Data.starsInChest >= kStarFullNumber;
    public void ConsumeStars() { }
    public void AddStar(int star) { }

    public bool IsUnlock() => Data.starChestIsUnlocked;
    public void SetUnlock() => Data.starChestIsUnlocked = true;
    public bool IsHintTutorialShow() => Data.isStarChestHintTutorialShow;
    public void SetHintTutorialIsShow() => Data.isStarChestHintTutorialShow = true;
    public bool IsOpenTutorialShow() => Data.isStarChestOpenTutorialShow;
    public void SetOpenTutorialIsShow() => Data.isStarChestOpenTutorialShow = true;
    public void ResetTutorialForDebug() { }

    /// <summary>A fresh list: what either chest grants.</summary>
    public List<GameItemValue> GetReward() => new();

    static void RaiseStarValueChanged() => s_onStarValueChangedEvent?.Invoke();
}
