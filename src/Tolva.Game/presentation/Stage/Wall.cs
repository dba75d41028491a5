/*
 * Places the colliders that a shot bounces off around the board area a Stage has laid out. Setup
 * sizes the two side boxes and sets them at the edges of the stage's board bounds, so the layout
 * has to run before it. Until Setup has stored a stage, LateUpdate does nothing; afterwards it
 * converts the stage's world points into the board's local space and moves the top wall and the
 * side wall holder there.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The walls the shot reflects from: two side colliders just outside the board and one along its top.</summary>
public class Wall : Behaviour
{
    public BoxCollider2D m_leftWallCollider;
    public BoxCollider2D m_rightWallCollider;
    public Transform m_wallRootTransform;
    public Transform m_topWallTransform;
    public Transform m_leftWallTransform;
    public Transform m_rightWallTransform;
    public Transform m_sideWallTransform;
    public BubbleGame m_bubbleGame;
    /// <summary>
    /// Zero means not measured yet: LateUpdate then reads the height from the left collider, and
    /// OnEnable clears it to force a new reading.
    /// </summary>
    public float m_sideWallHeight;

    /// <summary>The wall holder of the board's physics scene, when there is one.</summary>
    public Transform m_physicsWallParent;
    Stage m_stage;

    protected override void OnEnable() => m_sideWallHeight = 0f;

    protected override void Start()
    {
        if (m_leftWallCollider != null) m_leftWallTransform = m_leftWallCollider.transform;
        if (m_rightWallCollider != null) m_rightWallTransform = m_rightWallCollider.transform;
        if (m_bubbleGame == null) m_bubbleGame = BubbleSceneManager.s_bubbleGame;
    }

    public void Setup(Stage stage)
    {
        m_stage = stage;
        if (m_wallRootTransform != null && m_physicsWallParent != null) m_wallRootTransform.SetParent(m_physicsWallParent, true);
        if (m_sideWallTransform != null) m_sideWallTransform.localPosition = Vector3.Zero;
        var size = new Vector2(1f, 60f * Board.sBoardScale);
        float radius = stage.m_board != null && stage.m_board.m_cellRadius > 0 ? stage.m_board.m_cellRadius : 0.5f;
        float d = 0.1f * radius;
        var bb = stage.m_boardWorldBounds;
        if (m_leftWallCollider != null)
        {
            m_leftWallCollider.size = size;
            // The box is 1 wide, so a centre 0.5 outside puts its inner face on the board's edge,
            // and d pulls it inwards: radius 0.5 gives d = 0.05.
            m_leftWallCollider.transform.localPosition = new Vector3(bb.min.X - 0.5f + d, 0, 0);
        }
        if (m_rightWallCollider != null)
        {
            m_rightWallCollider.size = size;
            m_rightWallCollider.transform.localPosition = new Vector3(bb.max.X + 0.5f - d, 0, 0);
        }
        var top = m_topWallTransform != null ? m_topWallTransform.GetComponentInChildren<BoxCollider2D>(true) : null;
        if (top != null) top.size = new Vector2(bb.size.X, top.size.Y);
    }

    // Follows the board once it holds bubbles; the session's scroller focus holds the walls still.
    protected override void LateUpdate()
    {
        if (m_stage == null || !BubbleSceneManager.s_sceneIsStarted) return;
        var board = m_stage.m_board;
        if (board == null || board.m_bottomRowY == Board.kInvalidRowY) return;
        if (m_sideWallHeight == 0f && m_leftWallCollider != null) m_sideWallHeight = m_leftWallCollider.size.Y;
        if (m_topWallTransform != null)
        {
            var p = m_stage.GetBoardTopBoardPosition();
            if (MathF.Abs(m_topWallTransform.localPosition.Y - p.Y) > 1e-4f) m_topWallTransform.localPosition = p;
        }
        if (m_sideWallTransform != null)
        {
            var v = board.transform.InverseTransformPoint(m_stage.m_boardWorldBounds.min);
            // Keeps the walls' lower end 10 units under the board area's lower edge: height 60 and
            // v.Y = -5 give a centre of 15, spanning -15 to 45.
            float y = m_sideWallHeight / 2f + v.Y - 10f;
            if (MathF.Abs(m_sideWallTransform.localPosition.Y - y) > 1e-4f) m_sideWallTransform.localPosition = new Vector3(0, y, 0);
        }
    }
}
