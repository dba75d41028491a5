/*
 * Plays the chameleon burst at the bubble's board position, coloured from the view's definition
 * when there is one, otherwise from the bubble's own.
 */
using System.Numerics;

namespace Tolva.BubbleGameNS;

public class OnBoardChameleonBubble : OnBoardBubble, IBubbleBurstAnimation
{
    public void PlayBurstAnimation()
    {
        var viewDef = bubbleView != null && bubbleView.m_def != null ? bubbleView.m_def : def;
        effects?.PlayChameleon(boardPosition, viewDef.fragileColor);
    }
}
