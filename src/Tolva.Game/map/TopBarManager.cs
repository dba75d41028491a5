using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The map's top bar: the coins (a tap opens the shop), the lives with their refill timer (the shared counter views
/// keep them current), and settings.
/// </summary>
public sealed class TopBarManager : Behaviour
{
    public Button m_coinButton;
    public Button m_settingsButton;
    public RectTransform m_transform;
    public Text m_coinLabel;
    public Text m_livesLabel;
    public Text m_livesTimeLabel;
    public event Action m_onSettingsClickEvent;
    public event Action m_onCoinClickEvent;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
        m_settingsButton?.onClick.AddListener(() => m_onSettingsClickEvent?.Invoke());
        m_coinButton?.onClick.AddListener(() => m_onCoinClickEvent?.Invoke());
    }

    /// <summary>Grows by the safe area's top inset so the bar's content stays clear of a notch.</summary>
    public void Layout(Canvas rootCanvas)
    {
        float inset = SafeArea.GetTopPaddingRadio();
        if (inset <= 0 || rootCanvas == null) return;
        var h = ((RectTransform)rootCanvas.transform).rect.height;
        m_transform.sizeDelta = new Vector2(m_transform.sizeDelta.X, m_transform.sizeDelta.Y + inset * h);
    }

    public float GetTopBarHeight() => m_transform.rect.height;
}
