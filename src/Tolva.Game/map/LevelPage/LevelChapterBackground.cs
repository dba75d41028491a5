using Tolva.Engine;

namespace Tolva.LevelMapNS.LevelViewNS;

/// <summary>The part of a chapter view that holds the background of its grid.</summary>
public sealed class LevelChapterBackground : Behaviour
{
    public RectTransform m_transform;
}
