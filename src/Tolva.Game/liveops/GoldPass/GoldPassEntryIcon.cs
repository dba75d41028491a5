using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The gold pass's home-page icon: progress inside the current pass level; flying bubbles land on it.</summary>
public class GoldPassEntryIcon : LevelMapEntryIcon
{
    public Text m_progressLabel;
    public Transform m_dropTargetTransform;

    public virtual void UpdateState(LevelMapContext context) { }

    public virtual void SetProgress(int cur, int max)
    {
        if (m_progressLabel != null) m_progressLabel.text = cur + "/" + max;
    }

    public static GoldPassEntryIcon Build(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<GoldPassEntryIcon>(parent, "GoldPassEntryIcon", "gift", anchor, pos, out var label);
        icon.m_progressLabel = label;
        icon.m_dropTargetTransform = icon.transform;
        return icon;
    }
}
