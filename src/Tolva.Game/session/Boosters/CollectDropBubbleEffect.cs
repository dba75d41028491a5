using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A caught falling bubble flying to its booster button as a small glowing ball with a trail.</summary>
public class CollectDropBubbleEffect : Behaviour
{
    public const string kTemplateName = "CollectDropBubbleEffect";

    public LinkedListNode<CollectDropBubbleEffect> m_node;
    public ParticleSystem m_particleSystem;
    public Transform m_transform;
    public event Action<CollectDropBubbleEffect> m_onMoveCompletedEvent;
    public bool m_isMoving;
    public SpriteRenderer m_headRenderer;

    /// <summary>Units per second of the flight, times the board scale.</summary>
    public const float kSpeed = 11f;

    public void SetColor(byte color)
    {
        if (m_headRenderer == null) return;
        var desc = BubbleResource.Instance.GetColorDesc(color);
        var tint = desc != null ? desc.trailColor : Color.white;
        if (tint.a <= 0f) tint = Color.white;
        m_headRenderer.color = tint;
        if (m_particleSystem != null) m_particleSystem.startColor = tint;
    }

    public void MoveTo(Vector3 target)
    {
        m_isMoving = true;
        StartCoroutine(MoveCo(target));
    }

    IEnumerator MoveCo(Vector3 target)
    {
        target.Z = m_transform.position.Z;
        if (m_headRenderer != null) m_headRenderer.enabled = true;
        float speed = kSpeed * MathF.Max(Board.sBoardScale, 0.01f);
        var tween = m_transform.MoveTo(target, speed, Ease.InQuad).SetSpeedBased();
        yield return null;
        if (m_particleSystem != null)
        {
            m_particleSystem.startLifetime = MathF.Max(0.1f, MathF.Min(tween.Duration(), 0.6f));
            m_particleSystem.Play();
        }
        while (tween.IsActive() && !tween.IsComplete()) yield return null;
        tween.Kill();
        m_isMoving = false;
        if (m_headRenderer != null) m_headRenderer.enabled = false;
        if (m_particleSystem != null)
        {
            m_particleSystem.Stop();
            while (m_particleSystem.IsAlive(true)) yield return null;
        }
        m_onMoveCompletedEvent?.Invoke(this);
    }

    /// <summary>Stops the flight and hides the effect; its completion handlers are dropped.</summary>
    public void Deactivate()
    {
        m_onMoveCompletedEvent = null;
        m_isMoving = false;
        Tweens.Kill(m_transform);
        if (m_particleSystem != null) m_particleSystem.Clear(true);
        gameObject.SetActive(false);
    }

    /// <summary>The template: a glowing head and a world-space trail, drawn above the bar.</summary>
    public static Template CreateTemplate() => new Template(kTemplateName, parent =>
    {
        var go = new GameObject(kTemplateName, parent);
        var effect = go.AddComponent<CollectDropBubbleEffect>();
        effect.m_transform = go.transform;
        var head = BubbleTemplates.SpriteChild(go.transform, "Head", BubbleArt.Get("p_dot"), 5, true, "Top");
        head.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        effect.m_headRenderer = head;
        var trail = EffectTemplates.Emitter(go.transform, "Trail", "Top", 4);
        trail.loop = true;
        trail.rateOverTime = 50f;
        trail.simulationSpace = ParticleSystemSimulationSpace.World;
        trail.shape = ParticleSystemShapeType.Circle;
        trail.shapeRadius = 0.08f;
        trail.startSpeed = 0.15f;
        trail.startLifetime = 0.35f;
        trail.startSize = new MinMax(0.3f, 0.45f);
        trail.sprites = new[] { BubbleArt.Get("p_dot") };
        trail.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.1f);
        trail.colorOverLifetime = EffectTemplates.Fade(Color.white, Color.white);
        trail.maxParticles = 48;
        effect.m_particleSystem = trail;
        return go;
    });
}
