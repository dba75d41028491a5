using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>The map's top bar: the coins (a tap opens the shop), the lives with their refill timer, and settings.</summary>
public sealed class TopBarManager : Behaviour
{
    public Button m_coinButton;
    public Button m_settingsButton;
    public RectTransform m_transform;
    public Text m_coinLabel;
    public Text m_livesLabel;
    public Text m_livesTimeLabel;
    public event Action m_onSettingsClickEvent;
    public event Action m_onCoinClickEvent;
    int m_shownCoins = int.MinValue, m_shownLives = int.MinValue, m_shownSeconds = int.MinValue;
    bool m_shownUnlimited;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
        m_settingsButton?.onClick.AddListener(() => m_onSettingsClickEvent?.Invoke());
        m_coinButton?.onClick.AddListener(() => m_onCoinClickEvent?.Invoke());
    }

    /// <summary>Grows by the safe area's top inset so the bar's content stays clear of a notch.</summary>
    public void Layout(Canvas rootCanvas)
    {
        float inset = SafeArea.GetTopPaddingRadio();
        if (inset <= 0 || rootCanvas == null) return;
        var h = ((RectTransform)rootCanvas.transform).rect.height;
        m_transform.sizeDelta = new Vector2(m_transform.sizeDelta.X, m_transform.sizeDelta.Y + inset * h);
    }

    public float GetTopBarHeight() => m_transform.rect.height;

    // The labels change only when their numbers do, so an idle map formats nothing.
    protected override void Update() => Refresh();

    public void Refresh()
    {
        int coins = Player.GetCoins();
        if (coins != m_shownCoins && m_coinLabel != null)
        {
            m_shownCoins = coins;
            m_coinLabel.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var lives = LivesSystem.Instance;
        if (lives == null) return;
        bool unlimited = lives.IsUnlimitedLives();
        int count = lives.GetLivesCount();
        if ((count != m_shownLives || unlimited != m_shownUnlimited) && m_livesLabel != null)
        {
            m_shownLives = count;
            m_shownUnlimited = unlimited;
            m_livesLabel.text = unlimited ? "∞" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // The refill timer runs while lives are short; it is redrawn each second it shows.
        int seconds = unlimited ? (int)Math.Ceiling(lives.m_unlimitedTime) : lives.IsLivesFull() ? -1 : (int)Math.Ceiling(lives.m_nextLivesRecoveryTime);
        if (seconds != m_shownSeconds && m_livesTimeLabel != null)
        {
            m_shownSeconds = seconds;
            m_livesTimeLabel.text = lives.IsUnlimitedLivesForever() ? "" : seconds < 0 ? LanguageManager.GetTr("LivesFull") : TimeText(seconds);
        }
    }

    static readonly string[] s_underAnHour = new string[3600];

    /// <summary>m:ss, or h:mm:ss from an hour on; the texts under an hour are made once each.</summary>
    public static string TimeText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 3600) return s_underAnHour[seconds] ??= $"{seconds / 60}:{seconds % 60:00}";
        return $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}";
    }
}
