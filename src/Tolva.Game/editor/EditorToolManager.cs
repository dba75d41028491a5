/*
 * Turns presses on the command buttons and tool rows into editor calls and brush manager state.
 * Start restores the stored panel height and wires the buttons and row items to their handlers.
 * Bubble and property picks finish with the Paint brush, while a colour pick may keep the current
 * one; SetBrush changes the manager and the brush row together. Update polls the editor and
 * rewrites label texts when they are out of date. The panel slide is a coroutine guarded by
 * m_isExpanding.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>The tool panel at the bottom: the command buttons and the four tool bars; slides between two heights.</summary>
public sealed class EditorToolManager : Behaviour
{
    public const string kPanelExpandKey = "BubbleEditor_PanelExpand";
    public const string kHidePanel = "隐藏面板", kShowPanel = "显示面板";
    public const string kShowCover = "显示覆盖层", kHideCover = "隐藏覆盖层";

    public RectTransform m_transform;
    public float m_collapsedY, m_expandedY;
    /// <summary>
    /// m_isExpanded flips before the panel moves, so during a slide it names the target height;
    /// m_isExpanding stays true until the slide has ended.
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
    /// <summary>
    /// Null until the first level text is built, which forces that first build in Update.
    /// </summary>
    string m_shownInfo;

    protected override void Start()
    {
        m_editor ??= GetComponentInParent<BubbleEditorScene>();
        // With no stored value the default of 1 opens the panel expanded.
        m_isExpanded = PlayerPrefs.GetInt(kPanelExpandKey, 1) > 0;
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
        // The casts run at click time, so each row must hold only its own item type. Items added
        // to a row after these loops get no handler here.
        foreach (var i in m_brushBarView.m_items) i.m_onClick = it => OnBrushItemClick((EditorToolBrushItem)it);
        foreach (var i in m_bubbleBarView.m_items) i.m_onClick = it => OnBubbleItemClick((EditorToolBubbleItem)it);
        foreach (var i in m_colorBarView.m_items) i.m_onClick = it => OnColorItemClick((EditorToolColorItem)it);
        foreach (var i in m_propertyBarView.m_items) i.m_onClick = it => OnPropertyItemClick((EditorToolPropertyItem)it);
        m_expandButtonText.text = m_isExpanded ? kHidePanel : kShowPanel;
    }

    protected override void Update()
    {
        if (m_editor == null) return;
        // The label names what a press will do, so a hidden layer gives the show text.
        var cover = m_editor.m_coverLayerIsHide ? kShowCover : kHideCover;
        if (m_hideCoverText.text != cover) m_hideCoverText.text = cover;
        if (m_messageText != null && m_messageText.enabled && Time.unscaledTime > m_messageUntil) m_messageText.enabled = false;
        var d = m_editor.m_levelData;
        if (m_levelInfoText != null && d != null)
        {
            // Rebuilt only when a value changed, so an idle frame makes no string.
            if (m_shownInfo == null || m_infoWidth != d.cellNumberInRow || m_infoShots != d.shootCount || !ReferenceEquals(m_infoName, d.name))
            {
                // The name is compared by reference, so a new string instance with equal text also
                // causes a rebuild.
                m_infoWidth = d.cellNumberInRow; m_infoShots = d.shootCount; m_infoName = d.name;
                m_shownInfo = $"{d.name}   {d.cellNumberInRow} 列   {d.shootCount} 步";
                m_levelInfoText.text = m_shownInfo;
            }
        }
    }

    int m_infoWidth, m_infoShots;
    string m_infoName;

    public void ShowMessage(string text)
    {
        if (m_messageText == null) return;
        m_messageText.text = text;
        m_messageText.enabled = true;
        // Unscaled time lets the message expire even when game time is stopped; a later message
        // restarts the 1.5 seconds.
        m_messageUntil = Time.unscaledTime + 1.5f;
    }

    /// <summary>Canvas units from the canvas's bottom edge to the panel's top edge.</summary>
    public float GetContentHeight() => m_transform.anchoredPosition.Y + m_transform.rect.height;

    public void TogglePanelExpand()
    {
        // Presses during a slide are dropped, so a second coroutine does not start while one is
        // running.
        if (m_isExpanding) return;
        m_isExpanding = true;
        StartCoroutine(ExpandCo());
    }

    IEnumerator ExpandCo()
    {
        yield return null;
        m_isExpanded = !m_isExpanded;
        PlayerPrefs.SetInt(kPanelExpandKey, m_isExpanded ? 1 : 0);
        m_expandButtonText.text = m_isExpanded ? kHidePanel : kShowPanel;
        var tween = m_transform.AnchorMoveTo(new Vector2(0, m_isExpanded ? m_expandedY : m_collapsedY), 0.15f, Ease.OutQuad);
        while (tween.IsActive() && !tween.IsComplete()) yield return null;
        // Sets the exact end position even when the tween went inactive before completing.
        m_transform.anchoredPosition = new Vector2(0, m_isExpanded ? m_expandedY : m_collapsedY);
        m_isExpanding = false;
    }

    public void SetBrush(BrushName name)
    {
        m_editor.m_brushManager.SetBrush(name);
        m_brushBarView.Select(name);
    }

    public void SetupDefaultSelection()
    {
        // Colour goes first because its handler may switch to PrimaryColor; the bubble pick after
        // it then leaves Paint as the starting brush.
        if (m_colorBarView.m_items.Count > 0) OnColorItemClick((EditorToolColorItem)m_colorBarView.m_items[0]);
        if (m_bubbleBarView.m_items.Count > 0) OnBubbleItemClick((EditorToolBubbleItem)m_bubbleBarView.m_items[0]);
        UIAutomationLog.LogButtons(nameof(EditorToolManager), gameObject, m_canvas);
    }

    public void OnBrushItemClick(EditorToolBrushItem item)
    {
        // An item carrying None is ignored, so the current brush and highlight stay.
        if (item.m_brushName != BrushName.None) SetBrush(item.m_brushName);
    }

    public void OnBubbleItemClick(EditorToolBubbleItem item)
    {
        m_bubbleBarView.Select(item);
        // A bubble and a property are exclusive picks, so choosing one clears the other row.
        m_propertyBarView.Select(null);
        m_editor.m_brushManager.SetBubbleDef(item.m_bubbleDef);
        SetBrush(BrushName.Paint);
    }

    public void OnColorItemClick(EditorToolColorItem item)
    {
        if (BubbleBrushManager.s_logEachPaint) Debug.Log("Colour " + item.colorIndex);
        m_colorBarView.Select(item);
        m_editor.m_brushManager.m_context.colorIndex = item.colorIndex;
        var current = m_editor.m_brushManager.GetCurrentBrushName();
        // A colour pick keeps PrimaryColor or SecondColor if either is active; from another brush,
        // such as Paint, it switches to PrimaryColor.
        if (current != BrushName.PrimaryColor && current != BrushName.SecondColor) SetBrush(BrushName.PrimaryColor);
    }

    public void OnPropertyItemClick(EditorToolPropertyItem item)
    {
        m_bubbleBarView.Select(null);
        m_propertyBarView.Select(item);
        m_editor.m_brushManager.SetPropertyModify(item.m_bubblePropertyModify);
        SetBrush(BrushName.Paint);
        m_editor.SetHideCoverLayer(false);
    }
}
