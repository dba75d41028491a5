using Tolva.Engine;

namespace Tolva;

/// <summary>One flying copy of a granted item's icon, in the overlay's world-space layer.</summary>
public sealed class GameItemFly : Behaviour
{
    public SpriteRenderer m_renderer;
    public Transform m_transform;
    public ParticleSystem m_burstParticleSystem;
    public GameObject m_infinitySignObject;
    public TextMesh m_timeLabel;
    public int m_index;
    public bool m_isDrop;
    public float m_scale = 1f;
    public GameItemValue m_gameItemValue;

    /// <summary>Shows the item: its sprite, and for a timed grant the infinity sign with "{0}Min".</summary>
    public void Setup(GameItemValue grant, Sprite icon)
    {
        m_gameItemValue = grant;
        m_transform ??= transform;
        if (m_renderer != null) m_renderer.sprite = icon;
        bool timed = grant != null && grant.time > 0;
        if (m_infinitySignObject) m_infinitySignObject.SetActive(timed);
        if (m_timeLabel != null)
        {
            m_timeLabel.gameObject.SetActive(timed);
            if (timed) m_timeLabel.text = string.Format("{0}Min", grant.time);
        }
    }

    /// <summary>Lands: the burst plays, the icon hides, and the object goes once the burst is over.</summary>
    public void Land()
    {
        m_isDrop = true;
        if (m_renderer != null) m_renderer.enabled = false;
        if (m_infinitySignObject) m_infinitySignObject.SetActive(false);
        if (m_timeLabel != null) m_timeLabel.gameObject.SetActive(false);
        if (m_burstParticleSystem != null) m_burstParticleSystem.Play();
        StartCoroutine(DestroyWhenBurstEndsCo());
    }

    System.Collections.IEnumerator DestroyWhenBurstEndsCo()
    {
        yield return null;
        while (m_burstParticleSystem != null && m_burstParticleSystem.IsAlive()) yield return null;
        Destroy(gameObject);
    }
}
