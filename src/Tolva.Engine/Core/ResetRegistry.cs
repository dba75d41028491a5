namespace Tolva.Engine;

/// <summary>
/// Every piece of mutable static state, registered once by its owner (normally from its static constructor);
/// <see cref="Runtime.Reset"/> resets them all, in registration order, after the fresh runtime exists. A type not yet
/// touched has nothing to reset, so registering on first use is enough.
/// </summary>
public static class ResetRegistry
{
    static readonly List<(object owner, Action reset)> s_entries = new();
    static readonly HashSet<object> s_owners = new(ReferenceEqualityComparer.Instance);
    static readonly object s_lock = new();

    /// <summary>Registers the reset of owner's static state (a type, or the object holding it); a second call for the same owner is ignored.</summary>
    public static void Register(object owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
        {
            if (!s_owners.Add(owner)) return;
            s_entries.Add((owner, reset));
        }
    }

    public static bool IsRegistered(object owner)
    {
        lock (s_lock) return s_owners.Contains(owner);
    }

    internal static void ResetAll()
    {
        (object owner, Action reset)[] entries;
        lock (s_lock) entries = s_entries.ToArray();
        foreach (var (_, reset) in entries) reset();
    }
}
