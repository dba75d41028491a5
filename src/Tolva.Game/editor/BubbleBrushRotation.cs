/*
 * Turns the bubble on the cell one step through the editor's RotationBubble.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class BubbleBrushRotation : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Rotation;
    public override void Paint(Vector2Int cell) => m_editor.RotationBubble(cell);
}
