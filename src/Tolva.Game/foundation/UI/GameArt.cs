using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The drawn pictures foundation and platform code show but do not draw: the board's bubble art and the item
/// icons. The presentation registers its art when the game's assembly loads.
/// </summary>
public interface IGameArt
{
    /// <summary>Draws the board's bubble art now when it is not drawn yet, so the caller chooses when to wait.</summary>
    void EnsureBubbleArt();

    /// <summary>A sprite of the board's bubble art ("color_3", "p_star").</summary>
    Sprite Bubble(string name);

    /// <summary>A sprite of the item icon atlas ("icon_heart").</summary>
    Sprite ItemIcon(string name);
}

public static class GameArt
{
    public static IGameArt Current { get; set; }
}
