using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>A property toggle offered by the property bar.</summary>
[Serializable]
public class BubblePropertyModify
{
    public enum PropertyType { None = 0, Wing = 1, FireElf = 2, Timbo = 3, SpiderWeb = 4, Blocker = 5, Clouded = 6, Cuttlefish = 7 }

    public PropertyType propertyType;
}
