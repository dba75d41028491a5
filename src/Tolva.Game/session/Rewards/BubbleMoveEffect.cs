using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One reward bubble flying on a curve with a trail.</summary>
public class BubbleMoveEffect : Behaviour
{
    public ParticleSystem m_particleSystem;
    public Transform m_transform;
    public bool m_isMoving;

    public void MoveTo(Vector3 targetPos, bool leftOrRight) { }
    public IEnumerator MoveToCo(Vector3 targetPos, bool leftOrRight) { yield break; }
}
