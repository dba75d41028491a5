using Tolva.Engine;

namespace Tolva;

/// <summary>Shows one of its pictures, chosen at random each time it is enabled; with none it keeps its own.</summary>
public sealed class UIRandomImage : Behaviour
{
    public Sprite[] m_sprites;

    protected override void OnEnable()
    {
        var img = GetComponent<Image>();
        if (img != null && m_sprites != null && m_sprites.Length > 0) img.sprite = m_sprites[Tolva.Engine.Random.Range(0, m_sprites.Length)];
    }
}
