using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>What the daily dialogs' builders share: the reward cell (card, icon, count), the countdown format.</summary>
public static class DailyLook
{
    public sealed class RewardCell
    {
        public RectTransform root;
        public Image background;
        public Image icon;
        public Text count;
    }

    /// <summary>A cream card holding a reward's icon and its count below it.</summary>
    public static RewardCell Cell(Transform parent, string name, DailyReward reward, Vector2 size, Vector2 pos, Vector2 anchor)
    {
        var cell = new RewardCell();
        cell.root = UIBuild.Rect(parent, name, anchor: anchor, size: size, position: pos);
        cell.background = UIBuild.Image(cell.root, "Card", anchor: kCentre, size: size, position: Vector2.Zero, color: Color.white, sprite: DailyArt.Get("slot"));
        cell.background.type = ImageType.Sliced;
        float iconSize = MathF.Min(size.X, size.Y) * 0.55f;
        cell.icon = Picture(cell.root, "Icon", ItemIcons.ForItem(reward.name), size: new Vector2(iconSize, iconSize), pos: new Vector2(0, size.Y * 0.08f));
        cell.count = Outlined(UIBuild.Label(cell.root, "Count", CountText(reward), fontSize: 44, anchor: new Vector2(0.5f, 0f), size: new Vector2(size.X - 10, 56), position: new Vector2(0, 34), color: Color.white));
        cell.count.bestFit = true;
        return cell;
    }

    /// <summary>"x3", or minutes for unlimited lives ("30m").</summary>
    public static string CountText(DailyReward reward) =>
        reward.name == GameItemName.Name.UnlimitedLivesTime && reward.time > 0 ? (reward.value * reward.time) + "m" : reward.value.ToString();

    /// <summary>"HH:MM:SS" when there are hours, "MM:SS" otherwise; never negative.</summary>
    public static string Countdown(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        int hours = (int)t.TotalHours;
        return hours > 0 ? $"{hours:D2}:{t.Minutes:D2}:{t.Seconds:D2}" : $"{t.Minutes:D2}:{t.Seconds:D2}";
    }

    /// <summary>"HH:MM:SS" always (whole hours, minutes, seconds); never negative.</summary>
    public static string CountdownHms(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        return $"{(int)t.TotalHours:D2}:{t.Minutes:D2}:{t.Seconds:D2}";
    }

    // Countdowns are written into their labels from cached pieces: a label rewritten every second makes no string.

    /// <summary>Shows <see cref="Countdown"/>'s text in the label without making a string.</summary>
    public static void ShowCountdown(Text label, TimeSpan t)
    {
        if (label == null) return;
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        int hours = (int)t.TotalHours;
        if (hours > 0) label.SetParts(IntToStringStatic.TwoDigits(hours), ":", IntToStringStatic.TwoDigits(t.Minutes), ":", IntToStringStatic.TwoDigits(t.Seconds));
        else label.SetParts(IntToStringStatic.TwoDigits(t.Minutes), ":", IntToStringStatic.TwoDigits(t.Seconds));
    }

    /// <summary>Shows <see cref="CountdownHms"/>'s text in the label without making a string.</summary>
    public static void ShowCountdownHms(Text label, TimeSpan t, string separator = ":")
    {
        if (label == null) return;
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        label.SetParts(IntToStringStatic.TwoDigits((int)t.TotalHours), separator, IntToStringStatic.TwoDigits(t.Minutes), separator, IntToStringStatic.TwoDigits(t.Seconds));
    }

    /// <summary>The reward overlay over a dialog, showing items its caller granted already.</summary>
    public static GameItemCollectEffect ShowGranted(Transform parent, Canvas canvas, string videoPage, List<GameItemValue> items, Transform icon, float iconScale, bool offerDouble, Action onDoubleRewarded = null)
    {
        var effect = GameItemCollectEffect.Create(parent);
        effect.Setup(canvas != null ? canvas.worldCamera : Camera.main, (canvas != null ? canvas.sortingOrder : 0) + 50, videoPage);
        effect.m_grantedByCaller = true;
        effect.m_onDoubleRewarded = onDoubleRewarded;
        effect.Collect(items, icon, iconScale, offerDouble);
        return effect;
    }
}
