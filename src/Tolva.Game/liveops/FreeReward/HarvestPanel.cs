using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The coin harvest dialog: collects the coins the player's level has grown, or twice as many after a video. The
/// coins and the next harvest's wait are one grant; the overlay then shows them.
/// </summary>
public sealed class HarvestPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/HarvestPanel";
    public const string kVideoPage = "main";

    public CompletionCode m_completionCode;
    public Button m_collectButton;
    public Transform m_videoTransform;
    public Button m_videoButton;
    public Text m_coinLabel;
    public int m_coinToHarvest;
    public bool m_isBusy;
    public bool m_isDouble;
    public GameItemCollectEffect m_effect;
    Vector2 m_videoRest;
    bool m_restKnown;

    protected override void Awake()
    {
        base.Awake();
        if (m_videoTransform != null) m_videoTransform.gameObject.SetActive(false);
        m_collectButton?.onClick.AddListener(OnCollectClick);
        m_videoButton?.onClick.AddListener(OnWatchVideoClick);
    }

    static LevelName PlayerLevel() => new(Math.Max(Player.GetPlayerLevel() - 1, 0), 0);

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        m_isDouble = false;
        m_coinToHarvest = CoinSystem.Instance ? CoinSystem.Instance.GetCoinForHarvest(PlayerLevel()) : 0;
        if (m_coinLabel != null) m_coinLabel.text = m_coinToHarvest.ToString();
        StopAllCoroutines();
        OpenPanel(false);
        StartCoroutine(OpenCo());
    }

    public void Hide() => ClosePanel(false);

    IEnumerator OpenCo()
    {
        yield return null;
        while (!IsShowCompleted()) yield return null;
        if (m_videoTransform == null || !RewardVideoHelper.HasRewardVideo(kVideoPage)) yield break;
        var rt = (RectTransform)m_videoTransform;
        if (!m_restKnown)
        {
            m_videoRest = rt.anchoredPosition;
            m_restKnown = true;
        }
        rt.anchoredPosition = m_videoRest + new Vector2(0, 300);
        m_videoTransform.gameObject.SetActive(true);
        rt.AnchorMoveTo(m_videoRest, 0.35f);
    }

    public void OnCollectClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        if (!CoinSystem.Instance || !CoinSystem.Instance.CanHarvest())
        {
            m_completionCode = CompletionCode.Close;
            return;
        }
        StartCoroutine(CollectCo(1));
    }

    public void OnWatchVideoClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        if (!CoinSystem.Instance || !CoinSystem.Instance.CanHarvest())
        {
            m_completionCode = CompletionCode.Close;
            return;
        }
        StartCoroutine(VideoCo());
    }

    IEnumerator VideoCo()
    {
        m_isBusy = true;
        yield return null;
        var request = RewardVideoController.GetOrCreate().PlayVideo(kVideoPage, WatchVideoSource.Harvest);
        yield return request;
        m_isBusy = false;
        if (!request.m_isRewarded) yield break;
        m_isDouble = true;
        yield return CollectCo(2);
    }

    IEnumerator CollectCo(int multiplier)
    {
        m_isBusy = true;
        yield return null;
        var level = PlayerLevel();
        int coins = CoinSystem.Instance ? CoinSystem.Instance.HarvestCoins(level, multiplier) : 0;
        if (coins <= 0)
        {
            m_isBusy = false;
            m_completionCode = CompletionCode.Close;
            yield break;
        }
        m_coinToHarvest = coins;
        var items = DailyReward.ToItemValues(new[] { new DailyReward(GameItemName.Name.Coin, coins) });
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, "", items, null, 1f, false);
        while (m_effect && m_effect.m_isShow) yield return null;
        m_effect = null;
        TolvaAnalytics.Instance.HarvestCoin(level, Player.GetCoins(), m_coinToHarvest, m_isDouble);
        m_isBusy = false;
        m_completionCode = CompletionCode.Close;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
    }
}
