using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>The colour sums of a level: which colours its board shows and which the game must offer.</summary>
public static class EditorLevelHelper
{
    /// <summary>Every colour 1 to 9 used as a main or second colour, once each, ascending.</summary>
    public static List<byte> CalculateBubbleColor(IReadOnlyList<BubbleDef> bubbles, bool includeRandom = true)
    {
        Span<bool> seen = stackalloc bool[10];
        if (bubbles != null)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var b = bubbles[i];
                if (b == null) continue;
                // Values above 9 only come from hand-made files; they are not colours.
                if (b.color <= 9) seen[b.color] = true;
                if (b.extraPigment <= 9) seen[b.extraPigment] = true;
            }
        }
        var result = new List<byte>();
        for (int c = 1; c <= 9; c++) if (seen[c]) result.Add((byte)c);
        return result;
    }

    /// <summary>The board's colours, then the extra colours and optionally the shot queue's, each new one once; 9 only from the board.</summary>
    public static List<byte> GetBubbleColors(EditorLevelData levelData, bool includeShootQueue)
    {
        var result = CalculateBubbleColor(levelData.bubbles);
        AddNew(result, levelData.extraColorBubbles);
        if (includeShootQueue) AddNew(result, levelData.shootColorQueue);
        return result;
    }

    static void AddNew(List<byte> result, List<byte> values)
    {
        if (values == null) return;
        foreach (var v in values)
            if (v != BubbleDef.kRandomColorIndex && !result.Contains(v)) result.Add(v);
    }

    /// <summary>The valid board width for a requested one: odd, 11 to 51.</summary>
    public static int ClampToValidBoardWidth(int n)
    {
        int w = n <= 10 ? 11 : Math.Min(n, 51);
        if ((w & 1) == 0) w++;
        return w;
    }

    /// <summary>A new record, empty or copied from a catalogue level (which forces width 11).</summary>
    public static EditorLevelData NewLevelData(int cellNumberInRow, LevelName refLevelName, out BubbleLevelDef refLevel)
    {
        var data = new EditorLevelData
        {
            scores = (int[])EditorLevelData.kDefaultScores.Clone(),
            isHard = false,
            shootCount = EditorLevelData.kDefaultShootCount,
            refLevelName = LevelName.InvalidLevelName,
            createdDate = DateTimeBinary.ToBinary(GameClock.Now),
        };
        refLevel = null;
        if (refLevelName.IsValid && LevelManager.instanceExists)
            refLevel = LevelManager.Instance.GetLevel(refLevelName)?.levelDef as BubbleLevelDef;
        if (refLevel != null)
        {
            cellNumberInRow = 11;
            data.scores = refLevel.scores != null ? (int[])refLevel.scores.Clone() : (int[])EditorLevelData.kDefaultScores.Clone();
            data.isHard = refLevel.isHard;
            data.shootCount = refLevel.ballCount;
            data.shootColorQueue = refLevel.shootQueue != null ? new List<byte>(refLevel.shootQueue) : new List<byte>();
            var extra = refLevel.bubbleColors != null ? new List<byte>(refLevel.bubbleColors) : new List<byte>();
            foreach (var c in CalculateBubbleColor(refLevel.bubbles)) extra.Remove(c);
            data.extraColorBubbles = extra;
        }
        data.cellNumberInRow = ClampToValidBoardWidth(cellNumberInRow);
        return data;
    }

    /// <summary>
    /// The game's level record for a record and its board's bubbles. The record's bubbles become the list handed
    /// in; the game gets copies of everything, so a test play cannot change the edited level.
    /// </summary>
    public static BubbleLevelDef ToLevelDef(EditorLevelData data, List<BubbleDef> boardBubbles)
    {
        data.bubbles = boardBubbles;
        var bubbles = new BubbleDef[boardBubbles.Count];
        int gems = 0;
        for (int i = 0; i < bubbles.Length; i++)
        {
            bubbles[i] = boardBubbles[i].Clone();
            if (bubbles[i].prefabType == BubblePrefab.Type.GemCollect) gems++;
        }
        var colors = GetBubbleColors(data, true);
        if (colors.Count == 0) colors.Add(1);
        return new BubbleLevelDef
        {
            bubbles = bubbles,
            bugs = Array.Empty<Vector3Int>(),
            isHard = data.isHard,
            shootQueue = data.shootColorQueue.ToArray(),
            scores = data.scores != null ? (int[])data.scores.Clone() : Array.Empty<int>(),
            gemCount = gems,
            ballCount = data.shootCount,
            bubbleColors = colors.ToArray(),
        };
    }
}
