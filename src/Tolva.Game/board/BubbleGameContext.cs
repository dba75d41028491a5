/*
 * Keeps a level session's flags, counters and chosen level in public fields, with no checks on
 * writes. The constructor builds the booster list and then calls ResetState, which clears only
 * part of the state. The properties are worked out from levelItem and startContext on each read.
 */
namespace Tolva.BubbleGameNS;

/// <summary>The running session's state; one per game scene, reset per level.</summary>
public class BubbleGameContext
{
    public float cellRadius;
    public float cellInnerRadius;
    public float fireBallRadius;
    public bool gameIsSetup;
    public bool gameIsStarted;
    public bool gameIsPaused;
    public bool gameIsCompleted;
    public bool hasSuperShoot;
    public int extraColorBubbleCount;
    public int extraFireElfCount;
    public int coinToPlay;
    public int coinWin;
    public List<BubbleDef> boosterList;
    public int stars;
    public int lastScore;
    public int newScore;
    public LevelName levelName;
    public LevelItemData levelItem;
    public int retryCount;
    public BubbleGameStartContext startContext;
    public bool canNotRetry;

    public BubbleGameContext()
    {
        // Must exist before ResetState runs, which clears the list in place instead of replacing
        // it.
        boosterList = new List<BubbleDef>();
        levelName = LevelName.InvalidLevelName;
        ResetState();
    }

    /// <summary>
    /// Scores, coinToPlay and startContext are among the fields that keep their values here.
    /// </summary>
    public void ResetState()
    {
        levelName = LevelName.InvalidLevelName;
        gameIsStarted = false;
        levelItem = null;
        retryCount = 0;
        extraColorBubbleCount = 0;
        stars = 0;
        coinWin = 0;
        boosterList.Clear();
    }

    /// <summary>
    /// Null when no level is set or when its definition is not a BubbleLevelDef.
    /// </summary>
    public BubbleLevelDef levelDef => levelItem != null ? levelItem.levelDef as BubbleLevelDef : null;

    public bool isBlackTheme => startContext != null && startContext.blackTheme;
}
