using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>One level as the editor keeps it; saved as one JSON file in the editor's folder.</summary>
[Serializable]
public class EditorLevelData
{
    public static readonly int[] kDefaultScores = { 1, 200, 300 };
    public const int kDefaultShootCount = 20;

    [NonSerialized] public LevelName refLevelName = LevelName.InvalidLevelName;
    /// <summary>The file's name in the editor folder; empty until the first save.</summary>
    [NonSerialized] public string fileName = "";
    public string name = "";
    public long lastSaveDate;
    public long createdDate;
    [NonSerialized] public BubbleLevelDef generatedLevelDef;
    public int cellNumberInRow;
    public int[] scores = Array.Empty<int>();
    public int shootCount;
    public List<byte> shootColorQueue = new();
    public List<byte> extraColorBubbles = new();
    public bool isHard;
    public List<BubbleDef> bubbles = new();
    public bool isBlackTheme;
    public bool useCustomBackground;

    public bool IsSaved => !string.IsNullOrEmpty(fileName);
}
