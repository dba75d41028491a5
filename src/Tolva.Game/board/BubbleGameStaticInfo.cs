using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The board width for code outside the board.</summary>
public static class BubbleGameStaticInfo
{
    public static int numberCellInRow = 11;

    static BubbleGameStaticInfo() => ResetRegistry.Register(typeof(BubbleGameStaticInfo), () => numberCellInRow = 11);
}
