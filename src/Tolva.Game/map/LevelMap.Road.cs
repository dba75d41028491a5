/*
 * Takes the player from the map into a level. The public entries check that the map is free and
 * start StartLevelCo, which resolves the name, checks the lives, works out the price, runs the
 * start dialog with its detours to the booster and coin shops, and then starts the game scene and
 * waits for it. Coins and boosters are taken after that scene has reported itself, so a failed
 * start costs nothing. m_isBusy is held for the whole road, and an early exit gives it back
 * through EndRoad. PlayNextLevelCo unlocks a level first and may then enter the same road.
 */
using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

// The level-start road: a tap on a level, through lives, price, the start dialog and its detours, to the game scene.
public sealed partial class LevelMap
{
    /// <summary>How long the road waits for the game scene to show before it gives up and stays on the map.</summary>
    public const float kGameSceneStartTimeout = 20f;

    /// <summary>Starts the game scene (the app's switch); the road pays only once that scene has shown.</summary>
    public static Action<LevelName, int, bool, int, int> s_startGameScene = DefaultStartGameScene;

    /// <summary>
    /// A replacement for this must also lead to s_onSceneShownEvent with a BubbleSceneManager whose
    /// s_sceneIsStarted is set, or the road ends as SceneDidNotStart.
    /// </summary>
    static void DefaultStartGameScene(LevelName level, int extraBubble, bool superShoot, int extraSpirit, int coinToPlay) =>
        App.Instance.ShowBubbleGameScene(level, extraBubble, superShoot, extraSpirit, coinToPlay);

    /// <summary>What the last road did; read by tests and the log.</summary>
    public enum RoadEnd { None, Closed, NoLives, NoLevel, Started, SceneDidNotStart, NoDialog }
    /// <summary>
    /// StartLevelCo writes this at its end and does not reset it at its start, so it shows the
    /// previous result while a road is running.
    /// </summary>
    public RoadEnd m_lastRoadEnd;

    public void OnLevelItemClick(LevelName level)
    {
        if (m_isBusy || m_isInTutorialStage) return;
        AudioManager.PlayOpenSound();
        StartCoroutine(StartLevelCo(level));
    }

    public void PlayLevel(LevelName level)
    {
        if (IsInteractionBlocked()) return;
        StartCoroutine(StartLevelCo(level));
    }

    public void PlayLastLevel()
    {
        if (IsInteractionBlocked()) return;
        StartCoroutine(StartLevelCo(new LevelName(m_context.levelGroup, m_context.lastLevelIndex)));
    }

    public void OpenStarChest() => MainPage?.OnStarChestClick();

    public void OpenLevelChest() => MainPage?.OnLevelChestClick();

    /// <summary>
    /// Unlocks the level that is due, if there is one, and shows that on the map; then it plays on
    /// if the last result asked for it.
    /// </summary>
    IEnumerator PlayNextLevelCo()
    {
        m_isBusy = true;
        var lm = LevelManager.Instance;
        int p = lm.GetLastUnlockedLevelIndex(m_levelGroup);
        int u = GetLevelToUnlock();
        // A negative value means that nothing is to be unlocked, and p stays the last unlocked
        // level.
        if (u >= 0)
        {
            p = u;
            var name = new LevelName(m_levelGroup, u);
            TolvaAnalytics.Instance.LevelUP(name);
            lm.UnlockLevel(name, false);
            // Saved before the animation and the waits, so closing the app during them does not
            // lose the unlock.
            lm.Save();
            m_pageViewManager.SetNextLevelIndex(name);
            // Leaves the pager one frame between learning of the new level and scrolling to it.
            yield return null;
            m_pageViewManager.FocusToLevel(name);
            yield return new WaitForSeconds(0.5f);
            LevelChestSystem.Instance?.OnLevelUp(u);
        }
        Player.PostStatistic();
        if (m_levelResult != null && m_levelResult.action == BubbleGameLevelResult.Action.PlayNextLevel)
        {
            // The request is used up here, so the same result does not start a level a second
            // time.
            m_levelResult.action = BubbleGameLevelResult.Action.None;
            yield return null;
            m_isBusy = false;
            yield return StartLevelCo(new LevelName(m_levelGroup, p));
            yield break;
        }
        m_isBusy = false;
        yield return null;
        LogButtons();
    }

    /// <summary>
    /// A level name as the road plays it: a name past the end of its group is the group's last level (logged); a
    /// group with no levels resolves to nothing. The invalid name stays (the debug level).
    /// </summary>
    public static bool ResolveLevel(LevelManager lm, ref LevelName level)
    {
        // A negative index of whatever value becomes the one invalid name, which callers test
        // through IsValid.
        if (level.index < 0) { level = LevelName.InvalidLevelName; return true; }
        if (lm.GetLevel(level) != null) return true;
        int count = lm.GetLevelCount(level.group);
        if (count <= 0)
        {
            Debug.LogError($"Level {level.index + 1} of group {level.group} names no level of the catalogue; nothing is started");
            return false;
        }
        Debug.LogWarning($"Level {level.index + 1} of group {level.group} is past the catalogue's {count} levels; its last level is played");
        // Indexes start at 0 and the log counts from 1: in a group of 40 levels, index 45 is
        // logged as level 46 and becomes index 39.
        level = level.WithIndex(count - 1);
        return true;
    }

    /// <summary>
    /// An exit that skips EndRoad would leave m_isBusy set and the map deaf to taps, so a new early
    /// exit has to call it.
    /// </summary>
    IEnumerator StartLevelCo(LevelName level)
    {
        m_isBusy = true;
        yield return null;
        // Keeps 0.35 s between the last panel's close and this road. A panel closed 0.1 s ago
        // leaves a wait of 0.25 s, and one closed 0.35 s ago or earlier leaves none. The upper
        // bound holds if the close time lies ahead of now.
        float wait = Math.Clamp(UIPanel.s_lastTimeClose - Time.unscaledTime + 0.35f, 0f, 0.35f);
        if (wait > 0)
        {
            Debug.LogFormat("Wait {0}", wait);
            yield return new WaitForSecondsRealtime(wait);
        }
        var lm = LevelManager.Instance;
        // Resolved before anything reads the level's progress or price.
        if (!ResolveLevel(lm, ref level)) { EndRoad(RoadEnd.NoLevel); yield break; }
        var lives = LivesSystem.Instance;
        if (!lives.IsUnlimitedLives() && lives.GetLivesCount() == 0)
        {
            yield return ShowLivesShopCo(true);
            // The shop reports no result, so the lives are read again; either a life or unlimited
            // lives lets the road go on.
            if (lives.GetLivesCount() == 0 && !lives.IsUnlimitedLives()) { EndRoad(RoadEnd.NoLives); yield break; }
        }
        LevelStartPanel.SaveContext save = null;
        bool freeToPlay = false;
        int coinToPlay = 0;
        if (level.IsValid)
        {
            var item = lm.GetLevel(level);
            // A level that has been won before costs nothing, since coinToPlay then stays 0.
            if (item.status.winCount == 0) coinToPlay = CoinSystem.Instance.GetCoinForLevel(level, false);
            // Settled once, before the dialog. The dialog then shows a price of 0 and no coins are
            // taken, but coinToPlay keeps the real price and is still passed to the game scene.
            if (coinToPlay > Player.GetCoins() && CoinSystem.CanPlayLevelForFreeWhenNoCoin(level)) freeToPlay = true;
            // Each pass opens a new start dialog. After a detour the saved choices are put back
            // into it, so the player returns to the same selection.
            while (true)
            {
                var start = DialogAwait.Open(m_scenePanelManager, (LevelStartPanel p) => p.m_completionCode, LevelStartPanel.CompletionCode.Close);
                var panel = start.Panel;
                if (panel == null)
                {
                    Debug.LogError("The level start dialog is not available; the level is not started");
                    EndRoad(RoadEnd.NoDialog);
                    yield break;
                }
                if (save != null)
                {
                    var want = save.preWarBoostWantToBuy;
                    // The booster the player left to buy is ticked on return if at least one is
                    // now held. The index test keeps a missing choice from reaching the array.
                    if (want != null && want.value >= 1 && save.preWarBoostWantToBuyIndex >= 0 && save.preWarBoostWantToBuyIndex < save.preWarChecked.Length)
                        save.preWarChecked[save.preWarBoostWantToBuyIndex] = true;
                    panel.m_saveCtxToRestore = save;
                }
                panel.Show(level, item.levelDef, freeToPlay ? 0 : coinToPlay);
                yield return start;
                var code = start.Result;
                // The choices are taken before Close, while the panel exists. If it was destroyed,
                // the save of the previous pass stays in use.
                if (start.IsAlive) save = panel.CreateSave();
                start.Close();
                if (code == LevelStartPanel.CompletionCode.Close) { EndRoad(RoadEnd.Closed); yield break; }
                if (code == LevelStartPanel.CompletionCode.BuyPreWarBooster)
                {
                    yield return null;
                    yield return BuyPreWarBoosterCo(save?.preWarBoostWantToBuy);
                    yield return null;
                    continue;
                }
                // Too few coins lead to the shop and back to the dialog: with a price of 100 and
                // 60 coins Play opens the shop, and with 100 it goes on.
                if (code == LevelStartPanel.CompletionCode.Play && coinToPlay >= 1 && coinToPlay > Player.GetCoins() && !freeToPlay)
                {
                    yield return null;
                    yield return ShopDetourCo();
                    yield return null;
                    continue;
                }
                if (code == LevelStartPanel.CompletionCode.Play) break;
                yield return null;
            }
            yield return new WaitForSeconds(0.05f);
        }
        else
        {
            // The debug level: no price, no dialog, no boosters.
            yield return new WaitForSeconds(0.05f);
        }
        // For the debug level save is still null, which gives no bubbles, no super shooter and no
        // elves.
        BoostersOf(save, out int extraBubble, out bool superShoot, out int extraSpirit);
        if (m_blackLoading != null) m_blackLoading.StartFadeIn();
        if (m_camera != null) m_camera.depth = 0;
        BaseGameScene shown = null;
        Action<BaseGameScene> onShown = s => shown = s;
        // Subscribed before the start call, so a scene that shows during that call is noticed too.
        GameSceneManager.s_onSceneShownEvent += onShown;
        s_startGameScene(level, extraBubble, superShoot, extraSpirit, coinToPlay);
        float deadline = Time.unscaledTime + kGameSceneStartTimeout;
        while (shown == null && Time.unscaledTime < deadline) yield return null;
        GameSceneManager.s_onSceneShownEvent -= onShown;
        // A timeout leaves shown null, which fails this test as well. Another scene, or a bubble
        // scene not marked as started, also counts as a failure.
        if (shown is not BubbleSceneManager || !BubbleSceneManager.s_sceneIsStarted)
        {
            // Nothing is taken for a level that never started.
            Debug.LogError($"The game scene did not start {level}; no coins or boosters were taken");
            if (m_blackLoading != null) m_blackLoading.Hide();
            if (m_camera != null) m_camera.depth = 10;
            EndRoad(RoadEnd.SceneDidNotStart);
            yield break;
        }
        // The level has started: now its price and the chosen boosters are taken.
        var inventory = Player.GetInventory();
        // The balance is checked again here, so the deduction cannot take it below zero.
        if (coinToPlay >= 1 && !freeToPlay && Player.GetCoins() >= coinToPlay) inventory.ChangeGameItemValue(GameItemName.Name.Coin, -coinToPlay);
        ConsumeBoosters(save, inventory);
        while (m_scenePanelManager.m_panelRootTransform.childCount > 0) yield return null;
        while (m_blackLoading != null && m_blackLoading.IsFading()) yield return null;
        // The map stays busy through the loops above, until the panels are gone and the fade is
        // over, and is stopped last.
        m_lastRoadEnd = RoadEnd.Started;
        m_isBusy = false;
        OnSceneStop();
    }

    /// <summary>
    /// For exits that stay on the map. The successful road sets the same two fields itself and then
    /// stops the scene.
    /// </summary>
    void EndRoad(RoadEnd end)
    {
        m_lastRoadEnd = end;
        m_isBusy = false;
    }

    /// <summary>
    /// Gives back the matching entry itself, because ConsumeBoosters looks for that item among the
    /// permanent ones. A null save or null entries count as not chosen.
    /// </summary>
    static bool IsChosen(LevelStartPanel.SaveContext save, GameItemName.Name name, out GameItem item)
    {
        item = null;
        if (save == null) return false;
        foreach (var g in save.checkedGameItems)
            if (g != null && g.itemName == name) { item = g; return true; }
        return false;
    }

    /// <summary>What the chosen pre-game boosters add: 5 bubbles, the super shooter, 3 fire elves.</summary>
    public static void BoostersOf(LevelStartPanel.SaveContext save, out int extraBubble, out bool superShoot, out int extraSpirit)
    {
        extraBubble = IsChosen(save, GameItemName.Name.AddBubble, out _) ? 5 : 0;
        superShoot = IsChosen(save, GameItemName.Name.SuperShooter, out _);
        extraSpirit = IsChosen(save, GameItemName.Name.FireElf, out _) ? 3 : 0;
    }

    /// <summary>Each chosen booster held costs one, unless its choice is a free (permanent) one.</summary>
    public static void ConsumeBoosters(LevelStartPanel.SaveContext save, Inventory inventory)
    {
        if (save == null || inventory == null) return;
        foreach (var name in s_preGameBoosters)
        {
            if (!IsChosen(save, name, out var item) || save.permanentCheckedGameItems.Contains(item)) continue;
            // A booster that is no longer held is passed over, so its count does not drop below 0.
            var held = inventory.GetItem(name);
            if (held != null && held.value >= 1) inventory.ChangeGameItemValue(held, -1);
        }
    }

    /// <summary>
    /// Has to list the same boosters as BoostersOf: one missing here would take effect without
    /// being used up.
    /// </summary>
    static readonly GameItemName.Name[] s_preGameBoosters = { GameItemName.Name.AddBubble, GameItemName.Name.SuperShooter, GameItemName.Name.FireElf };

    /// <summary>
    /// Loops while the player asks for the coin shop, so the purchase dialog comes back afterwards
    /// with the new balance. Other answers end it, and the caller learns of a purchase from the
    /// item's value.
    /// </summary>
    IEnumerator BuyPreWarBoosterCo(GameItem item)
    {
        while (true)
        {
            var buy = DialogAwait.Show(m_scenePanelManager, (BuyPreWarBoosterPanel p) => p.m_completionCode, BuyPreWarBoosterPanel.CompletionCode.Close, p => p.Show(item));
            yield return buy;
            buy.Close();
            if (buy.Result != BuyPreWarBoosterPanel.CompletionCode.Shop) yield break;
            yield return null;
            yield return ShopDetourCo();
            yield return null;
            yield return null;
        }
    }

    /// <summary>
    /// The result is not passed on; callers compare the coins again or reopen their dialog.
    /// </summary>
    IEnumerator ShopDetourCo()
    {
        var shop = DialogAwait.Show(m_scenePanelManager, (ShopPanel p) => p.m_completionCode, ShopPanel.CompletionCode.Close, p => p.Show(false));
        yield return shop;
        shop.Close();
    }

    /// <summary>
    /// Leaves m_isBusy alone, since both the road and ShowLiveCountCo hold it around this call.
    /// Callers that need the outcome read the lives again.
    /// </summary>
    IEnumerator ShowLivesShopCo(bool backgroundAnimation)
    {
        var shop = DialogAwait.Show(m_scenePanelManager, (LivesShopPanel p) => p.m_completionCode, LivesShopPanel.CompletionCode.Close, p => p.Show(backgroundAnimation));
        yield return shop;
        shop.Close();
    }
}
