using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Level 3: a highlight opens over the turret's ring and a finger points at it; a press inside the highlight swaps
/// the turret's bubbles and ends the lesson. Presses elsewhere do nothing.
/// </summary>
public class Tutorial_SwapBubble : TutorialPanel
{
    /// <summary>The highlight over what the lesson asks the player to press.</summary>
    public RectTransform m_maskTransform;

    const float kGrowSeconds = 0.25f;
    static readonly Vector3[] s_corners = new Vector3[4];

    public override void OnShow() => StartCoroutine(RunCo());

    public override void OnInstantiateFromPrefab()
    {
        base.OnInstantiateFromPrefab();
        if (m_maskTransform != null) m_maskTransform.gameObject.SetActive(false);
    }

    /// <summary>What the highlight moves to (world).</summary>
    protected virtual Vector3 Target()
    {
        var turret = m_bubbleGame.m_turret;
        return turret.m_ringTransform != null ? turret.m_ringTransform.position : turret.transform.position;
    }

    /// <summary>Put at the target once the highlight has stopped; the finger points from the right.</summary>
    protected virtual void PlaceFinger(Vector3 target) => SetFinger(target + new Vector3(0.5f, 0.2f, 0f), false);

    protected virtual void OnPressed() => m_bubbleGame.m_turret.SwapSlots();

    protected virtual bool CanAct() => !m_bubbleGame.m_turret.IsBusy() && (m_bubbleGame.m_bubbleSystem == null || !m_bubbleGame.m_bubbleSystem.IsBusy());

    protected void SetFinger(Vector3 at, bool mirrored)
    {
        if (m_fingerTransform == null) return;
        m_fingerTransform.position = new Vector3(at.X, at.Y, m_fingerTransform.position.Z);
        m_fingerTransform.localScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
        m_fingerTransform.gameObject.SetActive(true);
    }

    IEnumerator RunCo()
    {
        yield return WaitOpenedCo();
        OpenStage();
        // The mask has no hole: what the lesson points at is lifted above it (the booster bar already sorts above).
        LiftTurret();
        var target = Target();
        if (m_maskTransform != null)
        {
            m_maskTransform.gameObject.SetActive(true);
            m_maskTransform.localScale = new Vector3(0.2f, 0.2f, 1f);
            var centre = m_canvas.transform.position;
            m_maskTransform.position = new Vector3(centre.X, centre.Y, m_maskTransform.position.Z);
            m_maskTransform.ScaleTo(1f, kGrowSeconds).SetUpdate(true);
            var move = m_maskTransform.MoveTo(new Vector3(target.X, target.Y, m_maskTransform.position.Z), kGrowSeconds).SetUpdate(true);
            yield return move.WaitForCompletion();
        }
        PlaceFinger(target);
        yield return null;
        yield return null;
        ReportTap(target);
        while (!(Input.GetMouseButtonDown(0) && PressedInHole())) yield return null;
        // A turret still filling its slots would refuse the swap: it is done once the turret can take it.
        while (!CanAct()) yield return null;
        OnPressed();
        if (m_fingerTransform != null) m_fingerTransform.gameObject.SetActive(false);
        if (m_maskSortingGroup != null) m_maskSortingGroup.gameObject.SetActive(false);
        if (m_maskTransform != null) m_maskTransform.gameObject.SetActive(false);
        Complete();
        RestoreTurret();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RestoreTurret();
    }

    /// <summary>Whether the pointer is inside the highlight's rectangle on the screen.</summary>
    public bool PressedInHole()
    {
        if (m_maskTransform == null) return true;
        var cam = m_canvas != null && m_canvas.worldCamera != null ? m_canvas.worldCamera : Camera.main;
        if (cam == null) return false;
        m_maskTransform.GetWorldCorners(s_corners);
        var a = cam.WorldToScreenPoint(s_corners[0]);
        var b = cam.WorldToScreenPoint(s_corners[2]);
        var p = Input.mousePosition;
        return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
    }
}
