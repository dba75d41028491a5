using Tolva.Engine;

namespace Tolva;

/// <summary>One star of the rating row: its place, its picture and a small pop when it lights.</summary>
public sealed class RateStarItem : Behaviour
{
    public int m_index;
    public Image m_starImage;
    public Button m_button;
    /// <summary>How often the pop has played (the window tests and the check scene read it).</summary>
    public int m_clickAnimationCount;

    public void PlayClickAnimation()
    {
        m_clickAnimationCount++;
        transform.localScale = new System.Numerics.Vector3(1.25f, 1.25f, 1f);
        transform.ScaleTo(1f, 0.18f).SetUpdate(true);
    }
}
