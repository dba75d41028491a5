using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The aim preview: on every aim event finds the loaded bubble's path (up to two wall bounces, none for a fire ball)
/// into one shared context, then has the drawer draw it and the range marks refresh.
/// </summary>
public class PhysicsIndicatorController : Behaviour
{
    public const int kMaxReflectionCount = 2;

    public BubbleEffectRangeIndicatorController m_collisionIndicator;
    public ShooterIndicatorDrawer m_drawer;
    public IndicatorContext m_context = new IndicatorContext();
    public int m_maxReflectionCount = kMaxReflectionCount;
    public BubbleGame m_bubbleGame;
    public BubblePathResult m_pathResult = new BubblePathResult();

    /// <summary>Hands the shared context to the drawer and the range marks.</summary>
    public void Setup(BubbleGame game, ShooterIndicatorDrawer drawer, BubbleEffectRangeIndicatorController collisionIndicator)
    {
        m_bubbleGame = game;
        m_drawer = drawer;
        m_collisionIndicator = collisionIndicator;
        if (m_drawer != null) m_drawer.SetContext(m_context);
        if (m_collisionIndicator != null) m_collisionIndicator.m_indicatorContext = m_context;
        m_maxReflectionCount = kMaxReflectionCount;
    }

    public void SetStartPosition(Vector2 pos) => m_context.startPosition = pos;

    public void OnInput(Vector2 dir, bool show, BubbleDef bubbleToShoot)
    {
        var ctx = m_context;
        ctx.dir = dir;
        ctx.bubbleToShoot = bubbleToShoot;
        if (bubbleToShoot != null && show && m_bubbleGame != null && m_bubbleGame.m_board != null)
        {
            bool fireBall = bubbleToShoot.HasAnyTag(BubbleTagDef.Tag.FireBall);
            m_maxReflectionCount = fireBall ? 0 : kMaxReflectionCount;
            CalculateKeyPoints();
            ctx.showTargetCellHint = !bubbleToShoot.HasAnyTag(BubbleTagDef.Tag.Lightning | BubbleTagDef.Tag.FireBall);
            if (m_drawer != null && !m_drawer.IsDrawing()) m_drawer.StartDraw();
            if (m_collisionIndicator != null && !m_collisionIndicator.m_isShow) m_collisionIndicator.StartShow();
            if (m_drawer != null) m_drawer.OnDraw();
            if (m_collisionIndicator != null) m_collisionIndicator.RefreshData();
        }
        else Hide();
    }

    /// <summary>Hides the path, the ghost and the range marks.</summary>
    public void Hide()
    {
        if (m_drawer != null && m_drawer.IsDrawing()) m_drawer.StopDraw();
        if (m_collisionIndicator != null && m_collisionIndicator.m_isShow) m_collisionIndicator.StopShow();
    }

    void CalculateKeyPoints()
    {
        var ctx = m_context;
        var r = m_pathResult;
        BubblePathUtil.GetMovePath(m_bubbleGame, new Vector3(ctx.startPosition, 0f), new Vector3(ctx.dir, 0f), m_maxReflectionCount, r);
        ctx.collisionPoints.Clear();
        for (int i = 0; i < r.path.Count; i++) ctx.collisionPoints.Add(r.path[i]);
        ctx.hasTargetCell = r.hasEnd && (r.isTopWall || r.bubble != null);
        ctx.targetCellPoint = r.hitOffsetPosition;
        ctx.hasHitCell = r.hasEnd && r.bubble != null;
        ctx.hitCellPoint = ctx.hasHitCell ? r.bubble.def.pos : default;
    }
}
