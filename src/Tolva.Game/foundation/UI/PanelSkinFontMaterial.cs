using Tolva.Engine;

namespace Tolva;

/// <summary>A font look per skin; the text draws its material as an outline colour and width.</summary>
public sealed class PanelSkinFontMaterial : BasePanelSkin
{
    public sealed class FontMaterial
    {
        public Color outlineColor = new(0, 0, 0, 0.6f);
        public float outline = 2f;
    }

    public Text m_text;
    public FontMaterial[] m_materials;

    public override void SetSkin(int index)
    {
        if (m_text == null || !TryPick(m_materials, index, out var m) || m == null) return;
        m_text.outlineColor = m.outlineColor;
        m_text.outline = m.outline;
    }
}
