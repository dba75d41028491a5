namespace Tolva.BubbleGameNS;

public class DotShooterIndicatorDrawer : ShooterIndicatorDrawer
{
}
