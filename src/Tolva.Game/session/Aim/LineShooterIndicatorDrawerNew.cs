namespace Tolva.BubbleGameNS;

public class LineShooterIndicatorDrawerNew : ShooterIndicatorDrawer
{
}
