using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>Kinds whose only state of their own is the web, and for some the cloud.</summary>
public abstract class EditorCoveredBubbleView : EditorBubbleView
{
    protected override void OnConstruct() { Web(); Cloud(); }
}
