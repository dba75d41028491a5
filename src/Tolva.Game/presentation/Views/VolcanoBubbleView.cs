/*
 * Adds an effect renderer to the covered view, whose cover switching it inherits unchanged.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class VolcanoBubbleView : CoveredBubbleView
{
    public SpriteRenderer m_effectRenderer;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Volcano;
}
