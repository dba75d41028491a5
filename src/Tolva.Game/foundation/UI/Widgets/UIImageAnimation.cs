using Tolva.Engine;

namespace Tolva;

/// <summary>A flip-book on an image: the next picture once more than the interval has passed, on game time.</summary>
public sealed class UIImageAnimation : Behaviour
{
    public float m_time;
    public float m_interval = 0.1f;
    public Image m_image;
    public Sprite[] m_sprites = Array.Empty<Sprite>();
    public int m_spriteIndex;

    protected override void Awake() => m_image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        m_time = Time.time;
        m_spriteIndex = 0;
        if (m_image != null && m_sprites != null && m_sprites.Length > 0) m_image.sprite = m_sprites[0];
    }

    protected override void Update()
    {
        if (m_image == null || m_sprites == null || m_sprites.Length == 0) return;
        if (Time.time - m_time <= m_interval) return;
        m_time = Time.time;
        m_spriteIndex++;
        m_image.sprite = m_sprites[m_spriteIndex % m_sprites.Length];
    }
}
