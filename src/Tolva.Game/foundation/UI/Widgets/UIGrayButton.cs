using Tolva.Engine;

namespace Tolva;

/// <summary>Greys a button's graphic through a material of its own; it starts at full colour.</summary>
public sealed class UIGrayButton : Behaviour
{
    public static readonly string kSaturationKey = GrayMaterial.kSaturationKey;

    public Button m_button;
    public GrayMaterial m_bubbleGrayMaterial;
    float m_saturation;

    public float m_saturationValue => m_saturation;

    protected override void Awake()
    {
        m_button ??= GetComponent<Button>();
        m_bubbleGrayMaterial = new GrayMaterial(m_button != null ? m_button.targetGraphic : null);
        m_saturation = -1f;
        SetSaturation(1f);
    }

    /// <summary>Sends the value to the material only when it changes.</summary>
    public void SetSaturation(float saturation)
    {
        if (saturation == m_saturation) return;
        m_saturation = saturation;
        m_bubbleGrayMaterial?.SetFloat(kSaturationKey, saturation);
    }
}
