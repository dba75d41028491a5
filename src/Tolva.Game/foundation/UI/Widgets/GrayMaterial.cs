using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The greying material of one graphic: its "Saturation" (1 full colour, 0 grey) applied to the graphic's tint,
/// from the colour the graphic had when the material was made. Each greyed graphic gets its own.
/// </summary>
public sealed class GrayMaterial
{
    public const string kSaturationKey = "Saturation";

    readonly Graphic m_graphic;
    readonly Color m_baseColor;
    float m_saturation = 1f;

    /// <summary>How many times the material's value was sent (tests read it).</summary>
    public int m_updateCount;

    public GrayMaterial(Graphic graphic)
    {
        m_graphic = graphic;
        m_baseColor = graphic != null ? graphic.color : Color.white;
    }

    public float GetFloat(string key) => key == kSaturationKey ? m_saturation : 0f;

    public void SetFloat(string key, float value)
    {
        if (key != kSaturationKey) return;
        m_saturation = value;
        m_updateCount++;
        if (m_graphic == null) return;
        var c = m_baseColor;
        // A dimmed grey of the same brightness, mixed back towards the colour by the saturation.
        float grey = (0.299f * c.r + 0.587f * c.g + 0.114f * c.b) * 0.62f;
        float s = Math.Clamp(value, 0f, 1f);
        m_graphic.color = new Color(grey + (c.r - grey) * s, grey + (c.g - grey) * s, grey + (c.b - grey) * s, c.a);
    }
}
