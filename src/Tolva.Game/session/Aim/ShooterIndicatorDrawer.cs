using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Draws the aim path held in an <see cref="IndicatorContext"/>.</summary>
public abstract class ShooterIndicatorDrawer : Behaviour
{
    public virtual void SetContext(IndicatorContext context) { }
    public virtual void OnDraw() { }
    public virtual void StartDraw() { }
    public virtual void StopDraw() { }
    public virtual bool IsDrawing() => false;
}
