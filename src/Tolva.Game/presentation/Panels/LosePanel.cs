/*
 * Collects the player's one answer to a lost level and leaves it in m_completionCode; the code
 * here neither closes the dialog nor starts a level, so whoever shows it has to read that field
 * and act. Show stores the level, price and video permission and opens the panel. SequenceCo,
 * started by Awake or by Restart when the dialog is shown again, fills the views over several
 * frames and keeps m_isBusy set until the panel is open. The click handlers go through CanAnswer,
 * so the first accepted answer stands. CreateSave and RestoreSave carry the booster selection from
 * one showing to the next.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The lost level's dialog: retry (paid, or free for a video after a shop detour) with pre-game boosters, or leave.</summary>
public class LosePanel : UIPanel
{
    public enum CompletionCode { None = 0, Play = 1, Close = 2, BuyPreWarBooster = 3, Video = 4 }

    /// <summary>The bar's selection kept across a detour through the buy or shop dialogs.</summary>
    public class SaveContext : LevelStartPanel.SaveContext { }

    public const string kTemplatePath = "UI/LosePanel";
    public const string kVideoPage = "main";
    /// <summary>
    /// Added to the resting y to get the start of the slide: a button that rests at y -200 starts
    /// at 100 and moves down to -200.
    /// </summary>
    const float kVideoButtonDrop = 300f;

    public Button m_playButton;
    public Button m_boosterIntroButton;
    public Button m_retryWithVideoButton;
    /// <summary>What shows, hides and slides with the retry-for-video button (the button with its shadow).</summary>
    public RectTransform m_retryWithVideoTransform;
    /// <summary>The price and the play button; they move into the video retry's room where it cannot be offered.</summary>
    public RectTransform m_playRowTransform;
    public float m_playRowDropWithoutVideo = 100f;
    public Text m_titleLabel;
    public LevelName m_levelName = LevelName.InvalidLevelName;
    public BubbleLevelDef m_levelDef;
    public bool m_isBusy;
    public int m_coinToPlay;
    public bool m_canPlayWithVideo;
    public Text m_coinPlayLabel;
    /// <summary>
    /// Set together with the BuyPreWarBooster answer to tell the reader of that answer which item
    /// is wanted; Restart clears it.
    /// </summary>
    public GameItem m_preWarBoosterWantToBuy;
    public CompletionCode m_completionCode;
    public PanelSkinManager m_panelSkin;
    public RectTransform m_preWarBoosterBarTransform;
    public List<PreWarBoosterItemView> m_boosterItems = new();
    public Text m_selectBoostersLabel;
    public SaveContext m_saveCtxToRestore;
    public PreWarBoosterIntro m_preWarBoosterIntro;
    public bool m_isHardMode;

    /// <summary>Set once the sequence has finished: the dialog answers taps from then on.</summary>
    public bool m_isSequenceDone;

    /// <summary>
    /// Tells Show that Awake has already wired the buttons and started a sequence, so showing again
    /// needs Restart.
    /// </summary>
    bool m_isCreated;
    /// <summary>
    /// True once the sequence has brought the video button in; until then OnPlayWithVideoClick
    /// ignores taps.
    /// </summary>
    bool m_isVideoOffered;

    /// <summary>
    /// Falls back to the button's own rect when no group is set, and is null when there is neither,
    /// so callers check it.
    /// </summary>
    RectTransform VideoRoot => m_retryWithVideoTransform != null ? m_retryWithVideoTransform : m_retryWithVideoButton != null ? m_retryWithVideoButton.transform as RectTransform : null;
    /// <summary>
    /// Layout positions read once in Awake, before anything is moved. Later placements are computed
    /// from these and not from the current position, so repeated showings do not add up.
    /// </summary>
    Vector2 m_videoRest, m_playRowRest;
    Coroutine m_sequenceRoutine;

    protected override void Awake()
    {
        base.Awake();
        m_playButton?.onClick.AddListener(OnPlayClick);
        m_boosterIntroButton?.onClick.AddListener(OnBoosterIntroClick);
        m_retryWithVideoButton?.onClick.AddListener(OnPlayWithVideoClick);
        if (VideoRoot != null)
        {
            m_videoRest = VideoRoot.anchoredPosition;
            VideoRoot.gameObject.SetActive(false);
        }
        if (m_playRowTransform != null) m_playRowRest = m_playRowTransform.anchoredPosition;
        // Needs m_playRowRest from the line above. If Show has not run yet, m_canPlayWithVideo is
        // still false and the row is lowered; Restart places it again with the real value.
        PlacePlayRow();
        if (m_coinPlayLabel != null) m_coinPlayLabel.gameObject.SetActive(false);
        if (m_titleLabel != null) m_titleLabel.text = "";
        if (m_preWarBoosterBarTransform != null) m_preWarBoosterBarTransform.gameObject.SetActive(false);
        if (m_selectBoostersLabel != null) m_selectBoostersLabel.gameObject.SetActive(false);
        if (m_boosterIntroButton != null) m_boosterIntroButton.gameObject.SetActive(false);
        UpdateSkin();
        for (int i = 0; i < m_boosterItems.Count; i++)
        {
            // A local inside the loop body gives each listener its own item; capturing i instead
            // would leave every listener with the final index.
            var item = m_boosterItems[i];
            if (item != null && item.button != null) item.button.onClick.AddListener(() => OnBoosterItemClick(item));
        }
        m_isCreated = true;
        m_isBusy = true;
        m_sequenceRoutine = StartCoroutine(SequenceCo());
    }

    public override void OnInstantiateFromPrefab()
    {
        base.OnInstantiateFromPrefab();
        if (m_canvas == null) m_canvas = GetComponent<Canvas>();
        // Keeps the unfinished dialog invisible until SequenceCo has set the price and enables the
        // canvas.
        if (m_canvas != null) m_canvas.enabled = false;
    }

    /// <summary>Opens the dialog for a lost level; a definition that is not a bubble level is refused.</summary>
    public bool Show(LevelName levelName, LevelDef levelDef, int coinToPlay, bool canPlayWithVideo)
    {
        if (levelDef is not BubbleLevelDef def)
        {
            Debug.LogError("LosePanel: the level definition is not a bubble level (" + (levelDef == null ? "none" : levelDef.GetType().Name) + "); not shown");
            return false;
        }
        m_levelName = levelName;
        m_levelDef = def;
        // A negative price counts as free: -50 becomes 0.
        m_coinToPlay = Math.Max(0, coinToPlay);
        m_canPlayWithVideo = canPlayWithVideo;
        m_isHardMode = def.isHard;
        // Read before OpenPanel: should Awake run inside that call, it sets the flag and starts
        // the sequence itself, and a Restart would only begin it again.
        bool reused = m_isCreated;
        OpenPanel();
        // A dialog still closing can be handed out again; it must not keep its last answer or selection.
        if (reused) Restart();
        return true;
    }

    void PlacePlayRow()
    {
        if (m_playRowTransform != null)
            m_playRowTransform.anchoredPosition = m_playRowRest - new Vector2(0, m_canPlayWithVideo ? 0f : m_playRowDropWithoutVideo);
    }

    void Restart()
    {
        PlacePlayRow();
        m_completionCode = CompletionCode.None;
        m_preWarBoosterWantToBuy = null;
        m_isSequenceDone = false;
        m_isVideoOffered = false;
        if (VideoRoot != null) VideoRoot.gameObject.SetActive(false);
        for (int i = 0; i < m_boosterItems.Count; i++) m_boosterItems[i]?.SetCheck(false);
        // The new level's hard flag may differ from that of the previous showing.
        UpdateSkin();
        // Only this dialog's own routines stop: the open routine of the base must go on.
        if (m_sequenceRoutine != null) StopCoroutine(m_sequenceRoutine);
        m_isBusy = true;
        m_sequenceRoutine = StartCoroutine(SequenceCo());
    }

    /// <summary>
    /// SequenceCo reads this two frames after it starts, so the save must be handed over before
    /// then; a later one waits for the next sequence.
    /// </summary>
    public void RestoreSave(SaveContext saveContext) => m_saveCtxToRestore = saveContext;

    IEnumerator SequenceCo()
    {
        m_isBusy = true;
        // Gives a Show made in the same frame as Awake time to store the level and price read
        // below.
        yield return null;
        UpdateCoinButton();
        TolvaAnalytics.Instance.DisplayLevelStart(m_levelName);
        if (m_canvas != null) m_canvas.enabled = true;
        yield return null;
        SetupTitle();
        SetupBoosterBarView();
        // The shorter list sets the limit: with three items and two saved flags, the third item
        // keeps its state.
        var save = m_saveCtxToRestore;
        if (save != null && save.preWarChecked != null)
            for (int i = 0; i < m_boosterItems.Count && i < save.preWarChecked.Length; i++)
                m_boosterItems[i]?.SetCheck(save.preWarChecked[i]);
        yield return SelectBoostersCo();
        // A panel that starts closing ends the sequence with m_isBusy still set, so it accepts no
        // answer on its way out.
        while (m_state != State.Opened)
        {
            if (m_state == State.Closed || m_state == State.Closing) yield break;
            yield return null;
        }
        var rt = VideoRoot;
        // Checked once per sequence: a video that becomes ready later does not bring the button in
        // during this showing.
        if (m_canPlayWithVideo && rt != null && RewardVideoHelper.HasRewardVideo(kVideoPage))
        {
            m_isVideoOffered = true;
            rt.gameObject.SetActive(true);
            {
                // Stops a slide left from an earlier showing, which would otherwise move the same
                // rect alongside the new one.
                Tweens.Kill(rt);
                rt.anchoredPosition = m_videoRest + new Vector2(0, kVideoButtonDrop);
                rt.AnchorMoveTo(m_videoRest, 0.35f, Ease.OutBack).SetUpdate(true);
            }
        }
        m_isBusy = false;
        m_isSequenceDone = true;
    }

    IEnumerator SelectBoostersCo()
    {
        yield return null;
        if (m_selectBoostersLabel != null)
        {
            m_selectBoostersLabel.gameObject.SetActive(true);
            m_selectBoostersLabel.text = LanguageManager.GetTr("SelectProp");
        }
        yield return null;
        if (m_boosterIntroButton != null) m_boosterIntroButton.gameObject.SetActive(true);
    }

    public void SetupTitle() => LevelPanelViews.ShowTitle(m_titleLabel, m_isHardMode, m_levelName);

    public void UpdateCoinButton() => LevelPanelViews.ShowPrice(m_coinPlayLabel, m_coinToPlay);

    public void UpdateSkin() => LevelPanelViews.ShowSkin(m_panelSkin, m_isHardMode);

    /// <summary>The bar as the saved unlock flag allows; the lose dialog never runs the bar's tutorial.</summary>
    public void SetupBoosterBarView() => LevelPanelViews.ShowBoosterBar(m_preWarBoosterBarTransform, m_boosterItems, GameStorage.GetData().preWarBoosterBarIsUnlock);

    /// <summary>
    /// An answer blocks all further ones until Restart sets the code back to None.
    /// </summary>
    bool CanAnswer => !m_isBusy && m_completionCode == CompletionCode.None;

    /// <summary>
    /// Becomes a purchase answer only when ToggleChoice returns true; on false the dialog stays
    /// open without an answer.
    /// </summary>
    public void OnBoosterItemClick(PreWarBoosterItemView item)
    {
        // A locked bar does not answer, however the tap arrived.
        if (!CanAnswer || item == null || !item.m_isUnlock || !item.ToggleChoice()) return;
        m_preWarBoosterWantToBuy = item.ResolveItem();
        m_completionCode = CompletionCode.BuyPreWarBooster;
    }

    public void OnPlayClick()
    {
        if (CanAnswer) m_completionCode = CompletionCode.Play;
    }

    public override void OnCloseClick()
    {
        if (CanAnswer) m_completionCode = CompletionCode.Close;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public void OnBoosterIntroClick()
    {
        if (!CanAnswer || m_preWarBoosterIntro == null) return;
        StartCoroutine(BoosterIntroCo());
    }

    /// <summary>
    /// Holds m_isBusy while the intro shows, so taps cannot answer the dialog beneath it. The null
    /// check in the loop also ends the wait if the intro is destroyed.
    /// </summary>
    IEnumerator BoosterIntroCo()
    {
        m_isBusy = true;
        m_preWarBoosterIntro.Show(m_backgroundCanvasGroup, m_isHardMode);
        while (m_preWarBoosterIntro != null && m_preWarBoosterIntro.m_isShowing) yield return null;
        m_isBusy = false;
    }

    public void OnPlayWithVideoClick()
    {
        if (!CanAnswer || !m_isVideoOffered) return;
        // Set before the coroutine, whose first step is a one-frame wait, so a second tap cannot
        // request another video.
        m_isBusy = true;
        StartCoroutine(PlayWithVideoCo());
    }

    IEnumerator PlayWithVideoCo()
    {
        yield return null;
        var request = RewardVideoController.GetOrCreate().PlayVideo("", WatchVideoSource.Lose);
        yield return request;
        // Released whether or not the reward was earned: after an unrewarded video the player can
        // still pay, try again or leave.
        m_isBusy = false;
        // Only this dialog's own earned video frees the retry.
        if (request.m_isRewarded && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Video;
    }

    public SaveContext CreateSave() => SaveContext.Capture<SaveContext>(m_boosterItems, m_preWarBoosterWantToBuy);
}
