/*
 * Passes a button press to the m_onClick handler together with the item itself, so the handler can
 * read the value its subclass carries.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>A tool-bar item: a button with a background, an icon and a highlight shown while it is selected.</summary>
public class EditorToolItem : Behaviour
{
    public Button m_button;
    public Image m_backgroundImage, m_iconImage;
    public GameObject m_highlight;
    public Action<EditorToolItem> m_onClick;

    protected override void Start()
    {
        // OnClick reads m_onClick at press time, so the handler may be assigned after Start.
        if (m_button != null) m_button.onClick.AddListener(OnClick);
    }

    public virtual void OnClick() => m_onClick?.Invoke(this);

    /// <summary>
    /// Changes only the highlight; the row's m_selected is kept by EditorToolBarView.Select.
    /// </summary>
    public void SetSelected(bool on) { if (m_highlight != null) m_highlight.SetActive(on); }
}

public sealed class EditorToolBrushItem : EditorToolItem { public BrushName m_brushName; }
public sealed class EditorToolBubbleItem : EditorToolItem { public BubbleDef m_bubbleDef; }
public sealed class EditorToolColorItem : EditorToolItem { public int colorIndex; }
public sealed class EditorToolPropertyItem : EditorToolItem { public BubblePropertyModify m_bubblePropertyModify; }
