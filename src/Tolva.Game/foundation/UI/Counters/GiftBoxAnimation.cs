using Tolva.Engine;

namespace Tolva;

/// <summary>The world-space gift box of a reward bar; it draws just above the canvas that shows it.</summary>
public sealed class GiftBoxAnimation : Behaviour
{
    public SortingGroup m_sortingGroup;
    public Animator m_animator;

    protected override void Awake()
    {
        if (m_sortingGroup == null) m_sortingGroup = GetComponent<SortingGroup>();
        if (m_animator == null) m_animator = GetComponent<Animator>();
    }

    public void UpdateLayerFromCanvas(Canvas canvas)
    {
        if (canvas == null || m_sortingGroup == null) return;
        m_sortingGroup.sortingLayerName = canvas.sortingLayerName;
        m_sortingGroup.sortingOrder = canvas.sortingOrder + 1;
    }
}
