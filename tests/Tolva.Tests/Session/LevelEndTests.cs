/*
 * Plays whole levels in a headless host and checks what each way out of a level does to progress,
 * coins, lives and the current scene. The nested Session boots the game, swaps in small level
 * definitions and waits until the first level takes input. A test then usually shoots with
 * ShootUp, fetches the dialog that follows with Open, and answers it by setting its completion
 * code or calling its click handler. WaitReady marks the return to play, while a wait on the
 * current scene marks the arrival on the map. Results are read back through singletons such as
 * BubbleGame.Instance.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Session;

/// <summary>
/// The roads out of a level, headless through the real boot: the win with its dialog, next level in place or through
/// the map, the loss with the revive offer and the lose dialog, the retry, and the pause dialog's ways out. Dialogs
/// are answered the way their buttons answer.
/// </summary>
public class LevelEndTests
{
    internal static BubbleDef Def(int x, int y, byte color) => new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };

    /// <summary>Two roof bubbles with a gap: one shot of colour 1 straight up wins.</summary>
    internal static BubbleLevelDef OneShotWin(int shots = 3) => new BubbleLevelDef
    {
        bubbles = new[] { Def(-1, 0, 1), Def(1, 0, 1) },
        ballCount = shots,
        shootQueue = Enumerable.Repeat((byte)1, shots).ToArray(),
        bubbleColors = new byte[] { 1, 2 },
        scores = new[] { 10, 20, 30 },
    };

    /// <summary>Two full rows without a same-colour neighbour: a handful of shots cannot clear it.</summary>
    internal static BubbleLevelDef NoWin(int shots = 1)
    {
        // Row 0 gets eleven cells in colours 5 and 6 by turns, row 1 gets ten cells cycling
        // through 2, 3 and 4. For x = -5, -4, -3, -2 that gives 5, 6, 5, 6 below and 2, 3, 4, 2
        // above, so the two rows share no colour.
        var cells = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++)
        {
            // Row 1 is one cell shorter than row 0, so x = 5 is left out here.
            if (x < 5) cells.Add(Def(x, 1, (byte)(2 + (x + 5) % 3)));
            cells.Add(Def(x, 0, (byte)(5 + (x + 5) % 2)));
        }
        // The queue names only the first shot; with more shots the rest are generated from
        // bubbleColors.
        return new BubbleLevelDef { bubbles = cells.ToArray(), ballCount = shots, shootQueue = new byte[] { 5 }, bubbleColors = new byte[] { 2, 3, 4, 5, 6 }, scores = new[] { 100000, 200000, 300000 } };
    }

    internal sealed class Session : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the test data exists before the
        /// host is created and the game boots.
        /// </summary>
        public TestData data = new TestData();
        public HeadlessHost host;
        /// <summary>
        /// Looked up on every access, so a test that crosses scenes gets the current game and not
        /// one kept from before.
        /// </summary>
        public BubbleGame game => BubbleGame.Instance;

        public Session(params BubbleLevelDef[] levels) : this(false, levels) { }

        /// <summary>With <paramref name="limitedLives"/> the start-up's unlimited-forever lives are switched off and 5 lives given.</summary>
        public Session(bool limitedLives, params BubbleLevelDef[] levels)
        {
            host = new HeadlessHost(render: true);
            GameBoot.Boot();
            // A hard level's first start would open its offer; tests that want it switch it back on.
            SpecialLevelOffer.s_isAvailable = false;
            RewardVideoConfig.Override(new RewardVideoConfig { instant = true });
            host.RunFrames(2);
            Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
            // Swapped in once start-up has loaded the levels and before WaitReady runs the frames
            // that bring up the first one. Levels past the end of the array keep their own
            // definitions.
            for (int i = 0; i < levels.Length; i++) LevelManager.Instance.GetMainLevel(i).levelDef = levels[i];
            // Arguments are evaluated left to right, so State() describes the game as it stands
            // after the wait has ended.
            Assert.True(WaitReady(), State());
            if (limitedLives)
            {
                // Lives are set only when the level is ready, so a test that reads Lives right
                // after construction starts from 5.
                LivesSystem.Instance.ResetLivesForDebug();
                Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Lives, 5);
            }
        }

        /// <summary>
        /// Text for failed assertions. Without a live game there is no context, aim input or
        /// routine to read, so only the logged errors are reported.
        /// </summary>
        public string State()
        {
            var g = BubbleGame.Instance;
            if (!g) return "no game\n" + string.Join("\n", data.Errors);
            var c = g.m_gameContext;
            return $"level {c.levelName} started {c.gameIsStarted} paused {c.gameIsPaused} completed {c.gameIsCompleted} busy {g.IsBusy()} input {g.m_aimInput.m_inputEnable} routine '{g.m_endRoutine}' scene {GameSceneManager.Instance.m_currentScene}\n" + string.Join("\n", data.Errors);
        }

        /// <summary>
        /// Ready means that a shot would be accepted now: started, input on, not busy and not
        /// paused. The instance is tested first because the other conditions read through it. The
        /// limit is 2400 frames, or 40 seconds at 60 frames a second.
        /// </summary>
        public bool WaitReady() =>
            host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_gameContext.gameIsStarted && BubbleGame.Instance.m_aimInput.m_inputEnable
                && !BubbleGame.Instance.IsBusy() && !BubbleGame.Instance.m_gameContext.gameIsPaused, 60 * 40);

        /// <summary>
        /// Calls the aim input directly, past the pointer and the event system, so a dialog or
        /// curtain lying on top does not block this shot. The target is 5 units straight above slot
        /// 0. The last frame lets the release take effect before a caller starts polling WaitReady.
        /// </summary>
        public void ShootUp()
        {
            var start = game.m_turret.GetSlotPosition(0);
            var world = new Vector2(start.X, start.Y + 5f);
            game.m_aimInput.PointerDown(world, 0);
            host.RunFrames(3);
            game.m_aimInput.PointerUp(world);
            host.Frame();
        }

        /// <summary>Waits until a dialog of type T is open and ready for taps.</summary>
        public T Open<T>(int seconds = 30) where T : UIPanel
        {
            // The lambda stores what it finds at each poll, so the panel returned is the very one
            // that was seen in the Opened state.
            T panel = null;
            Assert.True(host.RunUntil(() => (panel = game.m_scenePanelManager.GetActivePanel<T>()) != null && panel.m_state == UIPanel.State.Opened, 60 * seconds),
                typeof(T).Name + " never opened\n" + string.Join("\n", data.Errors) + "\nroutine: " + game.m_endRoutine);
            // Half a second more after Opened, so that a tap does not arrive on the first frame of
            // that state.
            host.RunFrames(30);
            return panel;
        }

        public int Coins => Tolva.Player.GetCoins();
        public int Lives => LivesSystem.Instance.GetLivesCount();
        public LevelStatus Status(int index) => LevelManager.Instance.GetMainLevel(index).status;

        public void Dispose()
        {
            data.Dispose();
        }
    }

    [Fact]
    public void Winning_level_1_pays_first_win_coins_before_the_save_and_next_starts_level_2_in_place()
    {
        using var s = new Session(OneShotWin(), NoWin());
        // Read before the shot, because the coins are paid before the dialog opens and could not
        // be told apart afterwards.
        int coinsBefore = s.Coins;
        s.ShootUp();
        var win = s.Open<WinPanel>(40);
        var ctx = s.game.m_gameContext;
        // Three shots less the winning one leave two, worth 500 each; 1000 is far above the top
        // threshold of 30, hence three stars.
        Assert.Equal(3, ctx.stars);
        Assert.True(ctx.coinWin >= 1);
        Assert.Equal(coinsBefore + ctx.coinWin, s.Coins);
        // The bubbles left were paid out by the emit-all ending: 500 each for the two left after the winning shot.
        Assert.True(ctx.newScore >= 1000, "score " + ctx.newScore);
        var status = s.Status(0);
        Assert.Equal(1, status.winCount);
        Assert.Equal(3, status.rate);
        Assert.Equal(0, status.playCount); // the save's play count is never counted up
        var result = BubbleSceneManager.Instance.m_levelResult;
        Assert.True(result.isWin);
        Assert.Equal(3, result.collectedStars);
        // Progress and coins are both on disk already, before the dialog is answered (in the grant log at once, in
        // their files once the background writer is done).
        Assert.True(GameGrant.Flush());
        // Spaces are stripped so that the search below does not depend on how the JSON is laid
        // out.
        var progress = File.ReadAllText(LevelManager.GetProgressFilePath(LevelManager.kMainGroupName)).Replace(" ", "");
        Assert.Contains("\"winCount\":1", progress);
        // A write time within the last minute shows that the inventory file was written around
        // this run.
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(AppPaths.PersistentDataPath, "inventory.bin")) >= DateTime.UtcNow.AddSeconds(-60));

        win.m_completionCode = WinPanel.CompletionCode.Next;
        Assert.True(s.WaitReady(), string.Join("\n", s.data.Errors));
        Assert.Equal(1, s.game.m_gameContext.levelName.index);
        // The scene is still the game scene, which is what tells "in place" from a trip through
        // the map.
        Assert.True(GameSceneManager.Instance.m_currentScene is BubbleSceneManager);
    }

    [Fact]
    public void A_second_win_with_fewer_stars_collects_none_and_pays_no_coins()
    {
        using var s = new Session(OneShotWin(), NoWin());
        s.ShootUp();
        var win = s.Open<WinPanel>(40);
        win.m_completionCode = WinPanel.CompletionCode.Retry;
        Assert.True(s.WaitReady());
        Assert.Equal(0, s.game.m_gameContext.levelName.index);
        Assert.Equal(1, s.game.m_gameContext.retryCount);
        // The stored rate is raised to the maximum, so another win has no star left to add:
        // nothing is collected and no coins follow.
        s.Status(0).rate = 3;
        // Taken after the first win, whose coins must not count as a payment for the second.
        int coins = s.Coins;
        s.ShootUp();
        s.Open<WinPanel>(40);
        Assert.Equal(0, BubbleSceneManager.Instance.m_levelResult.collectedStars);
        Assert.Equal(0, s.game.m_gameContext.coinWin);
        Assert.Equal(coins, s.Coins);
        Assert.Equal(2, s.Status(0).winCount);
    }

    [Fact]
    public void A_win_past_level_2_returns_to_the_map_which_plays_the_next_level()
    {
        using var s = new Session(NoWin(), NoWin(), OneShotWin(), NoWin());
        // Jumps straight to index 2, the third level. A win at index 0 goes on in place, as the
        // first test shows, while here Next must lead to the map.
        s.game.StartCoroutine(s.game.NextLevelCo(new LevelName(0, 2), 0, false, 0));
        Assert.True(s.WaitReady());
        Assert.Equal(2, s.game.m_gameContext.levelName.index);
        s.ShootUp();
        s.Open<WinPanel>(40).m_completionCode = WinPanel.CompletionCode.Next;
        Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager, 60 * 20));
        // The map opens the next level's start dialog by itself.
        Tolva.Tests.Map.MapDriver.PressStartPlay(s.host);
        Assert.True(s.WaitReady(), string.Join("\n", s.data.Errors));
        Assert.Equal(3, s.game.m_gameContext.levelName.index);
        // The action that sent the player to the map must be used up by now and not linger in the
        // level started from there.
        Assert.Equal(BubbleGameLevelResult.Action.None, BubbleSceneManager.Instance.m_levelResult.action);
    }

    [Fact]
    public void Out_of_bubbles_revives_for_coins_then_loses_and_retries_with_one_life_less()
    {
        using var s = new Session(true, NoWin());
        int coins = s.Coins, lives = s.Lives;
        // NoWin() has a single shot, so this one already empties the turret and brings up the
        // revive offer.
        s.ShootUp();
        var revive = s.Open<RevivePanel>();
        int price = revive.m_coinCount;
        Assert.True(price >= 1);
        revive.OnPlayOnWithCoinClick();
        Assert.True(s.WaitReady(), string.Join("\n", s.data.Errors));
        Assert.Equal(coins - price, s.Coins);
        Assert.Equal(5, s.game.m_turret.GetBubbleCount());
        Assert.Equal(1, s.game.m_levelStatistic.m_reviveCount);
        // Accepting the revive keeps the attempt undecided: no loss is recorded and no result is
        // set.
        Assert.Equal(0, s.Status(0).loseCount);
        Assert.Null(s.game.m_lastLevelWon);

        for (int i = 0; i < 5; i++)
        {
            s.ShootUp();
            // After the fifth shot the turret is empty and the revive dialog comes up, so waiting
            // for readiness there would only time out.
            if (i < 4) Assert.True(s.WaitReady(), "shot " + i);
        }
        // Refusing the second offer is what turns the attempt into a loss; only then are the life
        // taken and loseCount raised.
        s.Open<RevivePanel>().OnCloseClick();
        var lose = s.Open<LosePanel>();
        Assert.Equal(1, s.Status(0).loseCount);
        Assert.Equal(lives - 1, s.Lives);
        Assert.True(BubbleSceneManager.Instance.m_levelResult.isLose);
        lose.OnPlayClick();
        Assert.True(s.WaitReady(), string.Join("\n", s.data.Errors));
        Assert.Equal(1, s.game.m_gameContext.retryCount);
        // The retry fills the turret from the level's own shot count of 1, not from the five
        // bubbles of the revive.
        Assert.Equal(1, s.game.m_turret.GetBubbleCount());
        Assert.Equal(0, s.game.m_levelStatistic.m_reviveCount);
    }

    [Fact]
    public void Lives_switched_to_unlimited_at_start_up_are_not_taken_by_a_loss()
    {
        using var s = new Session(NoWin());
        Assert.True(LivesSystem.Instance.IsUnlimitedLives());
        int lives = s.Lives;
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        s.Open<LosePanel>();
        Assert.Equal(lives, s.Lives);
        // The loss is still counted although it costs no life. Written with Assert.True because
        // Assert.Equal takes no message.
        Assert.True(1 == s.Status(0).loseCount, "loseCount " + s.Status(0).loseCount + " " + s.State());
    }

    [Fact]
    public void A_session_that_may_not_retry_leaves_for_the_map_whatever_the_lose_dialog_says()
    {
        using var s = new Session(NoWin());
        // Set once the level runs and before the loss. The same OnPlayClick that retries in the
        // revive test must then lead to the map.
        s.game.m_gameContext.canNotRetry = true;
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        s.Open<LosePanel>().OnPlayClick();
        // Both conditions are needed: the map must be current and the game scene must have ended,
        // or the check could pass halfway through the change.
        Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted, 60 * 20));
        Assert.Equal(0, s.game.m_gameContext.retryCount);
    }

    [Theory]
    [InlineData(false, BubblePausePanel.CompletionCode.Home)]
    [InlineData(false, BubblePausePanel.CompletionCode.Restart)]
    [InlineData(true, BubblePausePanel.CompletionCode.Home)]
    public void Leaving_through_pause_costs_a_life_only_after_a_shot(bool shootFirst, BubblePausePanel.CompletionCode code)
    {
        using var s = new Session(true, NoWin(3));
        int lives = s.Lives;
        if (shootFirst)
        {
            s.ShootUp();
            // The level has three shots, so after one the game is still in play and can be paused.
            Assert.True(s.WaitReady());
        }
        s.game.ShowSettingsPanel();
        var pause = s.Open<BubblePausePanel>();
        pause.m_completionCode = code;
        // After a shot, Home leads to the quit warning, and confirming it opens the lose dialog.
        // Without one, the chosen code acts at once and the life is kept.
        if (shootFirst)
        {
            s.Open<QuitGamePanel>().m_completionCode = QuitGamePanel.CompletionCode.Ok;
            var lose = s.Open<LosePanel>();
            Assert.True(lives - 1 == s.Lives, $"lives {lives} -> {s.Lives}, unlimited {LivesSystem.Instance.IsUnlimitedLives()} {LivesSystem.Instance.m_unlimitedTime} " + string.Join("\n", s.data.Errors));
            Assert.Equal(0, s.Status(0).loseCount); // a loss by leaving is not a loss by running out of bubbles
            lose.OnCloseClick();
            Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager, 60 * 20));
            // The checks below expect an unchanged life count and no lose dialog, which holds only
            // when nothing was shot.
            return;
        }
        if (code == BubblePausePanel.CompletionCode.Home)
            Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted, 60 * 20));
        else
        {
            Assert.True(s.WaitReady());
            Assert.Equal(1, s.game.m_gameContext.retryCount);
        }
        Assert.Equal(lives, s.Lives);
        Assert.Null(s.game.m_scenePanelManager.GetActivePanel<LosePanel>());
    }

    [Fact]
    public void Leaving_for_the_map_does_not_wait_on_a_dialog_object_left_behind_inactive()
    {
        using var s = new Session(NoWin(3));
        // A closed dialog whose object was only switched off, not destroyed, stays under the panel root.
        var stray = new GameObject("Stray", s.game.m_scenePanelManager.m_panelRootTransform);
        var panel = stray.AddComponent<UIPanel>();
        panel.m_state = UIPanel.State.Closed;
        stray.SetActive(false);
        s.game.GotoLevelMap(false);
        // If leaving waited for the stray panel, the game scene would stay started and this would
        // run out after 900 frames.
        Assert.True(s.host.RunUntil(() => !BubbleSceneManager.s_sceneIsStarted, 60 * 15), string.Join("\n", s.data.Errors));
        Assert.True(GameSceneManager.Instance.m_currentScene is LevelSceneManager);
    }

    [Fact]
    public void A_retry_without_lives_offers_the_lives_shop_and_goes_to_the_map_when_none_were_bought()
    {
        using var s = new Session(true, NoWin());
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        var lose = s.Open<LosePanel>();
        // The loss takes one of the five lives, so a retry would still be possible; the count is
        // forced to 0 before the button is pressed.
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Lives, 0);
        lose.OnPlayClick();
        var shop = s.Open<LivesShopPanel>();
        shop.m_completionCode = LivesShopPanel.CompletionCode.Close;
        Assert.True(s.host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !BubbleSceneManager.s_sceneIsStarted, 60 * 20));
    }

    /// <summary>
    /// Projects the target's position to the screen and taps there. Press and release both need
    /// frames in between, since input is handled as frames run; without them the press would be
    /// overwritten unseen.
    /// </summary>
    static void Tap(Session s, Transform target)
    {
        var p = s.game.m_camera.WorldToScreenPoint(target.position);
        var px = new Vector2(p.X, p.Y);
        Input.InjectPointer(px, true);
        s.host.RunFrames(3);
        Input.InjectPointer(px, false);
        s.host.RunFrames(2);
        Input.ReleasePointer();
    }

    // Through the pointer and the event system, and through the back key: the pause dialog opens and nothing is shot.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_button_and_the_back_key_open_the_pause_dialog_without_shooting(bool backKey)
    {
        using var s = new Session(NoWin(3));
        // After a loss and a retry, as well as at the first start.
        s.game.m_gameContext.levelDef.ballCount = 1;
        // The turret was filled with three shots before ballCount was lowered, so three must be
        // spent to reach the revive offer.
        s.ShootUp();
        Assert.True(s.WaitReady());
        s.ShootUp();
        Assert.True(s.WaitReady());
        s.ShootUp();
        s.Open<RevivePanel>().OnCloseClick();
        s.Open<LosePanel>().OnPlayClick();
        Assert.True(s.WaitReady(), s.State());
        int before = s.game.m_turret.GetBubbleCount();
        if (backKey)
        {
            Input.InjectKeyPress(KeyCode.Escape);
            s.host.RunFrames(2);
        }
        else Tap(s, s.game.m_hudButtons.m_pauseButton.transform);
        var pause = s.Open<BubblePausePanel>(5);
        Assert.Equal(before, s.game.m_turret.GetBubbleCount());
        pause.m_completionCode = BubblePausePanel.CompletionCode.Close;
        Assert.True(s.WaitReady());
        // Checked again after closing, because the end of the dialog must not let a shot slip out
        // either.
        Assert.Equal(before, s.game.m_turret.GetBubbleCount());
    }

    [Fact]
    public void A_start_overtaken_by_a_new_one_stops_and_only_the_new_one_starts_the_level()
    {
        using var s = new Session(NoWin(3), NoWin(3));
        int started = 0;
        // Subscribed after Session has already started its first level, so that start is not in
        // the count.
        BubbleSceneManager.s_onGameStarted += () => started++;
        s.game.StartCoroutine(s.game.NextLevelCo(new LevelName(0, 1), 0, false, 0));
        // Overtake the first start while its intro is still running.
        s.host.RunFrames(20);
        Assert.False(s.game.m_gameContext.gameIsStarted);
        s.game.RetryLevel(0, false, 0);
        Assert.True(s.WaitReady(), s.State());
        // Two more seconds give the overtaken start time to raise a second event, if it were still
        // running.
        s.host.RunFrames(120);
        Assert.Equal(1, started);
        // The retry keeps the level the overtaken start was heading for, index 1, and does not
        // fall back to index 0.
        Assert.Equal(1, s.game.m_gameContext.levelName.index);
    }
}
