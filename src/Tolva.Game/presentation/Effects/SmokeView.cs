/*
 * Spreads puffs from one smoke bubble's cell to the valid cells around it, and draws them back.
 * Init must come first: it creates the material, lists the target cells and places one puff per
 * cell at the centre. Show and Hide then each cancel the running animation and start a coroutine
 * that moves the puffs and, unless instant, fades the shared m_material. LateUpdate copies that
 * tint to the renderers, so the fade tween touches one object only. m_contexts grows as needed and
 * is reused, with its first m_activePuffs entries in use.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The cloud of puffs over the cells around one smoke bubble.</summary>
public class SmokeView : Behaviour
{
    public enum State { None = 0, Close = 1, Open = 2 }

    public class Context
    {
        public SpriteRenderer renderer;
        public Transform transform;
        public Vector3 targetPos;
    }

    public Template m_rendererPrefab;
    public Vector2 m_startBoardPosition;
    public List<Context> m_contexts = new();
    public Transform m_transform;
    public SpriteMaterial m_materialPrefab = new();
    public SpriteMaterial m_material;
    public List<Vector2Int> m_points = new();
    public Vector2Int m_gridPoint;
    public bool m_isAnimating;
    public State m_state;
    /// <summary>The board the cloud lies on; found once when not given.</summary>
    public Board m_board;

    Coroutine m_routine;
    int m_activePuffs;
    /// <summary>
    /// No ordinary colour has negative channels, so the first comparison in ApplyColor always finds
    /// a change.
    /// </summary>
    Color m_appliedColor = new(-1, -1, -1, -1);

    protected override void Awake() { m_transform ??= transform; }

    public void Init(Vector2Int gridPoint)
    {
        m_transform ??= transform;
        m_material ??= (m_materialPrefab ?? new SpriteMaterial()).Clone();
        // A filled point list for the same cell means the layout is still valid, so the puffs keep
        // their present positions.
        if (m_points.Count > 0 && gridPoint == m_gridPoint) return;
        m_board ??= GameObject.FindObjectOfType<Board>(true);
        // Returns before m_gridPoint and m_points change, so a later call can try again once a
        // board exists.
        if (m_board == null) { Debug.LogError("Smoke view has no board to lie on"); return; }
        m_gridPoint = gridPoint;
        m_points.Clear();
        // The offsets are asked for by row, since the neighbours' offsets in a hex grid stored in
        // offset coordinates depend on the row.
        var offsets = HexGrid.GetRange2_OffsetPoints(gridPoint.y);
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = gridPoint + offsets[i];
            if (p == gridPoint) continue;
            if (m_board.IsValidOffsetPoint(p, true)) m_points.Add(p);
        }
        var start = m_board.OffsetPointToBoardPosition(gridPoint);
        m_startBoardPosition = new Vector2(start.X, start.Y);
        for (int i = 0; i < m_points.Count; i++)
        {
            Context ctx;
            // Puffs from an earlier Init are reused by index, which keeps m_contexts[i] paired
            // with m_points[i].
            if (i < m_contexts.Count) ctx = m_contexts[i];
            else
            {
                var go = m_rendererPrefab != null ? m_rendererPrefab.Instantiate(m_transform) : new GameObject("Puff", m_transform);
                ctx = new Context { transform = go.transform, renderer = go.GetComponent<SpriteRenderer>() };
                m_contexts.Add(ctx);
            }
            ctx.transform.gameObject.SetActive(true);
            ctx.targetPos = m_board.OffsetPointToBoardPosition(m_points[i]);
            // Board positions are used as local positions here and in the tweens, so this
            // transform must share the board's origin and scale for the puffs to lie on their
            // cells.
            ctx.transform.localPosition = new Vector3(m_startBoardPosition, 0);
            ctx.transform.localScale = new Vector3(BubbleView.kScale, BubbleView.kScale, BubbleView.kScale);
        }
        // Surplus puffs are switched off but kept: going from 10 points to 7 leaves entries 7 to 9
        // inactive for a later Init.
        for (int i = m_points.Count; i < m_contexts.Count; i++) m_contexts[i].transform.gameObject.SetActive(false);
        m_activePuffs = m_points.Count;
        // Forced, because newly created renderers lack the tint even when the material's colour
        // has not changed.
        ApplyColor(true);
    }

    public void Show(bool instant)
    {
        // Only an opening still in progress is left alone; a closing one is cut short and turned
        // round from where the puffs are.
        if (m_isAnimating && m_state == State.Open) return;
        gameObject.SetActive(true);
        m_state = State.Open;
        StopAnimation();
        m_isAnimating = true;
        m_routine = StartCoroutine(ShowCo(instant));
    }

    public void Hide(bool instant)
    {
        if ((m_isAnimating && m_state == State.Close) || !gameObject.activeSelf) return;
        m_state = State.Close;
        StopAnimation();
        m_isAnimating = true;
        m_routine = StartCoroutine(HideCo(instant));
    }

    public void ResetState()
    {
        // Clearing the flag lets the next Show pass its guard even if the cloud was reset while
        // opening.
        if (m_isAnimating) { KillTweens(); m_isAnimating = false; }
        m_state = State.None;
        gameObject.SetActive(false);
    }

    void StopAnimation()
    {
        // The tweens run apart from the coroutine, so stopping one does not stop the other; both
        // must end before a new animation starts.
        if (m_routine != null) StopCoroutine(m_routine);
        m_routine = null;
        KillTweens();
    }

    void KillTweens()
    {
        for (int i = 0; i < m_contexts.Count; i++) Tweens.Kill(m_contexts[i].transform);
        if (m_material != null) Tweens.Kill(m_material);
    }

    IEnumerator ShowCo(bool instant)
    {
        // Starts fully transparent and pushes that to the renderers at once, so the yielded frame
        // does not show the old tint.
        m_material.color = new Color(1, 1, 1, 0);
        ApplyColor(false);
        yield return null;
        if (!instant)
        {
            for (int i = 0; i < m_activePuffs; i++) m_contexts[i].transform.LocalMoveTo(m_contexts[i].targetPos, 0.25f);
            FadeTo(Color.white);
            // The wait outlasts the 0.25 s tweens by 0.05 s, so m_isAnimating clears only after
            // they should have finished.
            yield return new WaitForSeconds(0.3f);
        }
        else
        {
            for (int i = 0; i < m_activePuffs; i++) m_contexts[i].transform.localPosition = m_contexts[i].targetPos;
            m_material.color = Color.white;
        }
        m_isAnimating = false;
        m_routine = null;
    }

    IEnumerator HideCo(bool instant)
    {
        var start = new Vector3(m_startBoardPosition, 0);
        if (!instant)
        {
            for (int i = 0; i < m_activePuffs; i++) m_contexts[i].transform.LocalMoveTo(start, 0.25f);
            // The fade stops at a tenth of full opacity; deactivating the object afterwards
            // removes what is left.
            FadeTo(new Color(1, 1, 1, 0.1f));
            yield return new WaitForSeconds(0.3f);
        }
        else
        {
            for (int i = 0; i < m_activePuffs; i++) m_contexts[i].transform.localPosition = start;
        }
        m_isAnimating = false;
        m_routine = null;
        gameObject.SetActive(false);
    }

    void FadeTo(Color target)
    {
        var mat = m_material;
        // Setting the material as target is what lets KillTweens find and stop this fade.
        Tweens.To(() => mat.color, c => mat.color = c, target, 0.25f).SetTarget(mat);
    }

    protected override void LateUpdate() => ApplyColor(false);

    // The puffs take the shared tint only when it changed.
    void ApplyColor(bool force)
    {
        if (m_material == null) return;
        var c = m_material.color;
        if (!force && c == m_appliedColor) return;
        m_appliedColor = c;
        for (int i = 0; i < m_contexts.Count; i++)
            if (m_contexts[i].renderer != null) m_contexts[i].renderer.color = c;
    }
}
