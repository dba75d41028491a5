namespace Tolva;

/// <summary>Why a rewarded video is watched; the name is the "Source" of the analytics event.</summary>
public enum WatchVideoSource
{
    None = 0,
    Harvest = 1,
    FreeRewardVideo = 2,
    InGame_5BubbleLeft = 3,
    Revive = 4,
    InGame_GameStart = 5,
    RandomBooster = 6,
    Lose = 7,
    Win = 8,
    ChestTreasure = 9,
    CollectItem = 10,
    SpinWheel = 11,
    LivesShop = 12,
    LevelStart = 13,
}
