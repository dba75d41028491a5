/*
 * Draws a value at random by weight, then resets the winner's counter and raises that of each
 * candidate that lost, so results depend on earlier picks. The Pick that takes lists filters the
 * entries, turns their counters into weights and passes them to the Pick that draws. The generator
 * seeds itself on the first pick unless Seed ran before.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Weighted picker whose entries gain weight each time they are passed over, so long droughts of one value are rare.
/// Has its own xorshift generator.
/// </summary>
public class PseudoRandomData<T>
{
    public class DataInfo
    {
        public T number;
        public float baseP;
        /// <summary>
        /// Number of picks lost since the last win; a pick in which the entry was filtered out does
        /// not count.
        /// </summary>
        public int reward;
        public float calculatedBaseP;
    }

    static readonly EqualityComparer<T> s_comparer = EqualityComparer<T>.Default;

    public List<DataInfo> m_data = new List<DataInfo>();
    public float m_reward = 1f;
    public List<DataInfo> m_dataToPick = new List<DataInfo>(10);
    public uint m_random;
    public bool m_isInited;

    public void AddNumber(T number, float propability)
    {
        m_data.Add(new DataInfo { number = number, baseP = propability });
    }

    public bool HasNumber(T number)
    {
        for (int i = 0; i < m_data.Count; i++)
            if (s_comparer.Equals(m_data[i].number, number)) return true;
        return false;
    }

    public IEnumerable<T> GetNumbers()
    {
        foreach (var d in m_data) yield return d.number;
    }

    public void Clear() => m_data.Clear();

    /// <summary>Seeds the generator directly (tests and tools that need a repeatable sequence).</summary>
    public void Seed(uint seed)
    {
        m_random = seed == 0 ? 0x9E3779B9u : seed;
        m_isInited = true;
        // NextRandom returns the state from before its step, so this call discards the raw seed
        // and the first real draw is already mixed.
        NextRandom();
    }

    void LazyInit()
    {
        if (m_isInited) return;
        float f = Time.time * 1000f + GetHashCode();
        uint seed = f < 0 ? unchecked((uint)(int)f) : (uint)f;
        // Xorshift never leaves zero.
        Seed(seed);
    }

    uint NextRandom()
    {
        uint x = m_random;
        uint s = x;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        m_random = s;
        return x;
    }

    public T PickWithIgnore(T[] ignoreList) => Pick(null, ignoreList);

    public T Pick(List<T> allowList, T[] ignoreList)
    {
        LazyInit();
        m_dataToPick.Clear();
        // A null or empty allow list means no restriction, not that nothing is allowed.
        bool useAllow = allowList != null && allowList.Count > 0;
        for (int i = 0; i < m_data.Count; i++)
        {
            var d = m_data[i];
            if (ignoreList != null && ignoreList.Length > 0 && Array.IndexOf(ignoreList, d.number) >= 0) continue;
            if (useAllow && !allowList.Contains(d.number)) continue;
            // With baseP 0.2, m_reward 1 and three losses the weight is 0.2 * (1 * 3 + 1) = 0.8;
            // after a win it is 0.2 again.
            d.calculatedBaseP = d.baseP * (m_reward * d.reward + 1f);
            m_dataToPick.Add(d);
        }
        return Pick(m_dataToPick);
    }

    public T Pick(List<DataInfo> entries)
    {
        LazyInit();
        if (entries.Count == 0)
        {
            Debug.LogError("No Random Data to Pick, fall back to Random");
            if (m_data.Count == 0) return default;
            // Scales the 32-bit draw to an index below the count: 0x80000000 with 5 entries gives
            // 2. The filters do not apply here and no counter changes.
            int index = (int)(((ulong)NextRandom() * (ulong)m_data.Count) >> 32);
            return m_data[index].number;
        }
        double totalD = 0;
        for (int i = 0; i < entries.Count; i++) totalD += entries[i].calculatedBaseP;
        float total = (float)totalD;
        uint draw = NextRandom();
        // The top 23 bits of the draw become the mantissa of a float in [1, 2), so u runs from 0
        // up to but not including 1.
        float u = BitConverter.Int32BitsToSingle(0x3F800000 | (int)(draw >> 9)) - 1f;
        float target = total * u;

        DataInfo chosen = null;
        float s = 0f;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            float next = s + e.calculatedBaseP;
            // Weights 1 and 3 with u = 0.5 give target 2, which lies outside [0, 1) but inside [1,
            // 4), so the second entry wins. The last entry wins if no earlier one did, so rounding
            // in the sums cannot leave chosen null.
            if (chosen == null && (i == entries.Count - 1 || (s <= target && target < next)))
            {
                chosen = e;
                e.reward = 0;
            }
            else
            {
                e.reward++;
            }
            s = next;
        }
        return chosen.number;
    }
}
