/*
 * Collects the brushes among its children and hands them the editor and one shared context.
 * SetBrush chooses the current brush, SetBubbleDef, SetPropertyModify and SetColor fill the
 * context, and Paint passes a cell to the current brush, which reads what it needs from there.
 * Setup runs from Start, or earlier if a brush is asked for first.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>Owns the brushes and the shared context, and applies the current brush.</summary>
public sealed class BubbleBrushManager : Behaviour
{
    public readonly List<BubbleBrush> m_bubbleBrushList = new();
    public BubbleBrushContext m_context = new();
    public BubbleBrush m_currentBrush;
    public BubbleEditorScene m_editor;
    /// <summary>Per-cell log lines ("Paint to …") cost a string each; off unless a developer asks for them.</summary>
    public static bool s_logEachPaint = Environment.GetEnvironmentVariable("TOLVA_EDITOR_LOG") == "1";

    protected override void Start() => Setup();

    public void Setup()
    {
        m_editor ??= GetComponentInParent<BubbleEditorScene>();
        m_bubbleBrushList.Clear();
        GetComponentsInChildren(true, m_bubbleBrushList);
        foreach (var b in m_bubbleBrushList)
        {
            b.m_brushManager = this;
            b.m_editor = m_editor;
            b.m_context = m_context;
        }
    }

    public BrushName GetCurrentBrushName() => m_currentBrush != null ? m_currentBrush.m_brushName : BrushName.None;

    public BubbleBrush GetBrush(BrushName name)
    {
        // An empty list means Setup has not found any brushes yet, so a lookup made before Start
        // still works.
        if (m_bubbleBrushList.Count == 0) Setup();
        foreach (var b in m_bubbleBrushList) if (b.m_brushName == name) return b;
        return null;
    }

    public void SetBrush(BrushName name)
    {
        var brush = GetBrush(name);
        // Choosing the current brush again fires no callbacks. An unknown name gives null, after
        // which Paint does nothing.
        if (brush == m_currentBrush) return;
        m_currentBrush?.OnDeselected();
        m_currentBrush = brush;
        brush?.OnSelected();
    }

    /// <summary>
    /// Definition and property exclude each other: setting one clears the other, so the Paint brush
    /// has a single thing to apply.
    /// </summary>
    public void SetBubbleDef(BubbleDef def)
    {
        BubbleDefBuilder.Build(def);
        m_context.def = def;
        m_context.attribModify = null;
        Debug.Log("SetContext to bubble: " + def.prefabType);
    }

    public void SetPropertyModify(BubblePropertyModify modify)
    {
        m_context.attribModify = modify;
        m_context.def = null;
    }

    public void SetColor(int colorIndex) => m_context.colorIndex = colorIndex;

    public void Paint(Vector2Int cell)
    {
        if (m_currentBrush == null) return;
        if (s_logEachPaint) Debug.Log($"Paint to {cell} with {m_currentBrush.m_brushName}");
        m_currentBrush.Paint(cell);
    }

    /// <summary>Applies a named brush once, whatever the current one (middle and right clicks).</summary>
    public void PaintWith(BrushName name, Vector2Int cell) => GetBrush(name)?.Paint(cell);
}
