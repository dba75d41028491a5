/*
 * Runs the home page's timed work as coroutines: reward flights after a win, one-time spotlights,
 * automatic pop-ups and the dialogs opened by icon taps. A tap goes through Run, which refuses it
 * while the map is blocked and otherwise starts the routine inside Guarded. Each dialog routine
 * adds this page as a locker, waits for the dialog to finish and removes the locker again. Adds
 * and removes must stay paired, and a routine drops its own locker before handing over to another
 * that adds one. Guarded steps nested routines itself, so a fault at any depth reaches it and
 * clears the page's lockers.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

// The home page's routines: trophies after a won level, the icon spotlights, the automatic pop-ups and the dialog
// each icon opens.
public partial class MainPageView
{
    /// <summary>The star flight's and the chest view's sorting orders over the map.</summary>
    public const int kStarFlightOrder = 10, kSpinWheelOrder = 50, kChestViewOrder = 100;

    // ---- Trophies ----

    /// <summary>After a won main-group level: its new stars into the star chest, the collected bubbles into the gold pass.</summary>
    public virtual IEnumerator CollectTrophiesCo(LevelMapContext context)
    {
        var r = context.levelResult;
        // A missing result, a loss or a level outside the main group ends the routine here, so
        // neither collection starts and nothing is waited for.
        if (r == null || !r.levelName.IsValid || !r.levelName.IsMainGroup || !r.isWin) yield break;
        var star = StarChestSystem.Instance;
        if (star != null && star.IsUnlock() && r.collectedStars > 0)
        {
            // Has to come before CollectStarCo, which gives up at once when no stars are pending.
            star.SetStarWillBeCollected(r.levelName, r.collectedStars);
            yield return Guarded(CollectStarCo(context), "the star flight", context);
        }
        // Tested apart from the stars, so a win without new stars can still pay into the pass. The
        // collection runs as its own coroutine and is not yielded on; the loop on
        // trophiesCollectCount below is what waits for it.
        if (m_goldPassRewardCollector != null && m_goldPassRewardCollector.HasAnyToCollect(context))
            StartCoroutine(Guarded(CollectGoldPassRewardCo(context), "the gold pass collection", context));
        while (context.trophiesCollectCount > 0) yield return null;
    }

    /// <summary>
    /// Collects the stars in the system first and plays the flight afterwards, so a missing or
    /// failing effect does not undo the collection.
    /// </summary>
    IEnumerator CollectStarCo(LevelMapContext context)
    {
        var star = StarChestSystem.Instance;
        if (star == null || star.m_starToCollect <= 0) yield break;
        int n = star.CollectStar();
        // Puts the pending entry back to no level and zero stars, so that a second run stops at
        // the check above instead of collecting the same stars again. The number to fly is already
        // held in n.
        star.SetStarWillBeCollected(LevelName.InvalidLevelName, 0);
        if (n <= 0) yield break;
        // Raised only when there is something to fly and lowered in the finally, so an exception
        // during the flight cannot leave CollectTrophiesCo waiting for a count that does not fall.
        context.trophiesCollectCount++;
        try
        {
            var effect = CollectStarForStarChestEffect.Create(context.sceneRootTransform);
            if (effect != null)
            {
                effect.Collect(context.camera, kStarFlightOrder, m_levelButton, n, m_starChestEntryIcon);
                while (effect && effect.m_isCollecting) yield return null;
            }
        }
        finally { context.trophiesCollectCount--; }
    }

    IEnumerator CollectGoldPassRewardCo(LevelMapContext context)
    {
        // The rewards set out from the play button; without one they start from the zero position.
        var start = m_levelButton != null ? m_levelButton.GetCenterTransform().position : Vector3.Zero;
        m_goldPassRewardCollector.Collect(context, start);
        context.trophiesCollectCount++;
        try
        {
            while (m_goldPassRewardCollector && m_goldPassRewardCollector.m_isCollecting) yield return null;
        }
        finally { context.trophiesCollectCount--; }
    }

    /// <summary>The star flight alone (the developer section's preview): the chest's count does not change.</summary>
    public void PlayAddStarAnimation(int starCount)
    {
        // A request made while the map is blocked is dropped, not queued;
        // PlayAddStarAnimationWhenFree is the way in that waits.
        var context = Context;
        if (context == null || context.IsInteractionBlocked()) return;
        StartCoroutine(Guarded(PlayAddStarAnimationCo(context, starCount), "the star flight preview", context));
    }

    /// <summary>The preview asked for from a dialog over the map: it plays once the map takes taps again (a few seconds at most).</summary>
    public void PlayAddStarAnimationWhenFree(int starCount) => StartCoroutine(WhenFreeCo(starCount));

    IEnumerator WhenFreeCo(int starCount)
    {
        // Adds up frame times to wait at most 5 seconds. PlayAddStarAnimation tests the block
        // again, so a map still locked after that plays nothing, and a page without a Context
        // leaves the loop at once with the same outcome.
        float waited = 0f;
        while (Context != null && Context.IsInteractionBlocked() && waited < 5f)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        PlayAddStarAnimation(starCount);
    }

    /// <summary>
    /// Holds the page's locker through the half-second pause and the whole flight. It touches
    /// neither StarChestSystem nor trophiesCollectCount, so no stars are credited and no trophy
    /// routine waits for it.
    /// </summary>
    IEnumerator PlayAddStarAnimationCo(LevelMapContext context, int starCount)
    {
        context.AddLocker(this);
        yield return WaitSeconds(0.5f);
        var effect = CollectStarForStarChestEffect.Create(context.sceneRootTransform);
        if (effect != null)
        {
            effect.Collect(context.camera, kStarFlightOrder, m_levelButton, starCount, m_starChestEntryIcon);
            while (effect && effect.m_isCollecting) yield return null;
        }
        context.RemoveLocker(this);
    }

    // ---- Icon spotlights ----

    /// <summary>The one-time spotlights: the star chest's hint, its opening once full, the wheel unlocked in this show.</summary>
    public virtual IEnumerator ShowTutorialCo(LevelMapContext context)
    {
        if (!s_autoShowsOn) yield break;
        var star = StarChestSystem.Instance;
        if (star != null && m_starChestEntryIcon != null && star.IsUnlock() && !star.IsHintTutorialShow())
        {
            // Marked before the spotlight runs: if the spotlight fails, Guarded passes over it and
            // the mark still stands, so the hint is not tried again. The opening spotlight below
            // follows the same order.
            star.SetHintTutorialIsShow();
            yield return Guarded(ShowIconTutorial(context, m_starChestEntryIcon, false, m_starChestEntryIcon.m_hintDescKey, true), "the star chest hint", context);
        }
        // Tested after the hint has closed, so a chest that is already full when its hint is due
        // can get both spotlights in one run, the hint first.
        if (star != null && m_starChestEntryIcon != null && star.IsChestFull() && !star.IsOpenTutorialShow())
        {
            star.SetOpenTutorialIsShow();
            yield return Guarded(ShowIconTutorial(context, m_starChestEntryIcon, true, null, true), "the star chest opening", context);
        }
        if (m_hasSpinWheelUnlocked && m_spinWheelEntryIcon != null)
            yield return Guarded(ShowIconTutorial(context, m_spinWheelEntryIcon, true, null, false), "the wheel spotlight", context);
    }

    /// <summary>
    /// Shows a spotlight on one icon and, if the answer is ClickIcon, continues with the routine a
    /// tap on that icon would start. That routine is yielded directly, not sent through Run, so a
    /// Guarded around the spotlight covers it too.
    /// </summary>
    public IEnumerator ShowIconTutorial(LevelMapContext context, LevelMapEntryIcon icon, bool needClick, string contentDescKey, bool bringToFront)
    {
        if (App.s_autoLoadLevelTestMode || icon == null) yield break;
        context.AddLocker(this);
        yield return null;
        var panel = context.panelManager != null ? context.panelManager.CreatePanel<EntryIconTurotial>() : null;
        // Starts as Close so that a missing dialog, or one that goes away while it is waited for,
        // counts as dismissed and opens nothing.
        var code = EntryIconTurotial.CompletionCode.Close;
        if (panel == null) Debug.LogError("The map has no EntryIconTurotial dialog");
        else
        {
            panel.Show(icon, needClick, contentDescKey, bringToFront);
            while (panel && panel.m_completionCode == EntryIconTurotial.CompletionCode.None) yield return null;
            if (panel) code = panel.m_completionCode;
        }
        // Released before the follow-up, because ShowSpinWheelCo and PlayerClickStarChestIconCo
        // each add a locker of their own.
        context.RemoveLocker(this);
        if (code != EntryIconTurotial.CompletionCode.ClickIcon) yield break;
        switch (icon.m_iconName)
        {
            case EntryIconName.Spin: yield return ShowSpinWheelCo(context); break;
            case EntryIconName.StarChest: yield return PlayerClickStarChestIconCo(context); break;
        }
    }

    // ---- Automatic pop-ups ----

    /// <summary>The features that pop up by themselves after a show, in order; one that cannot open is passed over.</summary>
    public virtual IEnumerator AutoPopupCo(LevelMapContext context)
    {
        if (!s_autoShowsOn) yield break;
        var data = GameStorage.GetData();
        // Asked once, ahead of the delays. Without a video the check-in is passed over and
        // autoPopupCheckIn is left as it was, so a later run can still show it.
        bool hasVideo = Due(() => RewardVideoHelper.HasRewardVideo("main"), "the video check");
        // This locker covers the tests and delays between pop-ups. BeforePopup drops it just
        // before a dialog routine adds its own, and it is added again once the dialog is done.
        // After a failed pop-up Guarded has cleared the page's lockers, so the same AddLocker
        // restores the one that the next step expects to hold.
        context.AddLocker(this);
        if (hasVideo && !data.autoPopupCheckIn && data.checkInIsUnlock && Due(() => CheckInReward.Instance.HasCheckIn(), "the check-in"))
        {
            yield return BeforePopup(context);
            // Set before the dialog opens, so that a pop-up that fails is not tried again on the
            // next run. The promotion flag and the piggy bank count are written at the same point
            // for the same reason.
            data.autoPopupCheckIn = true;
            yield return Guarded(ShowCheckInCo(context), "the check-in pop-up", context);
            context.AddLocker(this);
        }
        if (data.promotionPackIsUnlock && !data.autoPopupPromotionPack && IsShown(m_promotionEntryIcon))
        {
            yield return BeforePopup(context);
            data.autoPopupPromotionPack = true;
            yield return Guarded(ShowPromotionPanelCo(context, true), "the promotion pop-up", context);
            context.AddLocker(this);
        }
        // IsShown has to come first: asking PiggyBankPopupDue can use up its one-time mark for a
        // full bank, and a hidden icon must not spend it.
        if (IsShown(m_piggyBankEntryIcon) && Due(() => PiggyBankPopupDue(data), "the piggy bank"))
        {
            yield return BeforePopup(context);
            data.piggyBankAutoPopup++;
            yield return Guarded(ShowPiggyBankCo(context), "the piggy bank pop-up", context);
            context.AddLocker(this);
        }
        context.RemoveLocker(this);
        var pass = context.goldPassActivity;
        if (pass != null && Due(() => pass.GetState() == CollectionActivityState.Started && GoldPassPopupDue(pass.GetData()), "the gold pass"))
        {
            // The page's locker is already off here, so the delay uses WaitSeconds alone;
            // BeforePopup would remove a locker that this routine no longer holds.
            yield return WaitSeconds(kPopupDelay);
            yield return Guarded(ShowGoldPassCo(context), "the gold pass pop-up", context);
        }
    }

    // A pop-up's test; one that fails is logged and the pop-up passed over.
    static bool Due(Func<bool> test, string what)
    {
        // The tests reach into other systems, so a fault there, such as a null Instance, counts as
        // not due and the remaining pop-ups still get their turn.
        try { return test(); }
        catch (Exception e)
        {
            Debug.LogError("Home page: " + what + " could not be asked and is passed over: " + e.Message);
            return false;
        }
    }

    // The first pop-up after the unlock, or the first time the bank is full (marked at once).
    static bool PiggyBankPopupDue(GameStorage.Data data)
    {
        // Answers before the full check and leaves its mark alone. If the bank is already full
        // while piggyBankAutoPopup is 0, this pop-up raises the count to 1, the next run pops up
        // once more through the check below, and the mark set there then stops it.
        if (data.piggyBankIsUnlock && data.piggyBankAutoPopup == 0) return true;
        var piggy = PiggyBankSystem.Instance;
        if (!data.piggyBankDisableAutoPopupOnFull && piggy != null && piggy.IsPiggyBankFull())
        {
            data.piggyBankDisableAutoPopupOnFull = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// lastUnlockLevel 3 with level 4 is due; 4 with 4 is due only while panelOpenCount is 0.
    /// Missing data is not due. Nothing is written here, so the answer stays the same until other
    /// code changes those fields.
    /// </summary>
    static bool GoldPassPopupDue(CollectionActivityData d) => d != null && (d.lastUnlockLevel < d.level || d.panelOpenCount == 0);

    /// <summary>
    /// The caller must hold one locker of this page. It blocks taps during the delay and is dropped
    /// at the end, so the dialog routine that follows starts with its own locker alone.
    /// </summary>
    IEnumerator BeforePopup(LevelMapContext context)
    {
        yield return WaitSeconds(kPopupDelay);
        context.RemoveLocker(this);
    }

    static bool IsShown(LevelMapEntryIcon icon) => icon != null && icon.gameObject.activeSelf;

    // ---- Tap handlers ----

    void OnPlayNextLevelClick()
    {
        var map = Context?.levelMap;
        if (map != null && m_levelButton != null) map.PlayLevel(m_levelButton.m_levelName);
    }

    /// <summary>
    /// No Context counts as blocked, which is what lets Run pass Context on without a null test of
    /// its own.
    /// </summary>
    bool Blocked() => Context == null || Context.IsInteractionBlocked();

    void Run(Func<LevelMapContext, IEnumerator> routine, string what)
    {
        if (Blocked()) return;
        // Calling the routine only builds its iterator. The body first runs inside Guarded, so a
        // fault in its very first statement is caught as well.
        StartCoroutine(Guarded(routine(Context), what, Context));
    }

    public void OnStarChestClick() => Run(PlayerClickStarChestIconCo, "the star chest");
    public void ShowCheckIn() => Run(ShowCheckInCo, "the check-in");
    public void ShowSpinWheel() => Run(ShowSpinWheelCo, "the wheel");
    public void ShowPiggyBank() => Run(ShowPiggyBankCo, "the piggy bank");
    public void ShowFreeReward() => Run(ShowFreeRewardCo, "the free rewards");
    public void OnLevelChestClick() => Run(OnLevelChestClickCo, "the level chest");
    public void OnPromotionClick() => ShowPromotionPanel(false);
    public void ShowPromotionPanel(bool positivePopup) => Run(c => ShowPromotionPanelCo(c, positivePopup), "the promotion pack");
    public void OnGoldPassClick() => Run(ShowGoldPassCo, "the gold pass");

    public void OnHarvestClick()
    {
        // Tested here as well as in Run, because the branch that only updates the icon does not go
        // through Run. A missing CoinSystem takes that branch too.
        if (Blocked()) return;
        if (CoinSystem.Instance != null && CoinSystem.Instance.CanHarvest()) Run(HarvestCo, "the harvest");
        else m_harvestEntryIcon?.UpdateState(true);
    }

    /// <summary>The event page's way in: as a tap on the star chest icon.</summary>
    public void OpenStarChest() => OnStarChestClick();

    /// <summary>The event page's way in: as a tap on the level chest icon.</summary>
    public void OpenLevelChest() => OnLevelChestClick();

    // ---- Dialog routines ----

    IEnumerator ShowCheckInCo(LevelMapContext context)
    {
        context.AddLocker(this);
        var d = DialogAwait.Show(context.panelManager, (CheckInPanel p) => p.m_completionCode, CheckInPanel.CompletionCode.Close, p => p.Show());
        yield return d;
        if (d.Panel) { Debug.Log("[dialog] CheckInPanel " + d.Result); d.Panel.Hide(); }
        context.RemoveLocker(this);
        if (m_checkInEntryIcon != null)
        {
            m_checkInEntryIcon.UpdateRedDotVisibility(context);
            // The icon is hidden once HasCheckIn answers false; ArrangeIcons has to follow because
            // the set of shown icons may have changed.
            SetShown(m_checkInEntryIcon, CheckInReward.Instance.HasCheckIn());
            ArrangeIcons();
        }
    }

    /// <summary>
    /// Here positivePopup is only handed on to the panel: AutoPopupCo passes true, a tap on the
    /// icon passes false.
    /// </summary>
    IEnumerator ShowPromotionPanelCo(LevelMapContext context, bool positivePopup)
    {
        context.AddLocker(this);
        yield return null;
        var promotion = PromotionPackSystem.Instance;
        // The offer is asked for again here, since a shown icon does not prove there is still one.
        // This early exit has to give back the locker itself.
        if (promotion == null || !promotion.HasPromotion())
        {
            context.RemoveLocker(this);
            yield break;
        }
        yield return OpenAndWait(context, (PromotionPackPanel p) => p.m_completionCode, PromotionPackPanel.CompletionCode.Close,
            p => p.Show(promotion.GetCurrentProductId(), promotion.m_curProductExpiredDate, positivePopup));
        context.RemoveLocker(this);
        UpdateIconVisible();
    }

    IEnumerator ShowPiggyBankCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        var panel = context.panelManager != null ? context.panelManager.CreatePanel<PiggyBankShopPanel>() : null;
        if (panel == null) Debug.LogError("The map has no PiggyBankShopPanel dialog");
        else
        {
            panel.OpenPanel();
            while (panel && panel.m_completionCode == PiggyBankShopPanel.CompletionCode.None) yield return null;
            if (panel) { Debug.Log("[dialog] PiggyBankShopPanel " + panel.m_completionCode); panel.ClosePanel(); }
        }
        context.RemoveLocker(this);
        if (IsShown(m_piggyBankEntryIcon)) m_piggyBankEntryIcon.UpdateCoin();
    }

    IEnumerator ShowFreeRewardCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        yield return OpenAndWait(context, (FreeRewardPanel p) => p.m_completionCode, FreeRewardPanel.CompletionCode.Close, p => p.Show());
        context.RemoveLocker(this);
        m_freeRewardEntryIcon?.UpdateRedDotVisibility(context);
    }

    IEnumerator HarvestCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        yield return OpenAndWait(context, (HarvestPanel p) => p.m_completionCode, HarvestPanel.CompletionCode.Close, p => p.Show());
        context.RemoveLocker(this);
        m_harvestEntryIcon?.UpdateState(false);
    }

    IEnumerator ShowGoldPassCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        var pass = context.goldPassActivity;
        // Without a running pass the tap only refreshes the icon, and this exit removes its own
        // locker.
        if (pass == null)
        {
            m_goldPassEntryIcon?.UpdateState(context);
            context.RemoveLocker(this);
            yield break;
        }
        yield return OpenAndWait(context, (GoldPassRewardActivityPanel p) => p.m_completionCode, GoldPassRewardActivityPanel.CompletionCode.Close, p => p.Show(pass));
        m_goldPassEntryIcon?.UpdateState(context);
        context.RemoveLocker(this);
    }

    IEnumerator ShowStarChestIntroCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        yield return OpenAndWait(context, (StarChestIntroPanel p) => p.m_completionCode, StarChestIntroPanel.CompletionCode.Close, p => p.OpenPanel(), fresh: true);
        context.RemoveLocker(this);
    }

    IEnumerator ShowLevelChestIntroCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        yield return OpenAndWait(context, (LevelChestIntroPanel p) => p.m_completionCode, LevelChestIntroPanel.CompletionCode.Close, p => p.OpenPanel(), fresh: true);
        context.RemoveLocker(this);
    }

    IEnumerator ShopCo(LevelMapContext context)
    {
        context.AddLocker(this);
        var d = DialogAwait.Show(context.panelManager, (ShopPanel p) => p.m_completionCode, ShopPanel.CompletionCode.Close, p => p.Show(true));
        yield return d;
        context.RemoveLocker(this);
    }

    /// <summary>The wheel over the map; its shop button opens the shop and the wheel comes back when the shop closes.</summary>
    IEnumerator ShowSpinWheelCo(LevelMapContext context)
    {
        while (true)
        {
            context.AddLocker(this);
            // Set afresh on each turn. A wheel that cannot be created, or that goes away before it
            // answers, leaves Close here and ends the loop; only Shop leads on to ShopCo and then
            // to a newly created wheel.
            var code = SpinWheel.CompletionCode.Close;
            var wheel = SpinWheel.Create(context.sceneRootTransform);
            if (wheel != null)
            {
                wheel.Setup(context.camera, kSpinWheelOrder, false, false);
                while (wheel && wheel.m_completionCode == SpinWheel.CompletionCode.None) yield return null;
                if (wheel)
                {
                    code = wheel.m_completionCode;
                    Debug.Log("[dialog] SpinWheel " + code);
                    wheel.Close();
                }
            }
            context.RemoveLocker(this);
            m_spinWheelEntryIcon?.UpdateView(context);
            if (code != SpinWheel.CompletionCode.Shop) yield break;
            yield return ShopCo(context);
        }
    }

    /// <summary>A full star chest opens (the stars are spent when the player opens it); otherwise its introduction shows.</summary>
    IEnumerator PlayerClickStarChestIconCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        var star = StarChestSystem.Instance;
        if (star == null || !star.IsChestFull())
        {
            context.RemoveLocker(this);
            yield return ShowStarChestIntroCo(context);
            yield break;
        }
        var chest = TreasureChest.Create(context.sceneRootTransform);
        if (chest != null)
        {
            // Attached before Show so that the opening cannot come ahead of the handler. The stars
            // are spent before the icon reads them, and Save comes last so that it runs with the
            // stars already spent.
            chest.m_onOpenEvent += () =>
            {
                star.ConsumeStars();
                m_starChestEntryIcon?.SetStars(star.GetStars(), kStarFullNumber);
                GameStorage.Save();
            };
            chest.Show(context.camera, kChestViewOrder, star.GetReward(), true);
            while (chest && chest.m_isShow) yield return null;
        }
        context.RemoveLocker(this);
    }

    /// <summary>A reached level chest opens; one whose level is missing or not reached shows its introduction.</summary>
    IEnumerator OnLevelChestClickCo(LevelMapContext context)
    {
        context.AddLocker(this);
        yield return null;
        var levelChest = LevelChestSystem.Instance;
        // Having no level chest system gives -1, which takes the same way out as a negative
        // target. The player's level is lowered by one to compare it with an index: level 11 gives
        // 10, so target 10 opens the chest and target 11 shows the introduction.
        int target = levelChest != null ? levelChest.GetTargetLevelIndex() : -1;
        if (target < 0 || Player.GetPlayerLevel() - 1 < target)
        {
            context.RemoveLocker(this);
            yield return ShowLevelChestIntroCo(context);
            yield break;
        }
        var chest = TreasureChest.Create(context.sceneRootTransform);
        if (chest != null)
        {
            // The chest is collected and saved when it opens, not when the icon is tapped, so a
            // chest that does not raise the event stays uncollected. The icon state is updated
            // after Collect so that it follows the new target.
            chest.m_onOpenEvent += () =>
            {
                levelChest.Collect();
                GameStorage.Save();
                UpdateLevelChestState(context);
            };
            var star = StarChestSystem.Instance;
            chest.Show(context.camera, kChestViewOrder, star != null ? star.GetReward() : new List<GameItemValue>(), true);
            while (chest && chest.m_isShow) yield return null;
        }
        context.RemoveLocker(this);
        ArrangeIcons();
    }

    // Opens a dialog of the kind (a fresh one when asked), waits for its answer and closes it. A missing dialog is a
    // log line and counts as closed.
    static IEnumerator OpenAndWait<TPanel, TCode>(LevelMapContext context, Func<TPanel, TCode> code, TCode closing, Action<TPanel> show, bool fresh = false)
        where TPanel : UIPanel where TCode : struct, Enum
    {
        // The fresh way needs the zero value of TCode to mean "no answer yet", because the loop
        // waits for as long as the code equals default. It does not use closing, which is only
        // passed to DialogAwait. Neither way touches the lockers here; they stay with the caller.
        if (fresh)
        {
            var panel = context.panelManager != null ? context.panelManager.CreatePanel<TPanel>() : null;
            if (panel == null)
            {
                Debug.LogError("The map has no " + typeof(TPanel).Name + " dialog");
                yield break;
            }
            show(panel);
            while (panel && EqualityComparer<TCode>.Default.Equals(code(panel), default)) yield return null;
            // A panel that went away by itself has no code left to read and nothing to close.
            if (panel)
            {
                Debug.Log("[dialog] " + typeof(TPanel).Name + " " + code(panel));
                panel.ClosePanel();
            }
            yield break;
        }
        var d = DialogAwait.Show(context.panelManager, code, closing, show);
        yield return d;
        d.Close();
    }

    static IEnumerator WaitSeconds(float seconds)
    {
        // The end time is fixed at the first step, so zero or negative seconds finish without
        // giving up a frame.
        float end = Time.time + seconds;
        while (Time.time < end) yield return null;
    }

    /// <summary>
    /// Runs a feature's routine so that a fault in it ends only that routine: it is logged, and the page's lockers it
    /// left are released, so the show goes on and the map takes taps again.
    /// </summary>
    public IEnumerator Guarded(IEnumerator routine, string what, LevelMapContext context)
    {
        // Nested routines are stepped from this stack, so their exceptions surface in the try
        // below. When ShowSpinWheelCo yields ShopCo, the stack grows by one, the shop's waits pass
        // through here, and once it ends the wheel routine goes on from its next statement.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            object current = null;
            // C# allows no yield return inside a try that has a catch, so the step is taken here
            // and its value is handed out after the block.
            try
            {
                moved = top.MoveNext();
                if (moved) current = top.Current;
            }
            catch (Exception e)
            {
                Debug.LogError("Home page: " + what + " failed and was passed over: " + e.Message);
                Debug.LogException(e);
                // Routines lower in the stack are not resumed, so their own RemoveLocker calls are
                // not reached. The loop repeats until Remove finds no entry, since the page may be
                // in the collection more than once; an entry names the page and not the routine
                // that added it.
                while (context != null && context.lockedGameObject.Remove(this)) { }
                yield break;
            }
            // A finished or newly nested routine goes round the loop again without yielding, so
            // the hand-over itself costs no frame. Other values, such as null, are passed up to
            // whatever runs this routine.
            if (!moved) { stack.Pop(); continue; }
            if (current is IEnumerator nested) { stack.Push(nested); continue; }
            yield return current;
        }
    }
}
