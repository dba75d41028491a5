using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The play field's backdrop: the hard or normal picture (or the player's own one) covering the view.</summary>
public class Background : Behaviour
{
    public SpriteRenderer m_renderer;
    public Sprite m_normalModeSprite;
    public Sprite m_hardModeSprite;
    public Color m_cameraBackgroundColor;

    public Stage m_stage;
    /// <summary>Set by the session from its start request.</summary>
    public bool m_useCustomBackground;
    public bool m_blackTheme;
    /// <summary>Lower edge of the top bar in world units, when the top bar has its own room.</summary>
    public float? m_topBarBottomY;

    public void SetupTheme(bool isHard)
    {
        var sprite = isHard ? m_hardModeSprite : m_normalModeSprite;
        if (m_useCustomBackground && WindowsCustomBackground.backgroundSprite != null) sprite = WindowsCustomBackground.backgroundSprite;
        if (m_renderer != null) m_renderer.sprite = sprite;
        SetupLayout();
    }

    /// <summary>Scales the picture uniformly so it covers its box, centred on it.</summary>
    public void SetupLayout()
    {
        if (m_renderer == null || m_renderer.sprite == null || m_stage == null) return;
        var wb = m_stage.m_worldBounds;
        float x0 = wb.min.X, x1 = wb.max.X, y0 = wb.min.Y, y1 = wb.max.Y;
        if (!m_blackTheme && m_topBarBottomY.HasValue && m_stage.m_topBarOffset > 0f) y1 = m_topBarBottomY.Value;
        float tw = x1 - x0, th = y1 - y0;
        var ss = m_renderer.sprite.size;
        if (tw <= 0 || th <= 0 || ss.X <= 0 || ss.Y <= 0) return;
        float k = MathF.Max(tw / ss.X, th / ss.Y);
        var t = m_renderer.transform;
        t.localScale = new Vector3(k, k, 1f);
        t.position = new Vector3(0f, (y0 + y1) / 2f, t.position.Z);
    }
}
