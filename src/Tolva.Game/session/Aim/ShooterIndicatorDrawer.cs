using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Draws the aim path held in an <see cref="IndicatorContext"/>; the game scene picks one kind.</summary>
public abstract class ShooterIndicatorDrawer : Behaviour
{
    public const float kGhostAlpha = 0.7f;

    public virtual void SetContext(IndicatorContext context) { }
    public virtual void OnDraw() { }
    public virtual void StartDraw() { }
    public virtual void StopDraw() { }
    public virtual bool IsDrawing() => false;

    /// <summary>Makes the translucent landing ghost, hidden, under <paramref name="parent"/>.</summary>
    public static SpriteRenderer CreateLandingGhost(Transform parent)
    {
        var r = BubbleTemplates.SpriteChild(parent, "LandingGhost", AimArt.Ghost, 20, false, BubbleTemplates.kBubbleLayer);
        return r;
    }

    /// <summary>The colour the path takes for a bubble: its skin's colour, or white for a colourless booster.</summary>
    public static Color PathColor(BubbleDef def, bool indicator)
    {
        if (def == null || def.color == BubbleDef.kNoColorIndex) return Color.white;
        var skin = BubbleResource.Instance.GetColorDesc(def.color);
        if (skin == null) return Color.white;
        return indicator ? skin.indicatorColor : skin.color;
    }

    /// <summary>
    /// Shows the ghost bubble in the free landing cell, or hides it when the path has no landing cell, the bubble
    /// shows none (lightning, fire ball) or the cell is taken or off the board.
    /// </summary>
    public static void UpdateLandingGhost(Transform ghost, SpriteRenderer ghostRenderer, IndicatorContext ctx, BubbleGame game)
    {
        if (ghost == null) return;
        var board = game != null ? game.m_board : null;
        bool show = ctx != null && board != null && ctx.hasTargetCell && ctx.showTargetCellHint
            && board.IsValidOffsetPoint(ctx.targetCellPoint, false) && board.IsCellEmpty(ctx.targetCellPoint);
        if (show)
        {
            float s = 2f * game.m_gameContext.cellRadius;
            ghost.localScale = new Vector3(s, s, s);
            ghost.position = board.OffsetPointToWorldPosition(ctx.targetCellPoint);
            if (ghostRenderer != null) ghostRenderer.color = PathColor(ctx.bubbleToShoot, false).WithAlpha(kGhostAlpha);
        }
        if (ghost.gameObject.activeSelf != show) ghost.gameObject.SetActive(show);
    }
}
