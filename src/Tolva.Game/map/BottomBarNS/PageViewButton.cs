using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.BottomBarNS;

/// <summary>One button of the bottom bar: an idle look and a wider focus look, exactly one shown.</summary>
public sealed class PageViewButton : Behaviour
{
    public PageName m_name;
    public RectTransform m_transform;
    public Button m_button;
    public Vector3 m_targetPos;
    public float m_targetWidth;
    public GameObject m_idleTransform;
    public GameObject m_focusTransform;
    public RectTransform m_focusScaleTransform;
    public bool m_isFocused;
    /// <summary>Badge text, written by the event page.</summary>
    public Text m_notifyLabel;
    /// <summary>What holds the badge's label; shown exactly while the label has text.</summary>
    public GameObject m_notifyBadge;
    public BottomBarManager m_bar;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
        if (m_button == null) m_button = GetComponent<Button>();
        m_button?.onClick.AddListener(() => m_bar?.OnItemClick(this));
    }

    protected override void LateUpdate()
    {
        if (m_notifyBadge == null || m_notifyLabel == null) return;
        bool shown = !string.IsNullOrEmpty(m_notifyLabel.text);
        if (m_notifyBadge.activeSelf != shown) m_notifyBadge.SetActive(shown);
    }

    public void SetFocus(bool focused)
    {
        m_isFocused = focused;
        if (m_focusTransform != null) m_focusTransform.SetActive(focused);
        if (m_idleTransform != null) m_idleTransform.SetActive(!focused);
    }
}

/// <summary>The line between two neighbouring buttons of the bar.</summary>
public sealed class BottomBarSeperator : Behaviour
{
    public RectTransform m_transform;
    public Vector3 m_targetPos;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }
}
