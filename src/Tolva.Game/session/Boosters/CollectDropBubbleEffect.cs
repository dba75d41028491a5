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

    public SpriteRenderer m_bubbleRenderer;

    /// <summary>The caught bubble rides along as a small copy of itself, trailing its colour.</summary>
    public void SetColor(byte color)
    {
        var res = BubbleResource.Instance;
        var desc = res.GetColorDesc(color);
        var tint = desc != null ? desc.trailColor : Color.white;
        if (tint.a <= 0f) tint = Color.white;
        if (m_headRenderer != null) m_headRenderer.color = new Color(1f, 1f, 1f, 0.85f);
        if (m_bubbleRenderer != null)
        {
            var sprite = color != 0 ? res.GetColorSprite(color) : null;
            m_bubbleRenderer.sprite = sprite;
            m_bubbleRenderer.enabled = sprite != null;
        }
        if (m_particleSystem != null) m_particleSystem.startColor = tint;
    }

    /// <summary>Flies to the target at a steady speed, following it if it moves (the bar slides back in after a booster shot).</summary>
    public void MoveTo(Transform target)
    {
        m_isMoving = true;
        StartCoroutine(MoveCo(target));
    }

    IEnumerator MoveCo(Transform target)
    {
        if (m_headRenderer != null) m_headRenderer.enabled = true;
        if (m_bubbleRenderer != null) m_bubbleRenderer.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        float speed = kSpeed * MathF.Max(Board.sBoardScale, 0.01f);
        var start = m_transform.position;
        var to = target != null ? target.position : start;
        float distance = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(to.X, to.Y));
        float elapsed = 0f;
        yield return null;
        if (m_particleSystem != null)
        {
            m_particleSystem.startLifetime = Mathf.Clamp(distance / speed, 0.1f, 0.6f);
            m_particleSystem.Play();
        }
        while (target != null)
        {
            var p = m_transform.position;
            to = target.position;
            var d = new Vector2(to.X - p.X, to.Y - p.Y);
            float left = d.Length();
            // Eases in: slow off the floor, then quicker towards the button.
            elapsed += Time.deltaTime;
            float step = speed * Time.deltaTime * Mathf.Clamp(elapsed * 3f, 0.35f, 1.6f);
            if (left <= step || left < 1e-3f)
            {
                m_transform.position = new Vector3(to.X, to.Y, p.Z);
                break;
            }
            d *= step / left;
            m_transform.position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
            yield return null;
        }
        m_isMoving = false;
        if (m_headRenderer != null) m_headRenderer.enabled = false;
        if (m_bubbleRenderer != null) m_bubbleRenderer.enabled = false;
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
        head.transform.localScale = new Vector3(1.1f, 1.1f, 1f);
        effect.m_headRenderer = head;
        effect.m_bubbleRenderer = BubbleTemplates.SpriteChild(go.transform, "Bubble", null, 6, true, "Top");
        var trail = EffectTemplates.Emitter(go.transform, "Trail", "Top", 4);
        trail.loop = true;
        trail.rateOverTime = 70f;
        trail.simulationSpace = ParticleSystemSimulationSpace.World;
        trail.shape = ParticleSystemShapeType.Circle;
        trail.shapeRadius = 0.08f;
        trail.startSpeed = 0.15f;
        trail.startLifetime = 0.35f;
        trail.startSize = new MinMax(0.4f, 0.6f);
        trail.sprites = new[] { BubbleArt.Get("p_dot") };
        trail.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.1f);
        trail.colorOverLifetime = EffectTemplates.Fade(Color.white, Color.white);
        trail.maxParticles = 64;
        effect.m_particleSystem = trail;
        return go;
    });
}
