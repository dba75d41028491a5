/*
 * Keeps a list of smoke clouds, toggles them in two stages per turn and reuses their views through
 * a pool. CreateSmoke takes a view from the pool or builds one, and RemoveSmoke hides the cloud
 * and gives the view back. OnLevelLoadComplete first matches each cloud to its bubble's state.
 * After that, ChangeBubbleState runs stage 0, which closes open clouds, and stage 1, which opens
 * those that were already closed; the holder's updated mark links the two stages.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Keeps the smoke clouds and opens or closes each once per turn.</summary>
public class BubbleSmokeController : BubbleSystem.BubbleController, BubbleSystem.IChangeState
{
    public List<BubbleSmokeHolder> m_smokes = new List<BubbleSmokeHolder>();
    public Stack<SmokeView> m_pool = new Stack<SmokeView>();
    public List<BubbleSmokeHolder> m_smokeToUpdateList = new List<BubbleSmokeHolder>();
    /// <summary>
    /// Number of removed clouds whose hide routine has not finished; GetIsRunning stays true until
    /// it is back to zero.
    /// </summary>
    public int m_hidingCount;

    public override bool GetIsRunning() => m_hidingCount > 0;

    public BubbleSmokeHolder CreateSmoke(Vector2Int pos)
    {
        var holder = new BubbleSmokeHolder { gridPoint = pos };
        SmokeView view = m_pool.Count > 0 ? m_pool.Pop() : CreateView();
        if (view != null)
        {
            view.gameObject.SetActive(true);
            view.m_board ??= m_bubbleSystem != null ? m_bubbleSystem.m_board : null;
            view.Init(pos);
        }
        holder.smokeView = view;
        m_smokes.Add(holder);
        return holder;
    }

    SmokeView CreateView()
    {
        var board = m_bubbleSystem != null ? m_bubbleSystem.m_board : null;
        // The effect container is preferred as parent, then the board's own transform; without a
        // board the view has no parent.
        var parent = board == null ? null : board.m_effectContainerTransform ?? board.m_boardTransform;
        var template = BubbleResource.Instance.m_smokeViewPrefab;
        GameObject go = template != null ? template.Instantiate(parent) : null;
        SmokeView view = go != null ? go.GetComponent<SmokeView>() : null;
        if (view == null)
        {
            Debug.LogError("Smoke view template missing; a bare cloud stands in");
            go = new GameObject("SmokeView", parent);
            view = go.AddComponent<SmokeView>();
        }
        view.m_board = board;
        view.transform.localPosition = Vector3.Zero;
        return view;
    }

    public void RemoveSmoke(BubbleSmokeHolder smoke)
    {
        // Taking the holder out of the list first makes a second call for the same cloud do
        // nothing.
        if (smoke == null || !m_smokes.Remove(smoke)) return;
        if (smoke.smokeView == null) return;
        m_bubbleSystem.StartGuarded(HideThenRecycleTask(smoke), null);
    }

    public void ShowSmoke(BubbleSmokeHolder smoke, bool instant)
    {
        if (smoke?.smokeView != null) smoke.smokeView.Show(instant);
    }

    public void HideSmoke(BubbleSmokeHolder smoke, bool instant)
    {
        if (smoke?.smokeView != null) smoke.smokeView.Hide(instant);
    }

    /// <summary>
    /// A missing holder and a holder without a view both give None, so callers need no null check.
    /// </summary>
    public static SmokeView.State StateOf(BubbleSmokeHolder smoke) => smoke?.smokeView != null ? smoke.smokeView.m_state : SmokeView.State.None;

    public override void OnLevelLoadComplete()
    {
        if (m_smokes.Count == 0) return;
        int v = m_bubbleSystem.m_boardManager.GetVisibleTopRow(true, 2);
        for (int i = 0; i < m_smokes.Count; i++)
        {
            var s = m_smokes[i];
            var b = m_bubbleSystem.m_board.GetBubble(s.gridPoint);
            // Clouds above row v switch without animation.
            bool instant = s.gridPoint.y > v;
            if (b != null && b.def.smokeCloseState) HideSmoke(s, instant);
            else ShowSmoke(s, instant);
        }
    }

    public bool ChangeBubbleState(int stage, int topRow)
    {
        if (m_smokes.Count == 0) return false;
        m_smokeToUpdateList.Clear();
        // StageCo works on this copy, so the list it walks is separate from the one that
        // CreateSmoke and RemoveSmoke change.
        m_smokeToUpdateList.AddRange(m_smokes);
        // Stage 0 opens a new turn, so the marks of the last one are cleared; stage 1 must keep
        // them.
        if (stage == 0)
            for (int i = 0; i < m_smokes.Count; i++) m_smokes[i].updated = false;
        m_bubbleSystem.StartGuarded(StageCo(stage), null);
        return true;
    }

    IEnumerator StageCo(int stage)
    {
        int v = m_bubbleSystem.m_boardManager.GetVisibleTopRow(true, 2);
        for (int i = 0; i < m_smokeToUpdateList.Count; i++)
        {
            var s = m_smokeToUpdateList[i];
            var view = s.smokeView;
            // The mark stops a second change in one turn. With A open and B closed, stage 0 closes
            // and marks A, then stage 1 opens B and leaves A closed.
            if (view == null || view.m_isAnimating || s.updated) continue;
            bool instant = s.gridPoint.y > v;
            if (stage == 0 && view.m_state == SmokeView.State.Open)
            {
                s.updated = true;
                HideSmoke(s, instant);
            }
            else if (stage == 1 && view.m_state == SmokeView.State.Close)
            {
                ShowSmoke(s, instant);
            }
        }
        m_smokeToUpdateList.Clear();
        yield break;
    }

    IEnumerator HideThenRecycleTask(BubbleSmokeHolder smoke)
    {
        var view = smoke.smokeView;
        m_hidingCount++;
        try
        {
            // A cloud that is not open needs no new hide; the loop below only waits for an
            // animation already under way.
            if (view.m_state == SmokeView.State.Open) view.Hide(false);
            while (view && view.gameObject.activeSelf && view.m_isAnimating) yield return null;
            if (view)
            {
                // Reset before it enters the pool, so the next CreateSmoke starts from a clean
                // view.
                view.ResetState();
                m_pool.Push(view);
                view.gameObject.SetActive(false);
            }
            // The holder lets go of the view, which may soon belong to another cloud.
            smoke.smokeView = null;
        }
        finally
        {
            // In a finally, so a failing hide cannot leave the controller running forever.
            m_hidingCount--;
        }
    }
}
