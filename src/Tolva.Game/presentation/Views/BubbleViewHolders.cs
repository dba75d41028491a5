/*
 * Wraps overlay and collider objects in holder records, so that callers reach the renderer or
 * collider without searching the object again.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Fills the board's holder records for the factory.</summary>
public static class BubbleViewHolders
{
    public static BubbleSpriteRendererHolder MakeSpriteHolder(GameObject go) =>
        new() { transform = go.transform, spriteRenderer = go.GetComponent<SpriteRenderer>() };

    /// <summary>The overlay's sprite renderer.</summary>
    public static SpriteRenderer GetSpriteRenderer(this BubbleSpriteRendererHolder h) => h?.spriteRenderer;

    /// <summary>
    /// Reuses a BubbleCollider already on the object and adds one only when missing, keeping a
    /// transform that was set before.
    /// </summary>
    public static BubbleColliderHolder MakeColliderHolder(GameObject go, BubblePattern.Type type)
    {
        var c = go.GetComponent<BubbleCollider>() ?? go.AddComponent<BubbleCollider>();
        c.m_transform ??= go.transform;
        return new BubbleColliderHolder { type = type, bubbleCollider = c };
    }

    /// <summary>
    /// Gives null for a missing or cleared holder, so callers can test the result alone.
    /// </summary>
    public static GameObject ColliderObject(BubbleColliderHolder h) => h?.bubbleCollider != null && h.bubbleCollider ? h.bubbleCollider.gameObject : null;

    /// <summary>
    /// Drops only the reference; the game object stays. Fetch it with ColliderObject before
    /// clearing, and do not pass a null holder.
    /// </summary>
    public static void ClearCollider(BubbleColliderHolder h) => h.bubbleCollider = null;
}
