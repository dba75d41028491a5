/*
 * Describes bubble traits as single bits, so one Tag value can hold several and a group can be
 * tested with one AND against a mask. The masks below name such groups; a new tag belongs to one
 * only if it is added there.
 */
namespace Tolva.BubbleGameNS;

public struct BubbleTagDef
{
    [Flags]
    public enum Tag
    {
        None = 0,
        Bomb = 0x1,
        Absort = 0x2,
        MoveAround = 0x4,
        Lightning = 0x8,
        MatchAllColor = 0x10,
        Wing = 0x20,
        AutoSwitchAbsortState = 0x40,
        Clouded = 0x80,
        LittleSpirit = 0x100,
        Penetrable = 0x200,
        AttachedFireElf = 0x400,
        Chameleon = 0x800,
        SpiderWeb = 0x1000,
        DirectionalLaser = 0x2000,
        ColorClone = 0x4000,
        Booster = 0x8000,
        Timbo = 0x10000,
        Blocker = 0x20000,
        TintBomb = 0x40000,
        Modified = 0x80000,
        FireElf = 0x100000,
        BigBomb = 0x200000,
        FireBall = 0x400000,
        Switch = 0x800000,
        SwitchOff = 0x1000000,
        Volcano = 0x2000000,
        Smoke = 0x4000000,
        AttachedGem = 0x8000000,
        RandomBooster = 0x10000000,
        AttachedCollectable = 0x20000000,
        /// <summary>
        /// Bit 30, the last one that keeps an int positive.
        /// </summary>
        Cuttlefish = 0x40000000,
    }

    /// <summary>
    /// Includes the collectable bit, so a match here covers kCollectableItemAttachmentTag as well.
    /// </summary>
    public static readonly Tag kAttachmentTag = Tag.AttachedFireElf | Tag.AttachedGem | Tag.AttachedCollectable;
    public static readonly Tag kCollectableItemAttachmentTag = Tag.AttachedCollectable;
    /// <summary>
    /// BigBomb, FireBall and Volcano are not part of this mask, so testing against it does not find
    /// them.
    /// </summary>
    public static readonly Tag kEffectTag = Tag.Bomb | Tag.Lightning | Tag.LittleSpirit | Tag.DirectionalLaser | Tag.TintBomb | Tag.Modified | Tag.FireElf;
}
