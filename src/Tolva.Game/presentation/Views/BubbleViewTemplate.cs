using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One view template: the kind it shows and the builder that makes a copy.</summary>
public class BubbleViewTemplate
{
    public BubblePrefab.Type kind;
    public Template template;
}
