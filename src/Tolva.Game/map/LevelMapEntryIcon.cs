using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// Base of every feature icon of the home page: a tap always plays the open sound (besides whatever the page
/// binds to the same button); a feature's icon overrides its red-dot rule and its long tick.
/// </summary>
public class LevelMapEntryIcon : Behaviour
{
    public RectTransform m_rectTransform;
    public Button m_button;
    public RedDotView m_redDotView;
    public EntryIconName m_iconName;

    protected override void Awake()
    {
        if (m_rectTransform == null) m_rectTransform = gameObject.rectTransform;
        if (m_button == null) m_button = GetComponent<Button>();
        m_button?.onClick.AddListener(OnClick);
    }

    protected virtual void OnClick() => AudioManager.PlayOpenSound();

    /// <summary>Switches the icon's dot by its feature's rule; no dot in the base.</summary>
    public virtual void UpdateRedDotVisibility(LevelMapContext context) { }

    /// <summary>Called by the home page on every long tick while the icon is active.</summary>
    public virtual void OnTickLong(LevelMapContext context) { }

    public Bounds GetBounds() => GameUtility.GetBoundsInWorld(m_rectTransform);
}
