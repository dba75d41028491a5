/*
 * Places the context's definition on the cell, or toggles the context's property if no definition
 * is set; with neither, nothing happens.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class BubbleBrushPaint : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Paint;
    public override void Paint(Vector2Int cell)
    {
        if (m_context.def != null) m_editor.CreateBubble(cell, m_context.def);
        else if (m_context.attribModify != null) m_editor.ToggleBubbleProperty(cell, m_context.attribModify);
    }
}
