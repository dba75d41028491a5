/*
 * Drives the saturation of one image: Start builds the material from the image's colour at that
 * moment and sends 0, and SetSaturation then forwards each changed value.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>Greys the image on its object through a material of its own; it starts grey.</summary>
public sealed class UIGrayImage : Behaviour
{
    public static readonly string kSaturationKey = GrayMaterial.kSaturationKey;

    public Image m_targetImage;
    public GrayMaterial m_bubbleGrayMaterial;
    float m_saturation;

    public float m_saturationValue => m_saturation;

    protected override void Start()
    {
        m_targetImage ??= GetComponent<Image>();
        m_bubbleGrayMaterial = new GrayMaterial(m_targetImage);
        // -1 differs from the 0 sent next, so the equality test in SetSaturation lets that first
        // value through.
        m_saturation = -1f;
        SetSaturation(0f);
    }

    public void SetSaturation(float saturation)
    {
        if (saturation == m_saturation) return;
        m_saturation = saturation;
        m_bubbleGrayMaterial?.SetFloat(kSaturationKey, saturation);
    }
}
