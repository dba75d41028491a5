using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>One colour's sprites and tint for the editor's views and colour slots.</summary>
[Serializable]
public class BubbleColorDef
{
    public Sprite colorSprite, extraColorSprite, collectableSprite, fragileColorSprite;
    public Color color;
    public Gradient gradient;
}
