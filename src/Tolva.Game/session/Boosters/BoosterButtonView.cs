using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The look of one booster button: the booster's bubble in a round socket, the stock badge (a plus when empty), the
/// charge bar, the padlock when locked and a turning glow when the charge is full. State is stored by the setters and
/// drawn by <see cref="UpdateView"/>, which writes only what changed.
/// </summary>
public class BoosterButtonView : Behaviour
{
    public Button m_button;
    public Transform m_dropTargetTransform;
    public bool m_unlimitedMode;
    public bool m_unlocked = true;
    public Image m_socketImage;
    public Image m_itemImage;
    public Image m_lockImage;
    public GameObject m_energyBar;
    public Image m_energyFill;
    public GameObject m_stockInfo;
    public Image m_normalStockMarker;
    public Image m_emptyStockMarker;
    public Text m_countLabel;
    public Text m_unlimitedMarker;
    public Image m_energyFullEffect;
    public float m_energyLevel;
    int m_shownCount = int.MinValue;
    float m_glowTime;

    static readonly Color kSocketLocked = new Color(0.55f, 0.58f, 0.66f, 1f);
    static readonly Color kFillNormal = new Color(1f, 0.78f, 0.22f);
    static readonly Color kFillFull = new Color(1f, 0.95f, 0.45f);

    public bool IsLocked() => m_button != null && !m_button.interactable;

    /// <summary>The stock as text; the green badge when there is stock, the plus badge (buy) when there is none.</summary>
    public void SetCount(int count)
    {
        if (count != m_shownCount)
        {
            m_shownCount = count;
            if (m_countLabel != null) m_countLabel.text = IntToStringStatic.GetString(count);
        }
        bool has = count > 0;
        if (m_normalStockMarker != null && m_normalStockMarker.gameObject.activeSelf != has) m_normalStockMarker.gameObject.SetActive(has);
        if (m_emptyStockMarker != null && m_emptyStockMarker.gameObject.activeSelf == has) m_emptyStockMarker.gameObject.SetActive(!has);
    }

    public void SetLockState(bool unlock) => m_unlocked = unlock;
    public void SetUnlimitedMode(bool unlimitedMode) => m_unlimitedMode = unlimitedMode;

    public void SetEnergyLevel(float level, bool withAnimation)
    {
        m_energyLevel = Mathf.Clamp01(level);
        if (m_energyFill == null) return;
        Tweens.Kill(m_energyFill);
        if (withAnimation) m_energyFill.FillTo(m_energyLevel, 0.5f, Ease.OutQuad);
        else m_energyFill.fillAmount = m_energyLevel;
        m_energyFill.color = m_energyLevel >= 1f ? kFillFull : kFillNormal;
    }

    public void ShowEnergyFullEffect(bool show)
    {
        if (m_energyFullEffect == null || m_energyFullEffect.gameObject.activeSelf == show) return;
        m_energyFullEffect.gameObject.SetActive(show);
        m_glowTime = 0f;
        if (!show && m_itemImage != null) m_itemImage.transform.localScale = Vector3.One;
        if (show)
        {
            // Sized once from the button's height.
            float h = m_button != null ? m_button.GetComponent<RectTransform>().sizeDelta.Y : 170f;
            m_energyFullEffect.rectTransform.sizeDelta = new Vector2(h * 1.8f, h * 1.8f);
        }
    }

    public void UpdateView()
    {
        if (m_button != null && m_button.interactable != m_unlocked) m_button.interactable = m_unlocked;
        SetActive(m_lockImage, !m_unlocked);
        SetActive(m_itemImage, m_unlocked);
        SetActive(m_energyBar, m_unlocked);
        SetActive(m_stockInfo, m_unlocked && m_energyLevel < 1f);
        SetActive(m_unlimitedMarker, m_unlimitedMode);
        SetActive(m_countLabel, !m_unlimitedMode);
        if (m_unlimitedMode)
        {
            // Free to use: the badge shows the mark, never the buy plus.
            SetActive(m_normalStockMarker, true);
            SetActive(m_emptyStockMarker, false);
        }
        if (m_socketImage != null) m_socketImage.color = m_unlocked ? Color.white : kSocketLocked;
    }

    static void SetActive(Component c, bool on)
    {
        if (c != null) SetActive(c.gameObject, on);
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    protected override void Update()
    {
        if (m_energyFullEffect == null || !m_energyFullEffect.gameObject.activeSelf) return;
        m_glowTime += Time.deltaTime;
        var t = m_energyFullEffect.transform;
        t.localRotationZ = -40f * m_glowTime;
        float pulse = 0.5f + 0.5f * MathF.Sin(m_glowTime * 4f);
        m_energyFullEffect.color = new Color(1f, 0.9f, 0.4f, 0.55f + 0.35f * pulse);
        if (m_itemImage != null)
        {
            float s = 1f + 0.06f * pulse;
            m_itemImage.transform.localScale = new Vector3(s, s, 1f);
        }
    }

    protected override void OnDisable()
    {
        if (m_itemImage != null) m_itemImage.transform.localScale = Vector3.One;
    }
}
