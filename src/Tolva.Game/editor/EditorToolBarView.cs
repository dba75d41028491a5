/*
 * Moves a tool row's highlight from the old item to the new one; the brush row can also find its
 * item by brush name.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>A row of items of which at most one is highlighted.</summary>
public class EditorToolBarView : Behaviour
{
    public readonly List<EditorToolItem> m_items = new();
    public EditorToolManager m_editorToolView;
    public EditorToolItem m_selected;

    public void Select(EditorToolItem item)
    {
        // Selecting the current item again does nothing, and null clears the row.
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
        // The first match wins; with no match, found stays null and the highlight is cleared.
        foreach (var i in m_items) if (i is EditorToolBrushItem b && b.m_brushName == name) { found = i; break; }
        Select(found);
    }
}
public sealed class EditorToolBarBubbleView : EditorToolBarView { }
public sealed class EditorToolBarColorView : EditorToolBarView { }
public sealed class EditorToolBarPropertyView : EditorToolBarView { }
