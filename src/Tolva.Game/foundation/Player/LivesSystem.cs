using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The player's lives: at most 5, one back every 300 s while fewer are left, and unlimited lives for a time or
/// forever. The count itself is the inventory's Lives item; only the unlimited time is kept here.
/// </summary>
public sealed class LivesSystem : GameSystem<LivesSystem>
{
    public const int kLivesFullCount = 5;
    public const float kLivesRecoveryTimeInSeconds = 300f;
    public const int kUmlimitedLivesNumber = 999999999;
    public const string kUnlimitedLivesTime = "unlimitedLivesTime";
    public const string kUnlimitedLives = "unlimitedLives";

    public GameItem m_livesItem;
    public GameItem m_unlimitedLivesItem;
    /// <summary>Seconds until the next life comes back; 0 when no recovery runs.</summary>
    public float m_nextLivesRecoveryTime;
    /// <summary>
    /// Unlimited-lives seconds left. Kept in double: a float past about 36 hours no longer drops by a 1/60 s frame,
    /// so a multi-day grant would run slow or never run out.
    /// </summary>
    public double m_unlimitedTime;
    public bool m_unlimitedLivesForever;

    bool m_started;
    Inventory m_inventory;
    static bool s_listening;

    protected override void Start() => EnsureStarted();

    void EnsureStarted()
    {
        if (m_started) return;
        m_started = true;
        ResolveItems();
        var save = GameResourceHelper.GetPlayerDataSave();
        m_unlimitedTime = SanitizeTime(save != null ? save.GetValue(kUnlimitedLivesTime, 0f) : 0f);
        if (!s_listening)
        {
            // One static listener for the whole process: it follows whichever lives system is current.
            GameSystemManager.s_onCollectSaveDataEvent += OnCollectSaveData;
            s_listening = true;
        }
        m_unlimitedLivesForever = GameSettings.Instance.m_unlimitedLives || (save != null && save.GetValue(kUnlimitedLives, false));
    }

    static void OnCollectSaveData()
    {
        var lives = Instance;
        if (lives != null && lives.m_started) lives.WriteUnlimitedTime();
    }

    void WriteUnlimitedTime()
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        if (save == null) return;
        float stored = (float)m_unlimitedTime;
        // Writing an equal value would still mark the store dirty and rewrite it every cycle.
        if (!save.HasKey(kUnlimitedLivesTime) || save.GetValue(kUnlimitedLivesTime, 0f) != stored)
            save.SetValue(kUnlimitedLivesTime, stored);
    }

    static double SanitizeTime(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 0;
        return seconds > kUmlimitedLivesNumber ? kUmlimitedLivesNumber : seconds;
    }

    bool ResolveItems()
    {
        if (m_inventory != null && m_livesItem != null && m_unlimitedLivesItem != null) return true;
        var player = Player.Instance;
        m_inventory = player != null ? player.m_inventory : null;
        if (m_inventory == null) return false;
        m_livesItem = m_inventory.GetItem(GameItemName.Name.Lives);
        m_unlimitedLivesItem = m_inventory.GetItem(GameItemName.Name.UnlimitedLivesTime);
        return m_livesItem != null && m_unlimitedLivesItem != null;
    }

    public int GetLivesCount() => ResolveItems() ? m_livesItem.value : 0;

    public bool IsLivesFull() => GetLivesCount() >= kLivesFullCount;

    public bool IsUnlimitedLives() => m_unlimitedLivesForever || m_unlimitedTime > 0;

    public bool IsUnlimitedLivesForever() => m_unlimitedLivesForever;

    public override void OnTick(float deltaTime)
    {
        EnsureStarted();
        if (!ResolveItems()) return;
        // Time away comes in one piece and is counted whole: every 300 s of it gives back a life.
        double offline = 0;
        if (m_offlineTime > 0f) offline = m_offlineTime;
        m_offlineTime = 0f;
        double dt = deltaTime > 0f ? deltaTime : 0f;
        double total = dt + offline;

        if (m_unlimitedLivesForever)
        {
            m_unlimitedTime = 0;
            if (GetLivesCount() < kLivesFullCount) SetLivesFull();
            return;
        }

        TakeUnlimitedGrants();
        if (m_unlimitedLivesForever) return;

        if (m_unlimitedTime > 0)
        {
            if (GetLivesCount() < kLivesFullCount) SetLivesFull();
            m_unlimitedTime = Math.Max(0, m_unlimitedTime - total);
            m_nextLivesRecoveryTime = 0f;
        }
        else if (GetLivesCount() < kLivesFullCount)
        {
            double left = total;
            if (m_nextLivesRecoveryTime <= 0f)
            {
                // A recovery that starts now does not count this frame, but does count time spent away.
                m_nextLivesRecoveryTime = kLivesRecoveryTimeInSeconds;
                left = offline;
            }
            Recover(left);
        }
        else m_nextLivesRecoveryTime = 0f;
    }

    void Recover(double seconds)
    {
        while (seconds > 0 && GetLivesCount() < kLivesFullCount)
        {
            if (seconds < m_nextLivesRecoveryTime)
            {
                m_nextLivesRecoveryTime -= (float)seconds;
                return;
            }
            seconds -= m_nextLivesRecoveryTime;
            m_nextLivesRecoveryTime = 0f;
            AddLives(1);
        }
    }

    /// <summary>
    /// Moves unlimited-lives grants off the item: seconds put into its value, and seconds put into its time
    /// (where timed rewards write them).
    /// </summary>
    void TakeUnlimitedGrants()
    {
        var item = m_unlimitedLivesItem;
        if (item.value >= kUmlimitedLivesNumber)
        {
            m_inventory.SetGameItemValue(item, 0);
            SetUnlimitedLivesForever();
            return;
        }
        if (item.value >= 1)
        {
            m_unlimitedTime = SanitizeTime(m_unlimitedTime + item.value);
            m_inventory.SetGameItemValue(item, 0);
        }
        if (item.time > 0f)
        {
            m_unlimitedTime = SanitizeTime(m_unlimitedTime + item.time);
            m_inventory.SetGameItemTime(item, 0f);
        }
    }

    /// <summary>Takes one life for a lost level; nothing while lives are unlimited.</summary>
    public void DecreaseLives()
    {
        if (IsUnlimitedLives() || !ResolveItems()) return;
        if (m_livesItem.value > 0) m_inventory.ChangeGameItemValue(m_livesItem, -1);
        if (GetLivesCount() >= kLivesFullCount) m_nextLivesRecoveryTime = 0f;
        else if (m_nextLivesRecoveryTime <= 0f) m_nextLivesRecoveryTime = kLivesRecoveryTimeInSeconds;
    }

    public void AddLives(int count)
    {
        if (!ResolveItems()) return;
        m_inventory.ChangeGameItemValue(m_livesItem, count);
        TriggerAutoRecoveryLives();
    }

    public void TriggerAutoRecoveryLives()
    {
        if (GetLivesCount() >= kLivesFullCount) m_nextLivesRecoveryTime = 0f;
        else if (m_nextLivesRecoveryTime <= 0f) m_nextLivesRecoveryTime = kLivesRecoveryTimeInSeconds;
    }

    public void SetLivesFull()
    {
        m_nextLivesRecoveryTime = 0f;
        if (ResolveItems() && m_livesItem.value < kLivesFullCount) m_inventory.SetGameItemValue(m_livesItem, kLivesFullCount);
    }

    public void SetUnlimitedLivesForever()
    {
        m_unlimitedLivesForever = true;
        GameResourceHelper.GetPlayerDataSave()?.SetValue(kUnlimitedLives, true);
        m_unlimitedTime = 0;
    }

    public void AddUnlimitedTime(int seconds)
    {
        if (seconds > 0) m_unlimitedTime = SanitizeTime(m_unlimitedTime + seconds);
    }

    /// <summary>Developer mode: no lives, nothing unlimited, the first life back in 300 s.</summary>
    public void ResetLivesForDebug()
    {
        m_unlimitedTime = 0;
        m_unlimitedLivesForever = false;
        GameResourceHelper.GetPlayerDataSave()?.SetValue(kUnlimitedLives, false);
        if (ResolveItems()) m_inventory.SetGameItemValue(m_livesItem, 0);
        m_nextLivesRecoveryTime = kLivesRecoveryTimeInSeconds;
    }

    /// <summary>Label of an unlimited-lives reward: whole days, else whole hours.</summary>
    public static string GetUnlimitedLivesFormatString(int time)
    {
        if (time == kUmlimitedLivesNumber) return "Unlimited";
        if (time < 0) time = 0;
        int days = time / 86400;
        if (days >= 1) return string.Format("{0}D", days);
        return string.Format("{0}H", time / 3600);
    }
}
