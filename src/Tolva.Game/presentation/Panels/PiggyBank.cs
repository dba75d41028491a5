using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The win dialog's piggy-bank strip: newly earned stars fly in as banked coins.</summary>
public class PiggyBank : Behaviour
{
    public Text m_coinLabel;

    public void Show(BubbleGame bubbleGame) { }
}
