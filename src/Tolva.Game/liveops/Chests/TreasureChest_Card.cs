using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// One reward's card of the chest view: it pops out of the chest back first ("Pop"), flies to its place and flips
/// over to show the reward ("OnBoard"), which then reads "+N".
/// </summary>
public sealed class TreasureChest_Card : Behaviour
{
    public Animation m_animation;
    public Transform m_ctrlTransform;
    public Transform m_rootTransform;
    public SpriteRenderer m_iconRenderer;
    public TextMesh m_amountLabel;
    public ParticleSystem m_onBoardParticle;
    public string m_flipAudioSource = "UIClick";
    /// <summary>The icon's size on the card, in the card's units, before the item's own scale.</summary>
    public float m_iconSize = 1.05f;

    Vector3 m_iconRestPosition;
    bool m_iconPlaced;

    public void SetReward(Sprite icon, float scale, Vector3 offset)
    {
        if (m_iconRenderer == null) return;
        if (!m_iconPlaced)
        {
            m_iconRestPosition = m_iconRenderer.transform.localPosition;
            m_iconPlaced = true;
        }
        m_iconRenderer.sprite = icon;
        float w = icon != null && icon.size.X > 0 ? icon.size.X : 1f;
        float s = m_iconSize / w * (scale > 0 ? scale : 1f);
        m_iconRenderer.transform.localScale = new Vector3(s, s, 1f);
        m_iconRenderer.transform.localPosition = m_iconRestPosition + offset;
        if (m_amountLabel != null) m_amountLabel.text = "";
    }

    public void SetAmount(int value)
    {
        if (m_amountLabel != null) m_amountLabel.text = "+" + value;
    }

    public void Play(string clip)
    {
        if (m_animation != null && m_animation.GetClip(clip) != null) m_animation.Play(clip);
    }

    public bool IsPlaying(string clip) => m_animation != null && m_animation.IsPlaying(clip);

    /// <summary>Called by the card's clips at the moment of the flip.</summary>
    public void PlayFlipSound() => AudioManager.PlaySound(m_flipAudioSource, 1f);
}
