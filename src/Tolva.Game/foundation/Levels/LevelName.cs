/*
 * Works as a small immutable key that compares and hashes by both numbers, so two separately built
 * names of one level are equal.
 */
namespace Tolva;

/// <summary>A level's identity: its index in its group and the group's slot. Group 0 is the main group.</summary>
[Serializable]
public readonly struct LevelName : IEquatable<LevelName>
{
    public readonly int index;
    public readonly int group;

    public static readonly LevelName InvalidLevelName = new LevelName(-1, -1);

    /// <summary>
    /// The group comes first; both parameters are ints, so swapped arguments would still compile.
    /// </summary>
    public LevelName(int group, int index)
    {
        this.group = group;
        this.index = index;
    }

    /// <summary>
    /// Tests only for -1, not whether the level exists; default(LevelName) is group 0, index 0 and
    /// counts as valid.
    /// </summary>
    public bool IsValid => index != -1 && group != -1;

    public bool IsMainGroup => group == 0;

    public LevelName WithIndex(int newIndex) => new LevelName(group, newIndex);

    public bool Equals(LevelName other) => index == other.index && group == other.group;
    public override bool Equals(object obj) => obj is LevelName o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(index, group);
    public static bool operator ==(LevelName a, LevelName b) => a.Equals(b);
    public static bool operator !=(LevelName a, LevelName b) => !a.Equals(b);

    public override string ToString() => string.Format("LevelName_{0}:{1}", group, index);
}
