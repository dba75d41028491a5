/*
 * Builds the dialog's object tree and wires its parts into the components that drive it. Build
 * makes the frame and asks Slot for each card, then hands the cards to the FreeRewardPanel. Slot
 * takes its rewards from FreeRewardPanel.kSlotRewards, so the icons and counts drawn are those of
 * the array that is later granted. The order of the items must follow the slot index, since the
 * panel reads its first item as slot 0.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The free-reward dialog's template: four slot cards, each with its reward and its button.</summary>
public static class FreeRewardPanelBuilder
{
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "FreeRewardPanel", "FreeReward_Title", new Vector2(900, 1180), out var parts, out _);
        var items = new FreeRewardItem[FreeRewardSystem.kSlotCount];
        // Two columns and two rows: slot 3 has column 1 and row 1, giving (200, -695). Cards of
        // 370 by 440 on this 400 by 470 grid leave gaps of 30.
        for (int i = 0; i < items.Length; i++)
            items[i] = Slot(parts.body, i, new Vector2(-200 + 400 * (i % 2), -225 - 470 * (i / 2)));
        var p = go.AddComponent<FreeRewardPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_items = items;
        return go;
    }

    static FreeRewardItem Slot(Transform body, int index, Vector2 pos)
    {
        var rewards = FreeRewardPanel.kSlotRewards[index];
        var size = new Vector2(370, 440);
        var root = UIBuild.Rect(body, "Slot" + index, anchor: kTop, size: size, position: pos);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var card = UIBuild.Image(root, "Card", anchor: kCentre, size: size, position: Vector2.Zero, color: Color.white, sprite: DailyArt.Get("slot"));
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        var icons = new List<Image>();
        for (int k = 0; k < rewards.Length; k++)
        {
            // One reward is centred and two sit at -75 and 75, leaving 10 between the 140-wide
            // icons. A third would land on top of the second.
            float x = rewards.Length == 1 ? 0 : (k == 0 ? -75 : 75);
            var icon = Picture(root, "Icon" + k, ItemIcons.ForItem(rewards[k].name), size: new Vector2(140, 140), pos: new Vector2(x, 80));
            icons.Add(icon);
            Outlined(UIBuild.Label(root, "Count" + k, "x" + DailyLook.CountText(rewards[k]), fontSize: 46, anchor: kCentre, size: new Vector2(160, 60), position: new Vector2(x, -10), color: Color.white));
        }
        // Marks the slots that the panel's OnItemClick sends through a video; slot 0 is collected
        // without one.
        if (index > 0) Picture(root, "VideoMark", ItemIcons.Video, size: new Vector2(70, 70), pos: new Vector2(size.X * 0.5f - 46, size.Y * 0.5f - 46));

        var color = index == 0 ? kGreen : kOrange;
        var button = UIBuild.GlossyButton(root, "Slot" + index + "Button", "", anchor: new Vector2(0.5f, 0f), size: new Vector2(300, 120), position: new Vector2(0, 80), color: color, text: out var label, fontSize: 48f);
        label.bestFit = true;
        // Given no image here: the glossy button itself is the normal look, and this object only
        // gives the state switch something to toggle.
        var normal = UIBuild.Rect(button.transform, "Normal", anchor: kCentre, size: new Vector2(10, 10), position: Vector2.Zero).gameObject;
        var disabled = UIBuild.Image(button.transform, "Disabled", anchor: kCentre, size: new Vector2(300, 120), position: Vector2.Zero, color: new Color(0.5f, 0.5f, 0.55f, 0.85f), sprite: UISprites.GlossyButton);
        disabled.raycastTarget = false;
        // Created after the label, the grey plate would be drawn over it; taking the label's place
        // among the siblings puts it underneath. The text has to stay readable because the Disable
        // state still shows it.
        disabled.transform.SetSiblingIndex(label.transform.GetSiblingIndex());
        // -220 + 80 = -140 from the card's centre is 80 above its bottom edge, the same offset as
        // the button's, so the tick sits over the button.
        var collected = Picture(root, "Collected", DailyArt.Get("tick"), size: new Vector2(110, 110), pos: new Vector2(0, -size.Y * 0.5f + 80));
        var cd = UIBuild.Rect(button.transform, "Countdown", anchor: kCentre, size: new Vector2(300, 120), position: Vector2.Zero);
        Picture(cd, "Clock", DailyArt.Get("clock"), size: new Vector2(64, 64), pos: new Vector2(-105, 0));
        var cdLabel = Outlined(UIBuild.Label(cd, "Time", "00:00", fontSize: 46, anchor: kCentre, size: new Vector2(200, 90), position: new Vector2(30, 0), color: Color.white));
        cdLabel.bestFit = true;

        var fb = root.gameObject.AddComponent<FreeRewardButton>();
        fb.m_button = button;
        fb.m_collectedMark = collected.gameObject;
        fb.m_cdObject = cd.gameObject;
        fb.m_cdLabel = cdLabel;
        fb.m_freeCountLabel = label;
        fb.m_normalLook = normal;
        fb.m_disabledLook = disabled.gameObject;
        // Leaves just one look visible from the start, as the tick, plate and countdown were all
        // created together. The item's own state is still None, so its first update sets the
        // button again.
        fb.SetState(FreeRewardItem.State.Disable);

        var item = root.gameObject.AddComponent<FreeRewardItem>();
        item.m_gameItems = rewards;
        item.m_iconImages = icons.ToArray();
        item.m_canvasGroup = group;
        item.m_rewardIndex = index;
        item.m_button = fb;
        return item;
    }
}
