using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>What the brushes share: the definition or property the Paint brush applies and the colour brushes' colour.</summary>
public sealed class BubbleBrushContext
{
    public BubbleDef def;
    public BubblePropertyModify attribModify;
    public int colorIndex;
}
