/*
 * Numbers the editor's brushes, with None standing for no current brush.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public enum BrushName
{
    None = 0,
    Select = 1,
    Paint = 2,
    Delete = 3,
    Copy = 4,
    Rotation = 5,
    PrimaryColor = 6,
    SecondColor = 7,
}
