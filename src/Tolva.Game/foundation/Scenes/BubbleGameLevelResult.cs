namespace Tolva.BubbleGameNS;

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
