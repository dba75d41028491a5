namespace Tolva;

public enum SceneName
{
    None = 0,
    Entry = 1,
    Level = 2,
    BubbleGame = 3,
    BubbleEditor = 4,
}

/// <summary>The empty base of every start context.</summary>
public class GameStartContext { }
