namespace Tolva;

/// <summary>One item an offer grants, as the catalogue writes it: a count, and for timed items minutes per unit.</summary>
public class OfferItem
{
    public GameItemName.Name name;
    public int value;
    public int time;
}
