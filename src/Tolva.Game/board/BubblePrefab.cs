/*
 * Numbers the bubble kinds and decides which numbers may be placed on a board. LastIndex is
 * computed from the enum when the class is first used, and IsPlaceableKind takes it as the upper
 * bound, so a kind added at the end is accepted without further change.
 */
namespace Tolva.BubbleGameNS;

public class BubblePrefab
{
    /// <summary>Bubble kinds. BallReward and the Animal kinds are reserved: nothing makes them.</summary>
    public enum Type : byte
    {
        None = 0,
        Color = 1,
        BallReward = 2,
        Animal_1 = 3,
        Animal_3 = 4,
        Animal_7 = 5,
        Empty = 6,
        Wood = 7,
        Iron = 8,
        DirectionalLaser = 9,
        Lightning = 10,
        Bomb = 11,
        ColorClone = 12,
        TintBomb = 13,
        Modified = 14,
        BlackHole = 15,
        Ice = 16,
        LittleSpirit = 17,
        Spirit = 18,
        FireBall = 19,
        Rainbow = 20,
        BigBomb = 21,
        Switch = 22,
        Volcano = 23,
        Smoke = 24,
        GemCollect = 25,
        Slate = 26,
        Iron2 = 27,
        Iron3 = 28,
        Wheel = 29,
        RandomBooster = 30,
        Chameleon = 31,
    }

    public static readonly byte LastIndex = ComputeLastIndex();

    /// <summary>
    /// Scans the values instead of counting them, so gaps in the numbering would do no harm; the
    /// result here is 31.
    /// </summary>
    static byte ComputeLastIndex()
    {
        byte last = 0;
        foreach (Type t in Enum.GetValues<Type>()) if ((byte)t > last) last = (byte)t;
        return last;
    }

    /// <summary>Kinds that have a builder and may appear on a board.</summary>
    public static bool IsPlaceableKind(int value)
    {
        // The range test must come before the cast: Type is a byte, so 257 would otherwise wrap to
        // 1 and pass as Color.
        if (value <= 0 || value > LastIndex) return false;
        var t = (Type)value;
        return t != Type.BallReward && t != Type.Animal_1 && t != Type.Animal_3 && t != Type.Animal_7;
    }
}
