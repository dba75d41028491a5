/*
 * Eases the board's transform towards a height recomputed from the rows now on the board. Setup
 * must run first, since it fills the two target heights that the rest compares against.
 * RequestFocusTargetView only raises m_focusingTarget; each TickFocusTargetView call then measures
 * the bottom row, starts or restarts the ease if the goal changed, and shifts the transform until
 * OnFocusingComplete lowers the flag.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Moves the board vertically so its lowest row rests a fixed height above the turret, or, for a short board, so its
/// top row rests under the top bar; eases there when the turn engine asks.
/// </summary>
public class BoardScroller : Behaviour
{
    public const int kBottomWorldRow = 4;
    /// <summary>
    /// Marks that no ease has started. It is assigned and compared as the same constant, so exact
    /// float equality works.
    /// </summary>
    const float kNoTarget = -3.4028235e38f;

    public Transform m_boardTransform;
    public Board m_board;
    public float m_zeroRowWorldPositionY;
    public float m_bottomRowTargetPositionY;
    public float m_topRowTargetPositionY;
    public bool m_focusingTarget;
    public float m_startPosition;
    public float m_targetPosition = kNoTarget;
    public float m_scrollTimeStart;
    public float m_timeDuration;
    public int m_targetRow = Board.kInvalidRowY;

    public BoardManager m_boardManager;
    public IBubbleGameHooks m_hooks;

    protected override void Start()
    {
        if (m_board != null && m_boardTransform == null) m_boardTransform = m_board.m_boardTransform;
    }

    /// <summary>
    /// Falls back to the board's own transform, so callers need not wait for Start; null when
    /// neither exists.
    /// </summary>
    Transform boardTransform => m_boardTransform != null ? m_boardTransform : (m_board != null ? m_board.m_boardTransform : null);

    public void Setup()
    {
        var hooks = m_hooks ?? (m_boardManager != null ? m_boardManager.m_hooks : null);
        m_zeroRowWorldPositionY = hooks != null ? hooks.zeroRowWorldPositionY : 0f;
        // Scales the resting row with the board width, rounding up: 11 cells give row 4, 12 cells
        // give 4.36 and so row 5.
        int k = (int)MathF.Ceiling(Board.sNumberCellInRow / 11f * kBottomWorldRow);
        m_bottomRowTargetPositionY = m_zeroRowWorldPositionY + m_board.m_rowHeight * k;
        float topBar = hooks != null ? hooks.topBarBottom : m_bottomRowTargetPositionY + 10f;
        m_topRowTargetPositionY = topBar - m_board.m_cellRadius - 0.4f;
    }

    /// <summary>The row the board measures from: its bottom row, the roof row when empty; none for a level with no rows.</summary>
    int BottomRow()
    {
        if (m_board.m_bottomRowY != Board.kInvalidRowY) return m_board.m_bottomRowY;
        return m_boardManager != null ? m_boardManager.m_levelStartTopRow : Board.kInvalidRowY;
    }

    float RowWorldY(int row) => m_board.OffsetPointToWorldPosition(new Vector2Int(0, row)).Y;

    public float GetBoardBottomPosition()
    {
        int row = BottomRow();
        // A level with no rows has nothing to measure: it stands where it is.
        if (row == Board.kInvalidRowY) return boardTransform != null ? boardTransform.position.Y : 0f;
        return RowWorldY(row);
    }

    public float GetBoardBottomRowTargetPosition()
    {
        // Returning the current position makes the distance zero, so a level with no rows never
        // requests a scroll.
        if (BottomRow() == Board.kInvalidRowY) return GetBoardBottomPosition();
        // Row numbers grow upwards, so top minus bottom is the height in rows; an empty board
        // counts as zero.
        int span = m_board.m_topRowY != Board.kInvalidRowY ? m_board.m_topRowY - m_board.m_bottomRowY : 0;
        float height = m_board.m_rowHeight * span;
        // With 6 units between the two targets, a board 8 high rests on the bottom target, while
        // one 4 high hangs with its bottom row 4 below the top target.
        if (height > m_topRowTargetPositionY - m_bottomRowTargetPositionY) return m_bottomRowTargetPositionY;
        return m_topRowTargetPositionY - height;
    }

    public void RequestFocusTargetView()
    {
        if (m_focusingTarget) return;
        if (MathF.Abs(GetBoardBottomPosition() - GetBoardBottomRowTargetPosition()) < 0.001f) return;
        m_focusingTarget = true;
    }

    public void TickFocusTargetView()
    {
        if (!m_focusingTarget) return;
        var t = boardTransform;
        if (t == null || BottomRow() == Board.kInvalidRowY)
        {
            OnFocusingComplete();
            return;
        }
        float target = GetBoardBottomRowTargetPosition();
        float current = GetBoardBottomPosition();
        int bottom = m_board.m_bottomRowY;
        // A moved target or a new bottom row restarts the ease from the present position with a
        // fresh duration, because the old start no longer describes the row being measured.
        if (m_targetPosition == kNoTarget || target != m_targetPosition || bottom != m_targetRow)
        {
            m_targetRow = bottom;
            m_startPosition = current;
            m_targetPosition = target;
            m_scrollTimeStart = Time.time;
            m_timeDuration = ScrollDuration(MathF.Abs(target - current));
        }
        float k = Mathf.Clamp01((Time.time - m_scrollTimeStart) / m_timeDuration);
        // Quadratic ease-out: halfway through the time, k = 0.5 gives 1 - 0.25, so 75% of the
        // distance is covered.
        float y = m_startPosition + (m_targetPosition - m_startPosition) * (1f - (1f - k) * (1f - k));
        var p = t.position;
        // Moves by the difference, since y is the bottom row's height and not the transform's own.
        t.position = new Vector3(p.X, p.Y + (y - current), p.Z);
        if (MathF.Abs(y - target) < 0.001f) OnFocusingComplete();
    }

    /// <summary>0.3 s for up to one unit, growing linearly to 1 s at six units and more.</summary>
    public static float ScrollDuration(float distance) => Mathf.Lerp(0.3f, 1f, Mathf.Clamp01(MathF.Max(distance - 1f, 0f) / 5f));

    public void SetBoardRowToWorldRow(int boardRow, int worldRow)
    {
        var t = boardTransform;
        if (t == null || boardRow == Board.kInvalidRowY) return;
        // Replaces the whole local position, so x and z become 0.
        t.localPosition = new Vector3(0f, m_zeroRowWorldPositionY + m_board.m_rowHeight * worldRow - RowWorldY(boardRow), 0f);
    }

    /// <summary>
    /// Positive while the row lies below the bottom target: a target of 5 and a row at 2 give 3.
    /// </summary>
    public float GetDistanceToBottomRow(int boardRow) => m_bottomRowTargetPositionY - RowWorldY(boardRow);

    public void OnFocusingComplete()
    {
        // Clearing the target forces the next request to take a new start position and time.
        m_targetPosition = kNoTarget;
        m_focusingTarget = false;
    }

    public void ResetState()
    {
        m_focusingTarget = false;
        m_targetPosition = kNoTarget;
        m_targetRow = Board.kInvalidRowY;
    }
}
