using System.Globalization;
using Tolva.Engine;

namespace Tolva.LevelMapNS.LeaderboardViewNS;

/// <summary>A plain row (name, place, value) without picture; its place is the list position it is given, plus 1.</summary>
public sealed class LeaderboardItemViewPlayer : LeaderboardItemBaseView
{
    public Text m_displayNameLabel;
    public Text m_positionLabel;
    public Text m_valueLabel;

    public override void UpdateView(Leaderboard.Player info, int positionInList)
    {
        m_index = positionInList;
        if (info == null) return;
        if (m_displayNameLabel != null)
        {
            m_displayNameLabel.richText = false;
            m_displayNameLabel.text = info.displayName ?? "";
        }
        if (m_valueLabel != null) m_valueLabel.text = info.value.ToString(CultureInfo.InvariantCulture);
        if (m_positionLabel != null) m_positionLabel.text = (positionInList + 1).ToString(CultureInfo.InvariantCulture);
    }
}
