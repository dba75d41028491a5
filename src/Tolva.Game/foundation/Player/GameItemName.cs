namespace Tolva;

/// <summary>Item identities; an identity is also the item's index in every item array.</summary>
public static class GameItemName
{
    public enum Name
    {
        None = 0,
        Coin = 1,
        Gem = 2,
        Lives = 3,
        UnlimitedLivesTime = 4,
        Bomb = 5,
        Rainbow = 6,
        Fireball = 7,
        Lightning = 8,
        AddBubble = 9,
        SuperShooter = 10,
        FireElf = 11,
    }

    /// <summary>The value of the last identity; item arrays have LastIndex + 1 slots.</summary>
    public static readonly int LastIndex = ComputeLastIndex();

    static int ComputeLastIndex()
    {
        int last = 0;
        foreach (Name n in Enum.GetValues<Name>())
            if ((int)n > last) last = (int)n;
        return last;
    }

    public static bool IsValid(Name name) => (int)name > 0 && (int)name <= LastIndex;

    /// <summary>The seven boosters, <c>Bomb</c> to <c>FireElf</c>.</summary>
    public static bool IsBooster(Name name) => name >= Name.Bomb && name <= Name.FireElf;
}
