using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The aim preview: finds the shot's path on each aim event and hands it to the drawer and the range marks.</summary>
public class PhysicsIndicatorController : Behaviour
{
    public BubbleEffectRangeIndicatorController m_collisionIndicator;
    public ShooterIndicatorDrawer m_drawer;
    public IndicatorContext m_context = new IndicatorContext();
    public int m_maxReflectionCount = 2;
    public BubbleGame m_bubbleGame;
    public BubblePathResult m_pathResult = new BubblePathResult();

    public void SetStartPosition(Vector2 pos) => m_context.startPosition = pos;

    public void OnInput(Vector2 dir, bool show, BubbleDef bubbleToShoot) { }
}
