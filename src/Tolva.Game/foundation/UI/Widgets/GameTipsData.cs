using Tolva.Engine;

namespace Tolva;

/// <summary>The tips a loading screen or a tips line picks from.</summary>
public sealed class GameTipsData : Behaviour
{
    public string[] m_tips = Array.Empty<string>();

    /// <summary>One tip, uniformly; an empty list gives an empty line.</summary>
    public string PickRandom() => m_tips == null || m_tips.Length == 0 ? "" : m_tips[Tolva.Engine.Random.Range(0, m_tips.Length)];
}
