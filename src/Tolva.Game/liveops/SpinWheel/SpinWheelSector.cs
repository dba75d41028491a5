using Tolva.Engine;

namespace Tolva;

/// <summary>One sector of the wheel: what it grants and its weight (not normalised).</summary>
public sealed class SpinWheelSector
{
    public DailyReward[] itemValues = Array.Empty<DailyReward>();
    public float probability;

    public SpinWheelSector() { }

    public SpinWheelSector(float probability, params DailyReward[] items)
    {
        this.probability = probability;
        itemValues = items;
    }

    /// <summary>
    /// The weighted draw: r = draw01 × total weight, and the first sector k with s ≤ r &lt; s + weight(k). Weights
    /// that are negative or not numbers count as 0 (logged). When rounding leaves r at or past the last bound, the
    /// last sector with weight is drawn; when no sector has weight, the last sector is (logged), so a faulty table
    /// still pays. -1 only for an empty table.
    /// </summary>
    public static int PickRandomReward(IReadOnlyList<SpinWheelSector> sectors, float draw01)
    {
        if (sectors == null || sectors.Count == 0)
        {
            Debug.LogError("Spin wheel: no sectors to draw from");
            return -1;
        }
        double total = 0;
        int lastWithWeight = -1;
        for (int i = 0; i < sectors.Count; i++)
        {
            float w = Weight(sectors[i], i);
            if (w <= 0) continue;
            total += w;
            lastWithWeight = i;
        }
        if (lastWithWeight < 0)
        {
            Debug.LogError("Spin wheel: no sector has a positive weight; the last sector is drawn");
            return sectors.Count - 1;
        }
        double r = Math.Clamp((double)draw01, 0.0, 1.0) * total;
        Debug.Log("spin, probability:" + r);
        double s = 0;
        for (int i = 0; i < sectors.Count; i++)
        {
            float w = Weight(sectors[i], i);
            if (w <= 0) continue;
            if (s <= r && r < s + w) return i;
            s += w;
        }
        return lastWithWeight;
    }

    static float Weight(SpinWheelSector sector, int index)
    {
        float w = sector != null ? sector.probability : 0f;
        if (float.IsFinite(w) && w >= 0) return w;
        Debug.LogError("Spin wheel: sector " + index + " has the weight " + w + "; it counts as 0");
        return 0f;
    }

    /// <summary>The disc's angle (degrees) at which sector k of n rests under the pointer.</summary>
    public static float TargetAngle(int k, int n)
    {
        float a = 360f / n;
        float c = (a * 0.5f - a * k + 360f) % 360f;
        return c < 0 ? c + 360f : c;
    }
}
