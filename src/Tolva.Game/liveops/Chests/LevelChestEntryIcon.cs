using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The level chest's home-page icon: the level that opens it, open once reached.</summary>
public class LevelChestEntryIcon : LevelMapEntryIcon
{
    public Text m_levelLabel;

    public virtual void SetState(int targetLevelIndex, bool shouldOpen)
    {
        if (m_levelLabel != null) m_levelLabel.text = "Level " + (targetLevelIndex + 1);
    }

    public static LevelChestEntryIcon Build(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<LevelChestEntryIcon>(parent, "LevelChestEntryIcon", "gift", anchor, pos, out var label);
        icon.m_iconName = EntryIconName.LevelChest;
        icon.m_levelLabel = label;
        return icon;
    }
}
