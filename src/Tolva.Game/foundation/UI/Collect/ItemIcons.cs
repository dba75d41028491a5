using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The item icons the reward overlay and the counters show, and the overlay's light rays. Boosters, gems and elves
/// share the board's bubble art, so an item looks the same in the bar and in play; the pictures come from
/// <see cref="GameArt"/>.
/// </summary>
public static class ItemIcons
{
    public static Sprite Heart => Get("icon_heart");
    public static Sprite Infinity => Get("icon_infinity");
    public static Sprite LightRays => Get("icon_rays");
    public static Sprite Video => Get("icon_video");
    public static Sprite Glow => Get("icon_glow");

    /// <summary>The icon of an item kind; the coin for an unknown kind, logged.</summary>
    public static Sprite ForItem(GameItemName.Name name)
    {
        switch (name)
        {
            case GameItemName.Name.Coin: return UISprites.Coin;
            case GameItemName.Name.Lives: return Heart;
            case GameItemName.Name.UnlimitedLivesTime: return Heart;
            case GameItemName.Name.Gem: return Bubble("gem_3");
            case GameItemName.Name.Bomb: return Bubble("bomb");
            case GameItemName.Name.Rainbow: return Bubble("rainbow");
            case GameItemName.Name.Fireball: return Bubble("fireball");
            case GameItemName.Name.Lightning: return Bubble("lightning");
            case GameItemName.Name.AddBubble: return Get("icon_addbubble");
            case GameItemName.Name.SuperShooter: return Get("icon_supershooter");
            case GameItemName.Name.FireElf: return Bubble("fire_elf_attached");
        }
        Debug.LogError("No icon for item " + name + ", showing a coin");
        return UISprites.Coin;
    }

    static Sprite Bubble(string name)
    {
        GameArt.Current.EnsureBubbleArt();
        return GameArt.Current.Bubble(name);
    }

    static Sprite Get(string name) => GameArt.Current.ItemIcon(name);
}
