/*
 * Holds a crawling bug's kind and parts; the spider and beetle classes add nothing, so m_bugType
 * is not set by choosing a class.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A bug crawling over the board.</summary>
public class BubbleBugView : Behaviour
{
    public enum BugType : byte { None = 0, Spider = 1, Beetle = 2 }

    public BugType m_bugType;
    public Transform m_transform;
    public SpriteRenderer m_renderer;

    protected override void Awake() { if (m_transform == null) m_transform = transform; }
}

public class BubbleSpiderView : BubbleBugView { }
public class BubbleBeetleView : BubbleBugView { }
