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
