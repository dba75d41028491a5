/*
 * Shows a slate bubble in the editor, its Z rotation 60 times the definition's rotation.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public sealed class EditorSlateBubbleView : EditorBubbleView
{
    public override BubblePrefab.Type Kind => BubblePrefab.Type.Slate;
    protected override void OnConstruct() => m_transform.localRotationZ = 60 * m_def.rotation;
}
