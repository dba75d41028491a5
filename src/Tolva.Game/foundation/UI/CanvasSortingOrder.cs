/*
 * Turns on overriding for its own canvas in Awake, then every frame copies the target canvas's
 * order plus m_orderOffset, so 10 with an offset of 5 gives 15; without a target, Update looks one
 * up from the parent.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>Keeps its own (overriding) canvas a fixed number of orders above a target canvas.</summary>
public sealed class CanvasSortingOrder : Behaviour
{
    public Canvas m_targetCanvas;
    public Canvas m_thisCanvas;
    public int m_orderOffset;

    protected override void Awake()
    {
        m_thisCanvas = GetComponent<Canvas>();
        if (m_thisCanvas != null) m_thisCanvas.overrideSorting = true;
    }

    protected override void Update()
    {
        if (m_thisCanvas == null) return;
        if (m_targetCanvas == null && transform.parent != null) m_targetCanvas = GameUtility.GetCanvas(transform.parent, true);
        if (m_targetCanvas != null) m_thisCanvas.sortingOrder = m_targetCanvas.sortingOrder + m_orderOffset;
    }
}
