using Tolva.Engine;

namespace Tolva;

/// <summary>One language of the language panel: its background and label show whether it is the current one.</summary>
public sealed class LanguageSetButton : Behaviour
{
    public string m_languageCode;
    public Image m_normalImage;
    public Image m_selectImage;
    public Text m_label;
    public Button m_button;
    public Color m_selectedColor = Color.white;
    public Color m_normalColor = new(0.36f, 0.22f, 0.12f);
    /// <summary>Outline widths standing in for the label's two text materials.</summary>
    public float m_normalStateOutline, m_selectedStateOutline = 3f;

    protected override void Start()
    {
        m_button ??= GetComponent<Button>();
        m_button?.onClick.AddListener(() => GetComponentInParent<LanguagePanel>()?.OnItemClick(this));
    }

    public void SetSelected(bool isSelected)
    {
        if (m_selectImage != null) m_selectImage.gameObject.SetActive(isSelected);
        if (m_normalImage != null) m_normalImage.gameObject.SetActive(!isSelected);
        if (m_label != null)
        {
            m_label.color = isSelected ? m_selectedColor : m_normalColor;
            m_label.outline = isSelected ? m_selectedStateOutline : m_normalStateOutline;
        }
        if (m_button != null) m_button.targetGraphic = isSelected ? m_selectImage : m_normalImage;
    }
}
