using Tolva.Engine;

namespace Tolva;

// The top-bar counters. Each holds the values it last drew (-1 at first, so the first refresh always draws) and
// rewrites a label only when its value changed. Items are looked up in the player's inventory when not set.

/// <summary>The player's booster counts, one label per booster, and their sum.</summary>
public sealed class UIBoosterStockView : Behaviour
{
    public Text[] m_labels = new Text[0];
    public GameItem[] m_boosterItems = new GameItem[0];
    public RectTransform m_dropTargetTransform;
    public bool m_autoUpdate = true;
    public Text m_sumLabel;
    public int[] m_lastValues;
    /// <summary>Which booster each label shows, for looking the items up once the inventory exists.</summary>
    public GameItemName.Name[] m_boosterNames = new GameItemName.Name[0];
    /// <summary>Each booster's own icon, where that booster's rewards land; optional.</summary>
    public RectTransform[] m_boosterTargets = new RectTransform[0];

    /// <summary>Where a booster's rewards land: its own icon when it has one, else the whole view's target.</summary>
    public RectTransform GetDropTarget(GameItemName.Name name)
    {
        for (int i = 0; i < m_boosterNames.Length && i < m_boosterTargets.Length; i++)
            if (m_boosterNames[i] == name && m_boosterTargets[i] != null) return m_boosterTargets[i];
        return m_dropTargetTransform;
    }

    protected override void Start()
    {
        m_lastValues = new int[m_labels.Length];
        for (int i = 0; i < m_lastValues.Length; i++) m_lastValues[i] = -1;
        UpdateView();
    }

    protected override void Update()
    {
        if (m_autoUpdate) UpdateView();
    }

    public void UpdateView()
    {
        if (m_lastValues == null || m_lastValues.Length != m_labels.Length) Start();
        if (m_boosterItems.Length < m_labels.Length) Array.Resize(ref m_boosterItems, m_labels.Length);
        bool changed = false;
        int sum = 0;
        for (int i = 0; i < m_labels.Length; i++)
        {
            var item = m_boosterItems[i] ??= CounterItems.Find(i < m_boosterNames.Length ? m_boosterNames[i] : GameItemName.Name.None);
            int v = item != null ? item.value : 0;
            sum += v;
            if (v == m_lastValues[i]) continue;
            m_lastValues[i] = v;
            if (m_labels[i] != null) m_labels[i].text = IntToStringStatic.GetString(v);
            changed = true;
        }
        if (changed && m_sumLabel != null) m_sumLabel.text = IntToStringStatic.GetString(sum);
    }
}

/// <summary>The player's coins.</summary>
public sealed class UICoinView : Behaviour
{
    public GameItem m_coinItem;
    public Text m_label;
    public RectTransform m_dropTargetTransform;
    public int m_lastValue = -1;

    protected override void Update() => UpdateView();

    public void UpdateView()
    {
        m_coinItem ??= CounterItems.Find(GameItemName.Name.Coin);
        int v = m_coinItem != null ? m_coinItem.value : 0;
        if (v == m_lastValue) return;
        m_lastValue = v;
        if (m_label != null) m_label.text = string.Format("{0}", v);
    }
}

/// <summary>The number of lives, or the unlimited sign while lives are unlimited.</summary>
public sealed class UILivesCountView : Behaviour
{
    public Text m_livesCountLabel;
    public GameObject m_unlimitedLivesObject;
    public GameItem m_livesItem;
    public RectTransform m_dropTargetTransform;
    public bool m_isUnlimited;
    public int m_livesCount = -1;

    protected override void Update() => UpdateView();

    public void UpdateView()
    {
        var lives = LivesSystem.Instance;
        if (lives == null) return;
        if (lives.IsUnlimitedLives())
        {
            if (m_isUnlimited) return;
            m_isUnlimited = true;
            m_livesCount = -1;
            if (m_livesCountLabel != null) m_livesCountLabel.gameObject.SetActive(false);
            if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(true);
            return;
        }
        int count = lives.GetLivesCount();
        if (count == m_livesCount && !m_isUnlimited) return;
        m_livesCount = count;
        m_isUnlimited = false;
        if (m_livesCountLabel != null)
        {
            m_livesCountLabel.gameObject.SetActive(true);
            m_livesCountLabel.text = IntToStringStatic.GetString(count);
        }
        if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(false);
    }
}

/// <summary>The time to the next life or of unlimited lives left; "Full" when there is nothing to wait for.</summary>
public sealed class UILivesTimeView : Behaviour
{
    public const string kFullText = "Full";

    public Text m_nextRecoverTimeLabel;
    public GameObject m_unlimitedLivesObject;
    public RectTransform m_dropTargetTransform;
    public int m_time = -1;
    public bool m_isFull;
    public bool m_isUnlimited;

    // Refreshed every frame, like the other counters.
    protected override void Update() => UpdateTimeLabel();

    public void UpdateTimeLabel()
    {
        var lives = LivesSystem.Instance;
        if (lives == null) return;
        if (lives.m_unlimitedLivesForever)
        {
            if (m_isUnlimited) return;
            m_isUnlimited = true;
            if (m_nextRecoverTimeLabel != null) m_nextRecoverTimeLabel.enabled = false;
            if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(true);
            return;
        }
        if (m_isUnlimited || (m_unlimitedLivesObject && m_unlimitedLivesObject.activeSelf))
        {
            m_isUnlimited = false;
            m_time = -1;
            m_isFull = false;
            if (m_unlimitedLivesObject) m_unlimitedLivesObject.SetActive(false);
        }
        if (m_nextRecoverTimeLabel != null && !m_nextRecoverTimeLabel.enabled) m_nextRecoverTimeLabel.enabled = true;
        if (lives.m_unlimitedTime <= 0 && lives.IsLivesFull())
        {
            if (m_isFull) return;
            m_isFull = true;
            m_time = -1;
            if (m_nextRecoverTimeLabel != null) m_nextRecoverTimeLabel.text = kFullText;
            return;
        }
        double t = lives.m_unlimitedTime > 0 ? lives.m_unlimitedTime : lives.m_nextLivesRecoveryTime;
        long whole = (long)Math.Ceiling(Math.Max(0, t));
        int shown = whole > int.MaxValue ? int.MaxValue : (int)whole;
        if (shown == m_time) return;
        m_time = shown;
        m_isFull = false;
        if (m_nextRecoverTimeLabel != null) m_nextRecoverTimeLabel.text = FormatDuration(whole);
    }

    /// <summary>Whole days (halves to even) with "{0}Day" from one day on, else hh:mm:ss from one hour, else mm:ss.</summary>
    public static string FormatDuration(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        if (span.TotalDays >= 1) return string.Format("{0}Day", Math.Round(span.TotalDays, MidpointRounding.ToEven));
        if (span.TotalHours >= 1) return string.Format("{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
        return string.Format("{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }
}

static class CounterItems
{
    public static GameItem Find(GameItemName.Name name)
    {
        if (name == GameItemName.Name.None) return null;
        return Player.GetInventory()?.GetItem(name);
    }
}
