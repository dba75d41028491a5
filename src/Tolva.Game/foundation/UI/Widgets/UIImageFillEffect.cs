using Tolva.Engine;

namespace Tolva;

/// <summary>Draws its graphic in opaque yellow, whatever its own colour, while enabled.</summary>
public sealed class UIImageFillEffect : Behaviour
{
    public static readonly Color kFill = new(255 / 255f, 235 / 255f, 4 / 255f, 1f);

    Graphic m_graphic;
    Color m_own;

    protected override void OnEnable()
    {
        m_graphic ??= GetComponent<Graphic>();
        if (m_graphic == null) return;
        m_own = m_graphic.color;
        m_graphic.color = kFill;
    }

    protected override void OnDisable()
    {
        if (m_graphic != null) m_graphic.color = m_own;
    }
}
