/*
 * Waits until the stage is built, then compares the board's width and the world's height with the
 * last ones used in each LateUpdate, and resizes and moves the strip only when one has changed.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The wall art beside the board, kept at the board's edge and the world's height.</summary>
public class WallStrip : Behaviour
{
    /// <summary>
    /// Negative puts the strip on the left; zero or more puts it on the right.
    /// </summary>
    public int m_side;
    public Stage m_stage;
    SpriteRenderer m_renderer;
    /// <summary>
    /// No real size is -1, so the first pass after the build lays the strip out.
    /// </summary>
    float m_laidWidth = -1f, m_laidHeight = -1f;

    protected override void LateUpdate()
    {
        if (m_stage == null || !m_stage.m_isBuildCompleted) return;
        m_renderer ??= GetComponent<SpriteRenderer>();
        var bb = m_stage.m_boardWorldBounds;
        float h = m_stage.m_worldBounds.size.Y;
        if (bb.size.X == m_laidWidth && h == m_laidHeight) return;
        m_laidWidth = bb.size.X;
        m_laidHeight = h;
        float w = m_renderer.sprite != null ? m_renderer.sprite.size.X : 0.25f;
        m_renderer.size = new Vector2(w, h);
        // The position is the strip's centre, so half its width goes outside the edge: width 0.25
        // at a right edge of 4 gives 4.125.
        transform.position = new Vector3(m_side < 0 ? bb.min.X - w * 0.5f : bb.max.X + w * 0.5f, 0, 0);
    }
}
