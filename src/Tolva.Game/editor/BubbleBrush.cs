/*
 * Gives every brush the same editor, manager and shared context. The manager calls OnSelected and
 * OnDeselected around a change of brush and hands each cell to Paint, which does nothing unless
 * overridden.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>Applies a brush to one board cell.</summary>
public abstract class BubbleBrush : Behaviour
{
    public BubbleEditorScene m_editor;
    public BubbleBrushContext m_context;
    public BubbleBrushManager m_brushManager;

    public abstract BrushName m_brushName { get; }
    public virtual void OnSelected() { }
    public virtual void OnDeselected() { }
    public virtual void Paint(Vector2Int cell) { }

    public void Init(BubbleEditorScene editor, BubbleBrushManager brushManager)
    {
        m_editor = editor;
        m_brushManager = brushManager;
        m_context = brushManager.m_context;
    }
}
