/*
 * Holds one bubble's kind, tags, colours and state flags as plain data. Colour 0 means none and 9
 * means random, so a fixed colour lies between 1 and 8.
 */
namespace Tolva.BubbleGameNS;

/// <summary>One bubble as stored in levels, in the shoot queue and on the board. Normalise with BubbleDefBuilder.Build.</summary>
[Serializable]
public class BubbleDef
{
    public static readonly int[] kValidColorIndex = { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
    public static readonly int kColorNumber = kValidColorIndex.Length;
    public const int kRandomColorIndex = 9;
    public const int kNoColorIndex = 0;
    public const int kColorIndexStart = 1;
    public const int kColorIndexLast = 9;

    public Vector2Int pos;
    public BubbleTagDef.Tag tags;
    public BubblePrefab.Type prefabType;
    /// <summary>
    /// Not serialized, like fragile: BubbleDefBuilder derives both from the kind, so a loaded
    /// record needs a Build before either is read.
    /// </summary>
    [NonSerialized] public BubblePattern.Type patternType;
    public bool modifiedAddState;
    public bool blockerCloseState;
    public bool blackHoleCloseState;
    public bool smokeCloseState;
    [BubbleColor] public byte color;
    [BubbleColor] public byte extraPigment;
    public byte rotation;
    [BubbleColor] public byte fragileColor;
    [NonSerialized] public byte fragile;

    public BubbleDef Clone() => (BubbleDef)MemberwiseClone();
}
