using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The social network's side of the login. On the desktop the backend's local identity provider stands in for
/// it: its login page is the sign-in dialog (a name), which the backend turns into a social access token.
/// The token of this run is kept in memory only; the game caches the last good one itself (Player's record).
/// </summary>
public sealed class FacebookManager : Singleton<FacebookManager>
{
    public const float kNameTimeoutSeconds = 3f;

    /// <summary>
    /// The login page: asks the player's name and answers it, or null when the player cancels. Null: the sign-in
    /// dialog on the social service's own canvas. Tests set it.
    /// </summary>
    public static Func<Task<string>> s_signInPage;

    static FacebookManager() => ResetRegistry.Register(typeof(FacebookManager), () => s_signInPage = null);

    public bool m_isInitializing;
    public bool m_isInitialized;
    public bool m_isLogging;
    public bool m_isLoggedIn;

    string m_token = "";
    string m_userId = "";
    ScenePanelManager m_panels;
    Canvas m_canvas;
    const int kPageOrder = 30000;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this)) Init();
    }

    public void Init()
    {
        if (m_isInitializing || m_isInitialized) return;
        m_isInitializing = true;
        InitAsync().Forget();
    }

    async Task InitAsync()
    {
        // The local identity provider needs no start-up of its own; the service is ready from the next frame.
        await Frames.NextFrame();
        m_isLoggedIn = m_token.Length > 0;
        Debug.LogFormat("FB: init completed, login:{0}", m_isLoggedIn);
        m_isInitializing = false;
        m_isInitialized = true;
    }

    public bool IsInitialized() => m_isInitialized;
    public bool IsLogging() => m_isLogging;
    public bool IsLoggedIn() => m_isLoggedIn && m_token.Length > 0;

    public void Login()
    {
        if (!m_isInitialized || m_isLogging || IsLoggedIn()) return;
        m_isLogging = true;
        LoginAsync().Forget();
    }

    async Task LoginAsync()
    {
        try
        {
            var page = s_signInPage ?? ShowSignInPanelAsync;
            var name = await page();
            if (string.IsNullOrWhiteSpace(name))
            {
                Debug.LogWarning("FB: login fail, cancelled");
                return;
            }
            var pf = PlayFabManager.Instance;
            if (!pf)
            {
                Debug.LogWarning("FB: login fail, no backend");
                return;
            }
            var installId = PlayFabManager.GetInstallId();
            var r = await pf.CallAsync((c, ct) => c.SocialSignInAsync(name, installId, ct));
            if (r.Ok && r.Value != null && r.Value.AccessToken.Length > 0)
            {
                m_token = r.Value.AccessToken;
                m_userId = r.Value.UserId ?? "";
                m_isLoggedIn = true;
                Debug.Log("FB: Login complete");
            }
            else Debug.LogWarning("FB: login fail, " + r.Error);
        }
        catch (Exception e)
        {
            Debug.LogWarning("FB: login fail, " + e.Message);
        }
        finally
        {
            m_isLogging = false;
        }
    }

    public void Logout()
    {
        if (!m_isInitialized || m_isLogging) return;
        m_token = "";
        m_userId = "";
        m_isLoggedIn = false;
    }

    public string GetToken() => m_isInitialized && IsLoggedIn() ? m_token : "";

    public string GetUserId() => m_isInitialized && IsLoggedIn() ? m_userId : "";

    /// <summary>
    /// The social name of a token (the current one when none is given), waited for at most 3 s of real time;
    /// empty when it does not come.
    /// </summary>
    public async Task<string> GetUserNameAsync(string token = null)
    {
        token ??= GetToken();
        var pf = PlayFabManager.Instance;
        if (string.IsNullOrEmpty(token) || !pf) return "";
        var call = pf.CallAsync((c, ct) => c.GetSocialUserAsync(token, ct));
        double end = Runtime.Current.RealTimeSinceStartup + kNameTimeoutSeconds;
        while (!call.IsCompleted && Runtime.Current.RealTimeSinceStartup < end) await Frames.NextFrame();
        if (!call.IsCompleted)
        {
            Debug.LogWarning("FB: GetName Fail timed out");
            return "";
        }
        BackendResult<SocialUser> r;
        try { r = await call; }
        catch (Exception e)
        {
            Debug.LogWarning("FB: GetName Fail " + e.Message);
            return "";
        }
        if (!r.Ok || r.Value == null)
        {
            Debug.LogWarning("FB: GetName Fail " + r.Error);
            return "";
        }
        return r.Value.Name ?? "";
    }

    async Task<string> ShowSignInPanelAsync()
    {
        var camera = Camera.main;
        if (m_panels == null)
        {
            OnlinePanels.RegisterTemplates();
            // The service's page has a canvas of its own, laid out like the game's, above every scene.
            m_canvas = UIBuild.Canvas(transform, "SocialServiceCanvas", camera, ScenePanelManager.kUISortingLayer, kPageOrder);
            m_panels = ScenePanelManager.Create(m_canvas.transform, camera);
            m_panels.AddPanelTemplate<SocialSignInPanel>(SocialSignInPanel.kTemplatePath);
        }
        m_canvas.worldCamera = camera;
        m_panels.m_cameraForUI = camera;
        var panel = m_panels.CreatePanel<SocialSignInPanel>();
        if (panel == null)
        {
            Debug.LogError("FB: the sign-in dialog is missing");
            return null;
        }
        m_panels.SetupPanel(panel, true, kPageOrder);
        panel.Show();
        while (panel && panel.m_completionCode == SocialSignInPanel.CompletionCode.None)
        {
            // A dialog the game opens meanwhile (the login progress) stays under the page.
            int top = m_panels.GetTopOrder();
            if (panel.m_canvas != null && top > panel.m_canvas.sortingOrder) panel.m_canvas.sortingOrder = top + m_panels.m_defaultUILayer;
            await Frames.NextFrame();
        }
        string name = panel && panel.m_completionCode == SocialSignInPanel.CompletionCode.SignIn ? panel.GetName() : null;
        if (panel) panel.ClosePanel();
        return name;
    }
}
