using System.Numerics;

namespace Tolva.BubbleGameNS;

public interface IBubbleBurstAnimation
{
    void PlayBurstAnimation();
}
