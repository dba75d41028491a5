/*
 * Toggles the second colour of a Color bubble: with colour 3 chosen, an extraPigment of 5 becomes
 * 3, and painting again makes it 0.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class BubbleBrushSecondColor : BubbleBrush
{
    public override BrushName m_brushName => BrushName.SecondColor;
    public override void Paint(Vector2Int cell)
    {
        int c = m_context.colorIndex;
        if (c < 1 || c > 9) return;
        var b = m_editor.m_board.GetBubble(cell);
        if (b == null || b.def.prefabType != BubblePrefab.Type.Color) return;
        b.def.extraPigment = b.def.extraPigment == c ? (byte)0 : (byte)c;
        b.view?.Construct();
    }
}
