namespace Tolva.BubbleGameNS;

/// <summary>A view with a looping idle animation.</summary>
public interface IBubbleIdleAnimation
{
    void PlayIdleAnimation();
    void StopIdleAnimation();
}
