namespace Tolva.BubbleGameNS;

/// <summary>A view the turret calls when it reaches the front slot.</summary>
public interface IShootableBubble
{
    void PlayShootReadyEffect();
    void StopShootReadyEffect();
}
