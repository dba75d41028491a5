/*
 * Assembles the home-page icons of the daily features as small UI trees. Each public method for
 * one feature calls Build, which makes the plate, button, picture, label and hidden red dot and
 * adds the feature's icon component to the plate; the method then hands the label and any extra
 * parts to that component. The pictures come from DailyArt by name.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The daily features' home-page icons: a round button with the feature's picture, a label and a red dot.</summary>
public static class DailyEntryIconBuilder
{
    /// <summary>
    /// The art name must be one DailyArt draws. The label comes back empty, for the caller to fill
    /// or to pass to the icon.
    /// </summary>
    public static T Build<T>(Transform parent, string name, string art, Vector2 anchor, Vector2 pos, out Text label) where T : LevelMapEntryIcon, new()
    {
        var plate = UIBuild.Image(parent, name, anchor: anchor, size: new Vector2(180, 180), position: pos, color: new Color(1f, 1f, 1f, 0.9f), sprite: UISprites.Disc);
        var button = plate.gameObject.AddComponent<Button>();
        button.targetGraphic = plate;
        Picture(plate.transform, "Picture", DailyArt.Get(art), size: new Vector2(150, 150), pos: new Vector2(0, 6));
        label = Outlined(UIBuild.Label(plate.transform, "Label", "", fontSize: 40, anchor: new Vector2(0.5f, 0f), size: new Vector2(220, 56), position: new Vector2(0, -6), color: Color.white));
        label.bestFit = true;
        var dotRoot = UIBuild.Rect(plate.transform, "RedDot", anchor: new Vector2(1f, 1f), size: new Vector2(48, 48), position: new Vector2(-22, -22));
        var dot = UIBuild.Image(dotRoot, "Dot", anchor: kCentre, size: new Vector2(48, 48), position: Vector2.Zero, color: new Color(0.95f, 0.2f, 0.25f), sprite: UISprites.Disc);
        // The dot ignores taps, so it does not get between the player and the button beneath.
        dot.raycastTarget = false;
        var red = dotRoot.gameObject.AddComponent<RedDotView>();
        // The view sits on the root and its dot is a child, set before Show is called so that
        // there is something to hide.
        red.m_dot = dot.gameObject;
        red.Show(false);
        // The component is added before its fields are set, so code it runs while being added
        // finds m_button and m_redDotView still unset.
        var icon = plate.gameObject.AddComponent<T>();
        icon.m_button = button;
        icon.m_redDotView = red;
        return icon;
    }

    public static CheckInEntryIcon CheckIn(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = Build<CheckInEntryIcon>(parent, "CheckInEntryIcon", "calendar", anchor, pos, out var label);
        // This text is set once, here; the other icons receive the label itself.
        label.text = LanguageManager.GetTr("CheckIn_Button");
        return icon;
    }

    public static FreeRewardEntryIcon FreeReward(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = Build<FreeRewardEntryIcon>(parent, "FreeRewardEntryIcon", "gift", anchor, pos, out var label);
        icon.m_label = label;
        return icon;
    }

    /// <summary>
    /// The label serves as both the time text and the normal look, so hiding the normal look hides
    /// the time too.
    /// </summary>
    public static HarvestEntryIcon Harvest(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = Build<HarvestEntryIcon>(parent, "HarvestEntryIcon", "coin_pot", anchor, pos, out var label);
        icon.m_timeLabel = label;
        var plate = icon.GetComponent<Image>();
        var open = UIBuild.Image(icon.transform, "OpenLook", anchor: kCentre, size: new Vector2(200, 200), position: Vector2.Zero, color: new Color(1f, 0.85f, 0.3f, 0.55f), sprite: UISprites.Ring);
        open.raycastTarget = false;
        // As first sibling the ring lies behind the picture and label; at 200 across it shows 10
        // pixels beyond the 180 plate.
        open.transform.SetAsFirstSibling();
        open.gameObject.SetActive(false);
        icon.m_openLook = open.gameObject;
        // Both state backgrounds are the same plate image, so a change made through one field
        // affects the other state as well.
        icon.m_openStateBackground = plate;
        icon.m_normalLook = label.gameObject;
        icon.m_normalStateBackground = plate;
        return icon;
    }

    public static SpinWheelEntryIcon SpinWheel(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = Build<SpinWheelEntryIcon>(parent, "SpinWheelEntryIcon", "wheel_icon", anchor, pos, out var label);
        icon.m_label = label;
        icon.m_iconName = EntryIconName.Spin;
        return icon;
    }

    public static ChristmasPromotionEntryIcon Christmas(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = Build<ChristmasPromotionEntryIcon>(parent, "ChristmasPromotionEntryIcon", "holiday_tree", anchor, pos, out var label);
        icon.m_timerLabel = label;
        return icon;
    }
}
