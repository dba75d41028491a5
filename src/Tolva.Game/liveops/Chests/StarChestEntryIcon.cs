using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The star chest's home-page icon: the chest's stars out of full, counted up as flying stars land.</summary>
public class StarChestEntryIcon : LevelMapEntryIcon
{
    public enum State { None = 0, Collect = 1, Open = 2 }

    public Transform m_starTransform;
    public Text m_starProgressLabel;
    public string m_hintDescKey = "StarChest_Hint";
    public int m_starCount;
    public int m_fullStarCount = StarChestSystem.kStarFullNumber;
    public State m_state;

    public virtual void SetStars(int stars, int fullStars)
    {
        m_starCount = stars;
        m_fullStarCount = fullStars;
        if (m_starProgressLabel != null) m_starProgressLabel.text = stars + "/" + fullStars;
    }

    /// <summary>A flying star landed.</summary>
    public virtual void OnDropStar() => SetStars(m_starCount + 1, m_fullStarCount);

    public static StarChestEntryIcon Build(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<StarChestEntryIcon>(parent, "StarChestEntryIcon", "gift", anchor, pos, out var label);
        icon.m_iconName = EntryIconName.StarChest;
        icon.m_starProgressLabel = label;
        icon.m_starTransform = icon.transform;
        return icon;
    }
}
