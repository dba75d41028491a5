using Tolva.Engine;

namespace Tolva.LevelMapNS.LeaderboardViewNS;

/// <summary>A row view of the leaderboard list: pooled, parked out of sight when unused, never destroyed.</summary>
public class LeaderboardItemBaseView : Behaviour
{
    public bool m_hasPlayerPicture;
    /// <summary>The row index shown, -1 when none.</summary>
    public int m_index = -1;
    public RectTransform m_transform;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }

    public virtual void UpdateView(Leaderboard.Player info, int positionInList) { }
    public virtual void ResetState() { }
    public virtual void SetPlayerPicture(Texture2D texture) { }
    public virtual void ClearPlayerPicture() { }
}
