/*
 * Picks a blocker sprite by position, the first for closed and the last for open, so sprites
 * between them are not returned and an empty list gives null.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public static class BubbleResourceExtensions
{
    public static Sprite GetBlockerSprite(this BubbleResource resource, bool close)
    {
        var list = resource.m_blockerSprites;
        if (list.Count == 0) return null;
        return close ? list[0] : list[list.Count - 1];
    }
}
