using Tolva.Engine;

namespace Tolva;

public sealed class PlayFabAccountInfo
{
    public string playFabId = "";
    public string customId = "";
}

/// <summary>
/// The online account. On this build the backend is a local stand-in: the anonymous login makes (once) a
/// random custom id kept in the stored preferences and succeeds on the next frame.
/// </summary>
public sealed class PlayFabManager : Singleton<PlayFabManager>
{
    const string kCustomIdKey = "playfab_custom_id";

    public bool m_isLogging;
    public PlayFabAccountInfo m_accountInfo;
    public LoginType m_loginType = LoginType.None;
    public string m_displayName = "";
    public event Action m_onLoginWithAccountEvent;
    public event Action m_onLogoutWithAccountEvent;

    public bool IsLoggedIn => m_accountInfo != null && m_loginType != LoginType.None;

    public void AutoLogin()
    {
        if (m_isLogging || IsLoggedIn) return;
        m_isLogging = true;
        LoginAnonymousAsync().Forget();
    }

    async Task LoginAnonymousAsync()
    {
        try
        {
            await Frames.NextFrame();
            var id = PlayerPrefs.GetString(kCustomIdKey, "");
            if (string.IsNullOrEmpty(id))
            {
                id = Guid.NewGuid().ToString("N");
                PlayerPrefs.SetString(kCustomIdKey, id);
            }
            m_accountInfo = new PlayFabAccountInfo { customId = id, playFabId = "local-" + id.Substring(0, 12) };
            m_loginType = LoginType.Anonymous;
            Debug.Log("Logged in anonymously (local account)");
        }
        finally { m_isLogging = false; }
    }

    public void LoginWithFacebook()
    {
        if (m_isLogging) return;
        Debug.Log("Social login is not available on this build");
    }

    public void LogoutConnectedAccount()
    {
        if (m_loginType <= LoginType.Anonymous || m_isLogging) return;
        m_loginType = LoginType.Anonymous;
        GameStorage.GetData().facebookToken = "";
        m_onLogoutWithAccountEvent?.Invoke();
    }

    internal void RaiseLogin() => m_onLoginWithAccountEvent?.Invoke();
}
