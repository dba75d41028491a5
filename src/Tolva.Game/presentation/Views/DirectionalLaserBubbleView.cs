/*
 * Points the laser along its record's direction, lets the base class set the web and cloud covers,
 * and plays or stops the idle clip on request.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public class DirectionalLaserBubbleView : CoveredBubbleView, IBubbleIdleAnimation
{
    public Transform m_ctrlTransform;
    public Transform m_arrowTransform;
    public Animation m_idleAnimation;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.DirectionalLaser;

    protected override void OnConstruct()
    {
        if (m_ctrlTransform != null)
        {
            var e = m_ctrlTransform.localEulerAngles;
            // Each rotation step is 60 degrees, taken from 360 so that steps turn the opposite
            // way: 1 gives 300, 2 gives 240.
            m_ctrlTransform.localEulerAngles = new Vector3(0f, 0f, 360f - (m_def.rotation * 60 % 360));
        }
        base.OnConstruct();
    }

    public void PlayIdleAnimation()
    {
        if (m_idleAnimation != null) m_idleAnimation.Play();
    }

    public void StopIdleAnimation()
    {
        if (m_idleAnimation == null) return;
        m_idleAnimation.Stop();
        // The arrow returns to full size, so a stop in mid-animation leaves no odd scale.
        if (m_arrowTransform != null) m_arrowTransform.localScale = Vector3.One;
    }
}
