/*
 * Shows the sprite listed for the skin index, null entries included; a bad index changes nothing.
 */
using Tolva.Engine;

namespace Tolva;

public sealed class PanelSkinImage : BasePanelSkin
{
    public Image m_image;
    public Sprite[] m_skinSprites;

    public override void SetSkin(int index)
    {
        if (m_image != null && TryPick(m_skinSprites, index, out var s)) m_image.sprite = s;
    }
}
