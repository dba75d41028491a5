namespace Tolva.LevelMapNS;

/// <summary>The map's pages, shared with the bottom bar. Arrays by page name have one slot more than the last value.</summary>
public enum PageName
{
    None = 0,
    Main = 1,
    Shop = 2,
    Event = 3,
    Level = 4,
    Leaderboard = 5,
}
