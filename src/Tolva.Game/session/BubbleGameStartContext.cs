namespace Tolva.BubbleGameNS;

/// <summary>What a caller asks of a game session.</summary>
public sealed class BubbleGameStartContext : GameStartContext
{
    public LevelName levelName = LevelName.InvalidLevelName;
    public int extraBubble;
    public bool hasSuperShoot;
    public int extraSpiritBubble;
    public int coinToPlay;
    public BubbleLevelDef levelDef;
    public bool isFromEditor;
    public int numberCellInRow;
    public bool blackTheme;
    /// <summary>An editor test play asks for the player's own background.</summary>
    public bool useCustomBackground;
    public bool canNotRetry;
}

/// <summary>The result of one level, read by the map when it is shown again.</summary>
public sealed class BubbleGameLevelResult
{
    public enum Action { None = 0, PlayNextLevel = 1 }

    public LevelName levelName = LevelName.InvalidLevelName;
    public bool isWin;
    public bool isLose;
    public int collectedStars;
    public int score;
    public int timeToPlay;
    public Action action;

    public void Reset()
    {
        levelName = LevelName.InvalidLevelName;
        isWin = isLose = false;
        collectedStars = score = timeToPlay = 0;
        action = Action.None;
    }
}
