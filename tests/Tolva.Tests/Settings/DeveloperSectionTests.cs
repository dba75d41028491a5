/*
 * Taps the developer section's controls in an armed SettingsFixture and checks two kinds of
 * outcome. Some buttons leave a CompletionCode on the LevelSettingPanel for the map to act on,
 * others change player data, screen settings or feature systems at once and leave the code at
 * None. Tests that need particular data plant it after the fixture is built and usually before the
 * panel opens, then read the same objects back after the tap. The choice of collection activity is
 * tested without a panel, through static methods and a fake activity.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Settings;

/// <summary>The developer section's buttons: the codes they set for the map and the changes they make at once.</summary>
public class DeveloperSectionTests
{
    /// <summary>
    /// OpenSettings already runs 0.4 s after the panel opens; this adds as much again so the
    /// developer section is in place before Tap, which fails on a hidden control.
    /// </summary>
    static LevelSettingPanel Open(SettingsFixture f)
    {
        var p = f.OpenSettings();
        f.RunFor(0.4f);
        return p;
    }

    /// <summary>
    /// The star animation button has no code of its own: it answers Close, the same value as the
    /// dialog's close button.
    /// </summary>
    public static TheoryData<string, LevelSettingPanel.CompletionCode> Codes() => new()
    {
        { "UnlockAllLevelButton", LevelSettingPanel.CompletionCode.UnlockAllLevel },
        { "StartDebugLevelButton", LevelSettingPanel.CompletionCode.StartDebugLevel },
        { "OpenEditorButton", LevelSettingPanel.CompletionCode.OpenEditor },
        { "PlayAddStarAnimationButton", LevelSettingPanel.CompletionCode.Close },
    };

    /// <summary>
    /// Single makes a missing or duplicated object name fail the test here, before any tap.
    /// </summary>
    static Button Named(LevelSettingPanel p, string name) =>
        p.m_debugPanel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_code_button_answers_for_the_map(string button, LevelSettingPanel.CompletionCode code)
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = Open(f);
        f.Tap(Named(p, button));
        Assert.Equal(code, p.m_completionCode);
    }

    [Fact]
    public void The_editor_and_the_star_animation_answer_over_an_earlier_code_the_others_do_not()
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = Open(f);
        // Rate is planted as an answer already given. Unlock-all keeps it, which shows that button
        // writes only over None, while the editor button overwrites it with OpenEditor.
        p.m_completionCode = LevelSettingPanel.CompletionCode.Rate;
        f.Tap(p.m_debugPanel.m_unlockAllLevelButton);
        Assert.Equal(LevelSettingPanel.CompletionCode.Rate, p.m_completionCode);
        f.Tap(p.m_debugPanel.m_openEditorButton);
        Assert.Equal(LevelSettingPanel.CompletionCode.OpenEditor, p.m_completionCode);
    }

    /// <summary>
    /// An empty field still counts as an answer: the code is set and the number carried is 0, the
    /// same result ParseLevel gives for empty text.
    /// </summary>
    [Theory]
    [InlineData("jump", "12", 12)]
    [InlineData("set", "12", 12)]
    [InlineData("set", "", 0)]
    public void Jump_and_set_carry_the_typed_number_and_wait_while_a_login_runs(string which, string typed, int number)
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = Open(f);
        var d = p.m_debugPanel;
        var field = which == "jump" ? d.m_levelNameInput : d.m_setLevelNameInput;
        var button = which == "jump" ? d.m_jumpToLevelButton : d.m_setLevelButton;
        field.text = typed;
        // The busy flag is set by hand in place of a real login. The first tap must leave the code
        // at None, otherwise the second tap could not show that the button works again once the
        // flag is cleared.
        p.m_isBusy = true;
        f.Tap(button);
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);
        p.m_isBusy = false;
        f.Tap(button);
        Assert.Equal(which == "jump" ? LevelSettingPanel.CompletionCode.JumpToLevel : LevelSettingPanel.CompletionCode.SetLevel, p.m_completionCode);
        // Jump and set store their number in separate fields of the panel, so a value written to
        // the wrong one is caught here.
        Assert.Equal(number, which == "jump" ? p.m_jumpToLevelName : p.m_setLevelName);
    }

    [Fact]
    public void Coin_and_lives_buttons_change_the_player_at_once()
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = Open(f);
        var d = p.m_debugPanel;
        // The starting balance is read and not assumed, because adding is relative (plus 1000)
        // while cleaning is absolute (down to 0).
        int coins = Tolva.Player.GetCoins();
        f.Tap(d.m_addCoinButton);
        Assert.Equal(coins + 1000, Tolva.Player.GetCoins());
        f.Tap(d.m_cleanCoinButton);
        Assert.Equal(0, Tolva.Player.GetCoins());
        // Four lives are stored first so that the reset to 0 is a visible change.
        Tolva.Player.GetInventory().SetGameItemValue(GameItemName.Name.Lives, 4);
        f.Tap(d.m_resetLivesButton);
        Assert.Equal(0, Tolva.Player.GetInventory().GetValue(GameItemName.Name.Lives));
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);
    }

    [Fact]
    public void Record_flags_ads_and_quality_change_at_once()
    {
        using var f = new SettingsFixture(developerMode: true);
        // The flags are planted in, and later read from, this one object, so the buttons must
        // change the data GetData hands out and not a copy of it.
        var data = GameStorage.GetData();
        data.preWarBoosterBarIsUnlock = true;
        data.spinWheelIsUnlock = true;
        (data.specialLevelOfferMarked ??= new List<int>()).Add(7);
        var p = Open(f);
        var d = p.m_debugPanel;
        Assert.False(d.m_highQualityToggle.isOn);
        // All four buttons are tapped before anything is checked, so the asserts below hold for
        // the group and do not say which button cleared the spin wheel flag.
        f.Tap(d.m_lockPreWarBoosterButton);
        f.Tap(d.m_clearSpecialLevelOfferButton);
        f.Tap(d.m_clearTutorialButton);
        f.Tap(d.m_showAdButton);
        Assert.False(data.preWarBoosterBarIsUnlock);
        Assert.False(data.spinWheelIsUnlock);
        Assert.Empty(data.specialLevelOfferMarked);
        Assert.True(App.s_forceShowAd);
        // One control drives two settings together: on gives render scale 2 with 8 samples, off
        // returns to scale 1 with 0 samples.
        f.Tap(d.m_highQualityToggle);
        Assert.Equal(2f, Screen.renderScale);
        Assert.Equal(8, Screen.antiAliasing);
        f.Tap(d.m_highQualityToggle);
        Assert.Equal(1f, Screen.renderScale);
        Assert.Equal(0, Screen.antiAliasing);
    }

    /// <summary>
    /// Switch alternates between 1 and 2 and goes to 1 from 0; update stores 0. Both must also
    /// request a quit, so the new value is already in the data when the application is asked to
    /// end.
    /// </summary>
    [Theory]
    [InlineData("switch", 1, 2)]
    [InlineData("switch", 2, 1)]
    [InlineData("switch", 0, 1)]
    [InlineData("update", 2, 0)]
    public void The_home_skin_buttons_store_the_skin_and_quit(string which, int before, int after)
    {
        using var f = new SettingsFixture(developerMode: true);
        GameStorage.GetData().mainPageUIName = before;
        var p = Open(f);
        f.Tap(which == "switch" ? p.m_debugPanel.m_switchMainPageUIButton : p.m_debugPanel.m_updateMainPageUIButton);
        Assert.Equal(after, GameStorage.GetData().mainPageUIName);
        Assert.True(Runtime.Current.QuitRequested);
    }

    [Fact]
    public void Feature_buttons_without_their_systems_say_so_and_change_nothing()
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = Open(f);
        var d = p.m_debugPanel;
        int coins = Tolva.Player.GetCoins();
        // No feature system has been added to the scene in this test, so each tap has to find its
        // system missing, log a line and return. The empty error list at the end shows that this
        // is reported as an ordinary message.
        foreach (var b in new[] { d.m_clearTodayButton, d.m_addStarButton, d.m_add3StarToPiggyBankButton, d.m_resetGoldPassActivityButton, d.m_addCollectionButton })
            f.Tap(b);
        f.Tap(p.m_shareButton);
        Assert.True(f.Logged("is not available in this build"));
        Assert.True(f.Logged("no collection activity"));
        // The save upload needs a login to the game backend.
        Assert.True(f.Logged("Share: not logged in"));
        Assert.Equal(coins, Tolva.Player.GetCoins());
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    [Fact]
    public void The_daily_and_piggy_bank_buttons_change_their_features_at_once()
    {
        using var f = new SettingsFixture(developerMode: true);
        var systems = new GameObject("Systems");
        var free = systems.AddComponent<FreeRewardSystem>();
        var bank = systems.AddComponent<PiggyBankSystem>();
        // One frame lets the two new components start up before their data is used below.
        f.host.Frame();
        var data = GameStorage.GetData();
        // Today's reset has run and a daily counter has counted since.
        data.lastDailyRewardDay = GameClock.Now.DayOfYear;
        var save = GameResourceHelper.GetPlayerDataSave();
        // A count of 3 is planted so that the reset to 0 can be told from a key that was never
        // written, which would read as the default -1.
        save.SetValue(InterstitialHelper.kWatchCountKey, 3);
        var checkIn = CheckInReward.Instance;
        // The next check-in is moved to tomorrow both in the stored data and in the live field,
        // keeping the two in step; HasCheckIn must then be false or the button would have nothing
        // to change.
        checkIn.data.nextCheckInDate = DateTimeBinary.ToBinary(GameClock.Now.Date.AddDays(1));
        checkIn.nextCheckInDate = GameClock.Now.Date.AddDays(1);
        Assert.False(checkIn.HasCheckIn());
        var p = Open(f);
        var d = p.m_debugPanel;

        f.Tap(d.m_moveBackCheckInDayButton);
        Assert.True(checkIn.HasCheckIn());
        Assert.Equal(0L, checkIn.data.nextCheckInDate);

        // All counts start used up. After the reset the first slot holds 1, the second
        // kDailyVideoCount, and the last two remain 0, so only the first two are refilled.
        free.m_data.freeCount = new[] { 0, 0, 0, 0 };
        f.Tap(d.m_clearTodayButton);
        Assert.Equal(0, save.GetValue(InterstitialHelper.kWatchCountKey, -1));
        // The day marker reads today after the tap as well, so the button leaves the day marked as
        // reset.
        Assert.Equal(GameClock.Now.DayOfYear, data.lastDailyRewardDay);
        Assert.Equal(new[] { 1, FreeRewardSystem.kDailyVideoCount, 0, 0 }, Enumerable.Range(0, 4).Select(free.GetCount).ToArray());

        // Three stars' worth of coins, and nothing once the bank is full.
        int before = data.piggyBankCoin;
        f.Tap(d.m_add3StarToPiggyBankButton);
        int threeStars = data.piggyBankCoin - before;
        // The exact gain is left open; the test only asks that the bank grew.
        Assert.True(threeStars > 0);
        // The bank is set exactly to the target for its level. The second tap must leave it there,
        // which shows the gain is capped and not added on top.
        data.piggyBankCoin = PiggyBankSystem.FullTarget(data.piggyBankLevel);
        f.Tap(d.m_add3StarToPiggyBankButton);
        Assert.Equal(PiggyBankSystem.FullTarget(data.piggyBankLevel), data.piggyBankCoin);
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_diagnostic_lines_show_only_while_the_mode_is_armed(bool armed)
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = Open(f);
        // The flag is set after the panel has opened armed, so the false case covers a label that
        // has to empty itself again.
        TolvaRW.s_isGiven = armed;
        f.RunFor(0.6f);
        var text = p.m_debugPanel.m_infoLabel.text;
        if (!armed)
        {
            Assert.Equal("", text);
            return;
        }
        foreach (var line in new[] { "国家码: ", "移除广告: ", "Banner Height: ", "Screen: Width:540   Height:960", "Screen resolution: Width:540 x 960", "UnlockCoinToPlayLaterValue:" })
            Assert.Contains(line, text);
    }

    /// <summary>
    /// CanCollectItem answers with the constructor argument, which is how each row of the table
    /// below steers the choice between two activities.
    /// </summary>
    sealed class FakeActivity(bool canCollect) : CollectionActivity
    {
        public int added, restarts;
        public override ActivityName m_activityName => ActivityName.GoldPass;
        public override CollectionActivityState GetState() => default;
        public override bool CanCollectItem() => canCollect;
        public override void AddToCollection(int count) => added += count;
        public override void RestartActivity() => restarts++;
    }

    /// <summary>
    /// Restart takes the attachable activity whenever there is one, able to collect or not, and
    /// otherwise the bubble one only if it can collect. Fill takes the first that can collect. For
    /// the row false, true: restart picks attachable because it exists, fill passes over it and
    /// picks bubble. For null, false: the bubble activity cannot collect, so both give none.
    /// </summary>
    public static TheoryData<bool?, bool?, string, string> Activities => new()
    {
        // attachable (null: none, else whether it can collect), collect-bubble, restarted, filled
        { true, true, "attachable", "attachable" },
        { false, true, "attachable", "bubble" },
        { null, true, "bubble", "bubble" },
        { null, false, "none", "none" },
        { false, false, "attachable", "none" },
        { null, null, "none", "none" },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void The_gold_pass_buttons_pick_the_activity_that_can_take_them(bool? attachable, bool? bubble, string restarted, string filled)
    {
        var a = attachable.HasValue ? new FakeActivity(attachable.Value) : null;
        var b = bubble.HasValue ? new FakeActivity(bubble.Value) : null;
        // Null is tested first because a itself may be null; comparing with a first would then
        // name a missing result "attachable".
        string Name(CollectionActivity x) => x == null ? "none" : x == a ? "attachable" : "bubble";
        Assert.Equal(restarted, Name(LevelSettingPanel.ActivityToRestart(a, b)));
        Assert.Equal(filled, Name(LevelSettingPanel.ActivityToFill(a, b)));
    }

    [Fact]
    public void The_share_button_does_nothing_outside_the_developer_mode()
    {
        using var f = new SettingsFixture();
        var p = Open(f);
        // The handler is called directly because the share row is hidden without the mode, and Tap
        // would fail on a hidden control. The handler must therefore make its own check.
        p.OnShareClick();
        Assert.False(f.Logged("Share:"));
    }
}
