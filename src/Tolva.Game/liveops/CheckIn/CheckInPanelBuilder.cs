/*
 * Builds the check-in dialog's whole object tree in code and hands its parts to a CheckInPanel.
 * Build makes the frame, then the day cards, the button with its label and countdown, and the
 * hint, and only then adds the panel component and fills its fields. The panel does the rest at
 * run time: it sets the card states, swaps label and countdown, and opens the hint. Each card
 * reads its rewards from CheckInPanel.kDayRewards by index, so that table needs an entry for each
 * of the kCheckInDayCount days.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The check-in dialog's template: six day cards in two rows, the seventh wide below, the button.</summary>
public static class CheckInPanelBuilder
{
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "CheckInPanel", "CheckIn_Title", new Vector2(940, 1340), out var parts, out _);
        var body = parts.body;
        var items = new CheckInItem[CheckInReward.kCheckInDayCount];
        var cellSize = new Vector2(250, 300);
        for (int i = 0; i < items.Length; i++)
        {
            // The last card alone is wide: 790 equals three 250 columns plus two 20 gaps, so it
            // lines up with the rows above.
            bool wide = i == items.Length - 1;
            var size = wide ? new Vector2(790, 250) : cellSize;
            // Integer division picks the row and the remainder the column. Card 4 has 4 % 3 = 1
            // and 4 / 3 = 1, so it lands at x 0, y -480.
            var pos = wide ? new Vector2(0, -785) : new Vector2(-270 + 270 * (i % 3), -160 - 320 * (i / 3));
            items[i] = Day(body, i, size, pos);
        }
        var button = UIBuild.GlossyButton(body, "CheckInButton", LanguageManager.GetTr("CheckIn_Button"), anchor: new Vector2(0.5f, 0f), size: new Vector2(460, 150), position: new Vector2(0, 60), color: kGreen, text: out var label, fontSize: 64f);
        label.bestFit = true;
        var countdown = Outlined(UIBuild.Label(button.transform, "Countdown", "00: 00: 00", fontSize: 60, anchor: kCentre, size: new Vector2(420, 110), position: Vector2.Zero, color: Color.white));
        // Label and countdown share the button, and CheckInPanel.ShowButton shows one and hides
        // the other. The panel rewrites the countdown text only while this object is active.
        countdown.gameObject.SetActive(false);

        var hintButton = HintButton(body);
        var hint = Hint(go.transform);

        // CheckInPanel.Awake adds its click handlers only to buttons that are already set, so
        // m_checkInButton and m_hintButton must be assigned before it runs.
        var p = go.AddComponent<CheckInPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_items = items;
        p.m_checkInButton = button;
        p.m_checkInButtonLabel = label;
        p.m_countDownLabel = countdown;
        p.m_hintButton = hintButton;
        p.m_checkInHint = hint;
        return go;
    }

    /// <summary>
    /// No click handler is attached here; CheckInPanel.Awake adds OnHintClick through m_hintButton.
    /// </summary>
    static Button HintButton(Transform body)
    {
        var disc = UIBuild.Image(body, "HintButton", anchor: new Vector2(0.5f, 0f), size: new Vector2(110, 110), position: new Vector2(-350, 135), color: kBlue, sprite: UISprites.Disc);
        Outlined(UIBuild.Label(disc.transform, "Mark", "?", fontSize: 76, anchor: kCentre, size: new Vector2(100, 100), position: new Vector2(0, 2), color: Color.white));
        var button = disc.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        return button;
    }

    // Over the whole dialog: its own dimming (the dialog's fades out meanwhile) that takes the closing tap, and the
    // speech frame, whose tail sits on the start point the hint moves onto the hint button.
    static CheckInHint Hint(Transform root)
    {
        var rt = UIBuild.Fill(root, "CheckInHint");
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var dim = UIBuild.Fill(rt, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.03f, 0.12f, 0.62f);
        var button = dim.gameObject.AddComponent<Button>();
        button.targetGraphic = dim;

        // Shadow, tail, frame and text all hang from this point, so moving it moves the whole
        // speech bubble. None of them takes raycasts, so a tap on the bubble still reaches the
        // dimming button.
        var start = UIBuild.Rect(rt, "FrameStart", anchor: kCentre, size: new Vector2(10, 10), position: Vector2.Zero);
        var frameSize = new Vector2(720, 420);
        var framePos = new Vector2(310, 300);
        var shadow = UIBuild.Image(start, "Shadow", anchor: kCentre, size: frameSize + new Vector2(60, 60), position: framePos + new Vector2(0, -16), color: new Color(0, 0, 0, 0.4f), sprite: UISprites.SoftShadow);
        shadow.raycastTarget = false;
        // Turned by 45 degrees, the 70 square reaches about 49 from its centre, so its tip is near
        // y 46. The frame's lower edge is at 300 - 210 = 90; the frame is made after the tail to
        // cover its upper part.
        var tail = UIBuild.Image(start, "Tail", anchor: kCentre, size: new Vector2(70, 70), position: new Vector2(0, 95), color: new Color(1f, 0.97f, 0.9f), sprite: UISprites.RoundedPanel);
        tail.rectTransform.localRotationZ = 45f;
        tail.raycastTarget = false;
        var frame = UIBuild.Image(start, "Frame", anchor: kCentre, size: frameSize, position: framePos, color: new Color(1f, 0.97f, 0.9f), sprite: UISprites.RoundedPanel);
        frame.raycastTarget = false;
        var text = UIBuild.Label(frame.transform, "Text", LanguageManager.GetTr("CheckIn_Hint"), fontSize: 44, anchor: kCentre, size: frameSize - new Vector2(70, 60), position: Vector2.Zero, color: kBrown);
        text.bestFit = true;
        text.raycastTarget = false;

        var hint = rt.gameObject.AddComponent<CheckInHint>();
        hint.m_frameStartPoint = start;
        hint.m_button = button;
        hint.m_canvasGroup = group;
        rt.gameObject.SetActive(false);
        return hint;
    }

    static CheckInItem Day(Transform body, int index, Vector2 size, Vector2 pos)
    {
        var rewards = CheckInPanel.kDayRewards[index];
        var root = UIBuild.Rect(body, "Day" + (index + 1), anchor: kTop, size: size, position: pos);
        // It is 24 larger than the card, so 12 shows on each side as a border. It must be made
        // before the card to lie behind it.
        var hl = UIBuild.Image(root, "Highlight", anchor: kCentre, size: size + new Vector2(24, 24), position: Vector2.Zero, color: new Color(1f, 0.85f, 0.3f), sprite: UISprites.RoundedPanel);
        hl.raycastTarget = false;
        var bg = UIBuild.Image(root, "Card", anchor: kCentre, size: size, position: Vector2.Zero, color: Color.white, sprite: DailyArt.Get("slot"));
        bg.type = ImageType.Sliced;
        bg.raycastTarget = false;
        var day = UIBuild.Label(root, "DayLabel", string.Format(LanguageManager.GetTr("CheckIn_Day"), index + 1), fontSize: 40, anchor: kTop, size: new Vector2(size.X - 20, 54), position: new Vector2(0, -36), color: kBrown);
        day.bestFit = true;
        var light = Picture(root, "Light", PanelArt.Get("rays"), size: new Vector2(220, 220), pos: new Vector2(0, -10));
        light.color = new Color(1f, 0.9f, 0.5f, 0.8f);
        light.gameObject.SetActive(false);
        var iconRoot = UIBuild.Rect(root, "IconRoot", anchor: kCentre, size: new Vector2(150, 150), position: new Vector2(0, -10));
        Image first = null;
        for (int k = 0; k < rewards.Length; k++)
        {
            // One reward sits in the middle, two sit at -90 and 90. A third would land on the
            // second, since each index above 0 gets 90.
            float x = rewards.Length == 1 ? 0 : (k == 0 ? -90 : 90);
            var icon = Picture(iconRoot, "Icon" + k, ItemIcons.ForItem(rewards[k].name), size: new Vector2(130, 130), pos: new Vector2(x, 0));
            // Keeps the first reward's icon, which CheckInPanel copies for the reward overlay.
            first ??= icon;
            // Later rewards carry their count on their own icon. The first one's count is the
            // card's own label below, the one the item holds as m_countLabel.
            if (k > 0) Outlined(UIBuild.Label(icon.transform, "Count", DailyLook.CountText(rewards[k]), fontSize: 40, anchor: new Vector2(0.5f, 0f), size: new Vector2(130, 50), position: new Vector2(30, 0), color: Color.white));
        }
        var count = Outlined(UIBuild.Label(root, "Count", DailyLook.CountText(rewards[0]), fontSize: 46, anchor: new Vector2(0.5f, 0f), size: new Vector2(size.X - 20, 60), position: new Vector2(rewards.Length == 1 ? 0 : -90, 40), color: Color.white));
        // Half the size less 50 puts the tick near the lower right corner: x 75, y -100 on a 250
        // by 300 card.
        var mark = Picture(root, "Collected", DailyArt.Get("tick"), size: new Vector2(96, 96), pos: new Vector2(size.X * 0.5f - 50, -size.Y * 0.5f + 50));
        mark.gameObject.SetActive(false);

        var item = root.gameObject.AddComponent<CheckInItem>();
        // The panel grants exactly this array on a check-in, so the card's pictures and the
        // granted reward come from the same entry.
        item.m_reward = rewards;
        item.m_backgroundImage = bg;
        item.m_iconImage = first;
        item.m_countLabel = count;
        item.m_iconRootTransform = iconRoot;
        item.m_lightTransform = light.transform;
        item.m_collectedMark = mark.gameObject;
        item.m_hlImage = hl;
        item.m_isExtra = index == CheckInReward.kCheckInDayCount - 1;
        hl.gameObject.SetActive(false);
        return item;
    }
}
