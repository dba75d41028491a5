using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The win dialog's piggy-bank strip. The piggy bank itself is not open yet (its system banks nothing), so the
/// strip always shows its locked look and its sequence never runs.
/// </summary>
public class PiggyBank : Behaviour
{
    public Text m_coinLabel;
    public RectTransform m_coinInfoRectTr;
    public GameObject m_collectCoinTrPrefab;
    public Transform m_collectCoinDropTr;
    public GameObject m_lockedLook;
    public GameObject m_unlockedLook;
    public Transform m_lockTransform;

    /// <summary>Whether the bank takes coins; false while the piggy-bank feature is not built.</summary>
    public static bool IsUnlock() => false;

    protected override void Awake()
    {
        if (m_coinInfoRectTr != null) m_coinInfoRectTr.gameObject.SetActive(false);
        bool unlocked = IsUnlock();
        if (m_unlockedLook != null) m_unlockedLook.SetActive(unlocked);
        if (m_lockedLook != null) m_lockedLook.SetActive(!unlocked);
        if (!unlocked) StartCoroutine(LockAnimationCo());
    }

    IEnumerator LockAnimationCo()
    {
        yield return null;
        if (m_lockTransform != null) m_lockTransform.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.6f, 6);
    }

    /// <summary>
    /// Banks the newly earned stars. Only an unlocked strip has a sequence to run, and the strip is never unlocked
    /// while the piggy-bank feature is missing, so nothing happens yet.
    /// </summary>
    public void Show(BubbleGame bubbleGame) { }
}
