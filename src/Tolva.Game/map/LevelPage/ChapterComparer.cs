namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>
/// Orders chapters against the vertical span being searched: a chapter wholly above it comes before, one wholly
/// below after, one that overlaps it matches. Chapters run downwards, so the array is sorted for this order.
/// </summary>
public sealed class ChapterComparer : IComparer<ChapterInfo>
{
    public float yMin, yMax;

    public int Compare(ChapterInfo x, ChapterInfo y)
    {
        var c = x ?? y;
        if (c.bounds.yMin >= yMax) return -1;
        if (c.bounds.yMax <= yMin) return 1;
        return 0;
    }
}
