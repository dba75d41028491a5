namespace Tolva;

public static class ListExtension
{
    /// <summary>Removes in constant time by moving the last element into the gap; order is not kept.</summary>
    public static void RemoveBySwap<T>(this List<T> list, int index)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Fisher-Yates from the end, on the engine's shared generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Tolva.Engine.Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
