namespace Tolva.BubbleGameNS;

public class LineShooterIndicatorDrawer : ShooterIndicatorDrawer
{
}
