using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

public sealed class PlayFabAccountInfo
{
    public string playFabId = "";
    /// <summary>The linked social user's id (digits), empty when none is linked.</summary>
    public string facebookId = "";
    public string facebookFullName = "";
}

/// <summary>
/// The backend session: at start-up an automatic login (the linked social account when there is one, else the
/// install's own anonymous account), the interactive social login, logout back to the anonymous account, private
/// user data and the local statistics cache. Every backend wait runs on a worker thread with a time-out and comes
/// back to the main thread before any field changes.
/// </summary>
public sealed class PlayFabManager : Singleton<PlayFabManager>
{
    /// <summary>The secure-store item of the install's random id (the anonymous account's login).</summary>
    public const string kInstallIdItem = "install_id";
    /// <summary>Where earlier builds kept that id, in the stored preferences; moved to the secure store on first read.</summary>
    public const string kLegacyCustomIdKey = "playfab_custom_id";
    /// <summary>The automatic login waits this long at most for the social service to start.</summary>
    public const float kInitTimeoutSeconds = 5f;

    /// <summary>Makes the backend client; null: the one Config/backend.json of the data folder names. Tests set it.</summary>
    public static Func<IBackendClient> s_clientFactory;
    /// <summary>The time-out of one backend call, in seconds of real time.</summary>
    public static float s_callTimeoutSeconds = 10f;

    static PlayFabManager() => ResetRegistry.Register(typeof(PlayFabManager), () => { s_clientFactory = null; s_callTimeoutSeconds = 10f; });

    public bool m_isLogging;
    public PlayFabAccountInfo m_accountInfo;
    public LoginType m_loginType = LoginType.None;
    public string m_displayName = "";
    public string m_entityId = "";
    public string m_entityType = "";
    public event Action m_onLoginWithAccountEvent;
    public event Action m_onLogoutWithAccountEvent;
    public readonly List<StatisticValue> m_playerStatistic = new();

    Task<IBackendClient> m_client;

    public bool m_isLogin => m_accountInfo != null && m_loginType != LoginType.None;
    public bool IsLoggedIn => m_isLogin;
    public string m_playfabId => m_accountInfo?.playFabId ?? "";
    public bool IsLogging() => m_isLogging;
    public bool IsLoginWithAccount() => (m_loginType == LoginType.Facebook || m_loginType == LoginType.Apple) && m_accountInfo != null;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this)) WarmUp();
    }

    /// <summary>
    /// Opens the backend while the rest of the game starts, so the start-up login does not wait for the store's
    /// first opening: a call without a session answers at once and sends nothing, but has the embedded store made.
    /// </summary>
    void WarmUp()
    {
        var client = Client();
        Task.Run(async () =>
        {
            try { await (await client.ConfigureAwait(false)).GetAccountInfoAsync().ConfigureAwait(false); }
            catch (Exception e) { Debug.LogWarning("Backend: " + e.Message); }
        });
    }

    protected override void OnDestroy()
    {
        var client = m_client;
        m_client = null;
        if (client != null)
            client.ContinueWith(t => { if (t.Status == TaskStatus.RanToCompletion) t.Result.Dispose(); }, TaskScheduler.Default);
        base.OnDestroy();
    }

    // ---- calls ----

    Task<IBackendClient> Client()
    {
        // A client that could not be made (a store that would not open) is made again at the next call.
        if (m_client != null && !m_client.IsFaulted && !m_client.IsCanceled) return m_client;
        var factory = s_clientFactory;
        string folder = AppPaths.PersistentDataPath;
        // Reading the configuration and opening the store happen on a worker too.
        m_client = Task.Run(() => factory != null ? factory() : BackendConfig.Load(folder, Debug.LogWarning).CreateClient(folder));
        return m_client;
    }

    /// <summary>
    /// One backend call on a worker thread; the answer comes back on the main thread. A call that outlasts the
    /// time-out is reported as unavailable (its late answer is dropped).
    /// </summary>
    public async Task<BackendResult<T>> CallAsync<T>(Func<IBackendClient, CancellationToken, Task<BackendResult<T>>> call)
    {
        var client = Client();
        var timeout = TimeSpan.FromSeconds(s_callTimeoutSeconds);
        var cts = new CancellationTokenSource(timeout);
        var work = Task.Run(async () => await call(await client.ConfigureAwait(false), cts.Token).ConfigureAwait(false));
        Task first;
        // Both timers are stopped once the answer is in: left to run, each woke a pool thread 10 s after every call.
        using (var answered = new CancellationTokenSource())
        {
            first = await Task.WhenAny(work, Task.Delay(timeout + TimeSpan.FromMilliseconds(250), answered.Token));
            answered.Cancel();
        }
        await Frames.SwitchToMainThread();
        if (first != work)
            return BackendResult<T>.Fail(BackendErrorCode.Unavailable, "the backend did not answer in time");
        cts.Dispose();
        return await work;
    }

    /// <summary>The install's random id: made once, kept in the secure store (it logs the anonymous account in).</summary>
    public static string GetInstallId()
    {
        var id = SecureStore.Get(kInstallIdItem);
        if (!string.IsNullOrEmpty(id)) return id;
        id = PlayerPrefs.GetString(kLegacyCustomIdKey, "");
        if (string.IsNullOrEmpty(id) || id.Length < InputRules.MinDeviceIdLength) id = Guid.NewGuid().ToString("N");
        if (SecureStore.Set(kInstallIdItem, id) && PlayerPrefs.HasKey(kLegacyCustomIdKey))
            PlayerPrefs.DeleteKey(kLegacyCustomIdKey);
        return id;
    }

    // ---- login state ----

    /// <summary>The client forgets its session; type none, entity and name emptied, and the previous account forgotten.</summary>
    void ClearLogin()
    {
        if (m_client != null && m_client.IsCompletedSuccessfully) m_client.Result.ForgetCredentials();
        m_loginType = LoginType.None;
        m_entityId = "";
        m_entityType = "";
        m_displayName = "";
        m_accountInfo = null;
    }

    void OnLogin(LoginResult result)
    {
        var account = result.Account ?? new AccountInfo();
        m_displayName = account.DisplayName ?? "";
        m_accountInfo = new PlayFabAccountInfo
        {
            playFabId = account.PlayerId ?? "",
            facebookId = account.SocialId ?? "",
            facebookFullName = account.SocialName ?? "",
        };
        m_entityId = result.EntityId ?? "";
        m_entityType = result.EntityType ?? "";
        m_playerStatistic.Clear();
    }

    static LoginType StoredLoginType => GameStorage.GetData().loginType;

    static void StoreLoginType(LoginType type)
    {
        GameStorage.GetData().loginType = type;
        GameStorage.Save();
        PlayerPrefs.Save();
    }

    // ---- automatic login ----

    public void AutoLogin()
    {
        if (m_isLogging || m_isLogin) return;
        Debug.Log("AutoLogin");
        ClearLogin();
        m_isLogging = true;
        AutoLoginAsync().Forget();
    }

    async Task AutoLoginAsync()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var fb = FacebookManager.Instance;
            double end = Runtime.Current.RealTimeSinceStartup + kInitTimeoutSeconds;
            while (fb && !fb.IsInitialized() && Runtime.Current.RealTimeSinceStartup < end) await Frames.NextFrame();
            var stored = StoredLoginType;
            Debug.LogFormat("Login Type is {0}", stored == LoginType.None ? LoginType.Anonymous : stored);
            if (stored == LoginType.Facebook) await AutoLoginWithFacebookAsync();
            if (!m_isLogin) await LoginAnonymousAsync();
        }
        catch (Exception e)
        {
            Debug.LogWarning("AutoLogin Exception: " + e.Message);
        }
        finally
        {
            m_isLogging = false;
            Debug.Log("AutoLogin ended after " + watch.ElapsedMilliseconds + " ms, " + (m_isLogin ? m_loginType.ToString() : "not logged in"));
        }
    }

    async Task AutoLoginWithFacebookAsync()
    {
        var cached = GameStorage.GetData().facebookToken ?? "";
        if (cached.Length > 0)
        {
            Debug.Log("AutoLogin: trying the cached social token");
            if (await LoginWithFacebookTokenAsync(cached)) return;
        }
        var fb = FacebookManager.Instance;
        var current = fb ? fb.GetToken() : "";
        if (string.IsNullOrEmpty(current) || current == cached) return;
        Debug.Log("AutoLogin: trying the social service's current token");
        await LoginWithFacebookTokenAsync(current);
    }

    // ---- social login ----

    public void LoginWithFacebook()
    {
        if (m_isLogging) return;
        m_isLogging = true;
        LoginWithFacebookAsync().Forget();
    }

    async Task LoginWithFacebookAsync()
    {
        try
        {
            var fb = FacebookManager.Instance;
            if (fb)
            {
                fb.Login();
                while (fb.IsLogging()) await Frames.NextFrame();
            }
            var token = fb ? fb.GetToken() : "";
            if (string.IsNullOrEmpty(token))
            {
                // Cancelled or failed sign-in: the current login and the stored type stay as they were.
                Debug.LogWarning("LoginOrLinkWithFacebookAsync: Cannot get fb token");
                return;
            }
            ClearLogin();
            if (await LoginWithFacebookTokenAsync(token))
            {
                StoreLoginType(LoginType.Facebook);
                return;
            }
            // A refused token would leave the player with no account at all: back to the install's own.
            await LoginAnonymousAsync();
        }
        catch (Exception e)
        {
            Debug.LogWarning("LoginOrLinkWithFacebookAsync: " + e.Message);
        }
        finally
        {
            m_isLogging = false;
        }
    }

    /// <summary>The backend login with a social token; true when it logged the player in.</summary>
    async Task<bool> LoginWithFacebookTokenAsync(string token)
    {
        BackendResult<LoginResult> result;
        try
        {
            result = await CallAsync((c, ct) => c.LoginWithSocialAsync(token, true, ct));
        }
        catch (Exception e)
        {
            Debug.LogWarning("LoginWithFacebookAsync: Fail, " + e.Message);
            return false;
        }
        if (!result.Ok)
        {
            Debug.LogWarning("LoginWithFacebookAsync: Fail, " + result.Error);
            return false;
        }
        if (result.Value == null)
        {
            Debug.LogWarning("LoginWithFacebookAsync: Fail, ");
            return false;
        }
        var name = await SyncFacebookNameAsync(result.Value, token);
        OnLogin(result.Value);
        GameStorage.GetData().facebookToken = token;
        GameStorage.Save();
        m_loginType = LoginType.Facebook;
        if (!string.IsNullOrEmpty(name)) m_displayName = name;
        else if (string.IsNullOrEmpty(m_displayName)) m_displayName = m_accountInfo.facebookFullName;
        if (string.IsNullOrEmpty(m_displayName)) m_displayName = "Guest";
        m_onLoginWithAccountEvent?.Invoke();
        Debug.Log("LoginWithFacebookAsync: Ok " + name);
        return true;
    }

    /// <summary>A social name of 1 or 2 text elements padded with a blank each side, one over 25 cut after its 25th.</summary>
    public static string MakeDisplayName(string facebookName) => InputRules.MakeDisplayName(facebookName);

    async Task<string> SyncFacebookNameAsync(LoginResult result, string token)
    {
        var fb = FacebookManager.Instance;
        var fbName = fb ? await fb.GetUserNameAsync(token) : "";
        if (string.IsNullOrEmpty(fbName)) return "";
        var oldName = result.Account?.DisplayName ?? "";
        var newName = MakeDisplayName(fbName);
        Debug.Log("FB name: " + fbName + ", old name: " + oldName + ", new name:" + newName);
        if (oldName != newName) UpdateDisplayNameAsync(newName).Forget();
        return newName;
    }

    async Task UpdateDisplayNameAsync(string name)
    {
        var r = await CallAsync((c, ct) => c.SetDisplayNameAsync(name, ct));
        if (r.Ok) Debug.Log("SetUserDisplayName to " + name);
        else Debug.LogWarning("SetUserDisplayName to " + name + " fail: " + r.Error);
    }

    // ---- anonymous login ----

    async Task LoginAnonymousAsync()
    {
        m_isLogging = true;
        try
        {
            var id = GetInstallId();
            var result = await CallAsync((c, ct) => c.LoginWithDeviceIdAsync(id, true, ct));
            if (!result.Ok) Debug.LogWarning("LoginWithAnonymous with error: " + result.Error);
            else if (result.Value == null) Debug.LogWarning("LoginWithAnonymous with error: ");
            else
            {
                OnLogin(result.Value);
                m_loginType = LoginType.Anonymous;
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("LoginWithAnonymous with exception " + e.Message);
        }
        finally
        {
            m_isLogging = false;
            Debug.Log("LoginWithAnonymous " + (m_isLogin ? "True" : "False"));
        }
    }

    // ---- logout ----

    public void Logout() => LogoutConnectedAccount();

    public void LogoutConnectedAccount()
    {
        if (!(m_loginType == LoginType.Facebook || m_loginType == LoginType.Apple) || m_isLogging) return;
        m_isLogging = true;
        LogoutAsync().Forget();
    }

    async Task LogoutAsync()
    {
        try
        {
            Debug.Log("LogoutConnectedAccountAsync");
            if (m_loginType == LoginType.Facebook)
            {
                Debug.Log("Logout FB");
                GameStorage.GetData().facebookToken = "";
                var fb = FacebookManager.Instance;
                if (fb) fb.Logout();
            }
            StoreLoginType(LoginType.Anonymous);
            ClearLogin();
            m_onLogoutWithAccountEvent?.Invoke();
            await LoginAnonymousAsync();
        }
        finally
        {
            m_isLogging = false;
        }
    }

    // ---- user data and statistics ----

    /// <summary>Uploads one private user-data entry; nothing while a login runs or without one. The outcome is only logged.</summary>
    public void SaveData(string key, string data)
    {
        if (m_isLogging || !m_isLogin) return;
        SaveDataCoreAsync(key, data).Forget();
    }

    /// <summary>The entity-object form of <see cref="SaveData"/>; the backend keeps both as private user data.</summary>
    public void SaveDataAsync(string key, string data) => SaveData(key, data);

    async Task SaveDataCoreAsync(string key, string data)
    {
        var entries = new Dictionary<string, string> { [key] = data };
        var r = await CallAsync((c, ct) => c.SetUserDataAsync(entries, ct));
        if (r.Ok) Debug.Log("SaveDataAsync, Completed");
        else Debug.LogWarning("SaveDataAsync Fail " + r.Error);
    }

    /// <summary>Submits one statistic without waiting and puts it into the local cache.</summary>
    public void PostScore(string rank, int score)
    {
        if (!m_isLogin) return;
        var values = new[] { new StatisticValue(rank, score) };
        CallAsync((c, ct) => c.UpdateStatisticsAsync(values, ct)).Forget();
        SetPlayerLocalStatistic(rank, score);
    }

    public void SetPlayerLocalStatistic(string statisticName, int value)
    {
        foreach (var s in m_playerStatistic)
            if (s.Name == statisticName) { s.Value = value; return; }
        m_playerStatistic.Add(new StatisticValue(statisticName, value));
    }

    /// <summary>The cached value, -1 when the name is not in the cache.</summary>
    public int GetPlayerLocalStatisticValue(string statisticName)
    {
        foreach (var s in m_playerStatistic)
            if (s.Name == statisticName) return s.Value;
        return -1;
    }

    public IEnumerable<string> DrawDebugInfo()
    {
        yield return string.Format("Is Logging: {0}", m_isLogging);
        if (!string.IsNullOrEmpty(m_playfabId)) yield return "id:" + m_playfabId;
        if (!string.IsNullOrEmpty(m_displayName)) yield return "Full Name: " + m_displayName;
    }
}
