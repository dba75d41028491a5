/*
 * Hands the cell to PickAtBoard, which loads a clone of that bubble's definition.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class BubbleBrushCopy : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Copy;
    public override void Paint(Vector2Int cell) => m_editor.PickAtBoard(cell);
}
