/*
 * Shows one day's cell according to its state. SetState refreshes the count text, then switches
 * the light, icon scale, collected mark and highlight together, so a cell can move from any state
 * to any other. Running tweens are killed before the light or icon is set again.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>One day of the check-in cycle in the dialog: its reward, and whether it is to come, collected or today's.</summary>
public sealed class CheckInItem : Behaviour
{
    public enum State { None = 0, Future = 1, Collected = 2, Current = 3 }

    public DailyReward[] m_reward = Array.Empty<DailyReward>();
    public Image m_backgroundImage;
    public Image m_iconImage;
    public Text m_countLabel;
    public Transform m_iconRootTransform;
    public Transform m_lightTransform;
    public GameObject m_collectedMark;
    public Image m_hlImage;
    public bool m_isExtra;
    public State m_state;

    public void SetState(State state, bool withAnimation)
    {
        m_state = state;
        // Only the first reward supplies the text; with an empty array the label keeps what it
        // had.
        if (m_countLabel != null && m_reward.Length > 0) m_countLabel.text = DailyLook.CountText(m_reward[0]);
        switch (state)
        {
            case State.Current:
                if (m_lightTransform != null)
                {
                    m_lightTransform.gameObject.SetActive(true);
                    Tweens.Kill(m_lightTransform);
                    m_lightTransform.localRotationZ = 0f;
                    // -360 degrees looks the same as 0, so restarting the endless loop shows no
                    // jump.
                    m_lightTransform.LocalRotateTo(-360f, 5f, RotateMode.FastBeyond360, Ease.Linear).SetLoops(-1, LoopType.Restart);
                }
                if (m_iconRootTransform != null)
                {
                    Tweens.Kill(m_iconRootTransform);
                    // Today's icon pops from 0.6 and stays enlarged at 1.1 until another state
                    // resets it to 1.
                    m_iconRootTransform.localScale = new Vector3(0.6f, 0.6f, 1f);
                    m_iconRootTransform.ScaleTo(1.1f, 0.35f, Ease.OutBack);
                }
                SetShown(m_collectedMark, false);
                if (m_hlImage != null) m_hlImage.gameObject.SetActive(true);
                break;
            case State.Collected:
                StopLight();
                SetShown(m_collectedMark, true);
                if (m_hlImage != null) m_hlImage.gameObject.SetActive(false);
                ResetIconScale(withAnimation);
                break;
            // None and Future both land here and look the same; withAnimation is ignored and the
            // scale snaps back.
            default:
                StopLight();
                ResetIconScale(false);
                SetShown(m_collectedMark, false);
                if (m_hlImage != null) m_hlImage.gameObject.SetActive(false);
                break;
        }
    }

    void StopLight()
    {
        if (m_lightTransform == null) return;
        // The turn loops without end, so hiding the object alone would not finish the tween.
        Tweens.Kill(m_lightTransform);
        m_lightTransform.gameObject.SetActive(false);
    }

    void ResetIconScale(bool animated)
    {
        if (m_iconRootTransform == null) return;
        // Without this, a pop still in progress would keep writing the scale and compete with the
        // reset.
        Tweens.Kill(m_iconRootTransform);
        if (animated) m_iconRootTransform.ScaleTo(1f, 0.25f);
        else m_iconRootTransform.localScale = Vector3.One;
    }

    static void SetShown(GameObject go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }
}
