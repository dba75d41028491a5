/*
 * Switches the star list between two boards and runs the social login. Taps on the tabs go through
 * ShowBoard, which hands a board to the list and then redraws the tabs from what the list holds;
 * the first page focus does the same with the global board. Scene and tick calls are passed on to
 * the list. LoginWithFacebookClick starts FbLoginCo, which shows a loading panel, then a result
 * panel, and starts over when the player asks to reconnect. While it runs, m_isLoginRunning blocks
 * a second login and a logout.
 */
using System.Collections;
using Tolva.Engine;
using Tolva.LevelMapNS.LeaderboardViewNS;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The map's leaderboard page: the global and the regional star board in one list with two tabs, or, for a player
/// without a linked account, the sign-in view that starts the social login.
/// </summary>
public sealed partial class LeaderboardPageView : PageView
{
    /// <summary>
    /// Shortest time the loading panel stays up, so a quick login does not make it flash.
    /// </summary>
    public const float kLoadingPanelMinSeconds = 0.5f;
    /// <summary>
    /// Pause after one login panel is closed and before the next step.
    /// </summary>
    public const float kPanelGapSeconds = 0.25f;

    public LeaderboardView m_starLeaderboardView;
    public Button m_globalButton;
    public Button m_nativeButton;
    public Sprite m_leaderboardTypeButtonFocusSprite;
    public Sprite m_leaderboardTypeButtonNormalSprite;
    /// <summary>Logs the linked account out (shown while one is logged in).</summary>
    public Button m_logoutButton;
    /// <summary>Where the login dialogs open when the page has no map context (a check scene).</summary>
    public ScenePanelManager m_panelManager;
    /// <summary>The login routine runs (a tap on sign-in while it runs is ignored).</summary>
    public bool m_isLoginRunning;

    public override PageName m_pageName => PageName.Leaderboard;

    // Built in code, the fields are set after the component is added: the buttons are wired at the start.
    protected override void Start()
    {
        m_globalButton?.onClick.AddListener(OnGlobalClick);
        m_nativeButton?.onClick.AddListener(OnNativeClick);
        m_logoutButton?.onClick.AddListener(OnLogoutClick);
        if (m_starLeaderboardView != null) m_starLeaderboardView.m_page = this;
        UpdateLeaderboardTypeButton();
    }

    /// <summary>
    /// Gives null when there is no manager, which callers treat as no board to show.
    /// </summary>
    static Leaderboard Board(LeaderboardType type)
    {
        var manager = LeaderboardManager.Instance;
        return manager ? manager.GetLeaderboard(type) : null;
    }

    public void OnGlobalClick() => ShowBoard(LeaderboardType.Global);

    public void OnNativeClick() => ShowBoard(LeaderboardType.Native);

    void ShowBoard(LeaderboardType type)
    {
        var board = Board(type);
        // With no board for this type the list keeps the one it has.
        if (m_starLeaderboardView != null && board != null) m_starLeaderboardView.Show(board);
        // The tabs follow the list's board, not the tapped type, so a tap that changed nothing
        // does not move the focus.
        UpdateLeaderboardTypeButton();
    }

    public void UpdateLeaderboardTypeButton()
    {
        var board = m_starLeaderboardView != null ? m_starLeaderboardView.m_leaderboard : null;
        bool global = board == null || board.leaderboardType == LeaderboardType.Global;
        SetTab(m_globalButton, global);
        SetTab(m_nativeButton, !global);
    }

    void SetTab(Button tab, bool focused)
    {
        if (tab == null || tab.targetGraphic is not Image image) return;
        var sprite = focused ? m_leaderboardTypeButtonFocusSprite : m_leaderboardTypeButtonNormalSprite;
        if (sprite != null) image.sprite = sprite;
    }

    public override void OnPageFocus()
    {
        if (m_starLeaderboardView == null) return;
        // Only a list without a board gets the global one, so coming back to the page keeps the
        // tab chosen before. If no board was available, the next focus tries again.
        if (m_starLeaderboardView.m_leaderboard == null) ShowBoard(LeaderboardType.Global);
        m_starLeaderboardView.OnPageFocus();
    }

    public override void OnSceneWillBeVisible() => m_starLeaderboardView?.OnSceneWillBeVisible();

    public override void OnSceneWillBeHide() => m_starLeaderboardView?.OnSceneWillBeHide();

    public override void TickOnRun_Long() => m_starLeaderboardView?.TickOnRun_Long();

    protected override void LateUpdate()
    {
        if (m_logoutButton != null)
        {
            // The login state is polled every frame, so the button follows it without an event; it
            // stays hidden while a login is under way.
            bool shown = Player.IsLoginWithAccount() && !Player.IsLogging();
            // Acts only on a change, so the button is logged once each time it appears.
            if (m_logoutButton.gameObject.activeSelf != shown)
            {
                m_logoutButton.gameObject.SetActive(shown);
                if (shown) UIAutomationLog.LogButton("LeaderboardPage", m_logoutButton, Camera.main);
            }
        }
    }

    void OnLogoutClick()
    {
        if (m_isLoginRunning) return;
        Debug.Log("[leaderboard] logout");
        Player.Logout();
    }

    // ---- social login ----

    ScenePanelManager PanelManager => m_levelMapCntext?.panelManager != null ? m_levelMapCntext.panelManager : m_panelManager;

    public void LoginWithFacebookClick()
    {
        if (m_isLoginRunning) return;
        StartCoroutine(FbLoginCo());
    }

    /// <summary>
    /// Each pass of the loop is one login attempt. The locker is added once per pass and must be
    /// removed before every yield break and before the next pass; the finally block resets only the
    /// running flag.
    /// </summary>
    IEnumerator FbLoginCo()
    {
        m_isLoginRunning = true;
        // Read once, so the locker is removed from the same context it was added to. It is null
        // when the page has no map context, and then nothing is locked.
        var ctx = m_levelMapCntext;
        try
        {
            while (true)
            {
                Player.LoginWithFacebook();
                ctx?.AddLocker(this);
                yield return null;

                OnlinePanels.RegisterTemplates();
                var template = Resources.LoadTemplate(FBLoginStatePanel.kTemplatePath);
                var manager = PanelManager;
                if (template == null || manager == null)
                {
                    ctx?.RemoveLocker(this);
                    yield break;
                }
                var loading = manager.CreatePanel<FBLoginStatePanel>(template, true);
                if (loading == null)
                {
                    ctx?.RemoveLocker(this);
                    yield break;
                }
                loading.SetUI(FBLoginStatePanel.UIName.Loading);
                loading.OpenPanel();

                float shownAt = Time.unscaledTime;
                // Waits for both the minimum time and the end of the login: a login done after 0.1
                // s still shows the panel for 0.5 s, one of 3 s shows it for about 3 s. A panel
                // destroyed meanwhile ends the wait.
                while (loading && (Time.unscaledTime - shownAt < kLoadingPanelMinSeconds || Player.IsLogging()))
                {
                    // A tap on the panel ends the wait early, but not before the minimum: a tap at
                    // 0.2 s takes effect at 0.5 s.
                    if (Time.unscaledTime - shownAt >= kLoadingPanelMinSeconds && loading.m_completionCode != FBLoginStatePanel.CompletionCode.None) break;
                    yield return null;
                }
                // A destroyed panel or any completion code counts as cancelled, even if the login
                // has finished by then, and no result panel follows.
                bool cancelled = !loading || loading.m_completionCode != FBLoginStatePanel.CompletionCode.None;
                if (loading) loading.ClosePanel();
                if (cancelled)
                {
                    ctx?.RemoveLocker(this);
                    yield break;
                }

                // Real time, so the pause also ends when the game's time scale is 0.
                yield return new WaitForSecondsRealtime(kPanelGapSeconds);
                var result = manager.CreatePanel<FBLoginStatePanel>(template, true);
                if (result == null)
                {
                    ctx?.RemoveLocker(this);
                    yield break;
                }
                // Success is judged by the account state after the pause, not by anything the
                // loading panel reported.
                bool ok = Player.IsLoginWithAccount();
                result.SetUI(ok ? FBLoginStatePanel.UIName.Success : FBLoginStatePanel.UIName.Fail);
                Debug.Log("[leaderboard] login " + (ok ? "succeeded" : "failed"));
                result.OpenPanel();
                while (result && result.m_completionCode == FBLoginStatePanel.CompletionCode.None) yield return null;
                // A result panel that was destroyed counts as closed, so only a live panel can ask
                // for another attempt.
                var code = result ? result.m_completionCode : FBLoginStatePanel.CompletionCode.Close;
                if (result) result.ClosePanel();
                if (code != FBLoginStatePanel.CompletionCode.Reconnect)
                {
                    ctx?.RemoveLocker(this);
                    yield break;
                }
                yield return new WaitForSecondsRealtime(kPanelGapSeconds);
                // Balances this pass's AddLocker, as the next pass adds the locker again.
                ctx?.RemoveLocker(this);
            }
        }
        finally
        {
            // Runs on each yield break and on an exception, so the sign-in button works again
            // after a failed attempt.
            m_isLoginRunning = false;
        }
    }
}
