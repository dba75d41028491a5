/*
 * Runs the settings dialog from opening to the completion code its opener acts on. Show clears the
 * code, Start wires the player's buttons, and StartCo keeps the canvas off until it has chosen
 * which sections appear. Update then polls the login state and brings in the developer section if
 * that mode is armed later. Two fields tie the paths together: m_completionCode, which SetCode
 * writes only while it is None, and m_isBusy, which the login routine holds while its dialogs are
 * up. A few developer handlers write the code directly and so pass by those checks.
 */
using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The dialog behind the map's settings button: sound, music and vibration switches, the language, rating, the
/// privacy page, feedback, the account button and the version, and, while the developer mode is armed, the
/// developer section. It records its outcome in its completion code; the map's settings routine acts on it. A few
/// developer actions take effect at once.
/// </summary>
public class LevelSettingPanel : UIPanel
{
    /// <summary>
    /// JumpToLevel and SetLevel each come with a number, in m_jumpToLevelName and m_setLevelName;
    /// the other values stand alone.
    /// </summary>
    public enum CompletionCode { None = 0, Close = 1, Language = 2, UnlockAllLevel = 3, StartDebugLevel = 4, JumpToLevel = 5, Rate = 6, SetLevel = 7, OpenEditor = 8 }

    public const string kTemplatePath = "UI/LevelSettingPanel";
    public const string kProductName = "Tolva";
    public const string kPrivacyPolicyUrl = "https://tolva.games/privacy";
    public const string kLoginStateTemplatePath = "Panels/FBLoginStatePanel";
    public const string kShareSaveKey = "Test1";
    /// <summary>
    /// Also the length of the waits after a login dialog is closed, so a longer fade slows the
    /// login sequence too.
    /// </summary>
    const float kFadeSeconds = 0.25f;
    /// <summary>
    /// Shortest time the progress dialog stays up, so a login that answers at once does not make it
    /// flash.
    /// </summary>
    const float kLoginMinWaitSeconds = 0.5f;

    public CanvasGroup m_debugButtonCanvasGroup;
    public CompletionCode m_completionCode;
    public Button m_shareButton, m_rateButton, m_languageButton, m_privacyButton, m_contactUsButton, m_loginButton;
    public Text m_loginText;
    public Text m_versionLabel;
    public DebugPanel m_debugPanel;
    /// <summary>
    /// True from the login request until the background has faded back. It greys the login button,
    /// blocks a second login and makes SetCode refuse the player's own outcomes, closing included.
    /// </summary>
    public bool m_isBusy;
    public Button m_levelEditorButton;
    /// <summary>
    /// Valid only with the code JumpToLevel. It is written before the code, so whoever sees the
    /// code finds the number ready.
    /// </summary>
    public int m_jumpToLevelName;
    public int m_setLevelName;
    /// <summary>The share button's row; hidden for players, shown in the developer section.</summary>
    public GameObject m_shareRow;
    /// <summary>The language button's caption: the current language's own name.</summary>
    public Text m_languageNameLabel;

    /// <summary>Opens a web page (tests replace it).</summary>
    public static Func<string, bool> s_openUrl = SystemBrowser.Open;

    /// <summary>
    /// Both StartCo and Update can reach BindDebugPanel. Without this flag a second pass would add
    /// each listener again, and one tap on the coin button would give 2000 instead of 1000.
    /// </summary>
    bool m_debugBound;
    /// <summary>
    /// The term last put on the login label. It starts null, so the first update writes the caption
    /// and later frames write only on a change.
    /// </summary>
    string m_loginTerm;

    /// <summary>
    /// A reset puts the real browser call back, so a replacement set by one test does not reach the
    /// next.
    /// </summary>
    static LevelSettingPanel() => ResetRegistry.Register(typeof(LevelSettingPanel), () => s_openUrl = SystemBrowser.Open);

    public void Show()
    {
        // Cleared before opening because SetCode refuses while a code is set: a leftover Close
        // would make the dialog ignore its buttons.
        m_completionCode = CompletionCode.None;
        OpenPanel(false);
    }

    // Nothing shows before the start routine has arranged the sections.
    public override void OnInstantiateFromPrefab()
    {
        m_canvas ??= GetComponent<Canvas>();
        // EnableCanvas, called from both branches of StartCo, turns it on again. Without that call
        // the dialog would be open but not drawn.
        if (m_canvas != null) m_canvas.enabled = false;
    }

    protected override void Start()
    {
        base.Start();
        // Removing first leaves one close listener even if base.Start has already added this one.
        m_closeButton?.onClick.RemoveListener(OnCloseClick);
        m_closeButton?.onClick.AddListener(OnCloseClick);
        m_rateButton?.onClick.AddListener(OnRateClick);
        m_languageButton?.onClick.AddListener(OnLanguageClick);
        m_privacyButton?.onClick.AddListener(OnPrivacyClick);
        m_contactUsButton?.onClick.AddListener(OnContactUsClick);
        m_loginButton?.onClick.AddListener(OnLoginClick);
        m_shareButton?.onClick.AddListener(OnShareClick);
        // The editor and share rows start hidden. StartCo shows the first in a debug build,
        // ShowDebugSection the second in developer mode.
        if (m_levelEditorButton != null) m_levelEditorButton.gameObject.SetActive(false);
        if (m_shareRow != null) m_shareRow.SetActive(false);
        if (m_versionLabel != null) m_versionLabel.text = "v" + App.kVersion;
        if (m_languageNameLabel != null) m_languageNameLabel.text = LanguagePanel.NameOf(LanguageManager.GetCurrentLanguageCode());
        UpdateLoginButton();
        StartCoroutine(StartCo());
    }

    /// <summary>
    /// Arranges the sections one frame after Start and only then enables the canvas, so the player
    /// does not see rows appear or vanish.
    /// </summary>
    IEnumerator StartCo()
    {
        yield return null;
        // Read once here. If the mode is armed later, Update finds m_debugBound still false and
        // brings the section in itself.
        if (TolvaRW.s_isGiven)
        {
            // At alpha 0 the section already has its place in the list from the first drawn frame,
            // so nothing shifts when it fades in after the opening. Its buttons do nothing until
            // BindDebugPanel has run.
            ShowDebugSection(0f);
            EnableCanvas();
            while (!IsShowCompleted()) yield return null;
            BindDebugPanel();
            m_debugButtonCanvasGroup?.FadeTo(1f, kFadeSeconds).SetUpdate(true);
            yield return null;
        }
        else
        {
            if (m_levelEditorButton != null)
            {
                bool debugBuild = App.IsDebugVersion();
                m_levelEditorButton.gameObject.SetActive(debugBuild);
                // Writes the code directly, so it also counts while a login runs. In developer
                // mode this row stays hidden and the section's own editor button does the same.
                if (debugBuild) m_levelEditorButton.onClick.AddListener(() => m_completionCode = CompletionCode.OpenEditor);
            }
            // The whole object goes off, not just its alpha, so the list keeps no empty space for
            // it.
            if (m_debugButtonCanvasGroup != null) m_debugButtonCanvasGroup.gameObject.SetActive(false);
            EnableCanvas();
            while (!IsShowCompleted()) yield return null;
            yield return null;
        }
    }

    void EnableCanvas()
    {
        if (m_canvas != null) m_canvas.enabled = true;
    }

    void ShowDebugSection(float alpha)
    {
        if (m_debugButtonCanvasGroup == null) return;
        // Set before the object is activated, so it is not drawn for a moment at its former alpha.
        m_debugButtonCanvasGroup.alpha = alpha;
        m_debugButtonCanvasGroup.gameObject.SetActive(true);
        // The share button is a row of the list outside the section, so it needs its own switch.
        if (m_shareRow != null) m_shareRow.SetActive(true);
    }

    protected override void Update()
    {
        base.Update();
        // Polled because the login state can change outside this dialog's own buttons, for
        // instance when a request ends after its progress dialog was closed.
        UpdateLoginButton();
        // Armed while the dialog is open (the code typed beside the version): the section comes in at once.
        if (TolvaRW.s_isGiven && !m_debugBound && IsShowCompleted())
        {
            ShowDebugSection(0f);
            // Sets m_debugBound, which keeps this block from running again on the next frame.
            BindDebugPanel();
            m_debugButtonCanvasGroup?.FadeTo(1f, kFadeSeconds).SetUpdate(true);
            StartCoroutine(ReportButtonsCo());
        }
    }

    // Outside drivers get the section's buttons once it has been laid out.
    IEnumerator ReportButtonsCo()
    {
        yield return null;
        yield return null;
        UIAutomationLog.LogButtons(this);
    }

    /// <summary>
    /// An anonymous session counts as having no account: IsLogin is true, yet the caption stays
    /// "Login" and a tap starts the login routine.
    /// </summary>
    void UpdateLoginButton()
    {
        bool withAccount = Player.IsLogin() && Player.GetLoginType() != LoginType.Anonymous;
        var term = withAccount ? "Logout" : "Login";
        if (m_loginText != null && term != m_loginTerm)
        {
            m_loginTerm = term;
            // A label with a term component is given the term itself; a plain one gets the text
            // translated here.
            var label = m_loginText.GetComponent<UITermLabel>();
            if (label != null) label.SetTerm(term);
            else m_loginText.text = LanguageManager.GetTr(term);
            if (UIAutomationLog.s_enabled) Debug.Log("[ui] LevelSettingPanel account " + term);
        }
        // The two flags should be opposites, so equal values mean the button is out of date. Busy
        // and interactable both true, for example, sets interactable to false; otherwise nothing
        // is written.
        if (m_loginButton != null && m_loginButton.interactable == m_isBusy) m_loginButton.interactable = !m_isBusy;
    }

    /// <summary>Sets the code while none is set; with <paramref name="refusedWhileBusy"/>, only while no login runs.</summary>
    public void SetCode(CompletionCode code, bool refusedWhileBusy = true)
    {
        // The first outcome stands: Rate followed by Close leaves Rate.
        if (m_completionCode != CompletionCode.None || (refusedWhileBusy && m_isBusy)) return;
        m_completionCode = code;
    }

    public override void OnCloseClick() => SetCode(CompletionCode.Close);
    /// <summary>
    /// Goes through SetCode like the close button, so the back key cannot end the dialog during a
    /// login either.
    /// </summary>
    public override void OnBackKeyClick() => OnCloseClick();
    public void OnLanguageClick() => SetCode(CompletionCode.Language);
    public void OnRateClick() => SetCode(CompletionCode.Rate);

    /// <summary>
    /// Sets no code, so the dialog stays open behind the page.
    /// </summary>
    public void OnPrivacyClick() => s_openUrl?.Invoke(kPrivacyPolicyUrl);

    public void OnContactUsClick() => PlatformSupport.Instance.SendFeedback(kProductName + "(" + App.kVersion + ")");

    public void OnLoginClick()
    {
        if (m_isBusy) return;
        // Logging out shows no dialog; the next Update changes the caption.
        if (Player.IsLogin() && Player.GetLoginType() != LoginType.Anonymous) Player.Logout();
        else StartCoroutine(FbLoginCo());
    }

    /// <summary>
    /// Each pass of the loop is one attempt: request, progress dialog, result dialog. Only
    /// Reconnect starts another pass. Once the background has been faded out, the exits go through
    /// FadeBackCo, which brings it back and then clears m_isBusy.
    /// </summary>
    IEnumerator FbLoginCo()
    {
        while (true)
        {
            Player.LoginWithFacebook();
            // Set before the first yield, so a second tap already finds it true.
            m_isBusy = true;
            yield return null;
            // Without the progress dialog the request stands alone.
            var template = Resources.HasTemplate(kLoginStateTemplatePath) ? Resources.LoadTemplate(kLoginStateTemplatePath) : null;
            var manager = m_scenePanelManager;
            if (template == null || manager == null)
            {
                // The request has been sent and runs on; UpdateLoginButton shows its result when
                // it comes.
                m_isBusy = false;
                yield break;
            }
            FadeBackground(0f);
            var loading = manager.CreatePanel<FBLoginStatePanel>(template, true);
            if (loading == null)
            {
                yield return FadeBackCo();
                yield break;
            }
            loading.SetUI(FBLoginStatePanel.UIName.Loading);
            loading.OpenPanel();
            float minWait = kLoginMinWaitSeconds;
            // Runs until the login has ended and the minimum has passed, or the dialog is gone. A
            // login answered after 0.1 s still shows for 0.5 s; one that takes 3 s shows for 3 s.
            // Unscaled time keeps it counting while the game is paused.
            while (loading && (Player.IsLogging() || minWait > 0f))
            {
                // Once the minimum has passed, the player may close the progress dialog.
                if (minWait <= 0f && loading.m_completionCode != FBLoginStatePanel.CompletionCode.None) break;
                minWait -= Time.unscaledDeltaTime;
                yield return null;
            }
            // A close tapped during the minimum wait is not lost: its code stays set and is read
            // here, and the result dialog is then skipped even if the login has succeeded.
            bool closedByPlayer = !loading || loading.m_completionCode != FBLoginStatePanel.CompletionCode.None;
            if (loading) loading.ClosePanel();
            if (closedByPlayer)
            {
                yield return FadeBackCo();
                yield break;
            }
            // Gives the progress dialog time to go before the result appears; real time, so a
            // stopped time scale does not hold it.
            yield return new WaitForSecondsRealtime(kFadeSeconds);
            var state = manager.CreatePanel<FBLoginStatePanel>(template, true);
            if (state == null)
            {
                yield return FadeBackCo();
                yield break;
            }
            // Judged by the player's state at this moment, not by a value returned from the
            // request.
            bool ok = Player.IsLoginWithAccount();
            Debug.Log("[settings] login " + (ok ? "succeeded" : "failed"));
            state.SetUI(ok ? FBLoginStatePanel.UIName.Success : FBLoginStatePanel.UIName.Fail);
            state.OpenPanel();
            while (state && state.m_completionCode == FBLoginStatePanel.CompletionCode.None) yield return null;
            // A result dialog that has disappeared counts as closed, so the routine ends instead
            // of trying again.
            var code = state ? state.m_completionCode : FBLoginStatePanel.CompletionCode.Close;
            if (state) state.ClosePanel();
            if (code != FBLoginStatePanel.CompletionCode.Reconnect)
            {
                yield return FadeBackCo();
                yield break;
            }
            yield return new WaitForSecondsRealtime(kFadeSeconds);
            // The top of the loop sets it again with no yield in between, so no tap can slip in.
            m_isBusy = false;
        }
    }

    void FadeBackground(float alpha) => m_backgroundCanvasGroup?.FadeTo(alpha, kFadeSeconds).SetUpdate(true);

    IEnumerator FadeBackCo()
    {
        FadeBackground(1f);
        yield return new WaitForSecondsRealtime(kFadeSeconds);
        // Released only after the fade, so neither a new login nor a close can start while the
        // background is still returning.
        m_isBusy = false;
    }

    /// <summary>Developer mode only: the meta-game record goes to the backend's user data under "Test1".</summary>
    public void OnShareClick()
    {
        // Checked here too, because Start adds this listener whether or not the mode is armed.
        if (!TolvaRW.s_isGiven) return;
        var backend = PlayFabManager.Instance;
        if (backend == null || !Player.IsLogin())
        {
            Debug.Log("Share: not logged in to the game backend; the save is not uploaded");
            return;
        }
        backend.SaveData(kShareSaveKey, GameStorage.Instance.ToString());
        Debug.Log("Share: the save is uploaded as " + kShareSaveKey);
    }

    /// <summary>
    /// Wires the developer buttons once. Those that end the dialog through SetCode pass false and
    /// so work during a login; the others act at once, and several log a line when their system is
    /// missing.
    /// </summary>
    void BindDebugPanel()
    {
        if (m_debugBound) return;
        // Set before the null check, so a dialog without a developer panel is not tried again on
        // each frame.
        m_debugBound = true;
        var d = m_debugPanel;
        if (d == null) return;
        Bind(d.m_unlockAllLevelButton, () => SetCode(CompletionCode.UnlockAllLevel, false));
        Bind(d.m_clearTodayButton, () =>
        {
            DailyRewardHelper.ClearToday();
            if (FreeRewardSystem.Instance) FreeRewardSystem.Instance.Clear();
            else NotAvailable("clear the free rewards");
        });
        Bind(d.m_moveBackCheckInDayButton, () => CheckInReward.Instance.MoveToNextCheckIn());
        Bind(d.m_startDebugLevelButton, () => SetCode(CompletionCode.StartDebugLevel, false));
        Bind(d.m_resetLivesButton, () => { if (LivesSystem.Instance) LivesSystem.Instance.ResetLivesForDebug(); });
        Bind(d.m_addCoinButton, () => Player.GetInventory()?.ChangeGameItemValue(GameItemName.Name.Coin, 1000));
        Bind(d.m_showAdButton, () => { App.s_forceShowAd = true; Debug.Log("Ads forced on"); });
        if (d.m_highQualityToggle != null)
        {
            // Shows the current state without calling SetHighQuality. The exact comparison works
            // because that method writes the same literal 2.
            d.m_highQualityToggle.SetIsOnWithoutNotify(Screen.renderScale == 2f);
            d.m_highQualityToggle.onValueChanged.AddListener(SetHighQuality);
        }
        Bind(d.m_clearTutorialButton, () =>
        {
            if (StarChestSystem.Instance) StarChestSystem.Instance.ResetTutorialForDebug();
            GameStorage.GetData().spinWheelIsUnlock = false;
            StartupTutorialMarks.ClearAll();
        });
        Bind(d.m_addStarButton, () =>
        {
            if (StarChestSystem.Instance) StarChestSystem.Instance.AddStar(1);
            else NotAvailable("add a star to the star chest");
        });
        Bind(d.m_add3StarToPiggyBankButton, () =>
        {
            var bank = PiggyBankSystem.Instance;
            if (!bank) NotAvailable("add three stars to the piggy bank");
            else if (!bank.IsPiggyBankFull()) bank.AddCoinForDebug(3);
        });
        Bind(d.m_clearSpecialLevelOfferButton, () => GameStorage.GetData().specialLevelOfferMarked?.Clear());
        Bind(d.m_jumpToLevelButton, () =>
        {
            // Makes SetCode's checks by hand, so a refused tap does not change the number
            // belonging to an outcome already set.
            if (m_isBusy || m_completionCode != CompletionCode.None) return;
            m_jumpToLevelName = d.GetJumpToLevelName();
            m_completionCode = CompletionCode.JumpToLevel;
        });
        Bind(d.m_resetGoldPassActivityButton, () =>
        {
            var activities = CollectionActivityManager.Instance;
            var activity = activities ? ActivityToRestart(activities.GetActiveAttachableGameActivity(), activities.GetActiveCollectBubbleActivity()) : null;
            if (activity != null) activity.RestartActivity();
            else Debug.Log("Developer: no collection activity to restart");
            // Runs even when no activity was found to restart.
            if (ChristmasPromotionSystem.Instance) ChristmasPromotionSystem.Instance.ResetData();
        });
        Bind(d.m_addCollectionButton, () =>
        {
            var activities = CollectionActivityManager.Instance;
            var activity = activities ? ActivityToFill(activities.GetActiveAttachableGameActivity(), activities.GetActiveCollectBubbleActivity()) : null;
            if (activity != null) activity.AddToCollection(kDebugCollectionItems);
            else Debug.Log("Developer: no collection activity can collect now");
        });
        Bind(d.m_playAddStarAnimationButton, () =>
        {
            // The flight plays over the map once this dialog has closed; the page refuses it while the map is blocked.
            var page = LevelMapContext.m_runningCtx?.levelMap?.MainPage;
            if (page != null) page.PlayAddStarAnimationWhenFree(3);
            else NotAvailable("the home page's add-star animation");
            // Set whether or not the page was found, as the animation needs the dialog out of the
            // way.
            m_completionCode = CompletionCode.Close;
        });
        Bind(d.m_lockPreWarBoosterButton, () => GameStorage.GetData().preWarBoosterBarIsUnlock = false);
        Bind(d.m_switchMainPageUIButton, () =>
        {
            var data = GameStorage.GetData();
            // 1 becomes 2; any other value, 0 included, becomes 1.
            data.mainPageUIName = data.mainPageUIName == 1 ? 2 : 1;
            SaveAndQuit();
        });
        Bind(d.m_updateMainPageUIButton, () =>
        {
            GameStorage.GetData().mainPageUIName = 0;
            SaveAndQuit();
        });
        Bind(d.m_cleanCoinButton, () => Player.GetInventory()?.SetGameItemValue(GameItemName.Name.Coin, 0));
        Bind(d.m_setLevelButton, () =>
        {
            if (m_isBusy || m_completionCode != CompletionCode.None) return;
            m_setLevelName = d.GetSetToLevelName();
            m_completionCode = CompletionCode.SetLevel;
        });
        Bind(d.m_openEditorButton, () => m_completionCode = CompletionCode.OpenEditor);
    }

    /// <summary>
    /// A missing button is skipped, so a template without it still gets the others bound.
    /// </summary>
    static void Bind(Button b, Action a) => b?.onClick.AddListener(a);

    /// <summary>
    /// The builder's caption says "+5 collection"; change both together.
    /// </summary>
    const int kDebugCollectionItems = 5;

    /// <summary>The gold pass reset's activity: the one with attachable items, else the collect-bubble one while it can still collect.</summary>
    public static CollectionActivity ActivityToRestart(CollectionActivity attachable, CollectionActivity collectBubble) =>
        attachable ?? (collectBubble != null && collectBubble.CanCollectItem() ? collectBubble : null);

    /// <summary>Where the developer's collection items go: the first of the two activities that exists and can collect.</summary>
    public static CollectionActivity ActivityToFill(CollectionActivity attachable, CollectionActivity collectBubble) =>
        attachable != null && attachable.CanCollectItem() ? attachable
        : collectBubble != null && collectBubble.CanCollectItem() ? collectBubble : null;

    static void NotAvailable(string what) => Debug.Log("Developer: " + what + " is not available in this build");

    /// <summary>On: 8x multisampling and render scale 2; off: render scale 1 and none.</summary>
    public static void SetHighQuality(bool on)
    {
        Screen.antiAliasing = on ? 8 : 0;
        Screen.renderScale = on ? 2f : 1f;
    }

    /// <summary>
    /// Saves before asking to exit, so the value just changed goes with it. Without an App instance
    /// the save is skipped and the exit still requested.
    /// </summary>
    static void SaveAndQuit()
    {
        if (App.Instance) App.Instance.CollectAndSaveData(false);
        PlatformSupport.Instance.RequestExitGame();
    }
}
