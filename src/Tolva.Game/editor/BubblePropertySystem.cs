/*
 * Maps the property bar's choices to bubble tags and flips them on a placed bubble's own
 * definition. ToggleBubbleProperty changes the tags, has BubbleDefBuilder rebuild the definition
 * and then has the view redraw from it, so the order matters.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>Toggles the bubble properties the property bar offers.</summary>
public sealed class BubblePropertySystem : Behaviour
{
    public static BubbleTagDef.Tag TagOf(BubblePropertyModify.PropertyType p) => p switch
    {
        BubblePropertyModify.PropertyType.Wing => BubbleTagDef.Tag.Wing,
        BubblePropertyModify.PropertyType.FireElf => BubbleTagDef.Tag.AttachedFireElf,
        BubblePropertyModify.PropertyType.Timbo => BubbleTagDef.Tag.Timbo,
        BubblePropertyModify.PropertyType.SpiderWeb => BubbleTagDef.Tag.SpiderWeb,
        BubblePropertyModify.PropertyType.Blocker => BubbleTagDef.Tag.Blocker,
        BubblePropertyModify.PropertyType.Clouded => BubbleTagDef.Tag.Clouded,
        BubblePropertyModify.PropertyType.Cuttlefish => BubbleTagDef.Tag.Cuttlefish,
        _ => BubbleTagDef.Tag.None,
    };

    /// <summary>Flips the property on the bubble; the blocker cycles none, closed, open. Tags the kind does not allow drop out.</summary>
    public void ToggleBubbleProperty(Bubble bubble, BubblePropertyModify modify)
    {
        if (bubble == null || modify == null) return;
        var def = bubble.def;
        var tag = TagOf(modify.propertyType);
        if (modify.propertyType == BubblePropertyModify.PropertyType.Blocker)
        {
            // Without the tag, has is false, so the blocker is set closed and the XOR adds the
            // tag. Tagged and closed, it only opens. Tagged and open, the XOR takes the tag away
            // and the closed state stays false.
            bool has = def.HasAnyTag(tag);
            if (has && def.blockerCloseState) def.blockerCloseState = false;
            else
            {
                def.blockerCloseState = !has;
                def.tags ^= tag;
            }
        }
        else if (tag != BubbleTagDef.Tag.None) def.tags ^= tag;
        BubbleDefBuilder.Build(def);
        bubble.view?.Construct();
    }
}
