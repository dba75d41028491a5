using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>The part of a chapter view that holds its title bar.</summary>
public sealed class LevelChapterTitle : Behaviour
{
    public RectTransform m_transform;
}
