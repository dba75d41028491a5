namespace Tolva.BubbleGameNS;

/// <summary>One level's definition; shared read-only by the catalogue and every session that plays it.</summary>
[Serializable]
public class BubbleLevelDef : LevelDef
{
    public BubbleDef[] bubbles = Array.Empty<BubbleDef>();
    /// <summary>(x, y) offset cell; z 0 a spider, anything else a beetle.</summary>
    public Vector3Int[] bugs = Array.Empty<Vector3Int>();
    public int ballCount;
    /// <summary>Ascending star thresholds.</summary>
    public int[] scores = Array.Empty<int>();
    public byte[] shootQueue = Array.Empty<byte>();
    public byte[] bubbleColors = Array.Empty<byte>();
    public bool isHard;
    public int gemCount;
}

/// <summary>The data asset of one release level.</summary>
[Serializable]
public class BubbleLevelDefAsset : LevelDefBaseAsset
{
    public BubbleLevelDef levelDef = new BubbleLevelDef();

    public override LevelDef GetLevelDef() => levelDef;
}
