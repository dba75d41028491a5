/*
 * Recolours the bubble on the cell in place and rebuilds its view. A Chameleon takes the colour in
 * fragileColor; an index outside 1 to 9, an empty cell or another kind changes nothing.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class BubbleBrushPrimaryColor : BubbleBrush
{
    public override BrushName m_brushName => BrushName.PrimaryColor;
    public override void Paint(Vector2Int cell)
    {
        int c = m_context.colorIndex;
        if (c < 1 || c > 9) return;
        var b = m_editor.m_board.GetBubble(cell);
        if (b == null) return;
        switch (b.def.prefabType)
        {
            case BubblePrefab.Type.Color:
            case BubblePrefab.Type.GemCollect: b.def.color = (byte)c; break;
            case BubblePrefab.Type.Chameleon: b.def.fragileColor = (byte)c; break;
            default: return;
        }
        b.view?.Construct();
    }
}
