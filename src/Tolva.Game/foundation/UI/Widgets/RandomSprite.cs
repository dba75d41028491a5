using Tolva.Engine;

namespace Tolva;

/// <summary>A sprite renderer that shows one of its sprites, chosen at random each time it is enabled.</summary>
public sealed class RandomSprite : Behaviour
{
    public SpriteRenderer m_spriteRender;
    public List<Sprite> m_sprites = new();

    protected override void OnEnable()
    {
        if (m_spriteRender != null && m_sprites != null && m_sprites.Count > 0) m_spriteRender.sprite = m_sprites[Tolva.Engine.Random.Range(0, m_sprites.Count)];
    }
}
