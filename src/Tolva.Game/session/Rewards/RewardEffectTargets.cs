/*
 * Looks up what the reward effects need from the running game: the point at the turret to fly to,
 * a colour number from the level and the sprite for a booster. The lookups fall back to a default
 * when the game, turret or bubble definition is missing, so callers need no checks of their own.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Where the reward animations fly to and what their flying bubbles look like.</summary>
public static class RewardEffectTargets
{
    public static Vector3 TurretDropTarget(BubbleGame game) =>
        game != null && game.m_turret != null ? game.m_turret.GetBubbleDropTarget() : Vector3.Zero;

    /// <summary>One of the level's colours (red when the session has none yet).</summary>
    public static int RandomLevelColor()
    {
        var game = BubbleGame.Instance;
        var colors = game != null && game.m_turret != null ? game.m_turret.m_levelColors : null;
        if (colors == null || colors.Count == 0) return 1;
        // Returns the colour number stored in the list, not its index; a colour listed twice is
        // twice as likely.
        return colors[Tolva.Engine.Random.Range(0, colors.Count)];
    }

    public static Sprite BoosterSprite(BubbleDef def)
    {
        switch (def != null ? def.prefabType : BubblePrefab.Type.None)
        {
            case BubblePrefab.Type.Bomb: return BubbleArt.Get("bomb");
            case BubblePrefab.Type.BigBomb: return BubbleArt.Get("bigbomb");
            case BubblePrefab.Type.Rainbow: return BubbleArt.Get("rainbow");
            case BubblePrefab.Type.FireBall: return BubbleArt.Get("fireball");
            case BubblePrefab.Type.Lightning: return BubbleArt.Get("lightning");
            // Keeps the sprite name within color_1 to color_8: a colour value of 0 gives color_1
            // and 11 gives color_8.
            case BubblePrefab.Type.Color: return BubbleArt.Get("color_" + Math.Clamp((int)def.color, 1, 8));
            default: return BubbleArt.Get("random_booster");
        }
    }
}
