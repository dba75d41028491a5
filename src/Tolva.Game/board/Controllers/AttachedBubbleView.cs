using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The view of a collectable item sitting on a bubble.</summary>
public class AttachedBubbleView : Behaviour
{
    public int m_type;
    public SpriteRenderer m_renderer;
    public Animator m_animator;
    /// <summary>Shown while the item sits on the board.</summary>
    public SpriteRenderer m_coverSprite;
}
