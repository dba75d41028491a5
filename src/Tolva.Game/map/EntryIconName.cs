namespace Tolva.LevelMapNS;

/// <summary>Set on each entry icon; the icon tutorial dispatches taps on the spin-wheel and star-chest icons by it.</summary>
public enum EntryIconName
{
    None = 0,
    Spin = 1,
    StarChest = 2,
    LevelChest = 3,
}
