using Tolva.Engine;

namespace Tolva;

/// <summary>Keeps a sprite sorting group in step with the canvas above it, so sprites in a dialog sort with it.</summary>
public sealed class CanvasSortingLayerOffset : Behaviour
{
    public int m_orderOffset;
    public SortingGroup m_sortingGroup;
    public Canvas m_targetCanvas;

    protected override void Start()
    {
        m_sortingGroup = GetComponent<SortingGroup>();
        if (m_targetCanvas == null) m_targetCanvas = GameUtility.GetCanvas(transform);
    }

    protected override void Update()
    {
        if (m_sortingGroup == null || m_targetCanvas == null) return;
        // A nested canvas that does not override sorting draws with its root's layer and order.
        var c = m_targetCanvas.isRootCanvas || m_targetCanvas.overrideSorting ? m_targetCanvas : m_targetCanvas.rootCanvas;
        if (m_sortingGroup.sortingLayerName != c.sortingLayerName || m_sortingGroup.sortingOrder != c.sortingOrder + m_orderOffset)
        {
            m_sortingGroup.sortingLayerName = c.sortingLayerName;
            m_sortingGroup.sortingOrder = c.sortingOrder + m_orderOffset;
        }
    }
}
