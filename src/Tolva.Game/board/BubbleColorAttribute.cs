namespace Tolva.BubbleGameNS;

/// <summary>Marks a colour field for the designers' property editor; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BubbleColorAttribute : Attribute
{
}
