/*
 * Gives a text the colour listed for the skin index; with no entry, it keeps its colour.
 */
using Tolva.Engine;

namespace Tolva;

public sealed class PanelSkinFontColor : BasePanelSkin
{
    public Text m_text;
    public Color[] m_colors;

    public override void SetSkin(int index)
    {
        if (m_text != null && TryPick(m_colors, index, out var c)) m_text.color = c;
    }
}
