using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The win's pay-out: the board drops, then every bubble left in the turret and the supply flies up and scores.
/// </summary>
public class EmitAllBubbleController : Behaviour
{
    public BubbleGame m_bubbleGame;
    public bool m_isClicked;
    public bool m_isEmitting;
    public Transform m_tapToSkipLabelTransform;
    public AnimationCurve m_bubbleMoveCurve;

    public void StartEmitAllBubble(BubbleGame bubbleGame) { }
}
