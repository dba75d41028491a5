using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The win dialog's piggy-bank strip. Unlocked, it banks the level's newly earned stars (saved at once with the
/// bank's record) and counts them into its coin row, one flying coin per star; locked, it shows its lock.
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
    /// <summary>Coins banked by the last sequence (tests read it).</summary>
    public int m_bankedCoins;
    public bool m_isRunning;

    public static bool IsUnlock() => PiggyBankSystem.Instance != null && PiggyBankSystem.Instance.IsUnlock();

    protected override void Awake()
    {
        if (m_coinInfoRectTr != null) m_coinInfoRectTr.gameObject.SetActive(false);
        bool unlocked = IsUnlock() && m_unlockedLook != null;
        if (m_unlockedLook != null) m_unlockedLook.SetActive(unlocked);
        if (m_lockedLook != null) m_lockedLook.SetActive(!unlocked);
        if (!unlocked) StartCoroutine(LockAnimationCo());
    }

    IEnumerator LockAnimationCo()
    {
        yield return null;
        if (m_lockTransform != null) m_lockTransform.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.6f, 6);
    }

    /// <summary>Banks the newly earned stars; only an unlocked strip has a sequence to run.</summary>
    public void Show(BubbleGame bubbleGame)
    {
        if (m_unlockedLook == null || !m_unlockedLook.activeSelf || bubbleGame == null) return;
        StartCoroutine(ShowCo(bubbleGame));
    }

    IEnumerator ShowCo(BubbleGame game)
    {
        m_isRunning = true;
        yield return null;
        var bank = PiggyBankSystem.Instance;
        var ctx = game.m_gameContext;
        var level = ctx.levelName;
        int stars = ctx.stars;
        int banked = level.IsValid && level.group == 0 ? bank.GetStars(level) : 3;
        if (m_coinInfoRectTr != null) m_coinInfoRectTr.gameObject.SetActive(true);
        int shown = bank.GetCoin();
        if (m_coinLabel != null) m_coinLabel.text = shown.ToString();
        if (banked >= stars || bank.IsPiggyBankFull())
        {
            m_isRunning = false;
            yield break;
        }
        var data = GameStorage.GetData();
        bool sendCanBuy = false;
        // The stars and the coins they bank are one record: saved together, at once.
        new GameGrant("piggy bank " + level).Touch(GameStorage.CreateGrantStore(), () =>
        {
            m_bankedCoins = bank.AddStar(level, stars);
            if (!data.doNotSendPiggyBankFullEvent && bank.CanBuyPiggyBank())
            {
                data.doNotSendPiggyBankFullEvent = true;
                sendCanBuy = true;
            }
        }).Commit();
        if (bank.IsPiggyBankFull()) TolvaAnalytics.Instance.PiggyBankIsFull();
        if (sendCanBuy) TolvaAnalytics.Instance.CanBuyPiggyBankOnce();

        if (m_coinInfoRectTr != null)
        {
            var scale = m_coinInfoRectTr.localScale;
            m_coinInfoRectTr.localScale = Vector3.Zero;
            m_coinInfoRectTr.ScaleTo(scale, 0.35f, Ease.OutBack);
        }
        yield return new WaitForSeconds(0.5f);
        var win = GetComponentInParent<WinPanel>();
        for (int k = banked + 1; k <= Math.Min(stars, 3); k++)
        {
            yield return FlyCoinCo(win, k);
            shown += PiggyBankSystem.GetStarValue(k);
            if (m_coinLabel != null) m_coinLabel.text = shown.ToString();
        }
        m_isRunning = false;
    }

    // One coin from the win dialog's star k to the coin row.
    IEnumerator FlyCoinCo(WinPanel win, int k)
    {
        if (m_collectCoinTrPrefab == null || m_collectCoinDropTr == null)
        {
            yield return new WaitForSeconds(0.2f);
            yield break;
        }
        var coin = m_collectCoinTrPrefab.transform;
        var star = win != null && k - 1 < win.m_stars.Length ? win.m_stars[k - 1]?.transform : null;
        var from = star != null ? star.position : coin.position;
        var to = m_collectCoinDropTr.position;
        var mid = new Vector3(to.X, from.Y + (to.Y - from.Y) * 0.5f, to.Z);
        coin.position = from;
        m_collectCoinTrPrefab.SetActive(true);
        var path = coin.PathTo(new[] { from, mid, to }, 0.6f, 10);
        while (path.IsPlaying()) yield return null;
        m_collectCoinTrPrefab.SetActive(false);
        yield return new WaitForSeconds(0.05f);
    }
}
