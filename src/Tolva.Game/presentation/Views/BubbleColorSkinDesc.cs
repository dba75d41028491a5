using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One colour's skin: the bubble, its second-colour dot, gem and chameleon faces, and its effect colours.</summary>
public class BubbleColorSkinDesc
{
    public Sprite baseSprite;
    public Sprite extraPigmentSprite;
    public Sprite gemSprite;
    public Sprite fragileColorSprite;
    public Color color;
    public Gradient gradient;
    public Color indicatorColor;
    public Color trailColor;
}
