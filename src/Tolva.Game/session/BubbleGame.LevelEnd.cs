/*
 * Runs the coroutines that carry a session from a finished, lost or paused level to a retry, a
 * following level or the map. OnTargetCompleted starts the win, OnOutOfBubble the loss, and
 * ShowSettingsPanel the pause, which can hand over to the loss. They share m_gameContext, whose
 * gameIsPaused works as a lock: the win, the loss and the way to the map wait for it to clear, so
 * a routine must release it before it starts one of them. Sub-routines answer through fields read
 * right after the yield, m_reviveInfo for the revive and m_retryHasLife for the lives offer. A
 * restart calls ResetGame before StartGame.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// How a level ends or is interrupted: the win, the loss with its revive offer, the retry, the next level, the way
/// back to the map, the pause dialog, extra bubbles for a video and the two start-of-level offers. Every dialog is
/// opened through <see cref="DialogAwait"/>, awaited for its completion code, closed by the routine that opened it, then
/// acted on.
/// </summary>
public partial class BubbleGame
{
    /// <summary>What the revive dialog granted; reset every time it closes.</summary>
    public class ReviveRewardInfo
    {
        /// <summary>
        /// Zero means no revive: LoseCo tests this count alone, so boosters granted without a
        /// bubble would still end as a loss.
        /// </summary>
        public int colorBubbleCount;
        public List<BubbleDef> boosterList = new List<BubbleDef>();

        public void Reset()
        {
            colorBubbleCount = 0;
            boosterList.Clear();
        }
    }

    public const string kAdd3BallsVideoPage = "gameingadd3balls";

    /// <summary>
    /// One instance serves the whole scene. ShowReviveChoiceCo fills it, and LoseCo and
    /// RevivePlayerCo read it afterwards, so it must not be reset between those steps.
    /// </summary>
    public ReviveRewardInfo m_reviveInfo = new ReviveRewardInfo();
    /// <summary>
    /// May be null, and then the way to the map runs without a fade. When present, GotoLevelMapCo
    /// stops the scene only after the fade has finished.
    /// </summary>
    public BlackLoading m_blackLoading;
    public BubbleHudButtons m_hudButtons;
    /// <summary>Counts sessions started in this scene, so a leave routine can tell a new level has begun.</summary>
    public int m_sessionCount;
    /// <summary>Set while one of the end routines runs; the headless tests and the window test read it.</summary>
    public string m_endRoutine = "";

    /// <summary>
    /// Null without a scene manager, so callers test it before they write the outcome into it.
    /// </summary>
    BubbleGameLevelResult LevelResult => BubbleSceneManager.Instance ? BubbleSceneManager.Instance.m_levelResult : null;

    /// <summary>
    /// Turns an instance that tests false into a real null, so callers can rely on a plain null
    /// comparison.
    /// </summary>
    LevelManager Levels => LevelManager.Instance ? LevelManager.Instance : null;

    /// <summary>A fresh dialog of this scene; see <see cref="DialogAwait"/>.</summary>
    DialogAwait<TPanel, TCode> Dialog<TPanel, TCode>(Func<TPanel, TCode> code, TCode closing) where TPanel : UIPanel where TCode : struct, Enum =>
        DialogAwait.Open(m_scenePanelManager, code, closing);

    public void OnTargetCompleted() => StartCoroutine(ShowWinCo());

    /// <summary>
    /// Passing true allows the revive offer and raises the loss counts; the pause dialog's way into
    /// LoseCo passes false.
    /// </summary>
    public void OnOutOfBubble() => StartCoroutine(LoseCo(true));

    // ---- Win ----

    public IEnumerator ShowWinCo()
    {
        // Waits until no dialog or other routine holds the pause. No yield lies between the end of
        // this wait and the line that sets gameIsPaused again, so another coroutine cannot take
        // the pause in between.
        var ctx = m_gameContext;
        while (ctx.gameIsPaused) yield return null;
        m_endRoutine = "win";
        if (AdBannerController.instanceExists) AdBannerController.Instance.RequestHide(this);
        ctx.gameIsCompleted = true;
        m_aimInput.DisableInput();
        AudioManager.FadePlayListVolumeTo(0.2f);
        AudioManager.PlayWin();
        if (m_hud != null) m_hud.HideUI(true);
        var particles = CreateWinParticles();
        ctx.gameIsPaused = true;
        // Read before the remaining bubbles are emitted, so the statistic further down gets the
        // number left at the moment of the win.
        int bubblesLeft = m_turret.GetBubbleCount();
        if (m_emitAllBubbleController != null)
        {
            m_emitAllBubbleController.StartEmitAllBubble(this);
            while (m_emitAllBubbleController.m_isEmitting) yield return null;
        }
        var result = LevelResult;
        if (result != null) result.isWin = true;
        // Stars and score are read after the emission loop has ended, so whatever the emission
        // adds to the score is included in both.
        ctx.stars = ScoreToStar();
        ctx.newScore = m_bubbleSystem.m_scoreController.score;
        // Both start at zero because RecordWin, which sets them, runs for catalogue levels alone;
        // any other level goes to the win dialog with no earlier score and no coins.
        ctx.lastScore = 0;
        ctx.coinWin = 0;
        var levelName = ctx.levelName;
        var item = ctx.levelItem;
        var lm = Levels;
        // Progress is saved only when the level belongs to the catalogue, has a valid name and has
        // a status to write to. Other levels still show the win dialog, but record nothing.
        bool catalogueLevel = m_isCatalogueLevel && levelName.IsValid && lm != null && item != null && item.status != null;
        if (catalogueLevel) RecordWin(ctx, item, lm, result);
        var status = item != null ? item.status : null;
        // Comes after RecordWin, so for a catalogue level the rate and the win count already
        // include this win. Without a status the rate is reported as 0.
        m_levelStatistic.LevelEnd(levelName, true, bubblesLeft, ctx.retryCount, ctx.newScore, status != null ? status.rate : 0,
            item != null ? item.winCount : 0, item != null ? item.loseCount : 0);
        if (levelName.IsValid && levelName.group == 0 && CollectionActivityManager.Instance)
        {
            var collector = m_bubbleSystem.m_collectAttachedBubbleController;
            CollectionActivityManager.Instance.OnCollectFromGameResult(collector != null ? collector.m_collectItemCount : 0, m_inGameCollectionStatistic);
        }

        var win = Dialog((WinPanel p) => p.m_completionCode, WinPanel.CompletionCode.Close);
        // Close stays the answer when the dialog is missing, which leads to the map without
        // playing on.
        var code = WinPanel.CompletionCode.Close;
        if (win.Panel != null)
        {
            win.Panel.Show(this);
            yield return win;
            code = win.Result;
            // The win dialog is left before the rating request comes up over the board.
            win.Close();
            if (code == WinPanel.CompletionCode.Next)
            {
                // The index counts from zero and the level number from one. Index 10 gives level
                // 11, the lowest that can prompt, and it does so only if the last request was made
                // at level 10 or below. The level is marked before RateCo runs, so the mark stands
                // even when that routine skips its dialog.
                int level = levelName.index + 1;
                if (level >= 11 && RateController.Instance.GetLastRateRequestLevel() <= 10)
                {
                    RateController.Instance.MarkLevelIsRateRequested(level);
                    yield return RateCo(TolvaAnalytics.EventSource.InGameLevel);
                }
            }
        }
        // Must be released before the switch: GotoLevelMapCo waits for the pause to clear and
        // would otherwise never get past its first loop.
        ctx.gameIsPaused = false;
        if (particles) EngineObject.Destroy(particles);
        AudioManager.FadePlayListVolumeTo(1f);
        m_endRoutine = "";
        switch (code)
        {
            case WinPanel.CompletionCode.Next:
                InterstitialHelper.ShowInterstitial("success");
                // Only indexes 0 and 1 of group 0 continue directly in this scene. Winning index 1
                // starts index 2 at once; winning index 2 goes through the map with playNext set.
                if (levelName.IsValid && levelName.group == 0 && levelName.index <= 1)
                    StartCoroutine(NextLevelCo(levelName.WithIndex(levelName.index + 1), 0, false, 0));
                else StartCoroutine(GotoLevelMapCo(true));
                break;
            case WinPanel.CompletionCode.Retry:
                StartCoroutine(RetryLevelCo(0, false, 0));
                break;
            default:
                StartCoroutine(GotoLevelMapCo(false));
                break;
        }
    }

    /// <summary>
    /// The saved progress of a won catalogue level, granted with its first-win coins in one step.
    /// </summary>
    void RecordWin(BubbleGameContext ctx, LevelItemData item, LevelManager lm, BubbleGameLevelResult result)
    {
        var levelName = ctx.levelName;
        var status = item.status;
        // Raised before anything below reads it: the first-win test compares this count with 1,
        // and the statistic in ShowWinCo reports the item's count.
        status.winCount++;
        item.winCount++;
        // Only an improvement counts. With a saved rate of 1 and 3 stars now, collectedStars
        // becomes 2; with 3 saved and 2 now, the rate and collectedStars stay as they are. The
        // difference is taken before SetRate stores the new rate.
        if (ctx.stars > status.rate)
        {
            if (result != null) result.collectedStars = ctx.stars - status.rate;
            lm.SetRate(levelName, ctx.stars);
        }
        // The old best has to be copied before status.score is overwritten, since the comparison
        // below and the context's lastScore both need the earlier value.
        ctx.lastScore = status.score;
        if (result != null) result.score = ctx.newScore;
        if (ctx.newScore > ctx.lastScore)
        {
            status.score = ctx.newScore;
            TolvaAnalytics.Instance.LevelScore(levelName, ctx.newScore);
        }
        lm.SetSaveDirty(levelName);
        // The count was raised above, so 1 means that this very win is the first. Coins and the
        // spin wheel's pass level depend on it, so replaying a won level yields neither.
        bool firstWin = status.winCount == 1;
        if (firstWin && levelName.group == 0 && levelName.index >= lm.GetLastUnlockedLevelIndex(levelName.group))
            TolvaAnalytics.Instance.LevelUP(levelName);
        // Collects the changes of this win; they are carried out together by the Commit at the end
        // of the method, so a new reward belongs between these two points.
        var grant = new GameGrant("win " + levelName);
        if (firstWin && CoinSystem.Instance)
        {
            int coinWin = CoinSystem.Instance.GetWinCoinForLevel(levelName, ctx.stars);
            // ctx.coinWin is set only together with the item in the grant. Without an inventory,
            // or with a reward below 1, it stays 0 and the context names no coins that were not
            // granted.
            if (coinWin >= 1 && Player.GetInventory() != null)
            {
                ctx.coinWin = coinWin;
                grant.AddItem(GameItemName.Name.Coin, coinWin);
            }
        }
        // A first win counts toward the spin wheel's free pass spin, saved with it.
        var spinWheel = SpinWheelSystem.Instance;
        if (firstWin && spinWheel) grant.Touch(GameStorage.CreateGrantStore(), spinWheel.AddPassLevel);
        // The progress and the coins are saved in one step: a kill leaves both or neither.
        grant.Touch(lm.GetProgressGrantStore(levelName.group)).Commit();
    }

    // ---- Loss ----

    public IEnumerator LoseCo(bool fromOutOfBubble)
    {
        // With fromOutOfBubble false, the way out of the pause dialog after a shot, there is no
        // revive offer and the loss counts stay unchanged, but the statistic is still closed, a
        // life is taken and the lose dialog opens.
        var ctx = m_gameContext;
        while (ctx.gameIsPaused) yield return null;
        m_endRoutine = "lose";
        AudioManager.FadePlayListVolumeTo(0.1f);
        AudioManager.PlayLose();
        var levelName = ctx.levelName;
        // Held through the revive, the lose dialog and the shops opened from it, and released just
        // before the session goes on, restarts or leaves.
        ctx.gameIsPaused = true;
        yield return new WaitForSeconds(0.5f);
        if (fromOutOfBubble)
        {
            // A booster shot as the last move leaves the bar slid away; the revive's boosters fly into it.
            if (m_hud != null) m_hud.ShowUI();
            yield return ShowReviveChoiceCo();
            // A revive leaves at the yield break below, before the loss count, the statistic's end
            // and the life are touched, so a continued level is not yet a lost one.
            if (m_reviveInfo.colorBubbleCount >= 1)
            {
                m_levelStatistic.m_extraBubbleCount += m_reviveInfo.colorBubbleCount;
                // ShowReviveChoiceCo derives its reward level from this count, so raising it moves
                // the next offer of the same session one step up.
                m_levelStatistic.m_reviveCount++;
                yield return RevivePlayerCo();
                ctx.gameIsPaused = false;
                m_endRoutine = "";
                m_lastLevelWon = null;
                var full = m_boosterManager != null ? m_boosterManager.GetEnergyFullBooster() : null;
                if (full != null) OnBoosterClick(full);
                AudioManager.FadePlayListVolumeTo(1f);
                LogAimReady();
                yield break;
            }
        }
        var item = ctx.levelItem;
        var lm = Levels;
        // The counts go up for any level with a status, but only a catalogue level is marked for
        // saving.
        if (fromOutOfBubble && item != null && item.status != null)
        {
            item.status.loseCount++;
            item.loseCount++;
            if (m_isCatalogueLevel && levelName.IsValid && lm != null) lm.SetSaveDirty(levelName);
        }
        m_levelStatistic.LevelEnd(levelName, false, m_turret.GetBubbleCount(), ctx.retryCount, 0, 0,
            item != null && item.status != null ? item.status.winCount : 0, item != null && item.status != null ? item.status.loseCount : 0);
        // The life is taken before the dialog asks for an answer, so a retry needs one more life;
        // OfferLivesForRetryCo checks for it below.
        if (LivesSystem.Instance) LivesSystem.Instance.DecreaseLives();
        var result = LevelResult;
        if (result != null) result.isLose = true;

        // Every pass of the loop opens a fresh dialog. This carries the player's choices from the
        // closed one to the next, and later tells TakePreGameItems which boosters were ticked.
        LosePanel.SaveContext save = null;
        bool canPlayWithVideo = false;
        var code = LosePanel.CompletionCode.Close;
        // A continue reopens the dialog after a side trip to a shop; a break leaves with the final
        // answer in code. Each way out must therefore leave code set to what should happen next.
        while (true)
        {
            var lose = Dialog((LosePanel p) => p.m_completionCode, LosePanel.CompletionCode.Close);
            var panel = lose.Panel;
            if (panel == null)
            {
                // Whatever the last answer was (an unpaid retry, say), without the dialog the level is left.
                code = LosePanel.CompletionCode.Close;
                break;
            }
            if (save != null) panel.m_saveCtxToRestore = save;
            if (!panel.Show(levelName, ctx.levelDef, ctx.coinToPlay, canPlayWithVideo))
            {
                // A dialog that refused to open would never answer: leave for the map.
                Debug.LogError("The lose dialog could not open; back to the map");
                lose.Discard();
                code = LosePanel.CompletionCode.Close;
                break;
            }
            yield return lose;
            code = lose.Result;
            // The state has to be read before Close, and only from a panel that still exists.
            // Otherwise the save of the previous pass, if there was one, is kept.
            if (lose.IsAlive) save = panel.CreateSave();
            lose.Close();
            if (ctx.canNotRetry) code = LosePanel.CompletionCode.Close;

            // Too few coins lead to the shop and back to the dialog, with nothing charged. With a
            // price of 100 and 60 coins, a visit that buys nothing reopens the dialog with
            // canPlayWithVideo true; after a purchase up to 160 the player must choose Play again.
            if (code == LosePanel.CompletionCode.Play && ctx.coinToPlay >= 1 && Player.GetCoins() < ctx.coinToPlay)
            {
                yield return ShopCo();
                if (Player.GetCoins() < ctx.coinToPlay) canPlayWithVideo = true;
                continue;
            }
            if (code == LosePanel.CompletionCode.Play || code == LosePanel.CompletionCode.Video)
            {
                // The life comes before the price: a retry that ends on the map (no life to play it with) must
                // not have taken the coins or the boosters for it.
                yield return OfferLivesForRetryCo();
                if (!m_retryHasLife)
                {
                    code = LosePanel.CompletionCode.Close;
                    break;
                }
                if (code == LosePanel.CompletionCode.Play && ctx.coinToPlay >= 1)
                {
                    // The balance is checked again because the lives offer has yielded since the
                    // first test and coins may have been spent meanwhile. If they no longer
                    // suffice, the dialog reopens and nothing is taken. An answer of Video skips
                    // the price altogether.
                    if (Player.GetCoins() < ctx.coinToPlay) continue;
                    Player.GetInventory()?.ChangeGameItemValue(GameItemName.Name.Coin, -ctx.coinToPlay);
                }
            }
            if (code == LosePanel.CompletionCode.BuyPreWarBooster)
            {
                yield return BuyPreWarBoosterCo(save != null ? save.preWarBoostWantToBuy : null);
                continue;
            }
            break;
        }
        // Released before the next routine starts, because GotoLevelMapCo waits for it and
        // OfferLivesForRetryCo restores the pause as it finds it.
        ctx.gameIsPaused = false;
        AudioManager.FadePlayListVolumeTo(1f);
        m_endRoutine = "";
        if (code == LosePanel.CompletionCode.Play || code == LosePanel.CompletionCode.Video)
        {
            // Stock is touched here, after the life and the price are settled, so an answer that
            // leads to the map uses up no boosters.
            TakePreGameItems(save, out int extraBubble, out bool superShooter, out int fireElves);
            StartCoroutine(RetryLevelCo(extraBubble, superShooter, fireElves));
        }
        else StartCoroutine(GotoLevelMapCo(false));
    }

    /// <summary>The boosters ticked on the lose dialog; one of each is taken from stock when the player holds one.</summary>
    static void TakePreGameItems(LosePanel.SaveContext save, out int extraBubble, out bool superShooter, out int fireElves)
    {
        // Defaults for a retry without boosters; they stand when no dialog state was saved or
        // nothing was ticked.
        extraBubble = 0;
        superShooter = false;
        fireElves = 0;
        if (save == null || save.checkedGameItems == null) return;
        var inventory = Player.GetInventory();
        foreach (var gameItem in save.checkedGameItems)
        {
            if (gameItem == null) continue;
            switch (gameItem.itemName)
            {
                // Each ticked entry adds its fixed amount. One AddBubble and one FireElf give
                // extraBubble 5 and fireElves 3, while superShooter stays false.
                case GameItemName.Name.AddBubble: extraBubble += 5; break;
                case GameItemName.Name.SuperShooter: superShooter = true; break;
                case GameItemName.Name.FireElf: fireElves += 3; break;
                // This continue belongs to the foreach, so an item of another kind skips the stock
                // change below and is not used up.
                default: continue;
            }
            if (gameItem.value >= 1) inventory?.ChangeGameItemValue(gameItem, -1);
        }
    }

    IEnumerator BuyPreWarBoosterCo(GameItem wanted)
    {
        // An answer of Shop opens the coin shop and then this dialog again, as often as the player
        // asks. Any other answer ends the routine, and LoseCo reopens its own dialog.
        while (true)
        {
            var buy = Dialog((BuyPreWarBoosterPanel p) => p.m_completionCode, BuyPreWarBoosterPanel.CompletionCode.Close);
            if (buy.Panel == null) yield break;
            buy.Panel.Show(wanted);
            yield return buy;
            buy.Close();
            if (buy.Result != BuyPreWarBoosterPanel.CompletionCode.Shop) yield break;
            yield return ShopCo();
        }
    }

    /// <summary>
    /// Reports no result: callers compare the player's coins after the yield. A missing shop dialog
    /// therefore looks the same as a visit without a purchase.
    /// </summary>
    IEnumerator ShopCo()
    {
        var shop = Dialog((ShopPanel p) => p.m_completionCode, ShopPanel.CompletionCode.Close);
        if (shop.Panel == null) yield break;
        shop.Panel.Show(false);
        yield return shop;
        shop.Close();
    }

    // ---- Revive ----

    public IEnumerator ShowReviveChoiceCo()
    {
        var ctx = m_gameContext;
        // The level grows with the revives already used: none gives 1, one gives 2, two or more
        // give 3.
        int rewardLevel = Math.Clamp(m_levelStatistic.m_reviveCount + 1, 1, 3);
        if (ctx.levelName.IsValid && rewardLevel >= 2 && m_boosterManager != null)
        {
            var bomb = m_boosterManager.GetInventoryBooster(GameItemName.Name.Bomb);
            var fireball = m_boosterManager.GetInventoryBooster(GameItemName.Name.Fireball);
            // The reward is lowered to what the player has unlocked. A third revive with the
            // fireball locked falls to 2; with the bomb locked it falls to 1, even if the fireball
            // is open.
            if (bomb == null || bomb.IsLocked()) rewardLevel = 1;
            else if (rewardLevel == 3 && (fireball == null || fireball.IsLocked())) rewardLevel = 2;
        }
        var revive = Dialog((RevivePanel p) => p.m_completionCode, RevivePanel.CompletionCode.Close);
        var panel = revive.Panel;
        // Cleared before the null check, so a missing dialog leaves a count of zero and LoseCo
        // carries on with the loss instead of reusing an earlier grant.
        m_reviveInfo.Reset();
        if (panel == null) yield break;
        panel.Show(this, rewardLevel);
        yield return revive;
        var code = revive.Result;
        bool alive = revive.IsAlive;
        int price = alive ? panel.m_coinCount : 0;
        int bubbles = alive ? panel.m_rewardedColorBubbleCount : 0;
        // Copied into a new list before the dialog closes, so the grant does not depend on the
        // panel or its list afterwards. A panel that is already gone counts as having granted
        // nothing.
        var boosters = alive ? new List<BubbleDef>(panel.m_rewardedBubbleDefList) : new List<BubbleDef>();
        revive.Close();
        m_reviveInfo.Reset();
        switch (code)
        {
            case RevivePanel.CompletionCode.Continue:
                if (bubbles >= 1) m_reviveInfo.colorBubbleCount = bubbles;
                m_reviveInfo.boosterList.AddRange(boosters);
                break;
            case RevivePanel.CompletionCode.Shop:
                yield return ShopCo();
                // The choice is offered again only if the coins now cover the price shown. The
                // nested call fills m_reviveInfo itself, so nothing may write to it after the call
                // returns.
                if (Player.GetCoins() >= price) yield return ShowReviveChoiceCo();
                break;
            default:
                // Turning the revive down is counted, and DontGiveUpOffer decides from its own
                // state whether to step in. Its close count is cleared before the panel opens, so
                // the counting restarts even if the panel is missing.
                DontGiveUpOffer.AddCloseReviveCount();
                if (DontGiveUpOffer.ShouldShow())
                {
                    TolvaAnalytics.Instance.ShowDontGiveUpOffer(ctx.levelName.index);
                    DontGiveUpOffer.AddShowCount();
                    DontGiveUpOffer.ClearCloseReviveCount();
                    var offer = Dialog((DontGiveUpOfferPanel p) => p.m_completionCode, DontGiveUpOfferPanel.CompletionCode.Close);
                    if (offer.Panel != null)
                    {
                        offer.Panel.OpenPanel(false);
                        yield return offer;
                        offer.Close();
                        // Buying the offer does not revive by itself; it brings the revive choice
                        // back, and the answer given there fills m_reviveInfo.
                        if (offer.Result == DontGiveUpOfferPanel.CompletionCode.Buy) yield return ShowReviveChoiceCo();
                    }
                }
                break;
        }
    }

    public IEnumerator RevivePlayerCo()
    {
        int count = m_reviveInfo.colorBubbleCount;
        if (count >= 1)
        {
            var effect = CreateRewardColorBubbleEffect();
            if (effect != null) effect.RewardBubble(count);
            yield return new WaitForSeconds(1f);
            // At most three bubbles are added one at a time, each waiting for the turret to
            // settle; the rest follow in one call. A count of 5 adds 1, 1 and 1, then 2 together.
            int stepped = Math.Min(3, count);
            for (int i = 0; i < stepped; i++)
            {
                m_turret.m_shootBubbleQueue.AddPlayerColorBubble(1);
                m_turret.FillSlots();
                while (m_turret.IsBusy()) yield return null;
                // The half second follows the first two bubbles but not the third, after which the
                // loop is over anyway.
                if (i < 2) yield return new WaitForSeconds(0.5f);
            }
            while (effect && effect.m_isRewarding) yield return null;
            if (count > stepped) m_turret.m_shootBubbleQueue.AddPlayerColorBubble(count - stepped);
        }
        if (m_reviveInfo.boosterList.Count > 0)
        {
            var boosterEffect = CreateRewardBoosterEffect();
            if (boosterEffect != null)
            {
                boosterEffect.RewardBubble(m_reviveInfo.boosterList);
                yield return new WaitForSeconds(1f);
                while (boosterEffect && boosterEffect.m_isRewarding) yield return null;
            }
        }
        // Needed even after the stepped fills, because the remainder and the boosters arrived
        // later. Waiting for the turret to come to rest keeps LoseCo from lifting the pause while
        // it is still moving.
        m_turret.FillSlots();
        while (m_turret.IsBusy()) yield return null;
    }

    // ---- Retry, next level, map ----

    public void RetryLevel(int extraBubble, bool hasSuperShoot, int extraSpiritBubble) =>
        StartCoroutine(RetryLevelCo(extraBubble, hasSuperShoot, extraSpiritBubble));

    public IEnumerator RetryLevelCo(int extraBubble, bool hasSuperShoot, int extraSpiritBubble)
    {
        var ctx = m_gameContext;
        InterstitialHelper.ShowInterstitial("fail");
        ctx.retryCount++;
        // After LoseCo this passes straight through, as the life was settled there. For a retry
        // from the win or the pause dialog it is the first check.
        yield return OfferLivesForRetryCo();
        if (!m_retryHasLife)
        {
            StartCoroutine(GotoLevelMapCo(false));
            yield break;
        }
        ctx.gameIsStarted = false;
        // Held before ResetGame, so the new context can be built from the old one whatever the
        // reset does to m_startContext. Level definition, theme and row size come from here; name,
        // price and retry rule come from ctx, which is why ctx.ResetState is not called on this
        // path.
        var previous = m_startContext;
        ResetGame();
        StartGame(new BubbleGameStartContext
        {
            levelName = ctx.levelName,
            levelDef = previous != null ? previous.levelDef : null,
            isFromEditor = previous != null && previous.isFromEditor,
            blackTheme = previous != null && previous.blackTheme,
            useCustomBackground = previous != null && previous.useCustomBackground,
            numberCellInRow = previous != null ? previous.numberCellInRow : 0,
            extraBubble = extraBubble,
            hasSuperShoot = hasSuperShoot,
            extraSpiritBubble = extraSpiritBubble,
            coinToPlay = ctx.coinToPlay,
            canNotRetry = ctx.canNotRetry,
        });
    }

    /// <summary>
    /// Takes the place of a return value for OfferLivesForRetryCo, and is meaningful only right
    /// after that routine has been awaited.
    /// </summary>
    bool m_retryHasLife;

    /// <summary>
    /// Without a life left (and no unlimited lives) the lives shop is offered, paused; <see cref="m_retryHasLife"/>
    /// then says whether a retry can be played. The pause is given back as it was found.
    /// </summary>
    IEnumerator OfferLivesForRetryCo()
    {
        var ctx = m_gameContext;
        var lives = LivesSystem.Instance;
        // Set first, so the early exit below means yes: a game without a lives system, with
        // unlimited lives or with at least one life can retry without a dialog.
        m_retryHasLife = true;
        if (!lives || lives.IsUnlimitedLives() || lives.GetLivesCount() >= 1) yield break;
        // LoseCo calls with the pause held and RetryLevelCo usually without it. Clearing it
        // outright at the end would break LoseCo's hold while its dialog loop is still running.
        bool wasPaused = ctx.gameIsPaused;
        ctx.gameIsPaused = true;
        var shop = Dialog((LivesShopPanel p) => p.m_completionCode, LivesShopPanel.CompletionCode.Close);
        if (shop.Panel != null)
        {
            shop.Panel.Show(true);
            yield return shop;
            // The lives shop is hidden, not closed: it plays its own hide.
            if (shop.IsAlive) shop.Panel.Hide(true);
        }
        ctx.gameIsPaused = wasPaused;
        // Asked again after the shop, since lives may have been gained while it was open. Closing
        // it without any leaves this false, and the caller goes to the map.
        m_retryHasLife = !lives || lives.IsUnlimitedLives() || lives.GetLivesCount() >= 1;
    }

    public IEnumerator NextLevelCo(LevelName levelName, int extraBubble, bool hasSuperShoot, int extraSpiritBubble)
    {
        var lm = Levels;
        // A level that does not exist, such as the one after the last, leads to the map instead of
        // an empty session.
        if (lm == null || lm.GetLevel(levelName) == null)
        {
            StartCoroutine(GotoLevelMapCo(false));
            yield break;
        }
        lm.UnlockLevel(levelName, false);
        var ctx = m_gameContext;
        // Price and retry rule are copied before ctx.ResetState, so they carry over to the next
        // level whatever the reset clears.
        int coinToPlay = ctx.coinToPlay;
        bool canNotRetry = ctx.canNotRetry;
        ResetGame();
        ctx.ResetState();
        StartGame(new BubbleGameStartContext
        {
            levelName = levelName,
            extraBubble = extraBubble,
            hasSuperShoot = hasSuperShoot,
            extraSpiritBubble = extraSpiritBubble,
            coinToPlay = coinToPlay,
            canNotRetry = canNotRetry,
        });
    }

    public void GotoLevelMap(bool playNext) => StartCoroutine(GotoLevelMapCo(playNext));

    /// <summary>
    /// Leaves the game scene. It waits for the next scene's own "shown" signal and for every dialog to be gone,
    /// rather than counting cameras or the panel root's children (either can stay as it is and hang the wait).
    /// </summary>
    public IEnumerator GotoLevelMapCo(bool playNext)
    {
        if (m_blackLoading != null) m_blackLoading.StartFadeIn();
        var ctx = m_gameContext;
        while (ctx.gameIsPaused) yield return null;
        // Read before ResetGame further down, so the decision between editor and map does not
        // depend on what the reset leaves in m_startContext.
        bool fromEditor = m_startContext != null && m_startContext.isFromEditor;
        var sceneManager = GameSceneManager.instanceExists ? GameSceneManager.Instance : null;
        if (fromEditor && sceneManager != null && sceneManager.GetScene(SceneName.BubbleEditor) == null)
        {
            // The map then only shows: a "next" of a test play names no level of the map to play on.
            Debug.LogError("An editor test play ended but this build has no editor scene; the map is shown instead");
            fromEditor = false;
            playNext = false;
        }
        // A test play has no next level: its "next" only goes back to the editor.
        if (fromEditor) playNext = false;
        var result = LevelResult;
        if (playNext && result != null) result.action = BubbleGameLevelResult.Action.PlayNextLevel;
        ctx.gameIsPaused = true;
        yield return null;
        // Remembered before the leave begins. If StartGame has run by the time the map is shown,
        // the count differs and the end of this routine leaves the new session alone.
        int session = m_sessionCount;
        ResetGame();
        ctx.ResetState();
        yield return null;
        if (m_camera != null) m_camera.depth = 0;
        BaseGameScene shown = null;
        Action<BaseGameScene> onShown = s => shown = s;
        // Subscribed before the scene change is requested, so a signal raised during that very
        // call is not missed. The delegate is kept in a variable because the same one must be
        // removed again; the event is static and would otherwise go on holding it.
        GameSceneManager.s_onSceneShownEvent += onShown;
        if (fromEditor && sceneManager != null) sceneManager.StartScene(SceneName.BubbleEditor, null);
        else if (App.Instance) App.Instance.ShowLevelScene();
        else shown = BubbleSceneManager.Instance;
        // Unscaled time lets the limit run out even when game time is slowed or stopped. The ten
        // seconds cover both conditions, so a panel that stays open cannot block the exit for good
        // either.
        float deadline = Time.unscaledTime + 10f;
        while ((shown == null || IsAnyPanelOpen()) && Time.unscaledTime < deadline) yield return null;
        GameSceneManager.s_onSceneShownEvent -= onShown;
        if (shown == null) Debug.LogError("The map did not report itself shown within 10 s; the game scene stops anyway");
        while (m_blackLoading != null && m_blackLoading.IsFading()) yield return null;
        // The map may already have started the next level in this scene; then the scene stays up.
        if (session != m_sessionCount) yield break;
        // Reached only when no new session has begun; after a new start the pause belongs to that
        // session and must not be cleared from here.
        ctx.gameIsPaused = false;
        OnSceneStop();
    }

    /// <summary>
    /// A panel counts as open while it is active, not closed and not about to be destroyed.
    /// Children without a UIPanel are ignored, and without a panel root the answer is false, so the
    /// wait in GotoLevelMapCo is not held up.
    /// </summary>
    bool IsAnyPanelOpen()
    {
        if (m_scenePanelManager == null) return false;
        var root = m_scenePanelManager.m_panelRootTransform;
        if (root == null) return false;
        for (int i = 0; i < root.childCount; i++)
        {
            var panel = root.GetChild(i).GetComponent<UIPanel>();
            if (panel != null && !panel.IsDestroyScheduled && panel.gameObject.activeSelf && panel.m_state != UIPanel.State.Closed) return true;
        }
        return false;
    }

    // ---- Pause ----

    public void ShowSettingsPanel()
    {
        var ctx = m_gameContext;
        if (!ctx.gameIsStarted || ctx.gameIsPaused || IsBusy())
        {
            if (UIAutomationLog.s_enabled) Debug.Log($"[ui] pause refused: started {ctx.gameIsStarted}, paused {ctx.gameIsPaused}, busy {IsBusy()}, routine '{m_endRoutine}'");
            return;
        }
        // Taken here, before the coroutine starts, so a second press is refused by the test above.
        ctx.gameIsPaused = true;
        StartCoroutine(ShowSettingsPanelCo());
    }

    /// <summary>
    /// Expects the caller to have taken the pause already, and releases it once the dialog is
    /// answered. Close resumes play; any other answer ends the level, by way of the quit dialog and
    /// LoseCo if a shot was fired.
    /// </summary>
    public IEnumerator ShowSettingsPanelCo()
    {
        var ctx = m_gameContext;
        m_endRoutine = "pause";
        var pause = Dialog((BubblePausePanel p) => p.m_completionCode, BubblePausePanel.CompletionCode.Close);
        var code = BubblePausePanel.CompletionCode.Close;
        if (pause.Panel != null)
        {
            pause.Panel.Show(this);
            InterstitialHelper.ShowInterstitial("pause");
            yield return pause;
            code = pause.Result;
            pause.Close();
        }
        ctx.gameIsPaused = false;
        m_endRoutine = "";
        if (code == BubblePausePanel.CompletionCode.Close) yield break;
        // Leaving before the first shot is free: no confirmation, no life taken, no loss counted.
        // From the first shot on, the player must confirm and the level is treated as lost.
        bool shot = m_turret.GetShootCount() > 0;
        if (shot)
        {
            ctx.gameIsPaused = true;
            var quit = Dialog((QuitGamePanel p) => p.m_completionCode, QuitGamePanel.CompletionCode.Close);
            // Without the dialog the player has already chosen to leave.
            var quitCode = QuitGamePanel.CompletionCode.Ok;
            if (quit.Panel != null)
            {
                quit.Panel.OpenPanel(false);
                yield return quit;
                quitCode = quit.Result;
                quit.Close();
            }
            ctx.gameIsPaused = false;
            if (quitCode == QuitGamePanel.CompletionCode.Close) yield break;
        }
        var levelName = ctx.levelName;
        if (code == BubblePausePanel.CompletionCode.Home && levelName.IsValid) TolvaAnalytics.Instance.LevelQuit(levelName);
        if (levelName.IsValid && levelName.group == 0) TolvaAnalytics.Instance.RestartLevel(levelName.index);
        if (shot)
        {
            // The pause was cleared above, so LoseCo's opening wait ends at once. From here its
            // dialog decides between retry and map, whichever button was pressed in the pause
            // dialog.
            yield return LoseCo(false);
            yield break;
        }
        var item = ctx.levelItem;
        m_levelStatistic.LevelEnd(levelName, false, m_turret.GetBubbleCount(), ctx.retryCount, 0, 0,
            item != null && item.status != null ? item.status.winCount : 0, item != null && item.status != null ? item.status.loseCount : 0);
        if (code == BubblePausePanel.CompletionCode.Home) StartCoroutine(GotoLevelMapCo(false));
        else StartCoroutine(RetryLevelCo(0, false, 0));
    }

    // ---- Extra bubbles for a video ----

    public void OnPlayerWantToWatchVideoForBubbles()
    {
        var ctx = m_gameContext;
        if (!ctx.gameIsStarted || ctx.gameIsPaused || IsBusy()) return;
        StartCoroutine(PlayerWantToWatchVideoForBubblesCo());
    }

    public IEnumerator PlayerWantToWatchVideoForBubblesCo()
    {
        var ctx = m_gameContext;
        // Blocks shooting and a second request while the video runs; each way out of this routine
        // has to clear it again.
        ctx.gameIsPaused = true;
        yield return null;
        TolvaAnalytics.Instance.ClickAdd3BubbleInGame();
        var video = RewardVideoController.Instance;
        if (video == null)
        {
            ctx.gameIsPaused = false;
            yield break;
        }
        // Each request answers its own caller: a video another feature started does not pay this one.
        var request = video.PlayVideo(kAdd3BallsVideoPage, WatchVideoSource.InGame_5BubbleLeft);
        while (video && request != null && !request.m_isDone) yield return null;
        // Without a request or a reward nothing is granted: the pause is lifted, and the video
        // button and the statistics stay as they were.
        if (request == null || !request.m_isRewarded)
        {
            ctx.gameIsPaused = false;
            yield break;
        }
        var effect = CreateRewardColorBubbleEffect();
        if (effect != null) effect.RewardBubble(3);
        yield return new WaitForSeconds(1f);
        // The three bubbles are queued half a second apart alongside the effect. Unlike the
        // stepped revive, the slots are filled once, after the effect has ended.
        for (int i = 0; i < 3; i++)
        {
            m_turret.m_shootBubbleQueue.AddPlayerColorBubble(1);
            yield return new WaitForSeconds(0.5f);
        }
        while (effect && effect.m_isRewarding) yield return null;
        m_turret.FillSlots();
        ctx.gameIsPaused = false;
        HideAddBubbleVideoButton();
        m_levelStatistic.m_extraBubbleCount += 3;
        m_levelStatistic.m_watchVideoCount++;
    }

    void HideAddBubbleVideoButton()
    {
        if (m_hudButtons != null) m_hudButtons.m_addBubbleWithVideoButton.Hide(false);
    }

    // ---- Rating and the two start offers ----

    public IEnumerator RateCo(TolvaAnalytics.EventSource eventSource)
    {
        // The rating dialog belongs to the rating feature; a build without its template skips the prompt.
        if (m_scenePanelManager == null || m_scenePanelManager.GetPanelTemplate<RateRequestPanel>() == null)
        {
            Debug.Log("No rating dialog in this build; the rating prompt is skipped");
            yield break;
        }
        var rate = Dialog((RateRequestPanel p) => p.m_completionCode, RateRequestPanel.CompletionCode.Close);
        if (rate.Panel == null) yield break;
        rate.Panel.m_eventSource = eventSource;
        rate.Panel.OpenPanel(false);
        yield return rate;
        RateController.Instance.MarkLevelIsRateRequested(m_gameContext.levelName.index + 1);
        rate.Close();
    }

    public bool ShouldShowRandomBoosterChoice()
    {
        var ctx = m_gameContext;
        // The offer is for a valid level that has been lost at least once and never won, with no
        // booster chosen yet and a reward video ready to play.
        if (!ctx.levelName.IsValid || ctx.boosterList.Count > 0) return false;
        var item = ctx.levelItem;
        if (item == null || item.loseCount == 0 || item.winCount > 0) return false;
        if (!RewardVideoHelper.HasRewardVideo(RandomBoosterPanel.kVideoPage)) return false;
        var infos = BubbleResource.Instance != null ? BubbleResource.Instance.m_boosterInfo : null;
        if (infos == null || infos.Count == 0) return false;
        // RandomBoosterChoiceCo draws from the whole list, so the level must lie beyond the
        // highest unlock level in it. With a highest of 20, index 19 is level 20 and gets no
        // offer; index 20 is level 21 and does.
        int highest = 0;
        foreach (var info in infos) highest = Math.Max(highest, info.unlockLevel);
        return ctx.levelName.index + 1 > highest;
    }

    public IEnumerator RandomBoosterChoiceCo()
    {
        var ctx = m_gameContext;
        ctx.gameIsPaused = true;
        yield return null;
        var choice = Dialog((RandomBoosterPanel p) => p.m_completionCode, RandomBoosterPanel.CompletionCode.Close);
        if (choice.Panel != null)
        {
            choice.Panel.OpenPanel(false);
            yield return choice;
            choice.Close();
        }
        var code = choice.Result;
        ctx.gameIsPaused = false;
        var infos = BubbleResource.Instance != null ? BubbleResource.Instance.m_boosterInfo : null;
        // The drawn definition is cloned, so the session's booster list holds its own copy instead
        // of the entry in the shared resource. Any answer other than Video adds nothing.
        if (code == RandomBoosterPanel.CompletionCode.Video && infos != null && infos.Count > 0)
            ctx.boosterList.Add(infos[Tolva.Engine.Random.Range(0, infos.Count)].bubbleDef.Clone());
    }

    public IEnumerator ShowSpecialOfferCo()
    {
        var ctx = m_gameContext;
        // The level is marked before the dialog is created, so the mark stands even if the panel
        // is missing. Unlike RandomBoosterChoiceCo, this routine leaves gameIsPaused alone, so any
        // pause around the offer is the caller's task.
        SpecialLevelOffer.MarkLevel(ctx.levelName);
        TolvaAnalytics.Instance.ShowSpecialLevelOffer(ctx.levelName.index);
        var offer = Dialog((SpecialLevelOfferPanel p) => p.m_completionCode, SpecialLevelOfferPanel.CompletionCode.Close);
        if (offer.Panel == null) yield break;
        offer.Panel.OpenPanel(false);
        yield return offer;
        offer.Close();
    }
}
