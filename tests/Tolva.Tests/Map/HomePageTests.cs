/*
 * Drives the home page through HomePageFixture, which builds the page without a map and does the
 * map's part of a show. A typical test sets the player's level with Show or Reach, runs a page
 * routine to its end while a callback closes the dialogs that open, then reads the icons, the
 * saved flags and the context's lockers. Saved data lives on between the shows of one test, so a
 * second run tests what is remembered. The last class runs the whole map instead and measures what
 * idle frames allocate.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Map;

/// <summary>The home page's icons, unlocks, pop-ups and play button, driven through its routines.</summary>
public class HomePageTests
{
    /// <summary>
    /// Rows come in pairs round a threshold: 2 and 3 for the star chest, 14 and 15 for the piggy
    /// bank, 19 and 20 for the wheel. The group 1 rows show that of these five features just the
    /// wheel also asks for group 0.
    /// </summary>
    [Theory]
    // level number, group, then shown: star chest, free rewards, piggy bank, spin wheel, promotion
    [InlineData(1, 0, false, false, false, false, false)]
    [InlineData(2, 0, false, false, false, false, false)]
    [InlineData(3, 0, true, false, false, false, false)]
    [InlineData(10, 0, true, true, false, false, false)]
    [InlineData(14, 0, true, true, false, false, true)]
    [InlineData(15, 0, true, true, true, false, true)]
    [InlineData(19, 0, true, true, true, false, true)]
    [InlineData(20, 0, true, true, true, true, true)]
    [InlineData(3, 1, true, false, false, false, false)]
    [InlineData(15, 1, true, true, true, false, true)]
    [InlineData(20, 1, true, true, true, false, true)]
    public void Each_feature_unlocks_at_its_level_number_and_its_icon_follows(int number, int group, bool star, bool free, bool piggy, bool wheel, bool promotion)
    {
        using var f = new HomePageFixture();
        // For number 15, Show marks the levels with index 0 to 13 as won and offers index 14, so
        // the unlocks see a player standing at level 15.
        f.Show(number, group);
        var p = f.page;
        Assert.Equal((star, free, piggy, wheel, promotion),
            (f.Shown(p.m_starChestEntryIcon), f.Shown(p.m_freeRewardEntryIcon), f.Shown(p.m_piggyBankEntryIcon), f.Shown(p.m_spinWheelEntryIcon), f.Shown(p.m_promotionEntryIcon)));
        Assert.Equal((star, free, piggy, wheel), (f.star.IsUnlock(), f.free.IsUnlock(), f.piggy.IsUnlock(), f.wheel.IsUnlock()));
        Assert.Equal(wheel, p.m_hasSpinWheelUnlocked);
        // The harvest is always there, and a due check-in shows from the first level on.
        Assert.True(f.Shown(p.m_harvestEntryIcon));
        Assert.True(f.Shown(p.m_checkInEntryIcon));
        Assert.False(f.Shown(p.m_levelChestEntryIcon) || f.Shown(p.m_goldPassEntryIcon));

        // Unlocks are never taken back: a later show at level 1 (another group, a reset) keeps them.
        f.Show(1, 1);
        Assert.Equal((star, free, piggy, wheel), (f.Shown(p.m_starChestEntryIcon), f.Shown(p.m_freeRewardEntryIcon), f.Shown(p.m_piggyBankEntryIcon), f.Shown(p.m_spinWheelEntryIcon)));
        // The flag speaks of an unlock made by the latest show, not of the lasting state, so it
        // drops here although the wheel stays unlocked.
        Assert.False(p.m_hasSpinWheelUnlocked);
    }

    [Fact]
    public void Shown_icons_are_packed_from_the_top_of_their_column()
    {
        using var f = new HomePageFixture();
        f.Show(15);
        foreach (var column in new[] { f.page.m_leftColumn, f.page.m_rightColumn })
        {
            // Hidden icons are left out before counting, because a hidden icon must not leave a
            // gap: the third shown icon belongs in slot 2 wherever it stands in the column's list.
            var shown = column.Where(i => i.gameObject.activeSelf).Select(i => i.m_rectTransform.anchoredPosition.Y).ToList();
            Assert.Equal(shown.OrderByDescending(y => y), shown);
            for (int row = 0; row < shown.Count; row++) Assert.Equal(MainPageView.IconSlot(row, 1).Y, shown[row], 2);
        }
    }

    // Answers every pop-up with its close and notes which opened, in order.
    static Action Answer(HomePageFixture f, List<string> opened) => () =>
    {
        // The callback is polled again and again while a dialog stays open. Matching only a code
        // of None, then setting Close, makes each dialog count once; without that the list would
        // fill with repeats.
        if (f.Open<CheckInPanel>() is { m_completionCode: CheckInPanel.CompletionCode.None } c) { opened.Add("check-in"); c.m_completionCode = CheckInPanel.CompletionCode.Close; }
        if (f.Open<PromotionPackPanel>() is { m_completionCode: PromotionPackPanel.CompletionCode.None } p) { opened.Add("promotion"); p.m_completionCode = PromotionPackPanel.CompletionCode.Close; }
        if (f.Open<PiggyBankShopPanel>() is { m_completionCode: PiggyBankShopPanel.CompletionCode.None } b) { opened.Add("piggy"); b.m_completionCode = PiggyBankShopPanel.CompletionCode.Close; }
    };

    [Fact]
    public void The_pop_ups_come_in_order_once_each_and_the_full_piggy_bank_once_more()
    {
        using var f = new HomePageFixture();
        f.Show(15);
        var opened = new List<string>();
        Assert.True(f.RunRoutine(f.page.AutoPopupCo(f.context), Answer(f, opened)), "the pop-ups never ended");
        Assert.Equal(new[] { "check-in", "promotion", "piggy" }, opened);
        var data = GameStorage.GetData();
        // Check-in and promotion are remembered as flags, but the piggy bank as a count, since it
        // may pop up again when full.
        Assert.Equal((true, true, 1), (data.autoPopupCheckIn, data.autoPopupPromotionPack, data.piggyBankAutoPopup));
        Assert.Empty(f.context.lockedGameObject);

        opened.Clear();
        // The next level changes nothing: the marks saved by the first run hold back all three
        // dialogs.
        f.Show(16);
        Assert.True(f.RunRoutine(f.page.AutoPopupCo(f.context), Answer(f, opened)));
        Assert.Empty(opened);

        // Full: it pops up once, and again only after the bank was emptied.
        data.piggyBankCoin = PiggyBankSystem.FullTarget(data.piggyBankLevel);
        // The first pass opens the full bank and raises the disable flag, the second meets that
        // flag and opens nothing, which leaves a single entry in the list.
        for (int show = 0; show < 2; show++) Assert.True(f.RunRoutine(f.page.AutoPopupCo(f.context), Answer(f, opened)));
        Assert.Equal(new[] { "piggy" }, opened);
        Assert.Equal((2, true), (data.piggyBankAutoPopup, data.piggyBankDisableAutoPopupOnFull));
        // Lowering the flag stands for emptying the bank. The coins are left at the full target,
        // so this shows that the flag alone was holding the pop-up back.
        data.piggyBankDisableAutoPopupOnFull = false;
        Assert.True(f.RunRoutine(f.page.AutoPopupCo(f.context), Answer(f, opened)));
        Assert.Equal(new[] { "piggy", "piggy" }, opened);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void The_check_in_pops_up_from_level_2_and_only_with_a_video(int number, bool video, bool pops)
    {
        using var f = new HomePageFixture(video);
        f.Show(number);
        // The icon shows in all three rows, so the pop-up has conditions of its own: level 1 and a
        // missing video each stop it while the icon stays.
        Assert.True(f.Shown(f.page.m_checkInEntryIcon));
        var opened = new List<string>();
        Assert.True(f.RunRoutine(f.page.AutoPopupCo(f.context), Answer(f, opened)));
        Assert.Equal(pops, opened.Contains("check-in"));
        // Not popped: the flag stays down, so a later show can still pop it up.
        Assert.Equal(pops, GameStorage.GetData().autoPopupCheckIn);
    }

    [Theory]
    [InlineData("a feature that throws")]
    [InlineData("a dialog that is missing")]
    public void A_pop_up_that_cannot_open_is_passed_over_and_the_rest_still_come(string fault)
    {
        // The template is taken out while the fixture registers its panels, so the page later asks
        // for a check-in dialog that the manager has no template for.
        Action<ScenePanelManager> register = fault == "a dialog that is missing"
            ? m => { MapPanelTemplates.RegisterAll(m); m.m_panelTemplateList.RemoveAll(t => t.m_panelType == typeof(CheckInPanel)); }
            : null;
        using var f = new HomePageFixture(register: register);
        f.Show(15);
        // Set after Show, so the setup reads a working clock and the single throw falls in the
        // pop-up run. The check-in comes first and uses it up; the promotion and the piggy bank
        // then get the time as usual.
        if (fault == "a feature that throws") f.clockFaults = 1;
        var opened = new List<string>();
        Assert.True(f.RunRoutine(f.page.AutoPopupCo(f.context), Answer(f, opened)), "the pop-ups never ended");
        Assert.Equal(new[] { "promotion", "piggy" }, opened);
        Assert.Empty(f.context.lockedGameObject);
        // Passing over a broken pop-up must not hide it: the failure still has to reach the error
        // log.
        Assert.NotEmpty(f.data.Errors);
    }

    [Fact]
    public void A_routine_that_fails_holding_a_locker_gives_the_locker_back()
    {
        using var f = new HomePageFixture();
        System.Collections.IEnumerator Failing()
        {
            f.context.AddLocker(f.page);
            // The yield lets the locker be held across a frame, so the exception comes from a
            // later step of the routine and not from its start.
            yield return null;
            throw new InvalidOperationException("broken feature");
        }
        // True here means that Guarded ended in spite of the exception; otherwise the run would
        // time out.
        Assert.True(f.RunRoutine(f.page.Guarded(Failing(), "a test feature", f.context)));
        Assert.Empty(f.context.lockedGameObject);
    }

    /// <summary>
    /// The index counts from 0 and the label from 1, so index 21 reads Level 22. Index 4 is free
    /// because of its place, and index 21 is free once it has been won.
    /// </summary>
    [Theory]
    [InlineData(4, false, "Level 5", null)]
    [InlineData(21, false, "Level 22", "Cost 100 <sprite name=\"Coin\">")]
    [InlineData(21, true, "Level 22", null)]
    public void The_play_button_names_the_level_and_shows_the_price_of_a_level_never_won(int index, bool won, string label, string cost)
    {
        using var f = new HomePageFixture();
        // The levels before 10 are free to play.
        f.coins.m_coinToPlayUnlockLevel = 10;
        // Reach wins the levels below this index and only unlocks the index itself, so it counts
        // as never won until the next line says otherwise.
        f.Reach(index + 1);
        if (won) f.levels.m_levelInfos[0].levels[index].status.winCount = 1;
        f.page.SetNextLevelIndex(new LevelName(0, index));
        var button = f.page.m_levelButton;
        Assert.Equal(label, button.m_label.text);
        Assert.Equal(cost != null, button.m_coinToPlayText.gameObject.activeSelf);
        if (cost != null) Assert.Equal(cost, button.m_coinToPlayText.text);
    }

    [Fact]
    public void The_play_button_follows_a_language_switch()
    {
        using var f = new HomePageFixture();
        f.Reach(22);
        f.page.SetNextLevelIndex(new LevelName(0, 21));
        LanguageManager.SetCurrentLanguageCode("ru");
        f.page.OnLanguageChanged();
        Assert.Equal("Уровень 22", f.page.m_levelButton.m_label.text);
        // Only the start is compared, because the coin sprite's tag follows the price.
        Assert.StartsWith(LanguageManager.GetTr("Cost") + " 100", f.page.m_levelButton.m_coinToPlayText.text);
    }

    [Fact]
    public void The_background_eases_from_its_first_show_scale_to_its_size_once()
    {
        using var f = new HomePageFixture();
        var bg = f.page.m_background.m_transform;
        Assert.Equal(1.06f, bg.localScale.X, 3);
        f.page.OnSceneWillBeVisible();
        f.RunFor(1f);
        // The range leaves out both ends: after one second the ease must be under way, neither
        // waiting at 1.06 nor already at 1. By 2.2 seconds it must have arrived.
        Assert.InRange(bg.localScale.X, 1.0001f, 1.0599f);
        f.RunFor(1.2f);
        Assert.Equal(1f, bg.localScale.X, 3);
    }
}

/// <summary>The map waiting on its home page, with its icons ticking and their red dots pulsing, allocates nothing.</summary>
public class IdleHomePageAllocationTests
{
    [Fact]
    public void An_idle_home_page_allocates_nothing_per_frame()
    {
        using var f = new MapFixture();
        Assert.True(RedDotView.s_visible, "no dots seen while a video is available");
        Assert.NotEmpty(RedDotView.s_dots);
        // A player looking on with the pointer moving: the rays turn and the dots pulse (left alone they rest).
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The x value runs through 2, 3 and 4, so the pointer moves every frame without
                // being pressed.
                Input.InjectPointer(new System.Numerics.Vector2(2 + frame++ % 3, 2), false);
                f.host.Frame();
            }
        }
        // Settle: the first long ticks, the dots' first pulses.
        Frames(600);
        // The least of three windows: a per-frame allocation shows in each, one-off runtime work in one at most.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            // The counter covers this thread only, so tests running beside this one on other
            // threads do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(300);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Released before the assertion, so a failure does not leave the injected pointer behind
        // in the static Input.
        Input.ReleasePointer();
        Assert.True(least == 0, $"{least} B in 300 idle frames");
    }
}
