/*
 * Moves a finger along a path and feeds the same point to the game's aim input each frame until
 * the pointer goes down. RunCo lifts the aim drawer and the turret above the mask, opens the stage
 * and runs the loop; subclasses change the motion through Path, Speed and Span. Finish ends the
 * injected input, completes the lesson and puts the sorting back, and OnSkip goes through it too.
 * OnDestroy restores the sorting again in case the panel goes away before Finish.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Level 1: a finger swipes left and right across the middle of the play field and the aim preview follows it;
/// the first touch anywhere ends the lesson without a shot.
/// </summary>
public class Tutorial_Swipe : TutorialPanel
{
    public Vector3 m_curPos;

    /// <summary>
    /// Set only while the drawer is lifted; the three fields below hold what Restore needs to undo
    /// it.
    /// </summary>
    SortingGroup m_drawerGroup;
    bool m_drawerGroupAdded;
    string m_drawerLayer;
    int m_drawerOrder;

    public override void OnShow() => StartCoroutine(RunCo());

    protected virtual bool LiftBeforeOpening => false;
    protected virtual float Speed => 2f;
    protected virtual float Span => 3f;

    /// <summary>Where the finger starts and the direction it moves in (world units).</summary>
    protected virtual (Vector3 start, Vector3 axis) Path()
    {
        var c = m_bubbleGame.m_stage.m_worldBounds.center;
        return (new Vector3(c.X - 1.5f, c.Y, 0f), Vector3.UnitX);
    }

    protected virtual IEnumerator ShowFingerCo() { yield break; }

    IEnumerator RunCo()
    {
        if (LiftBeforeOpening) Lift();
        yield return WaitOpenedCo(PointerDown);
        if (!LiftBeforeOpening) Lift();
        // With the pointer already down there is nothing to demonstrate, so the stage and the
        // finger are left out.
        if (!PointerDown())
        {
            OpenStage();
            if (m_fingerTransform != null) m_fingerTransform.gameObject.SetActive(true);
            yield return ShowFingerCo();
        }
        var (start, axis) = Path();
        float t = 0f;
        // Seconds for one crossing: 3 units at speed 2 take 1.5 s, so there and back takes 3 s.
        float leg = Span / Speed;
        ReportTap(m_bubbleGame.m_stage.m_worldBounds.center);
        while (!PointerDown())
        {
            // Back and forth for ever, eased in and out on each leg.
            float phase = (t % (2f * leg)) / leg;
            // The second leg runs backwards. With a leg of 1.5 s, t = 2.25 gives phase 1.5 and u =
            // 0.5, halfway back.
            float u = phase <= 1f ? phase : 2f - phase;
            // Both halves of the curve give 0.5 at u = 0.5, so the finger does not jump where they
            // meet.
            float eased = u < 0.5f ? 2f * u * u : 1f - MathF.Pow(-2f * u + 2f, 2f) / 2f;
            m_curPos = start + axis * (eased * Span);
            m_bubbleGame.m_aimInput.InjectInput(m_curPos);
            if (m_fingerTransform != null)
            {
                var z = m_fingerTransform.position.Z;
                m_fingerTransform.position = new Vector3(m_curPos.X, m_curPos.Y, z);
            }
            t += Time.deltaTime;
            yield return null;
        }
        Finish();
    }

    void Finish()
    {
        m_bubbleGame.m_aimInput.EndInjectInput();
        Complete();
        Restore();
    }

    protected override void OnSkip()
    {
        // RunCo must stop first, or it would go on injecting input and later call Finish a second
        // time.
        StopAllCoroutines();
        Finish();
    }

    void Lift()
    {
        var drawer = m_bubbleGame.m_physicsIndicatorController != null ? m_bubbleGame.m_physicsIndicatorController.m_drawer : null;
        // A second Lift must not run this block, as it would save the lifted sorting as the one to
        // restore.
        if (drawer != null && m_drawerGroup == null)
        {
            m_drawerGroup = drawer.gameObject.GetComponent<SortingGroup>();
            // Noted before the next line fills the field, because Restore removes a group added
            // here but only resets one that was there before.
            m_drawerGroupAdded = m_drawerGroup == null;
            m_drawerGroup ??= drawer.gameObject.AddComponent<SortingGroup>();
            m_drawerLayer = m_drawerGroup.sortingLayerName;
            m_drawerOrder = m_drawerGroup.sortingOrder;
            m_drawerGroup.sortingLayerName = ScenePanelManager.kUISortingLayer;
            m_drawerGroup.sortingOrder = kDrawerOrder;
        }
        LiftTurret();
    }

    void Restore()
    {
        if (m_drawerGroup != null)
        {
            if (m_drawerGroupAdded) Destroy(m_drawerGroup);
            else
            {
                m_drawerGroup.sortingLayerName = m_drawerLayer;
                m_drawerGroup.sortingOrder = m_drawerOrder;
            }
            // Cleared so that the call from OnDestroy after Finish does not touch the drawer
            // again.
            m_drawerGroup = null;
        }
        RestoreTurret();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Restore();
    }
}
