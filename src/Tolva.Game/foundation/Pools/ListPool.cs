namespace Tolva;

/// <summary>Process-wide pool of temporary lists, one per element type; lists come back empty.</summary>
public static class ListPool<T>
{
    static readonly ObjectPool<List<T>> s_ListPool = new ObjectPool<List<T>>(null, l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
