using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Level 2: as the swipe lesson, with the finger moving up and down near the left edge of the board so that the aim
/// line bounces off the left wall.
/// </summary>
public class Tutorial_Reflection : Tutorial_Swipe
{
    protected override bool LiftBeforeOpening => true;
    protected override float Speed => 1.5f;
    protected override float Span => 2.5f;

    protected override (Vector3 start, Vector3 axis) Path()
    {
        var b = m_bubbleGame.m_stage.m_boardWorldBounds;
        return (new Vector3(b.min.X + 1f, b.min.Y + 2f, 0f), Vector3.UnitY);
    }

    protected override IEnumerator ShowFingerCo()
    {
        var img = m_fingerTransform != null ? m_fingerTransform.GetComponent<Image>() : null;
        if (img == null) yield break;
        img.color = img.color.WithAlpha(0f);
        img.FadeTo(1f, 0.25f).SetUpdate(true);
    }
}
