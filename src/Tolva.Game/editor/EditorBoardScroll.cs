using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>
/// The board's pointer surface: clicks (any button) and left drags paint, the wheel zooms, a drag with Control held
/// pans. Keeps the board above the tool panel and within reach of its bubbles.
/// </summary>
public sealed class EditorBoardScroll : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public EditorBoard m_board;
    public BubbleEditorScene m_editor;
    public Camera m_camera;
    /// <summary>The board's parent, put one row above the tool panel's edge.</summary>
    public Transform m_anchorTransform;
    public Image m_viewImage;
    public bool m_panMode;
    float m_viewHeight;

    public void OnSetup() { }

    Vector3 ToWorld(Vector2 screen) => m_camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));

    /// <summary>The board view is the canvas height minus the tool panel's; row 0 sits just above the panel.</summary>
    public void SetViewHeight(float height)
    {
        m_viewHeight = height;
        var canvas = m_editor.m_canvasTransform.rect.height;
        if (canvas <= 0) return;
        float ortho = m_camera.orthographicSize;
        float covered = (canvas - height) / canvas;
        m_anchorTransform.localPosition = new Vector3(0, -ortho + 2 * ortho * covered + 0.75f, 0);
    }

    public void ResetState() => m_board.m_ctrlTransform.localPosition = Vector3.Zero;

    public void EnableScroll(bool on) { if (m_viewImage != null) m_viewImage.raycastTarget = on; }

    /// <summary>Keeps the pan where some of the board stays in view.</summary>
    public void UpdateContentBoundsFromBoard()
    {
        var root = m_board.m_ctrlTransform;
        float scale = m_board.GetBoardScale();
        float ortho = m_camera.orthographicSize;
        float viewWorld = 2 * ortho * (m_viewHeight / Math.Max(1f, m_editor.m_canvasTransform.rect.height));
        float top = m_board.m_storage.IsEmpty ? 0 : Math.Max(0, m_board.m_storage.m_topRowY) * 0.8660254f * scale;
        float halfWidth = m_board.CellNumInRow * scale * 0.5f;
        var p = root.localPosition;
        p.X = Math.Clamp(p.X, -halfWidth, halfWidth);
        p.Y = Math.Clamp(p.Y, -top - viewWorld * 0.5f, viewWorld * 0.5f);
        root.localPosition = p;
    }

    public void Pan(Vector2 worldDelta)
    {
        var root = m_board.m_ctrlTransform;
        root.localPosition += new Vector3(worldDelta.X, worldDelta.Y, 0) * Math.Max(1f, m_board.GetBoardScale());
        UpdateContentBoundsFromBoard();
    }

    public void OnPointerClick(PointerEventData e) => m_editor.OnBoardClick(e.button, ToWorld(e.position));

    public void OnBeginDrag(PointerEventData e)
    {
        m_editor.OnBoardDragBegin(ToWorld(e.position));
        // The stroke starts where the button went down, before the pointer travelled far enough to count as a drag.
        if (!m_panMode) m_editor.OnBoardDrag(ToWorld(e.pressPosition));
    }

    public void OnDrag(PointerEventData e)
    {
        if (m_panMode)
        {
            var a = ToWorld(e.position - e.delta);
            var b = ToWorld(e.position);
            m_board.m_ctrlTransform.localPosition += new Vector3(b.X - a.X, b.Y - a.Y, 0);
            UpdateContentBoundsFromBoard();
            return;
        }
        // Fast moves skip cells between frames; walk the segment so the stroke has no gaps.
        var from = ToWorld(e.position - e.delta);
        var to = ToWorld(e.position);
        float len = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (0.4f * m_board.GetBoardScale())));
        for (int i = 1; i <= steps; i++) m_editor.OnBoardDrag(Vector3.Lerp(from, to, (float)i / steps));
    }

    public void OnEndDrag(PointerEventData e) => m_editor.m_lastDragPosition = null;

    public void OnScroll(PointerEventData e)
    {
        if (e.scrollDelta.Y > 0) m_editor.SetBoardScaleUp();
        else if (e.scrollDelta.Y < 0) m_editor.SetBoardScaleDown();
    }
}
