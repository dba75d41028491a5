/*
 * Extension methods that test and edit the bit flags in a bubble definition's tags, along with two
 * small checks on its colour and blocker state.
 */
namespace Tolva.BubbleGameNS;

public static class BubbleDefExtension
{
    public static bool HasAnyTag(this BubbleDef bubbleDef, BubbleTagDef.Tag tagDef) => (bubbleDef.tags & tagDef) != 0;

    public static bool HasAnyTag(this BubbleTagDef.Tag tag, BubbleTagDef.Tag tagDef) => (tag & tagDef) != 0;

    /// <summary>
    /// Needs every bit of tagDef, unlike HasAnyTag: tags 110 pass for 010 but fail for 011. An
    /// empty tagDef passes here and fails there.
    /// </summary>
    public static bool HasSameTag(this BubbleDef bubbleDef, BubbleTagDef.Tag tagDef) => (tagDef & ~bubbleDef.tags) == 0;

    public static void AddTag(this BubbleDef bubbleDef, BubbleTagDef.Tag tagDef) => bubbleDef.tags |= tagDef;

    public static void RemoveTag(this BubbleDef bubbleDef, BubbleTagDef.Tag tagDef) => bubbleDef.tags &= ~tagDef;

    public static bool IsColorKindBubble(this BubbleDef bubbleDef) => bubbleDef.color != 0 || (bubbleDef.tags & BubbleTagDef.Tag.ColorClone) != 0;

    public static bool IsBlocked(this BubbleDef bubbleDef) => bubbleDef.blockerCloseState;
}
