/*
 * Runs the level start dialog as a coroutine sequence started by Show: it fills the views,
 * restores a saved booster selection, waits until the panel is open, then plays the tutorial if it
 * is due and offers the video. Taps and the back key end up as one value in m_completionCode,
 * which the opener reads. Two things gate every answer: m_isBusy, raised while a sequence,
 * tutorial, explanation or video runs, and the completion code itself, which accepts one answer
 * per showing. An opener that returns from a detour calls RestoreSave before Show, since the
 * sequence takes the save once.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The dialog before a level starts from the map: the level's title, best stars, target and price, the bar of
/// three pre-game boosters (unlocked by a one-time tutorial from the fifth level on), their explanation, and a
/// reward bar that gives a free booster for a video. It only sets a completion code; the map's start road reads
/// it with <see cref="CreateSave"/> and acts.
/// </summary>
public class LevelStartPanel : UIPanel
{
    /// <summary>
    /// None means the dialog is still waiting; as soon as another value is set, CanAnswer refuses
    /// further input until Show sets None again.
    /// </summary>
    public enum CompletionCode { None = 0, Play = 1, Close = 2, BuyPreWarBooster = 3 }

    /// <summary>The selection kept across a buy or shop detour (the start and the lose dialogs' bars alike).</summary>
    public class SaveContext
    {
        /// <summary>
        /// Three slots, one per bar item by position; Capture takes its upper limit from this
        /// array's length.
        /// </summary>
        public bool[] preWarChecked = new bool[3];
        public bool[] preWarPermanentChecked = new bool[3];
        public GameItem preWarBoostWantToBuy;
        public int preWarBoostWantToBuyIndex;
        public List<GameItem> checkedGameItems = new();
        public List<GameItem> permanentCheckedGameItems = new();

        /// <summary>What a bar holds now: each item's marks, the chosen items, and the one to buy with its slot.</summary>
        public static T Capture<T>(IReadOnlyList<PreWarBoosterItemView> items, GameItem wantToBuy) where T : SaveContext, new()
        {
            var save = new T();
            // Items beyond the three slots are not saved, and slots without an item keep false.
            int n = Math.Min(items.Count, save.preWarChecked.Length);
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item == null) continue;
                save.preWarChecked[i] = item.IsChecked;
                save.preWarPermanentChecked[i] = item.isPermanentChecked;
                // The lists hold checked items alone. An item with the permanent mark but no check
                // is recorded in the array above and in neither list.
                if (!item.IsChecked) continue;
                save.checkedGameItems.Add(item.ResolveItem());
                if (item.isPermanentChecked) save.permanentCheckedGameItems.Add(item.ResolveItem());
            }
            save.preWarBoostWantToBuy = wantToBuy;
            if (wantToBuy != null)
                for (int i = 0; i < items.Count; i++)
                    if (items[i] != null && items[i].ResolveItem() == wantToBuy)
                    {
                        // The index stays 0 when there is nothing to buy or the item is not on the
                        // bar, so read it together with preWarBoostWantToBuy and not by itself.
                        save.preWarBoostWantToBuyIndex = i;
                        break;
                    }
            return save;
        }
    }

    /// <summary>The row of the level's best stars.</summary>
    public class StarBar
    {
        public GameObject row;
        public List<Image> starImages = new();
        public Sprite starOnSprite;
        public Sprite starOffSprite;
        public Sprite starOffSprite_Hard;
    }

    /// <summary>The overlay of the bar's tutorial: a dark background, the explanation with its pointer, a continue button.</summary>
    public class PreWarBoosterTutorial
    {
        public Image backgroundImage;
        public RectTransform tellTransform;
        public RectTransform tellPointTransform;
        public RectTransform contentTransform;
        public Button continueButton;
        public CanvasGroup uiCanvasGroup;
        /// <summary>
        /// Raised by the listener added in Awake and polled by the tutorial coroutine, which lowers
        /// it before it starts to wait.
        /// </summary>
        public bool continueIsClick;
    }

    public const string kTemplatePath = "UI/LevelStartPanel";
    /// <summary>
    /// Used for the availability check in SequenceCo and handed to the bar by
    /// LevelStartPanelBuilder, so both refer to the same page.
    /// </summary>
    public const string kVideoPage = "main";
    /// <summary>From this level index on the bar's tutorial may run (the fifth level).</summary>
    public const int kTutorialLevelIndex = 4;
    /// <summary>
    /// Distance below its resting place from which the reward bar slides in; the next constant is
    /// how far it slides down when it leaves.
    /// </summary>
    const float kRewardBarDrop = 400f;
    const float kRewardBarLeave = 500f;

    public Button m_playButton;
    public Button m_boosterIntroButton;
    public Text m_titleLabel;
    public Text m_targetLabel;
    public LevelName m_levelName = LevelName.InvalidLevelName;
    public LevelDef m_levelDef;
    public LevelItemData m_levelItem;
    /// <summary>
    /// While true, CanAnswer is false and taps are ignored. The coroutines that raise it must lower
    /// it again, or the dialog stops answering.
    /// </summary>
    public bool m_isBusy;
    public StarBar m_starBar = new();
    /// <summary>The out-of-stock booster the player tapped.</summary>
    public GameItem m_preWarBoosterWantToBuy;
    public CompletionCode m_completionCode;
    public PanelSkinManager m_panelSkin;
    public RectTransform m_preWarBoosterBarTransform;
    public List<PreWarBoosterItemView> m_boosterItems = new();
    public Text m_selectBoostersLabel;
    public bool m_isHardMode;
    public PreWarBoosterTutorial m_preWarBoosterTutorial = new();
    /// <summary>The bar's tutorial ran in this run; it runs at most once a run.</summary>
    public static bool m_preWarBoosterTutorialIsShow;
    /// <summary>Set by the opener before Show; applied to the booster bar.</summary>
    public SaveContext m_saveCtxToRestore;
    public PreWarBoosterIntro m_preWarBoosterIntro;
    public UIPanelRewardBottomBar m_rewardBottomBar;
    public Text m_coinPlayLabel;
    /// <summary>Coins a play costs; 0 = free.</summary>
    public int m_coinToPlay;
    public RewardBoosterToPlayerEffect m_rewardToPlayerEffect;

    /// <summary>Set once the sequence has finished (the tutorial and the reward bar included).</summary>
    public bool m_isSequenceDone;
    /// <summary>The bar item a video granted in this showing, or -1.</summary>
    public int m_videoGrantedIndex = -1;

    /// <summary>
    /// Kept so that Show can stop a sequence still running from an earlier showing; null once the
    /// sequence has run to its end.
    /// </summary>
    Coroutine m_sequenceRoutine;
    /// <summary>
    /// Taken in Awake, before any slide has moved the bar, so that repeated showings do not drift.
    /// </summary>
    Vector2 m_rewardBarRest;
    /// <summary>
    /// True from the moment the bar is offered until a rewarded video is accepted. A video that
    /// earned nothing leaves it true, and the player can try again.
    /// </summary>
    bool m_isVideoOffered;

    /// <summary>
    /// The tutorial flag is static and outlives a dialog instance, so it needs a reset of its own.
    /// </summary>
    static LevelStartPanel() => ResetRegistry.Register(typeof(LevelStartPanel), () => m_preWarBoosterTutorialIsShow = false);

    protected override void Awake()
    {
        base.Awake();
        // Buttons missing from the template are skipped here, so a layout without one of them
        // still works.
        m_playButton?.onClick.AddListener(OnPlayClick);
        m_boosterIntroButton?.onClick.AddListener(OnBoosterIntroClick);
        // Added beside the button's sound rather than in place of every listener, so the tap is still heard.
        m_preWarBoosterTutorial.continueButton?.onClick.AddListener(() => m_preWarBoosterTutorial.continueIsClick = true);
        if (m_titleLabel != null) m_titleLabel.text = "";
        if (m_targetLabel != null) m_targetLabel.text = "";
        if (m_preWarBoosterBarTransform != null) m_preWarBoosterBarTransform.gameObject.SetActive(false);
        if (m_preWarBoosterTutorial.contentTransform != null) m_preWarBoosterTutorial.contentTransform.gameObject.SetActive(false);
        if (m_selectBoostersLabel != null) m_selectBoostersLabel.gameObject.SetActive(false);
        if (m_boosterIntroButton != null) m_boosterIntroButton.gameObject.SetActive(false);
        if (m_rewardBottomBar != null)
        {
            var rt = RewardBarRoot;
            if (rt != null) m_rewardBarRest = rt.anchoredPosition;
            m_rewardBottomBar.gameObject.SetActive(false);
        }
        for (int i = 0; i < m_boosterItems.Count; i++)
        {
            var item = m_boosterItems[i];
            // The item variable is declared inside the loop body, so each listener keeps its own
            // item and not the last one.
            if (item != null && item.button != null) item.button.onClick.AddListener(() => OnBoosterItemClick(item));
        }
    }

    /// <summary>
    /// Prefers the transform the bar names as its root and falls back to the bar's own; null when
    /// there is no bar, which callers check for before they tween.
    /// </summary>
    RectTransform RewardBarRoot => m_rewardBottomBar == null ? null : m_rewardBottomBar.m_transform != null ? m_rewardBottomBar.m_transform : m_rewardBottomBar.transform as RectTransform;

    public override void OnInstantiateFromPrefab()
    {
        base.OnInstantiateFromPrefab();
        if (m_canvas == null) m_canvas = GetComponent<Canvas>();
        // The canvas stays off until SequenceCo has set the skin, price and title, so the dialog
        // is not seen half filled.
        if (m_canvas != null) m_canvas.enabled = false;
        if (m_coinPlayLabel != null) m_coinPlayLabel.gameObject.SetActive(false);
    }

    public override void OnClosePanelCompleted()
    {
        base.OnClosePanelCompleted();
        // Turned off again so that the next showing also starts hidden until its sequence enables
        // the canvas.
        if (m_canvas != null) m_canvas.enabled = false;
    }

    /// <summary>Opens the dialog for a level; <paramref name="coinToPlay"/> 0 shows no price.</summary>
    public void Show(LevelName levelName, LevelDef levelDef, int coinToPlay)
    {
        // A definition of another kind is reported and the dialog still opens: it counts as not
        // hard and shows the plain "Pop All Bubbles" target.
        if (levelDef != null && levelDef is not BubbleLevelDef)
            Debug.LogError("LevelStartPanel: the level definition is not a bubble level (" + levelDef.GetType().Name + "); shown without its target");
        if (levelDef == null) Debug.LogWarning("LevelStartPanel: no level definition for " + levelName + "; shown as a plain level");
        m_levelName = levelName;
        m_levelDef = levelDef;
        m_levelItem = LevelManager.Instance != null ? LevelManager.Instance.GetLevel(levelName) : null;
        // A negative price counts as free: -5 becomes 0, and the price label is then hidden.
        m_coinToPlay = Math.Max(0, coinToPlay);
        m_isHardMode = levelDef is BubbleLevelDef def && def.isHard;

        // A dialog still closing can be handed out again: it keeps neither its last answer nor its selection.
        m_completionCode = CompletionCode.None;
        m_preWarBoosterWantToBuy = null;
        m_isSequenceDone = false;
        m_isVideoOffered = false;
        m_videoGrantedIndex = -1;
        for (int i = 0; i < m_boosterItems.Count; i++) m_boosterItems[i]?.ClearSelection();
        if (m_rewardBottomBar != null)
        {
            // The handler from an earlier showing is removed here; SequenceCo adds it again if a
            // video is available this time.
            m_rewardBottomBar.m_onVideoButtonClickEvent -= OnVideoClick;
            m_rewardBottomBar.gameObject.SetActive(false);
        }

        OpenPanel(false);
        // An earlier sequence is stopped before a new one starts, otherwise two would write to the
        // same views. Busy is raised first, so no tap is taken before the new sequence runs.
        if (m_sequenceRoutine != null) StopCoroutine(m_sequenceRoutine);
        m_isBusy = true;
        m_sequenceRoutine = StartCoroutine(SequenceCo());
    }

    /// <summary>
    /// Call it before Show. Show clears the items' selection but leaves this save in place, and
    /// SequenceCo applies it some frames later.
    /// </summary>
    public void RestoreSave(SaveContext saveContext) => m_saveCtxToRestore = saveContext;

    /// <summary>
    /// The stored flag unlocks the bar for good; the static flag covers the rest of the run in
    /// which the tutorial was shown.
    /// </summary>
    bool BarIsUnlocked => GameStorage.GetData().preWarBoosterBarIsUnlock || m_preWarBoosterTutorialIsShow;

    /// <summary>The tutorial is due on the fifth level on, while the bar is locked, once a run.</summary>
    public bool IsTutorialDue() =>
        m_levelName.index >= kTutorialLevelIndex && !GameStorage.GetData().preWarBoosterBarIsUnlock && !m_preWarBoosterTutorialIsShow;

    IEnumerator SequenceCo()
    {
        m_isBusy = true;
        yield return null;
        UpdateSkin();
        StartCoroutine(StarRowCo());
        UpdateCoinButton();
        TolvaAnalytics.Instance.DisplayLevelStart(m_levelName);
        SetupTitle();
        if (m_canvas != null) m_canvas.enabled = true;
        if (m_targetLabel != null)
            m_targetLabel.text = LanguageManager.GetTr(m_levelDef is BubbleLevelDef def && def.gemCount > 0 ? "Collect Gems" : "Pop All Bubbles");

        // Read before the tutorial can run, because PreWarBoosterTutorialCo changes both flags
        // this test depends on.
        bool tutorialDue = IsTutorialDue();
        SetupBoosterBarView();
        var save = m_saveCtxToRestore;
        // Applied once: a dialog handed out again without a save starts from an empty bar.
        m_saveCtxToRestore = null;
        if (save != null)
            for (int i = 0; i < m_boosterItems.Count; i++)
            {
                var item = m_boosterItems[i];
                if (item == null) continue;
                // The permanent mark is put on where the save has it and is not taken off here,
                // while SetCheck writes either value. Slots beyond the saved arrays are left as
                // they are.
                if (save.preWarPermanentChecked != null && i < save.preWarPermanentChecked.Length && save.preWarPermanentChecked[i]) item.SetPermanentChecked();
                if (save.preWarChecked != null && i < save.preWarChecked.Length) item.SetCheck(save.preWarChecked[i]);
            }

        yield return SelectBoostersCo();
        // Answers are held back until the opening has finished. If the panel closes meanwhile, the
        // sequence ends with m_isBusy still true and m_isSequenceDone still false; the next Show
        // starts afresh.
        while (m_state != State.Opened)
        {
            if (m_state == State.Closed || m_state == State.Closing) yield break;
            yield return null;
        }
        m_isBusy = false;

        // The tutorial finishes before the video is considered. Its grant sets the stored unlock
        // flag, so the video bar can follow in the same showing.
        if (tutorialDue) yield return PreWarBoosterTutorialCo();
        if (UIAutomationLog.s_enabled)
        {
            // What the bar holds as it takes answers: a driver checks a choice survived a detour.
            var chosen = new List<string>();
            foreach (var item in m_boosterItems)
                if (item != null && item.IsChecked) chosen.Add(item.ResolveItem()?.itemName.ToString() ?? "?");
            Debug.Log("[ui] LevelStartPanel chosen " + (chosen.Count > 0 ? string.Join(",", chosen) : "none"));
            Debug.Log("[ui] LevelStartPanel ready");
        }

        // Tests the stored flag and not BarIsUnlocked, so a tutorial merely marked as shown is not
        // enough to offer a video.
        if (GameStorage.GetData().preWarBoosterBarIsUnlock && m_rewardBottomBar != null && RewardVideoHelper.HasRewardVideo(kVideoPage))
        {
            m_isVideoOffered = true;
            // Removing before adding keeps the handler subscribed once; a second subscription
            // would call OnVideoClick twice for one tap.
            m_rewardBottomBar.m_onVideoButtonClickEvent -= OnVideoClick;
            m_rewardBottomBar.m_onVideoButtonClickEvent += OnVideoClick;
            TolvaAnalytics.Instance.DisplayLevelStartWithVideo();
            m_rewardBottomBar.gameObject.SetActive(true);
            var rt = RewardBarRoot;
            if (rt != null)
            {
                Tweens.Kill(rt);
                // Starts 400 below the resting place and slides up to it: with a resting Y of 170
                // the bar starts at -230. An older tween is killed first so that the two do not
                // fight over the position.
                rt.anchoredPosition = m_rewardBarRest - new Vector2(0, kRewardBarDrop);
                rt.AnchorMoveTo(m_rewardBarRest, 0.35f, Ease.OutQuad).SetUpdate(true);
            }
            m_rewardBottomBar.m_panelSkin?.ChangeSkin(m_isHardMode ? 1 : 0);
        }
        // Reached only at the natural end; the early exit on closing skips it.
        m_isSequenceDone = true;
        m_sequenceRoutine = null;
    }

    IEnumerator StarRowCo()
    {
        var bar = m_starBar;
        // The row is hidden while its sprites are changed and shown again a frame later, so stars
        // of the previous level do not flash up.
        if (bar.row != null) bar.row.SetActive(false);
        yield return null;
        // A level without item data or status counts as zero stars.
        int stars = m_levelItem?.status != null ? m_levelItem.status.rate : 0;
        for (int i = 0; i < bar.starImages.Count; i++)
        {
            var image = bar.starImages[i];
            if (image == null) continue;
            // With a rate of 2, images 0 and 1 get the lit star and image 2 the empty one, in the
            // hard version if the level is hard and that sprite exists.
            image.sprite = i < stars ? bar.starOnSprite : m_isHardMode && bar.starOffSprite_Hard != null ? bar.starOffSprite_Hard : bar.starOffSprite;
        }
        if (bar.row != null) bar.row.SetActive(true);
    }

    IEnumerator SelectBoostersCo()
    {
        yield return null;
        var label = m_selectBoostersLabel;
        if (label != null)
        {
            label.gameObject.SetActive(true);
            label.rectTransform.sizeDelta = new Vector2(800, label.rectTransform.sizeDelta.Y);
            label.text = LanguageManager.GetTr("SelectProp");
        }
        // Gives the label a frame with its new text, since its drawn width is read below to size
        // the pill.
        yield return null;
        if (m_boosterIntroButton != null)
        {
            m_boosterIntroButton.gameObject.SetActive(true);
            var t = m_boosterIntroButton.transform;
            Tweens.Kill(t);
            // The button grows from nothing to full size. A running tween is killed first, or it
            // could overwrite the zero scale.
            t.localScale = Vector3.Zero;
            t.ScaleTo(1f, 0.25f, Ease.OutBack).SetUpdate(true);
        }
        // The pill around the text takes the text's drawn width (known once it has been drawn).
        if (label != null && label.drawnSize.X > 0 && label.transform.parent is RectTransform pill)
            pill.sizeDelta = new Vector2(label.drawnSize.X + 100, pill.sizeDelta.Y);
    }

    public void SetupTitle() => LevelPanelViews.ShowTitle(m_titleLabel, m_isHardMode, m_levelName);

    public void UpdateCoinButton() => LevelPanelViews.ShowPrice(m_coinPlayLabel, m_coinToPlay);

    public void UpdateSkin() => LevelPanelViews.ShowSkin(m_panelSkin, m_isHardMode);

    public void SetupBoosterBarView() => LevelPanelViews.ShowBoosterBar(m_preWarBoosterBarTransform, m_boosterItems, BarIsUnlocked);

    /// <summary>
    /// Shared guard of the input handlers: the first accepted answer wins, and whatever comes after
    /// it or during a busy stretch is dropped.
    /// </summary>
    bool CanAnswer => !m_isBusy && m_completionCode == CompletionCode.None;

    public void OnBoosterItemClick(PreWarBoosterItemView item)
    {
        // A locked bar does not answer, however the tap arrived.
        if (!CanAnswer || item == null || !item.m_isUnlock || !item.ToggleChoice()) return;
        // Reached when ToggleChoice returns true. The item is stored beside the code because
        // CreateSave passes it on as the one to buy.
        m_preWarBoosterWantToBuy = item.ResolveItem();
        m_completionCode = CompletionCode.BuyPreWarBooster;
    }

    public void OnPlayClick()
    {
        if (CanAnswer) m_completionCode = CompletionCode.Play;
    }

    /// <summary>
    /// The back key goes through the same guard as the close button, so it cannot interrupt a
    /// tutorial or a video.
    /// </summary>
    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (CanAnswer) m_completionCode = CompletionCode.Close;
    }

    public void OnBoosterIntroClick()
    {
        if (!CanAnswer || m_preWarBoosterIntro == null) return;
        StartCoroutine(BoosterIntroCo());
    }

    IEnumerator BoosterIntroCo()
    {
        // Busy for as long as the explanation is showing, so taps on the dialog behind it give no
        // answer.
        m_isBusy = true;
        m_preWarBoosterIntro.Show(m_backgroundCanvasGroup, m_isHardMode);
        while (m_preWarBoosterIntro != null && m_preWarBoosterIntro.m_isShowing) yield return null;
        m_isBusy = false;
    }

    // ---------------------------------------------------------------- the bar's tutorial

    IEnumerator PreWarBoosterTutorialCo()
    {
        var tut = m_preWarBoosterTutorial;
        // The flag and the grant come before the first wait, so closing the dialog midway neither
        // repeats the tutorial nor loses the boosters.
        m_preWarBoosterTutorialIsShow = true;
        GrantTutorialBoosters();
        m_isBusy = true;
        yield return new WaitForSecondsRealtime(0.25f);

        foreach (var item in m_boosterItems) item?.SetTutorialBackground(true);
        var bar = m_preWarBoosterBarTransform;
        var barParent = bar != null ? bar.parent : null;
        // Parent and sibling index are remembered because the bar is moved to another parent below
        // and must return to the same place in the drawing order.
        int barIndex = bar != null ? bar.GetSiblingIndex() : 0;
        if (tut.contentTransform != null) tut.contentTransform.gameObject.SetActive(true);
        if (tut.backgroundImage != null) tut.backgroundImage.color = new Color(0, 0, 0, 0);
        if (tut.uiCanvasGroup != null) tut.uiCanvasGroup.alpha = 0f;
        // The bar becomes a child of the tutorial's content, which carries the dark background, so
        // it is drawn over the darkness and stays visible.
        if (bar != null && tut.contentTransform != null) bar.SetParent(tut.contentTransform, true);
        PlaceExplanationUnderBar();
        yield return null;

        // Clears a click left over from an earlier showing, which would end the wait below at
        // once.
        tut.continueIsClick = false;
        // The two backgrounds swap: the dialog's own fades out while the tutorial's darkens to
        // 0.8, and the fades after the wait reverse this.
        m_backgroundCanvasGroup?.FadeTo(0f, 0.25f).SetUpdate(true);
        tut.backgroundImage?.FadeTo(0.8f, 0.25f).SetUpdate(true);
        yield return null;

        foreach (var item in m_boosterItems)
        {
            if (item == null) continue;
            // Shows the bar unlocked and with nothing chosen; this also clears the check of a
            // choice restored from a save.
            item.SetCheck(false);
            item.UpdateBoosterItemView(true);
            if (item.stockBadge != null) item.stockBadge.SetActive(false);
        }
        yield return new WaitForSecondsRealtime(0.3f);
        tut.uiCanvasGroup?.FadeTo(1f, 0.25f).SetUpdate(true);
        if (UIAutomationLog.s_enabled)
        {
            Debug.Log("[ui] LevelStartPanel lesson");
            UIAutomationLog.LogButton("LevelStartPanel", tut.continueButton, m_canvas != null && m_canvas.rootCanvas != null ? m_canvas.rootCanvas.worldCamera : Camera.main);
        }

        while (!tut.continueIsClick)
        {
            // Closing leaves the loop but not the coroutine, so the steps below still put the bar
            // back and lower m_isBusy.
            if (m_state == State.Closed || m_state == State.Closing) break;
            yield return null;
        }
        tut.backgroundImage?.FadeTo(0f, 0.25f).SetUpdate(true);
        tut.uiCanvasGroup?.FadeTo(0f, 0.5f).SetUpdate(true);
        m_backgroundCanvasGroup?.FadeTo(1f, 0.25f).SetUpdate(true);
        yield return null;

        foreach (var item in m_boosterItems)
        {
            if (item == null) continue;
            // The badges come back with counts read anew, which now include the boosters granted
            // at the start.
            if (item.stockBadge != null) item.stockBadge.SetActive(true);
            item.UpdateStockCount();
            item.SetTutorialBackground(false);
        }
        yield return new WaitForSecondsRealtime(0.25f);

        if (bar != null && barParent != null)
        {
            // Put back before the content is switched off; otherwise the bar would vanish together
            // with it.
            bar.SetParent(barParent, true);
            bar.SetSiblingIndex(barIndex);
        }
        yield return null;
        if (tut.contentTransform != null) tut.contentTransform.gameObject.SetActive(false);
        m_isBusy = false;
    }

    /// <summary>
    /// Unlocks the bar for good and gives one of each booster the player has none of, in one grant, so that a kill
    /// mid-way leaves either both or neither.
    /// </summary>
    void GrantTutorialBoosters()
    {
        var grant = new GameGrant("prewar bar tutorial");
        foreach (var item in m_boosterItems)
        {
            if (item == null) continue;
            var gameItem = item.ResolveItem();
            // Tops the stock up to exactly one: 0 adds 1, -2 would add 3, and a stock of 1 or more
            // adds nothing.
            if (gameItem.value < 1) grant.AddItem(gameItem.itemName, 1 - gameItem.value);
        }
        grant.Touch(GameStorage.CreateGrantStore(), () => GameStorage.GetData().preWarBoosterBarIsUnlock = true).Commit();
    }

    // The explanation hangs under the bar: its pointer's tip on the bar's lower edge.
    void PlaceExplanationUnderBar()
    {
        var tut = m_preWarBoosterTutorial;
        var bar = m_preWarBoosterBarTransform;
        if (tut.tellTransform == null || bar == null) return;
        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        // Takes the lowest of the four corners, so the result does not depend on the order in
        // which they are listed.
        float bottom = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        // Without a pointer the explanation's own position stands in for the tip.
        float tip = tut.tellPointTransform != null ? tut.tellPointTransform.position.Y : tut.tellTransform.position.Y;
        var p = tut.tellTransform.position;
        // Shifts the whole explanation by the gap between tip and bar edge. With the edge at 300,
        // the tip at 520 and the explanation at 450, it moves to 230 and the tip lands on 300.
        tut.tellTransform.position = new Vector3(p.X, p.Y + bottom - tip, p.Z);
        // The bar was added to the same parent just before, so the explanation must move to the
        // end to be drawn over it.
        tut.tellTransform.SetAsLastSibling();
    }

    // ---------------------------------------------------------------- the video booster

    public void OnVideoClick(bool fromButton)
    {
        if (!CanAnswer || !m_isVideoOffered) return;
        m_isBusy = true;
        StartCoroutine(VideoRewardCo());
    }

    IEnumerator VideoRewardCo()
    {
        yield return null;
        var request = RewardVideoController.GetOrCreate().PlayVideo("", WatchVideoSource.LevelStart);
        yield return null;
        TolvaAnalytics.Instance.ClickLevelStartVideo();
        // Resumes when the video request has finished, rewarded or not; busy covers the whole
        // time.
        yield return request;
        m_isBusy = false;
        // Only this dialog's own earned video grants; anything else leaves the dialog as it was.
        if (!request.m_isRewarded || m_completionCode != CompletionCode.None || m_boosterItems.Count == 0) yield break;

        m_isBusy = true;
        // The offer is used up from here, so another tap on the bar while it slides away does
        // nothing.
        m_isVideoOffered = false;
        yield return new WaitForSecondsRealtime(0.2f);
        var rt = RewardBarRoot;
        if (rt != null)
        {
            Tweens.Kill(rt);
            // Slides down 500 from wherever the bar is now, and the loop below waits for the slide
            // to end before the reward starts.
            rt.AnchorMoveTo(rt.anchoredPosition - new Vector2(0, kRewardBarLeave), 0.15f).SetUpdate(true)
                .OnComplete(() => { if (m_rewardBottomBar) m_rewardBottomBar.gameObject.SetActive(false); });
            while (Tweens.IsTweening(rt)) yield return null;
        }
        // Hides the bar also when there was no transform to slide or the tween ended without its
        // completion callback.
        if (m_rewardBottomBar) m_rewardBottomBar.gameObject.SetActive(false);
        yield return null;

        int index = Engine.Random.Range(0, m_boosterItems.Count);
        var item = m_boosterItems[index];
        // Recorded before the effect plays, so the chosen slot can be read while the effect is
        // still running.
        m_videoGrantedIndex = index;
        // With an effect the item is handed to it and the sequence waits; without one the
        // permanent mark is set directly.
        if (m_rewardToPlayerEffect != null) yield return m_rewardToPlayerEffect.StartRewardCo(m_backgroundCanvasGroup, item);
        else item.SetPermanentChecked();
        if (item.checkedImage != null)
        {
            // Emptied first so that the check mark is seen being drawn in over a quarter of a
            // second.
            item.checkedImage.fillAmount = 0f;
            item.checkedImage.FillTo(1f, 0.25f).SetUpdate(true);
        }
        AudioManager.PlayCollectItem();
        m_isBusy = false;
    }

    // ---------------------------------------------------------------- the answer

    public SaveContext CreateSave() => SaveContext.Capture<SaveContext>(m_boosterItems, m_preWarBoosterWantToBuy);
}
