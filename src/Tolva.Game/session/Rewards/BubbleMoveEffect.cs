using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One reward bubble flying on a curve with a trail; its owner destroys it once it has stopped moving.</summary>
public class BubbleMoveEffect : Behaviour
{
    public const float kSpeed = 9f;

    public ParticleSystem m_particleSystem;
    public Transform m_transform;
    public bool m_isMoving;
    /// <summary>The bubble's face; hidden on arrival while the trail dies out.</summary>
    public SpriteRenderer m_renderer;

    public void MoveTo(Vector3 targetPos, bool leftOrRight) => StartCoroutine(MoveToCo(targetPos, leftOrRight));

    /// <summary>The bend of the curve: 40% of the way along, pushed one unit to the left or right.</summary>
    public static Vector3 MidPoint(Vector3 start, Vector3 target, bool leftOrRight)
    {
        var d = new Vector2(target.X - start.X, target.Y - start.Y);
        float len = d.Length();
        var dir = len > 1e-5f ? d / len : Vector2.Zero;
        var mid = start + new Vector3(dir * (0.4f * len), 0f);
        mid += leftOrRight ? new Vector3(-1f, 0f, 0f) : new Vector3(1f, 0f, 0f);
        return mid;
    }

    public IEnumerator MoveToCo(Vector3 targetPos, bool leftOrRight)
    {
        m_isMoving = true;
        m_transform ??= transform;
        var start = m_transform.position;
        var target = new Vector3(targetPos.X, targetPos.Y, start.Z);
        var mid = MidPoint(start, target, leftOrRight);
        var tween = m_transform.PathTo(new[] { start, mid, target }, kSpeed, 10).SetSpeedBased();
        yield return null;
        if (m_particleSystem != null)
        {
            float duration = tween.Duration(false);
            m_particleSystem.startLifetime = new MinMax(Math.Clamp(duration, 0.1f, 1.2f));
            m_particleSystem.duration = Math.Max(duration, 0.05f);
            m_particleSystem.Play(true);
        }
        while (Tweens.IsTweening(m_transform)) yield return null;
        Tweens.Kill(m_transform);
        m_transform.position = target;
        if (m_renderer != null) m_renderer.enabled = false;
        if (m_particleSystem != null)
        {
            m_particleSystem.Stop(true);
            while (m_particleSystem.IsAlive(true)) yield return null;
        }
        m_isMoving = false;
    }
}
