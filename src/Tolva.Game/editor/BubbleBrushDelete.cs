/*
 * Removes whatever bubble lies on the cell; an empty cell is left alone.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class BubbleBrushDelete : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Delete;
    public override void Paint(Vector2Int cell) => m_editor.RemoveBubble(cell);
}
