/*
 * Feeds pointer input on the board to the editor and runs the tool panel that decides what a
 * stroke does. EditorBoardScroll converts screen points to world points, then paints through the
 * editor or moves the board, clamping each pan. EditorToolManager wires row items to its handlers,
 * which set the brush manager's state that later strokes depend on. The two halves meet in the
 * editor, which both hold as m_editor. SetViewHeight must run before the pan limits are
 * meaningful, because they use the height it stores.
 */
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
    /// <summary>
    /// Canvas units, not world units; UpdateContentBoundsFromBoard converts it.
    /// </summary>
    float m_viewHeight;

    public void OnSetup() { }

    /// <summary>
    /// Z is passed as 0 and callers work with the X and Y of the result.
    /// </summary>
    Vector3 ToWorld(Vector2 screen) => m_camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));

    /// <summary>The board view is the canvas height minus the tool panel's; row 0 sits just above the panel.</summary>
    public void SetViewHeight(float height)
    {
        // Stored before the canvas check, so the pan limits see the new height even if the anchor
        // is left where it was.
        m_viewHeight = height;
        var canvas = m_editor.m_canvasTransform.rect.height;
        // A canvas not yet laid out has no height, and dividing by it below would give a useless
        // position.
        if (canvas <= 0) return;
        float ortho = m_camera.orthographicSize;
        float covered = (canvas - height) / canvas;
        // The camera shows 2 * ortho world units, from -ortho at the bottom. With ortho 5, canvas
        // 1000 and height 700, covered is 0.3, the panel edge lies at -2 and the anchor goes to
        // -1.25.
        m_anchorTransform.localPosition = new Vector3(0, -ortho + 2 * ortho * covered + 0.75f, 0);
    }

    /// <summary>
    /// Clears the pan only; zoom and the anchor position are left alone.
    /// </summary>
    public void ResetState() => m_board.m_ctrlTransform.localPosition = Vector3.Zero;

    /// <summary>
    /// With raycastTarget off, the image no longer catches pointer events. A missing image is
    /// ignored.
    /// </summary>
    public void EnableScroll(bool on) { if (m_viewImage != null) m_viewImage.raycastTarget = on; }

    /// <summary>Keeps the pan where some of the board stays in view.</summary>
    public void UpdateContentBoundsFromBoard()
    {
        var root = m_board.m_ctrlTransform;
        float scale = m_board.GetBoardScale();
        float ortho = m_camera.orthographicSize;
        // The visible share of the canvas in world units: ortho 5 and 700 of 1000 give 7. The
        // floor of 1 prevents division by zero.
        float viewWorld = 2 * ortho * (m_viewHeight / Math.Max(1f, m_editor.m_canvasTransform.rect.height));
        // Rows of a hexagonal grid lie 0.8660254 (half the square root of 3) of a cell apart. An
        // empty board or a negative top row counts as height 0.
        float top = m_board.m_storage.IsEmpty ? 0 : Math.Max(0, m_board.m_storage.m_topRowY) * 0.8660254f * scale;
        float halfWidth = m_board.CellNumInRow * scale * 0.5f;
        var p = root.localPosition;
        // Sideways the board may move by half its own width, so 10 cells at scale 1 allow -5 to 5.
        p.X = Math.Clamp(p.X, -halfWidth, halfWidth);
        // Down, the limit is the board's height plus half the view; up, it is half the view. With
        // top row 10, scale 1 and a view of 7, Y stays between about -12.16 and 3.5.
        p.Y = Math.Clamp(p.Y, -top - viewWorld * 0.5f, viewWorld * 0.5f);
        root.localPosition = p;
    }

    public void Pan(Vector2 worldDelta)
    {
        var root = m_board.m_ctrlTransform;
        // A zoomed-in board moves faster: at scale 2 a delta of 0.5 moves it by 1. Below scale 1
        // the delta is used unchanged.
        root.localPosition += new Vector3(worldDelta.X, worldDelta.Y, 0) * Math.Max(1f, m_board.GetBoardScale());
        UpdateContentBoundsFromBoard();
    }

    public void OnPointerClick(PointerEventData e) => m_editor.OnBoardClick(e.button, ToWorld(e.position));

    public void OnBeginDrag(PointerEventData e)
    {
        // Runs before m_panMode is read, so a mode change made during this call already applies to
        // the press point.
        m_editor.OnBoardDragBegin(ToWorld(e.position));
        // The stroke starts where the button went down, before the pointer travelled far enough to count as a drag.
        if (!m_panMode) m_editor.OnBoardDrag(ToWorld(e.pressPosition));
    }

    public void OnDrag(PointerEventData e)
    {
        if (m_panMode)
        {
            // Converting both ends and subtracting gives the pointer's world movement, so the
            // board follows it one to one with no scale factor, unlike Pan.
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
        // Samples are at most 0.4 of the board scale apart: a length of 1.5 at scale 1 gives 4
        // steps of 0.375. The minimum of 1 keeps a zero-length move from dividing by zero below.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (0.4f * m_board.GetBoardScale())));
        // Starts at 1 because the segment's start was the end of the previous move; the last step
        // lands exactly on the pointer.
        for (int i = 1; i <= steps; i++) m_editor.OnBoardDrag(Vector3.Lerp(from, to, (float)i / steps));
    }

    /// <summary>
    /// Clears the editor's last drag point so that it does not carry over into the next stroke.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => m_editor.m_lastDragPosition = null;

    public void OnScroll(PointerEventData e)
    {
        // Only the sign counts, so a large wheel delta is still one zoom step, and a purely
        // horizontal scroll does nothing.
        if (e.scrollDelta.Y > 0) m_editor.SetBoardScaleUp();
        else if (e.scrollDelta.Y < 0) m_editor.SetBoardScaleDown();
    }
}

/// <summary>A tool-bar item: a button with a background, an icon and a highlight shown while it is selected.</summary>
public class EditorToolItem : Behaviour
{
    public Button m_button;
    public Image m_backgroundImage, m_iconImage;
    public GameObject m_highlight;
    public Action<EditorToolItem> m_onClick;

    protected override void Start()
    {
        // Registers the item's own method rather than m_onClick, so replacing the handler later
        // needs no new listener.
        if (m_button != null) m_button.onClick.AddListener(OnClick);
    }

    /// <summary>
    /// Without a handler the press has no effect; selection is left to the handler, not done here.
    /// </summary>
    public virtual void OnClick() => m_onClick?.Invoke(this);

    public void SetSelected(bool on) { if (m_highlight != null) m_highlight.SetActive(on); }
}

public sealed class EditorToolBrushItem : EditorToolItem { public BrushName m_brushName; }
public sealed class EditorToolBubbleItem : EditorToolItem { public BubbleDef m_bubbleDef; }
public sealed class EditorToolColorItem : EditorToolItem { public int colorIndex; }
public sealed class EditorToolPropertyItem : EditorToolItem { public BubblePropertyModify m_bubblePropertyModify; }

/// <summary>A row of items of which at most one is highlighted.</summary>
public class EditorToolBarView : Behaviour
{
    public readonly List<EditorToolItem> m_items = new();
    public EditorToolManager m_editorToolView;
    public EditorToolItem m_selected;

    public void Select(EditorToolItem item)
    {
        // Avoids switching the same highlight off and on again.
        if (m_selected == item) return;
        m_selected?.SetSelected(false);
        m_selected = item;
        item?.SetSelected(true);
    }
}

public sealed class EditorToolBarBrushView : EditorToolBarView
{
    public void Select(BrushName name)
    {
        EditorToolItem found = null;
        // Items that are not brush items are skipped, and a name absent from the row ends in
        // Select(null), leaving nothing highlighted.
        foreach (var i in m_items) if (i is EditorToolBrushItem b && b.m_brushName == name) { found = i; break; }
        Select(found);
    }
}
public sealed class EditorToolBarBubbleView : EditorToolBarView { }
public sealed class EditorToolBarColorView : EditorToolBarView { }
public sealed class EditorToolBarPropertyView : EditorToolBarView { }

/// <summary>The tool panel at the bottom: the command buttons and the four tool bars; slides between two heights.</summary>
public sealed class EditorToolManager : Behaviour
{
    public const string kPanelExpandKey = "BubbleEditor_PanelExpand";
    public const string kHidePanel = "隐藏面板", kShowPanel = "显示面板";
    public const string kShowCover = "显示覆盖层", kHideCover = "隐藏覆盖层";

    public RectTransform m_transform;
    public float m_collapsedY, m_expandedY;
    /// <summary>
    /// The first flag blocks new slides while one runs; the second is the target state and is what
    /// gets stored in PlayerPrefs.
    /// </summary>
    public bool m_isExpanding, m_isExpanded;
    public BubbleEditorScene m_editor;
    public Button m_playButton, m_fileButton, m_saveButton, m_copyButton, m_hideCoverButton, m_infoButton, m_scaleUpButton, m_scaleDownButton, m_panelExpandButton;
    public EditorToolBarBrushView m_brushBarView;
    public EditorToolBarBubbleView m_bubbleBarView;
    public EditorToolBarPropertyView m_propertyBarView;
    public EditorToolBarColorView m_colorBarView;
    public Text m_expandButtonText, m_hideCoverText, m_levelInfoText, m_messageText;
    public Canvas m_canvas;
    float m_messageUntil;
    string m_shownInfo;

    protected override void Start()
    {
        // A reference that is already set wins; otherwise the scene is looked up among the
        // parents. The listeners below need it, so this comes first.
        m_editor ??= GetComponentInParent<BubbleEditorScene>();
        m_isExpanded = PlayerPrefs.GetInt(kPanelExpandKey, 1) > 0;
        // Placed directly, without a tween, so the panel opens at its remembered height.
        m_transform.anchoredPosition = new Vector2(0, m_isExpanded ? m_expandedY : m_collapsedY);
        m_playButton.onClick.AddListener(m_editor.PlayLevel);
        m_fileButton.onClick.AddListener(m_editor.ShowFilePanel);
        m_saveButton.onClick.AddListener(() => m_editor.SaveCurrentLevel());
        m_copyButton.onClick.AddListener(() => SetBrush(BrushName.Copy));
        m_hideCoverButton.onClick.AddListener(() => m_editor.SetHideCoverLayer(!m_editor.m_coverLayerIsHide));
        m_panelExpandButton.onClick.AddListener(m_editor.OnToolPanelExpandClick);
        m_infoButton.onClick.AddListener(m_editor.ShowInfoPanel);
        m_scaleUpButton.onClick.AddListener(m_editor.SetBoardScaleUp);
        m_scaleDownButton.onClick.AddListener(m_editor.SetBoardScaleDown);
        // Handlers are attached only to items already in the rows, so the rows must be filled
        // before this runs.
        foreach (var i in m_brushBarView.m_items) i.m_onClick = it => OnBrushItemClick((EditorToolBrushItem)it);
        foreach (var i in m_bubbleBarView.m_items) i.m_onClick = it => OnBubbleItemClick((EditorToolBubbleItem)it);
        foreach (var i in m_colorBarView.m_items) i.m_onClick = it => OnColorItemClick((EditorToolColorItem)it);
        foreach (var i in m_propertyBarView.m_items) i.m_onClick = it => OnPropertyItemClick((EditorToolPropertyItem)it);
        m_expandButtonText.text = m_isExpanded ? kHidePanel : kShowPanel;
    }

    protected override void Update()
    {
        if (m_editor == null) return;
        var cover = m_editor.m_coverLayerIsHide ? kShowCover : kHideCover;
        // Polled each frame, so changes of the layer made outside this panel also show; the
        // comparison avoids needless text assignments.
        if (m_hideCoverText.text != cover) m_hideCoverText.text = cover;
        if (m_messageText != null && m_messageText.enabled && Time.unscaledTime > m_messageUntil) m_messageText.enabled = false;
        var d = m_editor.m_levelData;
        if (m_levelInfoText != null && d != null)
        {
            // Rebuilt only when a value changed, so an idle frame makes no string.
            if (m_shownInfo == null || m_infoWidth != d.cellNumberInRow || m_infoShots != d.shootCount || !ReferenceEquals(m_infoName, d.name))
            {
                m_infoWidth = d.cellNumberInRow; m_infoShots = d.shootCount; m_infoName = d.name;
                m_shownInfo = $"{d.name}   {d.cellNumberInRow} 列   {d.shootCount} 步";
                m_levelInfoText.text = m_shownInfo;
            }
        }
    }

    /// <summary>
    /// The values behind the text now shown, compared in Update to decide whether it must be
    /// rebuilt.
    /// </summary>
    int m_infoWidth, m_infoShots;
    string m_infoName;

    public void ShowMessage(string text)
    {
        // Without a message label the text is dropped silently.
        if (m_messageText == null) return;
        m_messageText.text = text;
        m_messageText.enabled = true;
        m_messageUntil = Time.unscaledTime + 1.5f;
    }

    /// <summary>Canvas units from the canvas's bottom edge to the panel's top edge.</summary>
    public float GetContentHeight() => m_transform.anchoredPosition.Y + m_transform.rect.height;

    public void TogglePanelExpand()
    {
        if (m_isExpanding) return;
        // Set here rather than in the coroutine, so the guard holds from the moment the request is
        // accepted.
        m_isExpanding = true;
        StartCoroutine(ExpandCo());
    }

    IEnumerator ExpandCo()
    {
        yield return null;
        // Flipped before the tween is made, so the stored value, the button text and the target
        // height all follow the new state.
        m_isExpanded = !m_isExpanded;
        PlayerPrefs.SetInt(kPanelExpandKey, m_isExpanded ? 1 : 0);
        m_expandButtonText.text = m_isExpanded ? kHidePanel : kShowPanel;
        var tween = m_transform.AnchorMoveTo(new Vector2(0, m_isExpanded ? m_expandedY : m_collapsedY), 0.15f, Ease.OutQuad);
        while (tween.IsActive() && !tween.IsComplete()) yield return null;
        m_transform.anchoredPosition = new Vector2(0, m_isExpanded ? m_expandedY : m_collapsedY);
        // Cleared last, once the panel is at rest, which allows the next toggle.
        m_isExpanding = false;
    }

    public void SetBrush(BrushName name)
    {
        m_editor.m_brushManager.SetBrush(name);
        // A brush with no item in the row clears the highlight, though the manager still receives
        // the brush.
        m_brushBarView.Select(name);
    }

    public void SetupDefaultSelection()
    {
        // Uses the click handlers, so the defaults pass through the same steps as a user's pick.
        // Empty rows are skipped, leaving that choice as it was.
        if (m_colorBarView.m_items.Count > 0) OnColorItemClick((EditorToolColorItem)m_colorBarView.m_items[0]);
        if (m_bubbleBarView.m_items.Count > 0) OnBubbleItemClick((EditorToolBubbleItem)m_bubbleBarView.m_items[0]);
        UIAutomationLog.LogButtons(nameof(EditorToolManager), gameObject, m_canvas);
    }

    public void OnBrushItemClick(EditorToolBrushItem item)
    {
        if (item.m_brushName != BrushName.None) SetBrush(item.m_brushName);
    }

    public void OnBubbleItemClick(EditorToolBubbleItem item)
    {
        m_bubbleBarView.Select(item);
        m_propertyBarView.Select(null);
        m_editor.m_brushManager.SetBubbleDef(item.m_bubbleDef);
        // Comes after the definition is handed over, so Paint is activated with the new bubble
        // already set.
        SetBrush(BrushName.Paint);
    }

    public void OnColorItemClick(EditorToolColorItem item)
    {
        if (BubbleBrushManager.s_logEachPaint) Debug.Log("Colour " + item.colorIndex);
        m_colorBarView.Select(item);
        m_editor.m_brushManager.m_context.colorIndex = item.colorIndex;
        var current = m_editor.m_brushManager.GetCurrentBrushName();
        // Recolouring with SecondColor active keeps that brush and changes just the colour index.
        if (current != BrushName.PrimaryColor && current != BrushName.SecondColor) SetBrush(BrushName.PrimaryColor);
    }

    public void OnPropertyItemClick(EditorToolPropertyItem item)
    {
        m_bubbleBarView.Select(null);
        m_propertyBarView.Select(item);
        m_editor.m_brushManager.SetPropertyModify(item.m_bubblePropertyModify);
        SetBrush(BrushName.Paint);
        // Picking a property also asks the editor to show the cover layer, whether or not it was
        // hidden.
        m_editor.SetHideCoverLayer(false);
    }
}
