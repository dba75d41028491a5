using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The home page's check-in icon: its dot shows while a check-in is due.</summary>
public sealed class CheckInEntryIcon : LevelMapEntryIcon
{
    public override void UpdateRedDotVisibility(LevelMapContext context) => m_redDotView?.Show(CheckInReward.Instance.HasCheckIn());
}
