using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A start-up lesson over the play field: the manager shows it and polls <see cref="m_isCompleted"/>, which the
/// lesson sets when the player has done what it teaches. The hands-on lessons open with their mask shown and the
/// guide popping in, once the panel is open.
/// </summary>
public class TutorialPanel : UIPanel
{
    public bool m_isCompleted;
    public BubbleGame m_bubbleGame;
    public object m_data;

    public Transform m_fingerTransform;
    /// <summary>The dark mask under the highlighted parts (its own canvas, sorted just above the HUD).</summary>
    public Canvas m_maskSortingGroup;
    public Transform m_girlTransform;
    /// <summary>Where a lesson that waits for a tap reports that tap for outside drivers (TOLVA_UI_LOG=1).</summary>
    protected bool m_tapReported;

    public void Show(BubbleGame bubbleGame, object data)
    {
        m_bubbleGame = bubbleGame;
        m_data = data;
        OpenPanel(false);
        OnShow();
    }

    public virtual void OnShow() { }

    /// <summary>Finger and mask hidden, the guide at scale 0, until the lesson opens.</summary>
    public override void OnInstantiateFromPrefab()
    {
        if (m_fingerTransform != null) m_fingerTransform.gameObject.SetActive(false);
        if (m_maskSortingGroup != null) m_maskSortingGroup.gameObject.SetActive(false);
        if (m_girlTransform != null) m_girlTransform.localScale = Vector3.Zero;
    }

    /// <summary>The common opening after the panel is open: background clear, mask shown, guide popped in.</summary>
    protected void OpenStage()
    {
        if (m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.alpha = 0f;
        if (m_maskSortingGroup != null) m_maskSortingGroup.gameObject.SetActive(true);
        if (m_girlTransform != null) m_girlTransform.ScaleTo(1f, 0.15f).SetUpdate(true);
    }

    protected IEnumerator WaitOpenedCo(Func<bool> stop = null)
    {
        yield return null;
        while (m_state != State.Opened && (stop == null || !stop())) yield return null;
    }

    SortingGroup m_turretGroup;

    /// <summary>The turret drawn above the mask while the lesson shows.</summary>
    protected void LiftTurret()
    {
        if (m_bubbleGame == null || m_bubbleGame.m_turret == null || m_turretGroup != null) return;
        m_turretGroup = m_bubbleGame.m_turret.gameObject.AddComponent<SortingGroup>();
        m_turretGroup.sortingLayerName = ScenePanelManager.kUISortingLayer;
        m_turretGroup.sortingOrder = kTurretOrder;
    }

    protected void RestoreTurret()
    {
        if (m_turretGroup != null) Destroy(m_turretGroup);
        m_turretGroup = null;
    }

    /// <summary>Sorting the aim preview and the turret are lifted to, above the mask (order 1 of the UI layer).</summary>
    public const int kDrawerOrder = 2, kTurretOrder = 3;

    protected static bool PointerDown() => Input.GetMouseButton(0);

    /// <summary>Reports where a player would tap to go on, as window fractions.</summary>
    protected void ReportTap(Vector3 world)
    {
        if (m_tapReported || !UIAutomationLog.s_enabled) return;
        m_tapReported = true;
        var cam = m_canvas != null && m_canvas.worldCamera != null ? m_canvas.worldCamera : Camera.main;
        UIAutomationLog.LogPoint("lesson " + GetType().Name + " tap", cam, world);
    }

    protected void Complete()
    {
        if (m_isCompleted) return;
        m_isCompleted = true;
        Debug.Log("[lesson] " + GetType().Name + " completed");
    }

    // A lesson has no close button; a close asked from outside (a driver that declines every dialog) ends it.
    public override void OnCloseClick() => OnSkip();

    protected virtual void OnSkip() => Complete();
}
