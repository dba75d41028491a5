/*
 * Opens the map's dialogs and handles navigation taps, one flow at a time. The public methods test
 * the busy state and start a coroutine, which sets m_isBusy, lets DialogCo open a panel, poll for
 * its completion code and close it, and then clears the flag. Answers come back through locals
 * captured by the close callback. ShowSettingCo branches on its answer into the language, rating,
 * level or editor flows, and the editor start waits for its scene before the map stops.
 */
using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

// The map's own dialogs (settings, language, rating, shop, lives), the bars' taps, the back key and the editor.
public sealed partial class LevelMap
{
    public void ShowSetting()
    {
        if (IsInteractionBlocked()) return;
        StartCoroutine(ShowSettingCo());
    }

    public void ShowShop()
    {
        // Here the shop is a page of the pager, reached like a tap on its bar item; the shop
        // dialog is ShopCo. A tap during the bar's focus animation is dropped.
        if (IsInteractionBlocked() || (m_bottomBarManager != null && m_bottomBarManager.m_isFocusing)) return;
        OnBottomBarItemClick(PageName.Shop);
    }

    /// <summary>
    /// The pager and the bar are told separately, so both calls are needed to keep the page and the
    /// highlighted item in step.
    /// </summary>
    public void OnBottomBarItemClick(PageName page)
    {
        if (IsInteractionBlocked()) return;
        AudioManager.PlayClickSound();
        m_pageViewManager.MoveToPage(page);
        m_bottomBarManager.FocusItemWithAnimation(page);
        StartCoroutine(NavigationEventCo(page));
    }

    static IEnumerator NavigationEventCo(PageName page)
    {
        // The event goes out a frame after the tap. A page without a case sends nothing.
        yield return null;
        var a = TolvaAnalytics.Instance;
        switch (page)
        {
            case PageName.Main: a.ClickLevelMapNavigationStart(); break;
            case PageName.Shop: a.ClickLevelMapNavigationShop(); break;
            case PageName.Event: a.ClickLevelMapNavigationEvent(); break;
            case PageName.Level: a.ClickLevelMapNavigationEpisode(); break;
            case PageName.Leaderboard: a.ClickLevelMapNavigationRank(); break;
        }
    }

    public void OnBackKey()
    {
        if (IsInteractionBlocked()) return;
        // The quit's save is forced on the way out (the app's quit handler), so nothing of this show is lost.
        PlatformSupport.Instance.RequestExitGame();
    }

    public void ShowRate(TolvaAnalytics.EventSource eventSource)
    {
        if (m_isBusy) return;
        StartCoroutine(RateCo(eventSource));
    }

    public void ShowLiveCount()
    {
        if (m_isBusy) return;
        StartCoroutine(ShowLiveCountCo());
    }

    public void StartBubbleEditorScene()
    {
        if (IsInteractionBlocked()) return;
        StartCoroutine(StartBubbleEditorSceneCo());
    }

    /// <summary>Waits for a dialog's answer; a dialog that is not built yet is logged and the flow ends.</summary>
    IEnumerator DialogCo<T>(Action<T> open, Func<T, bool> answered, Action<T> close) where T : UIPanel
    {
        var panel = m_scenePanelManager.GetOrCreatePanel<T>();
        if (panel == null)
        {
            Debug.LogWarning(typeof(T).Name + " is not available yet");
            yield break;
        }
        // Opened first and then polled once a frame. The wait also ends when the panel is
        // destroyed without having answered.
        open(panel);
        while (panel && !answered(panel)) yield return null;
        // For a destroyed panel close is not run, so the caller's captured locals keep their
        // starting values; for the settings that means Close, and nothing follows.
        if (panel) close(panel);
    }

    IEnumerator ShowSettingCo()
    {
        m_isBusy = true;
        var code = LevelSettingPanel.CompletionCode.Close;
        int setLevel = 0;
        // The answer is copied before ClosePanel, while the panel can still be read.
        yield return DialogCo<LevelSettingPanel>(p => p.Show(), p => p.m_completionCode != LevelSettingPanel.CompletionCode.None,
            p => { code = p.m_completionCode; setLevel = p.m_setLevelName; p.ClosePanel(); });
        // Released before the branches run, because they take the flag themselves, and
        // StartBubbleEditorScene would turn back at its own check if it were still set.
        m_isBusy = false;
        switch (code)
        {
            case LevelSettingPanel.CompletionCode.Language:
                yield return ShowLanguageCo();
                // Brings the settings back after the language dialog, as a new coroutine so that
                // this one can end.
                StartCoroutine(ShowSettingCo());
                break;
            case LevelSettingPanel.CompletionCode.UnlockAllLevel:
                LevelManager.Instance.UnLockAllLevel();
                m_pageViewManager.GetPageView<LevelPageView>(PageName.Level)?.RefreshVisibleLevel();
                break;
            case LevelSettingPanel.CompletionCode.StartDebugLevel:
                // The invalid name is the debug level: StartLevelCo skips price and dialog for it,
                // though it still checks the lives.
                StartCoroutine(StartLevelCo(LevelName.InvalidLevelName));
                break;
            case LevelSettingPanel.CompletionCode.Rate:
                yield return RateCo(TolvaAnalytics.EventSource.LevelSetting);
                break;
            case LevelSettingPanel.CompletionCode.SetLevel:
                // The entered number is two above the value that is set: 3 sets 1 and 10 sets 8.
                // Below 3 nothing is set and the app stays open.
                if (setLevel >= 3)
                {
                    LevelManager.Instance.SetMainLevelForDebug(setLevel - 2);
                    // Forced: an unforced save in the frame of an earlier one is skipped, and the app quits next.
                    App.Instance.CollectAndSaveData(true);
                    PlatformSupport.Instance.RequestExitGame();
                }
                break;
            case LevelSettingPanel.CompletionCode.OpenEditor:
                StartBubbleEditorScene();
                break;
        }
    }

    IEnumerator ShowLanguageCo()
    {
        m_isBusy = true;
        yield return DialogCo<LanguagePanel>(p => p.OpenPanel(), p => p.m_completionCode != LanguagePanel.CompletionCode.None, p => p.ClosePanel());
        m_isBusy = false;
    }

    IEnumerator RateCo(TolvaAnalytics.EventSource eventSource)
    {
        m_isBusy = true;
        yield return DialogCo<RateRequestPanel>(p => { p.m_eventSource = eventSource; p.OpenPanel(); }, p => p.m_completionCode != RateRequestPanel.CompletionCode.None, p => p.ClosePanel());
        m_isBusy = false;
    }

    public IEnumerator ShopCo(bool showPromotionPack)
    {
        m_isBusy = true;
        yield return DialogCo<ShopPanel>(p => p.Show(true), p => p.m_completionCode != ShopPanel.CompletionCode.None, _ => { });
        m_isBusy = false;
    }

    /// <summary>
    /// With lives missing the lives shop opens at once. With full lives the info dialog comes
    /// first, and the shop follows just on AddMore.
    /// </summary>
    IEnumerator ShowLiveCountCo()
    {
        m_isBusy = true;
        var lives = LivesSystem.Instance;
        if (!lives.IsLivesFull()) yield return ShowLivesShopCo(false);
        else
        {
            var code = ShowLivesInfoPanel.CompletionCode.None;
            // On AddMore the panel is hidden with Hide(false) rather than closed, as the shop
            // comes next.
            yield return DialogCo<ShowLivesInfoPanel>(p => p.Show(), p => p.m_completionCode != ShowLivesInfoPanel.CompletionCode.None,
                p => { code = p.m_completionCode; if (code == ShowLivesInfoPanel.CompletionCode.AddMore) p.Hide(false); else p.ClosePanel(); });
            if (code == ShowLivesInfoPanel.CompletionCode.AddMore) yield return ShowLivesShopCo(false);
        }
        m_isBusy = false;
    }

    IEnumerator StartBubbleEditorSceneCo()
    {
        m_isBusy = true;
        if (m_blackLoading != null) m_blackLoading.StartFadeIn();
        if (m_camera != null) m_camera.depth = 0;
        BaseGameScene shown = null;
        Action<BaseGameScene> onShown = s => shown = s;
        // Subscribed before the start, so a scene that shows at once is not missed.
        GameSceneManager.s_onSceneShownEvent += onShown;
        GameSceneManager.Instance.StartScene(SceneName.BubbleEditor, null);
        // Unscaled time, so the limit still runs out when the time scale is 0.
        float deadline = Time.unscaledTime + kGameSceneStartTimeout;
        while (shown == null && Time.unscaledTime < deadline) yield return null;
        // Removed after a timeout too; the event is static and would otherwise keep this handler.
        GameSceneManager.s_onSceneShownEvent -= onShown;
        while (m_scenePanelManager.m_panelRootTransform.childCount > 0) yield return null;
        // The loop above has waited until the panel root is empty, so no dialog is still closing
        // when the map becomes free.
        m_isBusy = false;
        // The map stops when a scene other than LevelSceneManager has shown. After a timeout, or
        // if that one shows, the black screen is lifted instead.
        if (shown != null && shown != LevelSceneManager.Instance) OnSceneStop();
        else if (m_blackLoading != null) m_blackLoading.Hide();
    }
}
