using Tolva.Engine;

namespace Tolva;

/// <summary>The player: the inventory of items, the player's level and the online account's login state.</summary>
public sealed class Player : Singleton<Player>
{
    public Inventory m_inventory { get; private set; }

    /// <summary>Raised after a login with a social account and after its logout.</summary>
    public static Action s_onPlayerLoginStateChanged;

    static bool s_listening;
    PlayFabManager m_accountManager;

    static Player() => ResetRegistry.Register(typeof(Player), () => s_onPlayerLoginStateChanged = null);

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        SetupInventory();
    }

    void SetupInventory()
    {
        var inventory = new Inventory();
        inventory.AddSupportedGameItem(GameResources.Instance.m_gameItems);
        inventory.LoadFromFile(Inventory.kFileName);
        if (!inventory.IsSetup())
        {
            inventory.MarkIsSetup();
            foreach (var d in GameResources.Instance.m_defaultGameItemValues)
                inventory.SetGameItemValue(d.name, d.value);
            inventory.Save();
        }
        m_inventory = inventory;
        if (!s_listening)
        {
            // One static listener for the whole process: it saves whichever player is current.
            GameSystemManager.s_onCollectSaveDataEvent += OnCollectSaveData;
            s_listening = true;
        }
    }

    static void OnCollectSaveData()
    {
        if (instanceExists) Instance.m_inventory?.Save();
    }

    protected override void Start()
    {
        m_accountManager = PlayFabManager.Instance;
        if (m_accountManager == null) return;
        m_accountManager.m_onLoginWithAccountEvent += OnLoginWithAccount;
        m_accountManager.m_onLogoutWithAccountEvent += OnLogoutWithAccount;
    }

    protected override void OnDestroy()
    {
        if (m_accountManager != null)
        {
            m_accountManager.m_onLoginWithAccountEvent -= OnLoginWithAccount;
            m_accountManager.m_onLogoutWithAccountEvent -= OnLogoutWithAccount;
            m_accountManager = null;
        }
        base.OnDestroy();
    }

    void OnLoginWithAccount()
    {
        PostStatistic();
        s_onPlayerLoginStateChanged?.Invoke();
    }

    void OnLogoutWithAccount() => s_onPlayerLoginStateChanged?.Invoke();

    /// <summary>The player's inventory, or none before the player exists.</summary>
    public static Inventory GetInventory() => instanceExists ? Instance.m_inventory : null;

    /// <summary>The player's coins: the inventory's Coin item (0 before the player exists).</summary>
    public static int GetCoins() => GetInventory()?.GetValue(GameItemName.Name.Coin) ?? 0;

    /// <summary>The main group's last unlocked level index plus 1.</summary>
    public static int GetPlayerLevel()
    {
        var lm = LevelManager.Instance;
        return lm ? lm.GetLastUnlockedLevelIndex(0) + 1 : 1;
    }

    public static int GetPlayerMaxLevel()
    {
        var lm = LevelManager.Instance;
        return lm ? lm.GetLevelCount(0) : 0;
    }

    /// <summary>The star total and the player's level for the leaderboards; nothing before the levels are loaded.</summary>
    public static void PostStatistic()
    {
        var lm = LevelManager.Instance;
        if (!lm || !lm.m_isLevelLoaded) return;
        var boards = LeaderboardManager.Instance;
        if (boards) boards.PostStatistic(lm.GetMainLevelRateCount(), GetPlayerLevel());
    }

    public static void AutoLogin() { if (PlayFabManager.Instance) PlayFabManager.Instance.AutoLogin(); }

    public static void LoginWithFacebook() { if (PlayFabManager.Instance) PlayFabManager.Instance.LoginWithFacebook(); }

    public static void Logout() { if (PlayFabManager.Instance) PlayFabManager.Instance.LogoutConnectedAccount(); }

    public static bool IsLogging()
    {
        var pf = PlayFabManager.Instance;
        return pf && pf.m_isLogging;
    }

    public static bool IsLogin()
    {
        var pf = PlayFabManager.Instance;
        return pf && pf.m_isLogin;
    }

    public static bool IsLoginWithAccount()
    {
        var pf = PlayFabManager.Instance;
        return pf && pf.IsLoginWithAccount();
    }

    public static LoginType GetLoginType()
    {
        var pf = PlayFabManager.Instance;
        return pf ? pf.m_loginType : LoginType.None;
    }

    public static string GetDisplayName()
    {
        var pf = PlayFabManager.Instance;
        return pf ? pf.m_displayName : "";
    }
}
