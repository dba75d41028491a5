using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The pooled particle bursts the board's bubbles play when they pop.</summary>
public interface IEffectManager
{
    void PlayColorMatch(Vector3 boardPosition, int color);
    void PlayChameleon(Vector3 boardPosition, int color);
    void PlayWoodBurstWorld(Vector3 worldPosition);
    void PlayIceBurstWorld(Vector3 worldPosition);
    void PlaySoapBubbleBurstWorld(Vector3 worldPosition, bool withSound);
}
