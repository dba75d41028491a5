using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Spinning marks on the bubbles and cells the shot about to be fired would affect.</summary>
public class BubbleEffectRangeIndicatorController : Behaviour
{
    public IndicatorContext m_indicatorContext;
    public bool m_isShow { get; set; }

    public void StartShow() { }
    public void StopShow() { }
    public void RefreshData() { }
}
