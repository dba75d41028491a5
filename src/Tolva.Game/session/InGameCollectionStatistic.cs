/*
 * Tallies bubbles in two arrays indexed by prefab type, one for the board and one for shots,
 * beside a list of the kinds to collect. RestartStatistic clears them for a new level; the collect
 * methods then add one per bubble.
 */
namespace Tolva.BubbleGameNS;

/// <summary>Per-kind counts of the bubbles collected from the board and shot in the current level.</summary>
public class InGameCollectionStatistic
{
    /// <summary>
    /// One element longer than LastIndex, so that LastIndex itself is a valid index.
    /// </summary>
    public int[] m_collectedOnboardBubbles = new int[BubblePrefab.LastIndex + 1];
    public List<BubblePrefab.Type> m_onboardBubbleShouldCollectList = new List<BubblePrefab.Type>();
    public int[] m_collectedShootBubbles = new int[BubblePrefab.LastIndex + 1];
    public bool m_collectAnyBooster;
    public bool m_collectAnyOnBoardColorBubble;

    public void RestartStatistic()
    {
        Array.Clear(m_collectedOnboardBubbles);
        Array.Clear(m_collectedShootBubbles);
        m_onboardBubbleShouldCollectList.Clear();
        m_collectAnyBooster = true;
        m_collectAnyOnBoardColorBubble = false;
    }

    /// <summary>
    /// A null definition or a type outside the array is ignored by the collect methods instead of
    /// throwing.
    /// </summary>
    static bool InRange(BubbleDef def, int[] counts) => def != null && (int)def.prefabType >= 0 && (int)def.prefabType < counts.Length;

    public void CollectOnBoardBubble(BubbleDef def)
    {
        if (InRange(def, m_collectedOnboardBubbles)) m_collectedOnboardBubbles[(int)def.prefabType]++;
    }

    public void CollectShootBubble(BubbleDef def)
    {
        if (InRange(def, m_collectedShootBubbles)) m_collectedShootBubbles[(int)def.prefabType]++;
    }

    /// <summary>
    /// A kind outside the array reads as 0.
    /// </summary>
    public int GetCollectedOnboardBubbleCount(BubblePrefab.Type kind) =>
        (int)kind >= 0 && (int)kind < m_collectedOnboardBubbles.Length ? m_collectedOnboardBubbles[(int)kind] : 0;

    /// <summary>
    /// Each kind is listed once, however often it is added.
    /// </summary>
    public void AddOnboardBubbleCollectTarget(BubblePrefab.Type kind)
    {
        if (!m_onboardBubbleShouldCollectList.Contains(kind)) m_onboardBubbleShouldCollectList.Add(kind);
    }

    public void AddAnyOnboardColorBubbleCollectTarget()
    {
        AddOnboardBubbleCollectTarget(BubblePrefab.Type.Color);
        m_collectAnyOnBoardColorBubble = true;
    }
}
