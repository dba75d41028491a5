using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The home page's side of the gold pass: flies the bubbles collected in play into the icon and fills the ladder.
/// Outline: nothing to collect until the season arrives.
/// </summary>
public class GoldPassRewardCollector : Behaviour
{
    public bool m_progressing;
    public int m_flyingCount;
    public bool m_isFlyInjecting;
    public bool m_hasAnyDrop;
    public Vector3 m_flyStartPos;

    public bool m_isCollecting => m_progressing || m_flyingCount > 0 || m_isFlyInjecting;

    public bool HasAnyToCollect(LevelMapContext context) => false;

    public void Collect(LevelMapContext context, Vector3 flyStartPos)
    {
        m_flyStartPos = flyStartPos;
        m_hasAnyDrop = false;
    }

    public void ResetData()
    {
        m_progressing = false;
        m_flyingCount = 0;
        m_hasAnyDrop = false;
    }
}
