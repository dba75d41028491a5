using Tolva.Engine;

namespace Tolva;

/// <summary>A colour per skin for an image (a hard level tints its dialogs' ribbons).</summary>
public sealed class PanelSkinImageColor : BasePanelSkin
{
    public Image m_image;
    public Color[] m_colors;

    public override void SetSkin(int index)
    {
        if (m_image != null && TryPick(m_colors, index, out var c)) m_image.color = c;
    }
}
