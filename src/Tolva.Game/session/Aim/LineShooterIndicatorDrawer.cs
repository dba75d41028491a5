/*
 * Draws the aim path as solid lines from the context's points, reusing its line objects between
 * draws. A path of n points takes n - 2 intermediate lines plus the end line; the intermediate
 * list grows by cloning, and surplus lines are hidden rather than destroyed. CreateLine also
 * supplies the fading drawer's lines, so a change there affects both styles.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Plain lines: one per segment before the last, and an end line for the last segment.</summary>
public class LineShooterIndicatorDrawer : ShooterIndicatorDrawer
{
    public bool m_isDrawing;
    public IndicatorContext m_context;
    public LineRenderer m_endLineRenderer;
    /// <summary>
    /// Entry k covers the segment from point k to point k + 1. The list never shrinks.
    /// </summary>
    public readonly List<LineRenderer> m_intermediaLineRenderers = new List<LineRenderer>(4);
    public Transform m_gridHintBubbleTransform;
    public SpriteRenderer m_gridHintBubbleRenderer;
    public BubbleGame m_bubbleGame;

    public override void SetContext(IndicatorContext context) => m_context = context;
    public override bool IsDrawing() => m_isDrawing;

    /// <summary>A two-point line of the aim strip on the board layer, under the bubbles.</summary>
    public static LineRenderer CreateLine(Transform parent, string name, float width)
    {
        var go = new GameObject(name, parent);
        var line = go.AddComponent<LineRenderer>();
        line.sprite = AimArt.LineStrip;
        line.startWidth = line.endWidth = width;
        line.sortingLayerName = "Board";
        line.sortingOrder = 10;
        line.positionCount = 2;
        // Stays hidden until a drawer has given it positions.
        go.SetActive(false);
        return line;
    }

    /// <summary>
    /// Only the end line is shown here; OnDraw shows the intermediate ones once it knows how many
    /// the path needs.
    /// </summary>
    public override void StartDraw()
    {
        m_isDrawing = true;
        if (m_endLineRenderer != null) m_endLineRenderer.gameObject.SetActive(true);
    }

    public override void StopDraw()
    {
        m_isDrawing = false;
        if (m_endLineRenderer != null) m_endLineRenderer.gameObject.SetActive(false);
        for (int i = 0; i < m_intermediaLineRenderers.Count; i++) m_intermediaLineRenderers[i].gameObject.SetActive(false);
        if (m_gridHintBubbleTransform != null) m_gridHintBubbleTransform.gameObject.SetActive(false);
    }

    /// <summary>
    /// SetContext must have supplied a context first, since it is read without a check.
    /// </summary>
    public override void OnDraw()
    {
        var ctx = m_context;
        var points = ctx.collisionPoints;
        int n = points.Count;
        var color = PathColor(ctx.bubbleToShoot, true);
        // Four points give k = 0 and 1 for the first two segments, leaving the third to the end
        // line. Two points skip this loop.
        for (int k = 0; k <= n - 3; k++)
        {
            if (k >= m_intermediaLineRenderers.Count) m_intermediaLineRenderers.Add(CloneLine());
            var line = m_intermediaLineRenderers[k];
            // Position 1 is the end nearer the start and position 0 the farther one, the same
            // order as on the end line.
            line.SetPosition(1, new Vector3(points[k], 0f));
            line.SetPosition(0, new Vector3(points[k + 1], 0f));
            line.startColor = line.endColor = color;
            line.gameObject.SetActive(true);
        }
        // A path of one point (nothing found beyond the start) has no last segment to draw.
        if (m_endLineRenderer != null)
        {
            bool hasEnd = n >= 2;
            if (hasEnd)
            {
                m_endLineRenderer.SetPosition(1, new Vector3(points[n - 2], 0f));
                m_endLineRenderer.SetPosition(0, new Vector3(points[n - 1], 0f));
                m_endLineRenderer.startColor = m_endLineRenderer.endColor = color;
            }
            // Needs both a last segment and an active drawing, so a draw after StopDraw does not
            // bring the end line back.
            if (m_endLineRenderer.gameObject.activeSelf != (hasEnd && m_isDrawing)) m_endLineRenderer.gameObject.SetActive(hasEnd && m_isDrawing);
        }
        // The first n - 2 lines are in use; the rest may remain from a path with more bounces. Max
        // keeps the index at zero for paths under two points.
        for (int k = Math.Max(0, n - 2); k < m_intermediaLineRenderers.Count; k++)
            if (m_intermediaLineRenderers[k].gameObject.activeSelf) m_intermediaLineRenderers[k].gameObject.SetActive(false);
        UpdateLandingGhost(m_gridHintBubbleTransform, m_gridHintBubbleRenderer, ctx, m_bubbleGame);
    }

    /// <summary>
    /// Copies the first segment line, or the end line if there is none. With neither, the line gets
    /// width 0.08 under this drawer's own transform.
    /// </summary>
    LineRenderer CloneLine()
    {
        var first = m_intermediaLineRenderers.Count > 0 ? m_intermediaLineRenderers[0] : m_endLineRenderer;
        var parent = first != null ? first.transform.parent : transform;
        var line = CreateLine(parent, "SegmentLine", first != null ? first.startWidth : 0.08f);
        if (first != null) { line.sprite = first.sprite; line.sortingOrder = first.sortingOrder; }
        return line;
    }
}
